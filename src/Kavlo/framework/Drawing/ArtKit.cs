using Kavlo.Runtime;
using static Kavlo.UI.Art.Drawing.Shapes;

namespace Kavlo.UI.Art.Drawing
{
    /// <summary>The shared look: soft drop shadow, dark rim, gradient body, glossy top.</summary>
    public static class ArtKit
    {
        public static Color Hex(string s) => Color.Hex(s);
        public static Color Lighten(Color c, float t) => Color.Lerp(c, Color.White.WithAlpha(c.A), t);
        public static Color Darken(Color c, float t) => Color.Lerp(c, new Color(0, 0, 0, c.A), t);

        /// <summary>A raised body: shadow under it, rim around it, a top-lit gradient and a gloss cap.</summary>
        public static void Body(ArtCanvas c, Shape body, Color colour, float rim = 3f, float shadow = 0.35f, bool gloss = true)
        {
            var b = body.Bounds;
            if (shadow > 0) c.Shadow(body, new Color(0, 0, 0, shadow), 3.5f, 0, 2.5f);
            c.Fill(body, Darken(colour, 0.45f));
            var inner = body.Grow(-rim);
            c.Fill(inner, Paints.Linear(0, b.Y0, 0, b.Y1, Lighten(colour, 0.25f), Darken(colour, 0.12f)));
            if (gloss) Gloss(c, inner);
        }

        /// <summary>A soft white highlight over the top part of a shape.</summary>
        public static void Gloss(ArtCanvas c, Shape shape, float strength = 0.45f)
        {
            var b = shape.Bounds;
            float h = b.Y1 - b.Y0, w = b.X1 - b.X0;
            var cap = Ellipse((b.X0 + b.X1) / 2, b.Y0 + h * 0.18f, w * 0.42f, h * 0.24f) & shape;
            c.Fill(cap, Paints.Linear(0, b.Y0, 0, b.Y0 + h * 0.42f, Color.White.WithAlpha(strength), Color.White.WithAlpha(0)));
        }

        /// <summary>A shape with a dark outline drawn first (stickers, glyphs on badges).</summary>
        public static void Outlined(ArtCanvas c, Shape s, Paint fill, Color outline, float width)
        {
            c.Fill(s.Grow(width), outline);
            c.Fill(s, fill);
        }

        public static Texture2D Draw(int w, int h, float uw, float uh, string name, Action<ArtCanvas> draw)
        {
            var c = new ArtCanvas(w, h, uw, uh);
            draw(c);
            return c.ToTexture(name);
        }

        public static Texture2D Draw(int size, string name, Action<ArtCanvas> draw) => Draw(size, name, 0, draw);

        /// <summary>A square picture drawn on 0..100 design units with room of `room` units around them, for shapes and shadows that reach the square's edge.</summary>
        public static Texture2D Draw(int size, string name, float room, Action<ArtCanvas> draw)
        {
            var c = new ArtCanvas(size, size, 100 + 2 * room, 100 + 2 * room, new System.Numerics.Vector2(-room, -room));
            draw(c);
            return c.ToTexture(name);
        }
    }
}
