/*
 * Makes the sprites of a dice style: six faces, then seven icons built from small dice. Sprites
 * takes a sprite already found in the resources, or else paints a texture and hands the new sprite
 * to StyleSprites. DrawDie works out each pixel's colour and coverage from distances, and Blend
 * lays it over what is there. The tables are tied by position: picture i from 6 up uses Icons[i -
 * 6], and face f uses Pips[f - 1], so reorder Parts and Icons together.
 */
using System.Numerics;
using Kavlo.Runtime;

namespace Kavlo.Core.Environment.Styles
{
    /// <summary>
    /// Draws the dice faces and combination icons of a dice style. Faces always carry pips, so
    /// a face reads by shape whatever the colours; icons are arrangements of small dice.
    /// </summary>
    public static class DiceArt
    {
        public const int Size = 128;

        /// <summary>Name endings of the thirteen pictures, in presentation combination order.</summary>
        public static readonly string[] Parts =
        {
            "face-1", "face-2", "face-3", "face-4", "face-5", "face-6",
            "three-kind", "four-kind", "full-house", "small-straight", "large-straight", "chance", "kavlo",
        };

        /// <summary>
        /// The index runs from 0 to 12; style "red" with index 8 gives "dice-red-full-house".
        /// </summary>
        public static string SpriteName(string styleId, int index) => "dice-" + styleId + "-" + Parts[index];

        // Small dice of each icon: (centre x, centre y, face) in units of the icon's size.
        static readonly (float x, float y, int face)[][] Icons =
        {
            new[] { (0.5f, 0.3f, 3), (0.28f, 0.7f, 3), (0.72f, 0.7f, 3) },
            new[] { (0.28f, 0.28f, 4), (0.72f, 0.28f, 4), (0.28f, 0.72f, 4), (0.72f, 0.72f, 4) },
            new[] { (0.18f, 0.3f, 5), (0.5f, 0.3f, 5), (0.82f, 0.3f, 5), (0.34f, 0.72f, 2), (0.66f, 0.72f, 2) },
            new[] { (0.28f, 0.28f, 1), (0.72f, 0.28f, 2), (0.28f, 0.72f, 3), (0.72f, 0.72f, 4) },
            new[] { (0.18f, 0.3f, 1), (0.5f, 0.3f, 2), (0.82f, 0.3f, 3), (0.34f, 0.72f, 4), (0.66f, 0.72f, 5) },
            new[] { (0.25f, 0.25f, 1), (0.5f, 0.5f, 4), (0.75f, 0.75f, 6) },
            new[] { (0.22f, 0.22f, 6), (0.78f, 0.22f, 6), (0.5f, 0.5f, 6), (0.22f, 0.78f, 6), (0.78f, 0.78f, 6) },
        };

        public static Sprite[] Sprites(string styleId, DiceMaterial material)
        {
            var result = new Sprite[Parts.Length];
            for (int i = 0; i < Parts.Length; i++)
            {
                var name = SpriteName(styleId, i);
                // The lookup goes by name alone, so a sprite found for this style id is used even
                // if the material passed now has other colours.
                var registered = Resources.Load<Sprite>("Sprites/" + name);
                if (registered != null) { result[i] = registered; continue; }
                var tex = new Texture2D(Size, Size, name);
                // A face is 120.32 pixels wide, which leaves a margin of 3.84 on each side; the
                // small dice of an icon are 51.2 wide.
                if (i < 6) DrawDie(tex, Size / 2f, Size / 2f, Size * 0.94f, i + 1, material);
                else foreach (var (x, y, face) in Icons[i - 6]) DrawDie(tex, x * Size, y * Size, Size * 0.4f, face, material);
                tex.Apply();
                var sprite = new Sprite(tex, name);
                StyleSprites.Put(sprite);
                result[i] = sprite;
            }
            return result;
        }

        /// <summary>
        /// Pip centres in steps from the middle of the die, with y growing in the same direction as
        /// the texture's rows; DrawDie multiplies them by pipStep.
        /// </summary>
        static readonly Vector2[][] Pips =
        {
            new[] { new Vector2(0, 0) },
            new[] { new Vector2(-1, -1), new Vector2(1, 1) },
            new[] { new Vector2(-1, -1), new Vector2(0, 0), new Vector2(1, 1) },
            new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(-1, 1), new Vector2(1, 1) },
            new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(0, 0), new Vector2(-1, 1), new Vector2(1, 1) },
            new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(-1, 0), new Vector2(1, 0), new Vector2(-1, 1), new Vector2(1, 1) },
        };

        /// <summary>
        /// Centre and size are in pixels, and face must be 1 to 6, as it indexes Pips.
        /// </summary>
        static void DrawDie(Texture2D tex, float cx, float cy, float size, int face, DiceMaterial m)
        {
            // All measures scale with the die: at 120.32 pixels the corner radius is about 21.7
            // and the edge 5.4. The 1.5 pixel minimum takes over below a size of about 33.
            float half = size / 2f, radius = size * 0.18f, edge = Math.Max(1.5f, size * 0.045f);
            float pipR = size * 0.09f, pipStep = size * 0.27f;
            // The box is a pixel wider than the die to hold its soft outline, and is cut to the
            // texture. For a small die centred at x 0.18, 23.04 - 25.6 is negative, so x0 becomes
            // 0 and the overhang is not drawn.
            int x0 = Math.Max(0, (int)(cx - half) - 1), x1 = Math.Min(tex.Width - 1, (int)(cx + half) + 1);
            int y0 = Math.Max(0, (int)(cy - half) - 1), y1 = Math.Min(tex.Height - 1, (int)(cy + half) + 1);
            for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f - cx, y + 0.5f - cy);
                // Signed distance to the rounded square.
                var q = Vector2.Abs(p) - new Vector2(half - radius);
                // Negative inside, 0 on the outline, positive outside. The first term counts
                // beyond the inset square, the second within it, and taking off the radius rounds
                // the corners. At the centre of a 120.32 pixel die d is -60.16, half its width.
                float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
                // Coverage falls from 1 to 0 across one pixel centred on the outline, which
                // smooths it; exactly on the outline it is 0.5.
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0) continue;
                var c = d > -edge ? m.EdgeColor : m.BodyColor;
                foreach (var pip in Pips[face - 1])
                {
                    float pd = (p - pip * pipStep).Length() - pipR;
                    // Pips get the same one-pixel soft rim, mixed into the body or edge colour.
                    // Their centres are at least 0.27 of the size apart and they are 0.18 wide, so
                    // they don't overlap.
                    float pc = Math.Clamp(0.5f - pd, 0f, 1f);
                    if (pc > 0) c = Color.Lerp(c, m.PipColor, pc);
                }
                Blend(tex, x, y, c, cover);
            }
        }

        static void Blend(Texture2D tex, int x, int y, Color c, float cover)
        {
            // The colour below is weighted by its own alpha, so a fully transparent pixel adds no
            // tint: coverage 0.5 of an opaque colour over it keeps that colour with alpha 0.5.
            var under = tex.GetPixel(x, y).ToColor();
            float a = c.A * cover;
            float outA = a + under.A * (1 - a);
            // When both layers are fully transparent there is nothing to write, and the divisions
            // below would be by zero.
            if (outA <= 0) return;
            var mixed = new Color(
                (c.R * a + under.R * under.A * (1 - a)) / outA,
                (c.G * a + under.G * under.A * (1 - a)) / outA,
                (c.B * a + under.B * under.A * (1 - a)) / outA,
                outA);
            tex.SetPixel(x, y, mixed.ToColor32());
        }
    }
}
