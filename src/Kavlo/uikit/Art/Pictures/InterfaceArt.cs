/*
 * Paints the interface's panels, buttons and circles, plus a backdrop and a thumbnail for each
 * application style, and hands them out by name. Names lists what can be asked for, and Make
 * routes a name to its painter: the shape table first, then the circles, then the bg- and preview-
 * prefixes. The painters go through Draw, and Preview calls Background first because its card
 * samples those pixels. The class keeps no finished sprite, so a repeated Make goes through Draw
 * again.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.UI.Art.Drawing;
using static Kavlo.UI.Art.Drawing.Shapes;

namespace Kavlo.UI.Art.Pictures
{
    /// <summary>
    /// The interface's own shapes under "Sprites/": white, so a style tints them, with slice borders
    /// so one picture serves every size. Backgrounds and previews of the application styles too.
    /// </summary>
    public static class InterfaceArt
    {
        public const string Folder = "Sprites/";

        // name, pixel size, corner radius in pixels, slice border in pixels (0: not sliced), shade
        static readonly (string name, int w, int h, float radius, int border, bool shade)[] Shapes9 =
        {
            ("panel-rounded", 128, 128, 40, 44, false),
            ("button-rounded", 112, 112, 30, 34, true),
            ("button-pill", 128, 72, 36, 36, true),
            ("card", 64, 64, 14, 16, false),
            ("card-rounded", 112, 112, 34, 38, false),
            ("row", 80, 80, 22, 24, false),
            ("header-bar", 128, 128, 0, 44, false),
            ("flag-frame", 96, 72, 12, 14, false),
        };

        static readonly string[] Circles = { "avatar-circle", "header-button", "position-circle" };

        /// <summary>
        /// The switches in Background and Preview have no arm for "default", so it takes their
        /// fallback colours, and so would a new id added only here.
        /// </summary>
        public static readonly string[] StyleIds = { "default", "midnight", "sunset", "lavender", "contrast" };

        public static IEnumerable<string> Names()
        {
            foreach (var s in Shapes9) yield return s.name;
            foreach (var c in Circles) yield return c;
            foreach (var id in StyleIds) { yield return "bg-" + id; yield return "preview-" + id; }
        }

        /// <summary>
        /// Takes the bare name, without Folder, and returns null when nothing matches. The prefix
        /// tests do not consult StyleIds, so "bg-" with an unlisted id still gives a picture in the
        /// fallback colours.
        /// </summary>
        public static Sprite Make(string name)
        {
            foreach (var s in Shapes9)
                if (s.name == name) return Sliced(s.name, s.w, s.h, s.radius, s.border, s.shade);
            if (Array.IndexOf(Circles, name) >= 0)
                return new Sprite(Draw(128, 128, name, c => c.Fill(Circle(64, 64, 62), Color.White)), name);
            if (name.StartsWith("bg-", StringComparison.Ordinal))
                return new Sprite(Background(name.Substring(3), 270, 480, name), name);
            if (name.StartsWith("preview-", StringComparison.Ordinal))
                return new Sprite(Preview(name.Substring(8), name), name);
            return null;
        }

        static Sprite Sliced(string name, int w, int h, float radius, int border, bool shade)
        {
            var tex = Draw(w, h, name, c =>
            {
                // The header-bar has radius 0, which puts its top edge at -50: its 44 pixel upper
                // corners end at -6, above the canvas, and only the lower pair shows.
                Shape body = name == "header-bar"
                    ? RoundRect(0, -radius - 50, w, h, 44) // square top, rounded bottom corners
                    : RoundRect(1, 1, w - 1, h - 1, radius);
                // A faint lower band reads as depth once tinted; white elsewhere keeps the style's colour exact.
                c.Fill(body, shade ? Paints.Vertical(0, h, "#FFFFFF", "#E9E9E9") : Paints.Solid(Color.White));
            });
            var sprite = new Sprite(tex, name);
            // Keeps opposite borders from meeting, so at least 2 pixels are left to stretch. The
            // 128 by 72 button-pill asks for 36 and gets 36 across but 35 down, as 72 / 2 - 1 =
            // 35.
            int bx = Math.Min(border, w / 2 - 1), by = Math.Min(border, h / 2 - 1);
            sprite.Border = new Vector4(bx, by, bx, by);
            return sprite;
        }

        static Texture2D Draw(int w, int h, string name, Action<ArtCanvas> paint)
            => ArtKit.Draw(w, h, w, h, name, paint);

        /// <summary>A full-screen backdrop for a style: gradients and a soft pattern of dice pips.</summary>
        public static Texture2D Background(string id, int w, int h, string name)
        {
            var (top, bottom, pip, pipAlpha) = id switch
            {
                "midnight" => ("#1B2A4A", "#0B1020", "#4C8DFF", 0.10f),
                "sunset" => ("#FFD3B0", "#F7A88A", "#FFFFFF", 0.18f),
                "lavender" => ("#F4F0FB", "#D9D0F0", "#6A4FC7", 0.08f),
                "contrast" => ("#000000", "#000000", "#FFFFFF", 0.0f),
                _ => ("#F6F0E4", "#E4D8C3", "#1F7A55", 0.07f),
            };
            return Draw(w, h, name, c =>
            {
                c.Fill(Rect(0, 0, w, h), Paints.Vertical(0, h, top, bottom));
                // Zero pip alpha ends the painting here, so the contrast style gets neither the
                // pips nor the glow below.
                if (pipAlpha <= 0) return;
                var col = Color.Hex(pip);
                float step = w / 5f;
                // At 270 by 480 the step is 54, so rows 0 to 9 are drawn (9 * 54 = 486 is below
                // 534, 10 * 54 = 540 is not) and odd rows shift by 27. The width must be above
                // zero, because the step is what moves this loop towards its end.
                for (int row = 0; row * step < h + step; row++)
                    for (int i = 0; i < 6; i++)
                    {
                        float x = i * step + (row % 2 == 0 ? 0 : step / 2), y = row * step;
                        c.Fill(Circle(x, y, step * 0.09f), col, pipAlpha);
                    }
                c.Fill(Rect(0, 0, w, h), Paints.Radial(w / 2f, h * 0.35f, h * 0.7f, new Color(1, 1, 1, 0.12f), new Color(1, 1, 1, 0)));
            });
        }

        static Texture2D Preview(string id, string name)
        {
            // Painted at the thumbnail's own size, so the sampler below reads one background pixel
            // for one canvas unit.
            var bg = Background(id, 120, 200, name + "-bg");
            return Draw(120, 200, name, c =>
            {
                var card = RoundRect(2, 2, 118, 198, 18);
                c.FillClipped(Rect(0, 0, 120, 200), card, p =>
                {
                    // A sample on the far edge, such as X = 120, would fall past the last column,
                    // so it is held at 119.
                    int x = Math.Clamp((int)p.X, 0, 119), y = Math.Clamp((int)p.Y, 0, 199);
                    return bg.GetPixel(x, y).ToColor();
                });
                var (primary, accent) = id switch
                {
                    "midnight" => ("#4C8DFF", "#FFC857"),
                    "sunset" => ("#CF4529", "#F2A541"),
                    "lavender" => ("#6A4FC7", "#2FB8A6"),
                    "contrast" => ("#FFD400", "#00E5FF"),
                    _ => ("#1F7A55", "#E8A33D"),
                };
                c.FillClipped(Rect(0, 0, 120, 34), card, Paints.Solid(primary));
                c.Fill(RoundRect(18, 60, 102, 92, 10), id == "contrast" ? "#1A1A1A" : "#FFFFFF", 0.95f);
                c.Fill(RoundRect(18, 104, 102, 136, 10), id == "contrast" ? "#1A1A1A" : "#FFFFFF", 0.95f);
                c.Fill(RoundRect(30, 152, 90, 176, 12), accent);
            });
        }
    }
}
