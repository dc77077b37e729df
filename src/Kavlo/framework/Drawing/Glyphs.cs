/*
 * Turns text into one Shape that ArtCanvas can fill like any other. Text walks the characters, has
 * Glyph build each in a 6 x 10 cell, then scales and moves it into place and joins it to the rest.
 * The stroke width is set in cell units, so it grows with the text height.
 */
using System.Numerics;
using static Kavlo.UI.Art.Drawing.Shapes;

namespace Kavlo.UI.Art.Drawing
{
    /// <summary>Round-stroked digits (and a few signs) as shapes, so pictures need no font.</summary>
    public static class Glyphs
    {
        // Each glyph in a 6 x 10 box, y down, drawn with stroke width w.
        static Shape Glyph(char c, float w)
        {
            switch (c)
            {
                // Radii are cut by half the stroke so the band's outer edge meets the cell: w = 2
                // gives radii 2 and 4, reaching 3 and 5.
                case '0': return Ellipse(3, 5, 3 - w / 2, 5 - w / 2).Outline(w);
                case '1': return Stroke(w, 1.0f, 2.4f, 3.6f, 0.5f, 3.6f, 9.5f);
                case '2':
                    // The stroke starts where the arc ends, as 385 degrees is 25: about (5.27,
                    // 4.16).
                    return Arc(3, 3.1f, 2.5f, 190, 385, w) | Stroke(w, 3 + 2.5f * MathF.Cos(25 * MathF.PI / 180), 3.1f + 2.5f * MathF.Sin(25 * MathF.PI / 180), 0.5f, 9.5f, 5.6f, 9.5f);
                case '3': return Arc(3, 2.8f, 2.3f, 200, 450, w) | Arc(3, 7.1f, 2.4f, 270, 520, w);
                case '4': return Stroke(w, 4.3f, 9.5f, 4.3f, 0.5f, 0.4f, 6.8f, 5.8f, 6.8f);
                case '5': return Stroke(w, 5.4f, 0.5f, 1.1f, 0.5f, 0.8f, 4.6f) | Arc(2.9f, 6.6f, 2.9f, 235, 500, w);
                case '6': return Circle(3, 6.9f, 2.6f - w / 2 + w / 2).Outline(w) | Stroke(w, 0.45f, 6.6f, 4.2f, 0.5f);
                case '7': return Stroke(w, 0.4f, 0.5f, 5.6f, 0.5f, 2.2f, 9.5f);
                case '8': return Circle(3, 2.65f, 2.15f).Outline(w) | Circle(3, 7.15f, 2.35f).Outline(w);
                case '9': return Glyph('6', w).Rotate(180, new Vector2(3, 5));
                case '+': return Stroke(w, 0.6f, 5, 5.4f, 5) | Stroke(w, 3, 2.6f, 3, 7.4f);
                case 'x': return Stroke(w, 0.8f, 3.2f, 5.2f, 8.6f) | Stroke(w, 5.2f, 3.2f, 0.8f, 8.6f);
                // Text skips the drawing but still advances, so a space leaves a gap.
                default: return null;
            }
        }

        /// <summary>The text centred on (cx, cy), glyphs `height` tall.</summary>
        public static Shape Text(string text, float cx, float cy, float height, float strokeRatio = 0.2f)
        {
            float k = height / 10f;
            float w = strokeRatio * 10f;
            float advance = 6 + w + 0.6f;
            // The last glyph has no gap after it: w = 2 advances 8.6, so two glyphs span 17.2 -
            // 2.6 = 14.6.
            float total = text.Length * advance - (w + 0.6f);
            float x = cx - total * k / 2;
            Shape all = null;
            foreach (var ch in text)
            {
                var g = Glyph(ch, w);
                if (g != null)
                {
                    // Scaling comes first, about the cell's corner; after the move it would scale
                    // the position too.
                    var placed = g.Scale(k, Vector2.Zero).Move(x, cy - height / 2);
                    all = all == null ? placed : all | placed;
                }
                x += advance * k;
            }
            // Null when the text is empty or has no known character, so callers must check.
            return all;
        }
    }
}
