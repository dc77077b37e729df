/*
 * Builds the Paint functions that ArtCanvas calls for each covered pixel, with points in design
 * units. Colours are parsed and vectors prepared once, when the paint is made, so the returned
 * functions only read captured values and can run on several threads.
 */
using System.Numerics;
using Kavlo.Runtime;

namespace Kavlo.UI.Art.Drawing
{
    public static class Paints
    {
        public static Paint Solid(Color c) => _ => c;
        public static Paint Solid(string hex) => Solid(Color.Hex(hex));

        /// <summary>From c0 at (x0, y0) to c1 at (x1, y1).</summary>
        public static Paint Linear(float x0, float y0, float x1, float y1, Color c0, Color c1)
        {
            var a = new Vector2(x0, y0); var d = new Vector2(x1 - x0, y1 - y0);
            // The floor avoids dividing by zero when both points coincide; the colour is then c0
            // everywhere.
            float dd = MathF.Max(1e-6f, Vector2.Dot(d, d));
            // Projects p onto the line: from y 0 to 10, a point at y = 5 gives 50 / 100 = 0.5,
            // whatever its x.
            return p => Color.Lerp(c0, c1, Vector2.Dot(p - a, d) / dd);
        }

        public static Paint Linear(float x0, float y0, float x1, float y1, string c0, string c1) => Linear(x0, y0, x1, y1, Color.Hex(c0), Color.Hex(c1));

        /// <summary>Top-to-bottom gradient between two heights.</summary>
        public static Paint Vertical(float y0, float y1, string c0, string c1) => Linear(0, y0, 0, y1, Color.Hex(c0), Color.Hex(c1));

        public static Paint Radial(float cx, float cy, float r, Color inner, Color outer)
        {
            var c = new Vector2(cx, cy);
            return p => Color.Lerp(inner, outer, Vector2.Distance(p, c) / r);
        }

        public static Paint Radial(float cx, float cy, float r, string inner, string outer) => Radial(cx, cy, r, Color.Hex(inner), Color.Hex(outer));
    }
}
