/*
 * Turns pointer events into touch, click and drag notifications for a widget. A drag starts in
 * OnBeginDrag, which records the pointer id and its world position; later moves and the end are
 * accepted from that pointer alone. Each of them is judged against the distance threshold and the
 * allowed direction, and the result goes to protected hooks. The hooks invoke the listener fields,
 * so a subclass that overrides one must call the base to keep listeners working.
 */
using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Extentions;

namespace Vesk.UIKit
{
    /// <summary>Touch, click and drag with a distance threshold and an optional direction.</summary>
    public class DraggableBehaviour : Component, IDragHandler, IBeginDragHandler, IEndDragHandler, IPointerClickHandler,
        IPointerDownHandler, IPointerUpHandler, ICancelHandler
    {
        public enum DragDirection { Any = 0, Down = 1, Up = 2 }

        public float DragThreshold = 7f;
        public float DragToClickThreshold = 1f;
        public DragDirection Direction;
        public bool PerformClickOnDragThresholdFailure;
        public Action OnTouchListener, OnTouchEndListener, OnClickListener;
        public Action<Vector3, Vector3, bool> OnDragListener;
        public Action<Vector3> OnDragBeginListener;
        public Action<Vector3, Vector3, bool> OnDragEndListener;
        public Action<bool> OnDragThresholdPassedListener;
        public bool Draggable = true, Clickable = true, Dragging;
        /// <summary>
        /// Holds -1 between drags.
        /// </summary>
        public int PointerHandlerId = -1;
        public Vector3 StartDragPosition;
        public bool DragThresholdPassed;

        /// <summary>
        /// Touches and clicks are silent during a drag, and when Clickable is false.
        /// </summary>
        public void OnPointerDown(PointerEventData e) { if (Clickable && !Dragging) OnTouch(); }
        public void OnPointerUp(PointerEventData e) { if (Clickable && !Dragging) OnTouchEnd(); }
        public void OnCancel(PointerEventData e) { if (Clickable && !Dragging) OnTouchEnd(); }
        public void OnPointerClick(PointerEventData e) { if (Clickable && !Dragging && !e.Dragging) OnClick(); }

        public void OnBeginDrag(PointerEventData e)
        {
            // Clears the event's drag target and leaves no drag state behind, so the move and end
            // handlers return early.
            if (!Draggable) { e.PointerDrag = null; return; }
            if (Dragging) return;
            StartDragPosition = PointerWorld(e);
            DragThresholdPassed = false;
            Dragging = true;
            PointerHandlerId = e.PointerId;
            OnDragBegin(StartDragPosition);
        }

        public void OnDrag(PointerEventData e)
        {
            if (!Dragging || e.PointerId != PointerHandlerId) return;
            var p = PointerWorld(e);
            bool success = Passed(p);
            OnDrag(StartDragPosition, p, success);
            // Reports only changes, so moving out past the threshold and back gives true and then
            // false.
            if (success != DragThresholdPassed)
            {
                DragThresholdPassed = success;
                OnDragThresholdPassed(success);
            }
        }

        public void OnEndDrag(PointerEventData e)
        {
            if (!Dragging || e.PointerId != PointerHandlerId) return;
            var p = PointerWorld(e);
            bool success = Passed(p);
            // State is reset before the hook runs, so a callback already sees the drag as
            // finished.
            PointerHandlerId = -1;
            Dragging = false;
            OnDragEnd(StartDragPosition, p, success);
            // Lets a shaky tap count as a click: by default 0.5 units of travel clicks, while 3
            // units is too far for a click and too short for a drag.
            if (PerformClickOnDragThresholdFailure && Clickable && !success && Vector3.Distance(StartDragPosition, p) < DragToClickThreshold) OnClick();
        }

        bool Passed(Vector3 p)
        {
            bool direction = Direction switch
            {
                DragDirection.Down => p.Y <= StartDragPosition.Y,
                DragDirection.Up => p.Y >= StartDragPosition.Y,
                _ => true,
            };
            // Exactly the threshold distance does not pass, and neither does a long move against
            // the chosen direction.
            return direction && Vector3.Distance(StartDragPosition, p) > DragThreshold;
        }

        // The pointer projected into this rectangle's plane, in world units.
        Vector3 PointerWorld(PointerEventData e)
        {
            if (RectTransformUtility.ScreenPointToWorldPointInRectangle(RectTransform, e.Position, out var w)) return w;
            return e.WorldPosition;
        }

        public void ResetListeners()
        {
            OnTouchListener = null; OnTouchEndListener = null; OnClickListener = null;
            OnDragListener = null; OnDragBeginListener = null; OnDragEndListener = null;
        }

        protected virtual void OnDragBegin(Vector3 start) => OnDragBeginListener?.Invoke(start);
        protected virtual void OnDragThresholdPassed(bool passed) => OnDragThresholdPassedListener?.Invoke(passed);
        protected virtual void OnDrag(Vector3 start, Vector3 position, bool thresholdPassed) => OnDragListener?.Invoke(start, position, thresholdPassed);
        protected virtual void OnDragEnd(Vector3 start, Vector3 end, bool success) => OnDragEndListener?.Invoke(start, end, success);
        protected virtual void OnClick() => OnClickListener?.Invoke();
        protected virtual void OnTouch() => OnTouchListener?.Invoke();
        protected virtual void OnTouchEnd() => OnTouchEndListener?.Invoke();
    }
}
