/*
 * Gives shapes the extent that painting scans: the operators and transforms in Shape derive each
 * new box from the old ones.
 */
using System.Numerics;

namespace Kavlo.UI.Art.Drawing
{
    /// <summary>An axis-aligned box in design units.</summary>
    public readonly struct Box
    {
        public readonly float X0, Y0, X1, Y1;
        public Box(float x0, float y0, float x1, float y1) { X0 = x0; Y0 = y0; X1 = x1; Y1 = y1; }
        public static readonly Box Infinite = new Box(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
        /// <summary>
        /// One infinite edge is enough, and Shape then passes the box through Rotate, Scale and
        /// MirrorX unchanged.
        /// </summary>
        public bool IsInfinite => float.IsInfinity(X0) || float.IsInfinity(X1) || float.IsInfinity(Y0) || float.IsInfinity(Y1);
        public Box Expand(float r) => new Box(X0 - r, Y0 - r, X1 + r, Y1 + r);
        public Box Offset(float dx, float dy) => new Box(X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);
        public static Box Union(Box a, Box b) => new Box(MathF.Min(a.X0, b.X0), MathF.Min(a.Y0, b.Y0), MathF.Max(a.X1, b.X1), MathF.Max(a.Y1, b.Y1));
        /// <summary>
        /// Boxes that don't meet give X0 &gt; X1 or Y0 &gt; Y1, left as it is.
        /// </summary>
        public static Box Intersect(Box a, Box b) => new Box(MathF.Max(a.X0, b.X0), MathF.Max(a.Y0, b.Y0), MathF.Min(a.X1, b.X1), MathF.Min(a.Y1, b.Y1));
    }
}
