using System.Numerics;

namespace Kavlo.Runtime.UI
{
    /// <summary>One pointer's state, reused for its whole life. Positions are screen pixels, bottom-left, y up.</summary>
    public sealed class PointerEventData
    {
        public int PointerId;
        public Vector2 Position;
        public Vector2 PressPosition;
        public Vector2 Delta;
        public Vector2 ScrollDelta;
        public bool Dragging;
        public bool EligibleForClick;
        public bool IsPressed;
        /// <summary>The graphic hit now and at the press.</summary>
        public Graphic CurrentRaycast, PressRaycast;
        /// <summary>World position of the hit, in reference pixels.</summary>
        public Vector3 WorldPosition, PressWorldPosition;
        /// <summary>Node that took the press (down or click handler); the node under the press.</summary>
        public Node PointerPress, RawPointerPress;
        /// <summary>Node that takes the drag; a handler may clear it in OnInitializePotentialDrag or OnBeginDrag to refuse.</summary>
        public Node PointerDrag;
        public Node PointerCurrentRaycastNode => CurrentRaycast.Alive() ? CurrentRaycast.Node : null;
        public bool Used;
        public void Use() => Used = true;

        internal void ResetPress()
        {
            Dragging = false; EligibleForClick = false; IsPressed = false;
            PointerPress = null; RawPointerPress = null; PointerDrag = null; PressRaycast = null;
            Delta = Vector2.Zero; ScrollDelta = Vector2.Zero; Used = false;
        }
    }
}
