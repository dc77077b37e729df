using System.Numerics;

namespace Kavlo.Runtime.UI
{
    /// <summary>
    /// Maps UI world space (reference pixels, origin at the screen centre, y up) to screen pixels
    /// (origin bottom-left, y up) through the primary canvas's scaling.
    /// </summary>
    public sealed class Camera : Component
    {
        static readonly Camera Fallback = new Camera();

        /// <summary>The camera made current last (by enabling), else a camera with no node.</summary>
        public static Camera Main { get { var m = Engine.Current?.Ui?.MainCamera; return m.Alive() && m.IsActiveAndEnabled ? m : Fallback; } }
        public static Camera Current => Main;

        protected override void OnEnable() => UIState.Of(Engine.Current).MainCamera = this;
        protected override void OnDisable() { var ui = Engine.Current?.Ui; if (ui != null && ui.MainCamera == this) ui.MainCamera = null; }

        public void MakeCurrent() => UIState.Of(Engine.Current).MainCamera = this;

        static CanvasMapping Map => UISystem.PrimaryMapping();

        /// <summary>Half the visible height in world units.</summary>
        public float OrthographicSize => Screen.Height / (2f * Map.Scale);
        public float Aspect => Screen.Height == 0 ? 1f : Screen.Width / (float)Screen.Height;
        public int PixelWidth => Screen.Width;
        public int PixelHeight => Screen.Height;

        public Vector3 WorldToScreenPoint(Vector3 world)
        {
            var s = Map.WorldToScreen(new Vector2(world.X, world.Y));
            return new Vector3(s, world.Z);
        }

        public Vector3 ScreenToWorldPoint(Vector3 screen)
        {
            var w = Map.ScreenToWorld(new Vector2(screen.X, screen.Y));
            return new Vector3(w, screen.Z);
        }

        public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
            ScreenToWorldPoint(new Vector3(viewport.X * Screen.Width, viewport.Y * Screen.Height, viewport.Z));

        public Vector3 WorldToViewportPoint(Vector3 world)
        {
            var s = WorldToScreenPoint(world);
            return new Vector3(s.X / Math.Max(1, Screen.Width), s.Y / Math.Max(1, Screen.Height), s.Z);
        }

        public Vector3 ScreenToViewportPoint(Vector3 screen) =>
            new Vector3(screen.X / Math.Max(1, Screen.Width), screen.Y / Math.Max(1, Screen.Height), screen.Z);
    }
}
