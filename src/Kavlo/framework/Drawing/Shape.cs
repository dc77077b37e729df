using System.Numerics;

namespace Kavlo.UI.Art.Drawing
{
    /// <summary>
    /// A filled region as a signed distance (negative inside) in design units, with a bounding box
    /// so painting skips pixels far away. Exact distances give clean anti-aliased edges.
    /// </summary>
    public sealed class Shape
    {
        public readonly Func<Vector2, float> Distance;
        public readonly Box Bounds;

        public Shape(Func<Vector2, float> distance, Box bounds) { Distance = distance; Bounds = bounds; }

        public float this[Vector2 p] => Distance(p);

        public static Shape operator |(Shape a, Shape b) => new Shape(p => MathF.Min(a.Distance(p), b.Distance(p)), Box.Union(a.Bounds, b.Bounds));
        public static Shape operator &(Shape a, Shape b) => new Shape(p => MathF.Max(a.Distance(p), b.Distance(p)), Box.Intersect(a.Bounds, b.Bounds));
        public static Shape operator -(Shape a, Shape b) => new Shape(p => MathF.Max(a.Distance(p), -b.Distance(p)), a.Bounds);

        /// <summary>Grown (positive) or shrunk (negative) by r.</summary>
        public Shape Grow(float r) => new Shape(p => Distance(p) - r, Bounds.Expand(MathF.Max(0, r)));

        /// <summary>A band of the given width along the edge.</summary>
        public Shape Outline(float width) => new Shape(p => MathF.Abs(Distance(p)) - width / 2, Bounds.Expand(width / 2));

        public Shape Move(float dx, float dy)
        {
            var d = new Vector2(dx, dy);
            return new Shape(p => Distance(p - d), Bounds.Offset(dx, dy));
        }

        /// <summary>Rotated by degrees (clockwise on screen, y down) about a centre.</summary>
        public Shape Rotate(float degrees, Vector2 centre)
        {
            float a = -degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
            var b = Bounds;
            float r = MathF.Max(MathF.Max(Vector2.Distance(centre, new Vector2(b.X0, b.Y0)), Vector2.Distance(centre, new Vector2(b.X1, b.Y0))),
                MathF.Max(Vector2.Distance(centre, new Vector2(b.X0, b.Y1)), Vector2.Distance(centre, new Vector2(b.X1, b.Y1))));
            var bounds = b.IsInfinite ? b : new Box(centre.X - r, centre.Y - r, centre.X + r, centre.Y + r);
            return new Shape(p =>
            {
                var q = p - centre;
                return Distance(centre + new Vector2(q.X * c - q.Y * s, q.X * s + q.Y * c));
            }, bounds);
        }

        /// <summary>Scaled about a centre (uniform, so distances stay exact).</summary>
        public Shape Scale(float k, Vector2 centre)
        {
            var b = Bounds;
            var bounds = b.IsInfinite ? b : new Box(centre.X + (b.X0 - centre.X) * k, centre.Y + (b.Y0 - centre.Y) * k, centre.X + (b.X1 - centre.X) * k, centre.Y + (b.Y1 - centre.Y) * k);
            return new Shape(p => Distance(centre + (p - centre) / k) * k, bounds);
        }

        /// <summary>Mirrored left to right about x = axis.</summary>
        public Shape MirrorX(float axis)
        {
            var b = Bounds;
            return new Shape(p => Distance(new Vector2(2 * axis - p.X, p.Y)), b.IsInfinite ? b : new Box(2 * axis - b.X1, b.Y0, 2 * axis - b.X0, b.Y1));
        }
    }
}
