/*
 * Decides at the start of a drag whether this scroll view or a handler above it gets the gesture,
 * then keeps that choice in one flag until the drag ends. The begin, move and end callbacks all
 * test the flag, so one receiver sees the whole sequence.
 */
using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Extentions;

namespace Vesk.UIKit
{
    /// <summary>A scroll view that hands drags across its scrolling axis to its parents.</summary>
    public class ScrollRectEx : ScrollRect
    {
        bool _routeToParent;

        public override void OnInitializePotentialDrag(PointerEventData e)
        {
            // Parents get this event unconditionally, because the drag's direction isn't known
            // yet.
            ToParents<IInitializePotentialDragHandler>(e, (h, ev) => h.OnInitializePotentialDrag(ev));
            base.OnInitializePotentialDrag(e);
        }

        public override void OnBeginDrag(PointerEventData e)
        {
            var d = e.Position - e.PressPosition;
            // With Horizontal off, a move of (30, 10) goes to the parents; an exact diagonal stays
            // here, as both comparisons are strict.
            _routeToParent = (!Horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) || (!Vertical && MathF.Abs(d.Y) > MathF.Abs(d.X));
            if (_routeToParent) ToParents<IBeginDragHandler>(e, (h, ev) => h.OnBeginDrag(ev));
            else base.OnBeginDrag(e);
        }

        public override void OnDrag(PointerEventData e)
        {
            if (_routeToParent) ToParents<IDragHandler>(e, (h, ev) => h.OnDrag(ev));
            else base.OnDrag(e);
        }

        public override void OnEndDrag(PointerEventData e)
        {
            if (_routeToParent) ToParents<IEndDragHandler>(e, (h, ev) => h.OnEndDrag(ev));
            else base.OnEndDrag(e);
            _routeToParent = false;
        }

        void ToParents<T>(PointerEventData e, Action<T, PointerEventData> call) where T : class
        {
            // The search starts at the parent, so this view can't find itself and recurse.
            var target = EventSystem.GetEventHandler<T>(Node.Parent);
            if (target != null) EventSystem.Execute(target, e, call);
        }
    }
}
