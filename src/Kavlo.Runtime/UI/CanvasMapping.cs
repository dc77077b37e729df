using System.Numerics;

namespace Kavlo.Runtime.UI
{
    /// <summary>How reference pixels map to screen pixels: screen = centre + world × scale.</summary>
    public readonly struct CanvasMapping
    {
        public readonly float Scale;
        public readonly Vector2 ScreenCentre;
        public readonly Vector2 CanvasSize;
        /// <summary>Screen rectangle the canvas covers when letterboxed; null when it covers the screen.</summary>
        public readonly Rect? Letterbox;

        public CanvasMapping(float scale, Vector2 centre, Vector2 size, Rect? letterbox)
        {
            Scale = scale; ScreenCentre = centre; CanvasSize = size; Letterbox = letterbox;
        }

        public static CanvasMapping Identity(int w, int h) => new CanvasMapping(1f, new Vector2(w / 2f, h / 2f), new Vector2(w, h), null);

        public Vector2 WorldToScreen(Vector2 world) => ScreenCentre + world * Scale;
        public Vector2 ScreenToWorld(Vector2 screen) => (screen - ScreenCentre) / Scale;
    }
}
