/*
 * Converts between screen points and a rectangle's local or world space. MapOf picks the canvas
 * mapping between screen and world, and the rectangle's LocalToWorld matrix or its inverse covers
 * the step between world and local. The containment test builds on the screen-to-local conversion.
 */
using System.Numerics;

namespace Kavlo.Runtime.UI
{
    /// <summary>Screen ↔ rectangle conversions through the canvas a rectangle is drawn on.</summary>
    public static class RectTransformUtility
    {
        /// <summary>
        /// A rectangle under no root canvas falls back to the primary mapping.
        /// </summary>
        static CanvasMapping MapOf(RectTransform rt)
        {
            var c = UISystem.RootCanvasOf(rt.Node);
            return c != null ? c.Mapping : UISystem.PrimaryMapping();
        }

        /// <summary>Projects a screen point into the rectangle's local space; false when it can't be (degenerate transform).</summary>
        public static bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screen, out Vector2 local)
        {
            var w = MapOf(rt).ScreenToWorld(screen);
            if (!Matrix4x4.Invert(rt.LocalToWorld, out var inv)) { local = default; return false; }
            // The point enters at world z 0 and the local z is dropped, so this works in the
            // canvas plane and casts no ray.
            var l = Vector3.Transform(new Vector3(w, 0), inv);
            local = new Vector2(l.X, l.Y);
            return true;
        }

        /// <summary>
        /// Always returns true, as no matrix is inverted; z is simply the rectangle's own position.
        /// </summary>
        public static bool ScreenPointToWorldPointInRectangle(RectTransform rt, Vector2 screen, out Vector3 world)
        {
            world = new Vector3(MapOf(rt).ScreenToWorld(screen), rt.Position.Z);
            return true;
        }

        /// <summary>
        /// Also false when the rectangle's transform can't be inverted.
        /// </summary>
        public static bool RectangleContainsScreenPoint(RectTransform rt, Vector2 screen) =>
            ScreenPointToLocalPointInRectangle(rt, screen, out var l) && rt.Rect.Contains(l);

        /// <summary>
        /// There is no rectangle to find a canvas from, so the primary mapping is used and z is
        /// ignored.
        /// </summary>
        public static Vector2 WorldToScreenPoint(Vector3 world) => UISystem.PrimaryMapping().WorldToScreen(new Vector2(world.X, world.Y));

        /// <summary>The rectangle's world corners mapped to the screen: bottom-left, top-left, top-right, bottom-right.</summary>
        public static void GetScreenCorners(RectTransform rt, Vector2[] corners)
        {
            // The array belongs to the caller and needs room for four entries.
            var map = MapOf(rt);
            var r = rt.Rect;
            var m = rt.LocalToWorld;
            Span<Vector2> local = stackalloc Vector2[] { new(r.XMin, r.YMin), new(r.XMin, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.YMin) };
            for (int i = 0; i < 4; i++)
            {
                var w = Vector3.Transform(new Vector3(local[i], 0), m);
                corners[i] = map.WorldToScreen(new Vector2(w.X, w.Y));
            }
        }
    }
}
