/*
 * Makes the basic Shapes, each a signed distance function paired with a box that encloses it.
 * ArtCanvas scans the box and calls the function at each pixel centre, turning the distance into
 * edge coverage, so distances must be in design units and negative inside. Fills can run on
 * several threads, so the functions must only read what they capture. Stroke, Star, Regular and
 * Union build on the simpler shapes and on Shape's operators.
 */
using System.Numerics;

namespace Kavlo.UI.Art.Drawing
{
    /// <summary>The primitive shapes.</summary>
    public static class Shapes
    {
        static Vector2 V(float x, float y) => new Vector2(x, y);

        public static Shape Circle(float cx, float cy, float r)
            => new Shape(p => Vector2.Distance(p, V(cx, cy)) - r, new Box(cx - r, cy - r, cx + r, cy + r));

        /// <summary>An ellipse; distances are approximate but smooth, good for edges.</summary>
        public static Shape Ellipse(float cx, float cy, float rx, float ry)
        {
            float m = MathF.Min(rx, ry);
            return new Shape(p =>
            {
                var q = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry);
                float k = q.Length();
                // At the centre the formula below would give 0, which reads as an edge; the depth
                // there is the smaller radius.
                if (k < 1e-5f) return -m;
                // First-order correction by the gradient length.
                var g = new Vector2(q.X / rx, q.Y / ry);
                // On an axis this is exact: radii 4 and 2 with p 6 to the right give k = 1.5, g =
                // 0.375 and 0.75 / 0.375 = 2.
                return (k - 1) * k / MathF.Max(1e-5f, g.Length());
            }, new Box(cx - rx, cy - ry, cx + rx, cy + ry));
        }

        /// <summary>A rectangle from (x0, y0) to (x1, y1) with corner radius r.</summary>
        public static Shape RoundRect(float x0, float y0, float x1, float y1, float r)
        {
            var c = V((x0 + x1) / 2, (y0 + y1) / 2);
            var h = V((x1 - x0) / 2, (y1 - y0) / 2);
            // A radius over half the shorter side would not fit, so it is capped there, which
            // gives fully round ends.
            r = MathF.Min(r, MathF.Min(h.X, h.Y));
            return new Shape(p =>
            {
                // Abs folds the four corners into one, and q is measured from that corner's circle
                // centre. In a 10 x 10 square with r = 2, the middle gives q = -3 and a distance
                // of -3 - 2 = -5.
                var q = Vector2.Abs(p - c) - h + V(r, r);
                return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
            }, new Box(x0, y0, x1, y1));
        }

        public static Shape Rect(float x0, float y0, float x1, float y1) => RoundRect(x0, y0, x1, y1, 0);

        /// <summary>A thick line from a to b with round ends.</summary>
        public static Shape Segment(float ax, float ay, float bx, float by, float width)
        {
            var a = V(ax, ay); var b = V(bx, by); float r = width / 2;
            return new Shape(p =>
            {
                var pa = p - a; var ba = b - a;
                // Clamping to 0..1 keeps the nearest point on the segment, which makes the ends
                // round. With a equal to b, h is 0 and the shape is a circle.
                float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, Vector2.Dot(ba, ba)), 0, 1);
                return (pa - ba * h).Length() - r;
            }, new Box(MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r));
        }

        /// <summary>A polyline of round-ended segments.</summary>
        public static Shape Stroke(float width, params float[] xy)
        {
            Shape s = null;
            // Each step moves one point on, so neighbours share an end: six numbers give two
            // segments. An unpaired last number is ignored.
            for (int i = 0; i + 3 < xy.Length; i += 2)
            {
                var seg = Segment(xy[i], xy[i + 1], xy[i + 2], xy[i + 3], width);
                s = s == null ? seg : s | seg;
            }
            // A single point becomes a dot as wide as the stroke, so at least two numbers are
            // needed.
            return s ?? Circle(xy[0], xy[1], width / 2);
        }

        /// <summary>A filled polygon (any winding) through the points x0, y0, x1, y1, ...</summary>
        public static Shape Polygon(params float[] xy)
        {
            // At least one point is needed, as the distance starts from v[0]. The last point is
            // joined back to the first.
            int n = xy.Length / 2;
            var v = new Vector2[n];
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < n; i++)
            {
                v[i] = V(xy[2 * i], xy[2 * i + 1]);
                x0 = MathF.Min(x0, v[i].X); y0 = MathF.Min(y0, v[i].Y); x1 = MathF.Max(x1, v[i].X); y1 = MathF.Max(y1, v[i].Y);
            }
            return new Shape(p =>
            {
                float d = Vector2.DistanceSquared(p, v[0]);
                bool inside = false;
                for (int i = 0, j = n - 1; i < n; j = i, i++)
                {
                    var e = v[j] - v[i]; var w = p - v[i];
                    // The vector from the nearest point of this edge to p; the distance stays
                    // squared until the end, so one square root is enough.
                    var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-9f, Vector2.Dot(e, e)), 0, 1);
                    d = MathF.Min(d, Vector2.Dot(b, b));
                    // Counts edges crossed by a ray to the right of p; an odd count is inside, so
                    // areas a polygon covers twice become holes. The uneven comparison counts a
                    // shared corner once and skips level edges, which would divide by zero.
                    if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
                }
                return (inside ? -1 : 1) * MathF.Sqrt(d);
            }, new Box(x0, y0, x1, y1));
        }

        public static Shape Polygon(IReadOnlyList<Vector2> pts)
        {
            var xy = new float[pts.Count * 2];
            for (int i = 0; i < pts.Count; i++) { xy[2 * i] = pts[i].X; xy[2 * i + 1] = pts[i].Y; }
            return Polygon(xy);
        }

        /// <summary>A star of n points; the first points straight up, rotated by degrees.</summary>
        public static Shape Star(float cx, float cy, float outer, float inner, int n = 5, float rotation = 0, float rounding = 0)
        {
            var pts = new List<Vector2>();
            for (int i = 0; i < n * 2; i++)
            {
                float a = (rotation - 90 + i * 180f / n) * MathF.PI / 180f;
                // Points are pulled in by the rounding because Grow pushes the outline back out
                // with round tips: outer 10 and rounding 1 put tips at 9, which then reach 10.
                float r = (i % 2 == 0 ? outer : inner) - rounding;
                pts.Add(V(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
            }
            var s = Polygon(pts);
            return rounding > 0 ? s.Grow(rounding) : s;
        }

        /// <summary>A regular polygon of n corners, the first straight up.</summary>
        public static Shape Regular(float cx, float cy, float r, int n, float rotation = 0, float rounding = 0)
        {
            var pts = new List<Vector2>();
            for (int i = 0; i < n; i++)
            {
                // Minus 90 points up since y runs down; n = 4 gives corners at -90, 0, 90 and 180
                // degrees.
                float a = (rotation - 90 + i * 360f / n) * MathF.PI / 180f;
                pts.Add(V(cx + MathF.Cos(a) * (r - rounding), cy + MathF.Sin(a) * (r - rounding)));
            }
            var s = Polygon(pts);
            return rounding > 0 ? s.Grow(rounding) : s;
        }

        /// <summary>
        /// A circular arc band of the given width, from degree a0 to a1 (0 = right, clockwise on screen),
        /// with round ends.
        /// </summary>
        public static Shape Arc(float cx, float cy, float r, float a0, float a1, float width)
        {
            var c = V(cx, cy);
            float s0 = a0 * MathF.PI / 180f, s1 = a1 * MathF.PI / 180f;
            var e0 = c + V(MathF.Cos(s0), MathF.Sin(s0)) * r;
            var e1 = c + V(MathF.Cos(s1), MathF.Sin(s1)) * r;
            // a1 must not be below a0: an arc past the right-hand side goes on beyond 360, as in
            // 200 to 450. A negative span would leave only the two end dots.
            float span = s1 - s0;
            float hw = width / 2;
            return new Shape(p =>
            {
                var q = p - c;
                float ang = MathF.Atan2(q.Y, q.X) - s0;
                // The remainder keeps its sign in C#, so a turn is added and taken again to land
                // in 0..2π. With a0 = 200, a point at 0 degrees gives -200, then 160.
                ang = ((ang % (2 * MathF.PI)) + 2 * MathF.PI) % (2 * MathF.PI);
                if (ang <= span) return MathF.Abs(q.Length() - r) - hw;
                // Past the span the nearer end point decides, which makes the round ends.
                return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - hw;
            }, new Box(cx - r - hw, cy - r - hw, cx + r + hw, cy + r + hw));
        }

        /// <summary>The half plane below the line through (x, y) at the given angle (everything when inverted).</summary>
        public static Shape HalfPlane(float x, float y, float nx, float ny)
        {
            // (nx, ny) points out of the filled side and must not be zero: (0, -1) fills below y
            // on screen. Unit length keeps distances in design units.
            var n = Vector2.Normalize(V(nx, ny)); var o = V(x, y);
            // Intersecting with a bounded shape makes the box finite; filled alone, ArtCanvas
            // limits it to the canvas.
            return new Shape(p => Vector2.Dot(p - o, n), Box.Infinite);
        }

        public static Shape Union(IEnumerable<Shape> shapes)
        {
            Shape r = null;
            foreach (var s in shapes) r = r == null ? s : r | s;
            // Null for an empty sequence.
            return r;
        }
    }
}
