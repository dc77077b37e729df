/*
 * Appends one short word to a single list for each pointer callback it receives, so a test can
 * compare the whole sequence of a press, click or drag at once; nothing here empties the list, so
 * entries build up for as long as the component lives.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Kavlo.Runtime.Tests.UI
{
    /// <summary>Writes down every pointer event it is sent, in order.</summary>
    sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IInitializePotentialDragHandler
    {
        public readonly List<string> Calls = new();
        public void OnPointerDown(PointerEventData e) => Calls.Add("down");
        public void OnPointerUp(PointerEventData e) => Calls.Add("up");
        public void OnPointerClick(PointerEventData e) => Calls.Add("click");
        public void OnInitializePotentialDrag(PointerEventData e) => Calls.Add("potential");
        public void OnBeginDrag(PointerEventData e) => Calls.Add("begin");
        public void OnDrag(PointerEventData e) => Calls.Add("drag");
        public void OnEndDrag(PointerEventData e) => Calls.Add("end");
    }
}
