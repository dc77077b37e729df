/*
 * Declares the interfaces through which pointer, drag, scroll, cancel and selection events reach
 * components. A component opts in to an event by implementing its interface, as ScrollRect does
 * for dragging and scrolling, and receives the pointer's reused PointerEventData, so values needed
 * later must be copied out.
 */
using System.Numerics;

namespace Kavlo.Runtime.UI
{
    public interface IEventSystemHandler { }

    public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }

    public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }

    public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }

    /// <summary>
    /// ScrollRect zeroes its velocity here, so gliding content stops before a drag begins.
    /// </summary>
    public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }

    public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }

    public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }

    /// <summary>
    /// ScrollRect clears its dragging flag here, which lets LateUpdate take over the motion.
    /// </summary>
    public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }

    public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }

    /// <summary>Sent to the pressed and the dragged object when the pointer is cancelled (no click follows).</summary>
    public interface ICancelHandler : IEventSystemHandler { void OnCancel(PointerEventData e); }

    public interface ISelectHandler : IEventSystemHandler { void OnSelect(PointerEventData e); }

    public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(PointerEventData e); }
}
