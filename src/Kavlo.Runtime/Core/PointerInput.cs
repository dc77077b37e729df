using System.Numerics;

namespace Kavlo.Runtime
{
    public enum PointerPhase : byte { Down, Move, Up, Scroll, Cancel }

    /// <summary>One raw pointer event, in screen pixels with the origin bottom-left and y up.</summary>
    public struct PointerInput
    {
        public PointerPhase Phase;
        public int Id;
        public Vector2 Position;
        public float ScrollDelta;
    }
}
