/*
 * Paints round avatar pictures by laying vector shapes on a canvas with 0..100 coordinates, y
 * growing downwards. Draw gives ArtKit a callback to Paint, which sends the star name to PaintStar
 * and turns other names into a number that picks a background pair and a switch case. Both
 * painters lay Backdrop first; the cases then combine the Head, Eyes, Blush and Mouth helpers with
 * shapes of their own. Later fills cover earlier ones, so the order of calls is part of the
 * picture.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.UI.Art.Drawing;
using static Kavlo.UI.Art.Drawing.Shapes;
using static Kavlo.UI.Art.Drawing.ArtKit;

namespace Kavlo.UI.Art.Pictures
{
    /// <summary>Round player avatars: twelve animal and creature faces, and the best-score star.</summary>
    public static class AvatarArt
    {
        /// <summary>
        /// Keep in step with Backgrounds and the switch in Paint: a higher Count without a new
        /// colour pair makes the table lookup throw, and without a new case the extra number is
        /// drawn as the lion.
        /// </summary>
        public const int Count = 12;
        /// <summary>
        /// Shares its prefix with the numbered names, so Paint compares it before parsing;
        /// otherwise "star" would fail to parse and come out as avatar 1.
        /// </summary>
        public const string StarName = "vesk_avatar_star";
        /// <summary>
        /// Numbers run from 1 to Count. The range is not checked here: NameOf(0) still returns a
        /// name, and Paint draws it as avatar 1.
        /// </summary>
        public static string NameOf(int i) => "vesk_avatar_" + i;

        /// <summary>
        /// Indexed by avatar number minus one, so the order of the pairs follows the switch in
        /// Paint: the fifth pair lies behind the panda, case 5.
        /// </summary>
        static readonly (string top, string bottom)[] Backgrounds =
        {
            ("#7FD3FF", "#2F8FE0"), ("#FFD37A", "#F08A24"), ("#9BE7A0", "#2FAE6A"), ("#C8A6FF", "#7A4FE0"),
            ("#FF9EB5", "#E04A78"), ("#7FE8E0", "#1FA8A8"), ("#FFE27A", "#E8A912"), ("#B5F07A", "#5FB52F"),
            ("#9EC3FF", "#3B5FD6"), ("#D7DEE8", "#7D8BA3"), ("#FFB27A", "#E05A24"), ("#FF8A8A", "#C8283A"),
        };

        /// <summary>
        /// A hex string that Fill takes directly; where a see-through line is wanted, as for the
        /// cat's whiskers, it goes through Hex(Ink).WithAlpha.
        /// </summary>
        const string Ink = "#2A1A10";

        /// <summary>
        /// The size goes only to ArtKit.Draw. Paint works in fixed 0..100 coordinates, so no shape
        /// here has to change for a larger or smaller texture.
        /// </summary>
        public static Texture2D Draw(string name, int size = 128) => ArtKit.Draw(size, name, c => Paint(c, name));

        /// <summary>
        /// Goes first in a picture because it covers nearly the whole square: the disc has radius
        /// 49 around (50, 50).
        /// </summary>
        static void Backdrop(ArtCanvas c, string top, string bottom)
        {
            var disc = Circle(50, 50, 49);
            c.Fill(disc, Paints.Vertical(0, 100, top, bottom));
            // Subtracting a smaller, raised circle leaves a crescent for shade: at the bottom the
            // disc ends at 99 and the cut at 94, so it is 5 thick there and vanishes at the top.
            c.FillClipped(Circle(50, 50, 49) - Circle(50, 47, 47), disc, Paints.Solid(Color.Black), 0.15f);
            // This circle and the next reach past the disc (80 + 30 = 110), so they are clipped to
            // it.
            c.FillClipped(Circle(80, 14, 30), disc, Paints.Solid(Color.White), 0.12f);
            c.FillClipped(Circle(16, 86, 22), disc, Paints.Solid(Color.White), 0.08f);
        }

        /// <summary>
        /// Places two eyes dx either side of x = 50. Sizes scale with r: the default 5 gives an
        /// ellipse of radii 4.5 by 5.5.
        /// </summary>
        static void Eyes(ArtCanvas c, float y = 52, float dx = 11, float r = 5)
        {
            foreach (var x in new[] { 50 - dx, 50 + dx })
            {
                c.Fill(Ellipse(x, y, r * 0.9f, r * 1.1f), Ink);
                // The glint moves to the right in both eyes instead of being mirrored, so the
                // light seems to come from one side.
                c.Fill(Circle(x + r * 0.3f, y - r * 0.4f, r * 0.35f), "#FFFFFF");
            }
        }

        /// <summary>
        /// Draws shadow, rim and fill in that order; the rim is the same shape grown by 2, and only
        /// its edge stays visible. The gradient runs over the bounds of the whole shape, so ears
        /// joined to the head share its outline and stretch its colours upwards.
        /// </summary>
        static void Head(ArtCanvas c, Shape head, string top, string bottom, string rim)
        {
            c.Shadow(head, new Color(0, 0, 0, 0.3f), 3, 0, 2.5f);
            c.Fill(head.Grow(2), rim);
            c.Fill(head, Paints.Vertical(head.Bounds.Y0, head.Bounds.Y1, top, bottom));
        }

        /// <summary>
        /// The cheeks sit at fixed x, 18 either side of the middle; callers only move them up or
        /// down to suit the face. They are drawn with Shadow, without a rim.
        /// </summary>
        static void Blush(ArtCanvas c, float y = 62)
        {
            c.Shadow(Ellipse(32, y, 5, 3), "#FF6B8A", 0.45f, 2);
            c.Shadow(Ellipse(68, y, 5, 3), "#FF6B8A", 0.45f, 2);
        }

        /// <summary>
        /// Two arcs side by side whose circles touch at x = 50 (45.5 + 4.5 and 54.5 - 4.5). Angles
        /// 10 to 170 pass through 90, which points down, so both curves sag. They stop about 0.07
        /// short of the middle, and the 2.4 stroke closes that gap.
        /// </summary>
        static Shape Mouth(float y = 70) => Arc(45.5f, y, 4.5f, 10, 170, 2.4f) | Arc(54.5f, y, 4.5f, 10, 170, 2.4f);

        internal static void Paint(ArtCanvas c, string name)
        {
            if (name == StarName) { PaintStar(c); return; }
            // Strips the prefix and parses the rest: "vesk_avatar_7" gives 7, while 0, 13 or text
            // that is no number gives 1. After this line i is within 1..Count, which the table
            // lookup relies on.
            int i = int.TryParse(name.Replace("vesk_avatar_", ""), out var n) && n >= 1 && n <= Count ? n : 1;
            var (bt, bb) = Backgrounds[i - 1];
            Backdrop(c, bt, bb);
            // Shared by the cat, dog, bear and panda; the other cases define their own outline.
            var headShape = Circle(50, 56, 29);
            switch (i)
            {
                case 1: // cat
                {
                    var ears = Polygon(24, 48, 28, 18, 46, 32) | Polygon(76, 48, 72, 18, 54, 32);
                    // The ears are joined to the head before drawing, so a single rim runs around
                    // both and no line shows where they meet.
                    Head(c, ears.Grow(2) | headShape, "#FFB25C", "#F07F1E", "#9C4A0C");
                    c.Fill(Polygon(29, 40, 31, 25, 41, 33) | Polygon(71, 40, 69, 25, 59, 33), "#FF9EB5");
                    c.Fill(Segment(44, 30, 46, 38, 3) | Segment(56, 30, 54, 38, 3) | Segment(50, 29, 50, 37, 3), Hex("#C9600F").WithAlpha(0.7f));
                    c.Fill(Ellipse(50, 68, 14, 9), "#FFE6C7");
                    Eyes(c); Blush(c);
                    c.Fill(Polygon(46, 63, 54, 63, 50, 67.5f).Grow(1), "#E0577A");
                    c.Fill(Mouth(68), Ink);
                    // The sign s mirrors the whiskers around x = 50: -1 draws from 34 out to 20,
                    // and 1 from 66 to 80.
                    foreach (var s in new[] { -1f, 1f })
                    {
                        c.Fill(Segment(50 + s * 16, 66, 50 + s * 30, 63, 1.4f) | Segment(50 + s * 16, 70, 50 + s * 30, 71, 1.4f), Hex(Ink).WithAlpha(0.6f));
                    }
                    break;
                }
                case 2: // dog
                {
                    Head(c, headShape, "#E0B07A", "#B97A45", "#6B3F1C");
                    var earL = Ellipse(24, 54, 9, 20).Rotate(20, new Vector2(24, 54));
                    var earR = Ellipse(76, 54, 9, 20).Rotate(-20, new Vector2(76, 54));
                    // Ears come after the head so that they hang over its sides. Their rim is
                    // filled for both at once, then the colour on top.
                    c.Fill((earL | earR).Grow(2), "#3E220C");
                    c.Fill(earL | earR, Paints.Vertical(34, 74, "#8A5428", "#5E3414"));
                    // A pale patch behind the right eye; it must precede Eyes, which puts that eye
                    // at (61, 50).
                    c.Fill(Ellipse(60, 46, 9, 8), Hex("#FFF1DC").WithAlpha(0.7f));
                    c.Fill(Ellipse(50, 69, 15, 11), "#FFF1DC");
                    Eyes(c, 50);
                    c.Fill(Ellipse(50, 63, 6, 4.5f), Ink);
                    c.Fill(Mouth(68), Ink);
                    // The half plane keeps what lies below y = 72, giving the tongue a flat top
                    // under the mouth.
                    c.Fill(Ellipse(50, 76, 4, 5) & HalfPlane(0, 72, 0, -1), "#FF6F7D");
                    break;
                }
                case 3: // bear
                {
                    var ears = Circle(28, 32, 10) | Circle(72, 32, 10);
                    Head(c, ears.Grow(2) | headShape, "#B5804F", "#8A5A30", "#4A2C12");
                    c.Fill(Circle(28, 32, 5) | Circle(72, 32, 5), "#E8B58A");
                    c.Fill(Ellipse(50, 67, 13, 10), "#E8C49A");
                    Eyes(c, 52, 12, 4.5f); Blush(c, 64);
                    c.Fill(Ellipse(50, 62, 5.5f, 4), Ink);
                    c.Fill(Mouth(67), Ink);
                    break;
                }
                case 4: // fox
                {
                    var ears = Polygon(20, 50, 24, 12, 46, 34) | Polygon(80, 50, 76, 12, 54, 34);
                    // A downward triangle grown by 6 gives the rounded, pointed chin, and the
                    // circle fills out the forehead and cheeks.
                    var face = Polygon(20, 46, 80, 46, 50, 86).Grow(6) | Circle(50, 50, 27);
                    Head(c, ears.Grow(2) | face, "#FF9A4A", "#E8561E", "#8A2A08");
                    c.Fill(Polygon(26, 42, 28, 22, 40, 34), "#3A1A0A");
                    c.Fill(Polygon(74, 42, 72, 22, 60, 34), "#3A1A0A");
                    // The grown cheek patches are intersected with the face so that they cannot
                    // paint over the rim.
                    c.Fill(Polygon(22, 54, 50, 62, 50, 86).Grow(3) & face, "#FFF1E0");
                    c.Fill(Polygon(78, 54, 50, 62, 50, 86).Grow(3) & face, "#FFF1E0");
                    Eyes(c, 52, 12, 4.5f);
                    c.Fill(Ellipse(50, 78, 5, 3.8f), Ink);
                    break;
                }
                case 5: // panda
                {
                    var ears = Circle(27, 32, 10) | Circle(73, 32, 10);
                    // The ears are darker than the head, so they are drawn separately and first;
                    // Head then covers their lower parts.
                    c.Fill(ears.Grow(2), "#111111");
                    c.Fill(ears, "#2A2A2A");
                    Head(c, headShape, "#FFFFFF", "#DDE3EA", "#3A3F47");
                    c.Fill(Ellipse(38, 52, 8, 10).Rotate(30, new Vector2(38, 52)) | Ellipse(62, 52, 8, 10).Rotate(-30, new Vector2(62, 52)), "#1E1E1E");
                    // Ink eyes would be lost on the dark patches, so Eyes is not used: white discs
                    // come first, then pupils set 0.5 closer to the nose.
                    c.Fill(Circle(39, 51, 3.5f) | Circle(61, 51, 3.5f), "#FFFFFF");
                    c.Fill(Circle(39.5f, 51.5f, 2.2f) | Circle(60.5f, 51.5f, 2.2f), "#1E1E1E");
                    c.Fill(Ellipse(50, 64, 5, 3.5f), "#1E1E1E");
                    c.Fill(Mouth(68), "#1E1E1E");
                    Blush(c, 66);
                    break;
                }
                case 6: // rabbit
                {
                    // Each ear turns around a point near its base at y = 40, not its centre at 26,
                    // so the tips spread while the bases stay put. The pink inner ears use the
                    // same pivots and angles to stay lined up.
                    var ears = Ellipse(38, 26, 8, 20).Rotate(-8, new Vector2(38, 40)) | Ellipse(62, 26, 8, 20).Rotate(8, new Vector2(62, 40));
                    Head(c, ears.Grow(2) | Circle(50, 60, 27), "#FFFFFF", "#D9DEE8", "#6B7385");
                    c.Fill(Ellipse(38, 27, 4, 14).Rotate(-8, new Vector2(38, 40)) | Ellipse(62, 27, 4, 14).Rotate(8, new Vector2(62, 40)), "#FFB3C6");
                    Eyes(c, 56, 11, 4.5f); Blush(c, 66);
                    c.Fill(Polygon(46, 64, 54, 64, 50, 68), "#FF7A9A");
                    c.Fill(Mouth(69), Ink);
                    // The teeth follow the mouth because they must cover the middle of its curve.
                    c.Fill(Rect(47, 70, 53, 76), "#FFFFFF");
                    c.Fill(Rect(47, 70, 53, 76).Outline(1), Hex(Ink).WithAlpha(0.5f));
                    break;
                }
                case 7: // owl
                {
                    // Body and ear tufts form one shape, which Head then treats as the whole head.
                    var body = Ellipse(50, 58, 31, 30) | Polygon(20, 40, 26, 20, 42, 32) | Polygon(80, 40, 74, 20, 58, 32);
                    Head(c, body, "#A8774A", "#6E4826", "#3A220E");
                    c.Fill(Ellipse(50, 72, 18, 14), "#E8C8A0");
                    foreach (var x in new[] { 37f, 63f })
                    {
                        c.Fill(Circle(x, 50, 12), "#FFF6E0");
                        c.Fill(Circle(x, 50, 12).Outline(2), "#5A3A1C");
                        c.Fill(Circle(x, 51, 6.5f), "#FFB020");
                        c.Fill(Circle(x, 51, 4), Ink);
                        c.Fill(Circle(x + 1.5f, 49, 1.5f), "#FFFFFF");
                    }
                    c.Fill(Polygon(45, 58, 55, 58, 50, 68).Grow(1), "#E8901E");
                    break;
                }
                case 8: // frog
                {
                    // The eye bulges are part of the outline: radius 12 against the white's 8
                    // leaves a 4 wide ring of skin around each eye.
                    var head = Ellipse(50, 62, 34, 24) | Circle(33, 38, 12) | Circle(67, 38, 12);
                    Head(c, head, "#8EE06A", "#3E9E3A", "#1E5A1C");
                    foreach (var x in new[] { 33f, 67f })
                    {
                        c.Fill(Circle(x, 38, 8), "#FFFFFF");
                        c.Fill(Circle(x, 39, 4.5f), Ink);
                        c.Fill(Circle(x + 1.5f, 37, 1.5f), "#FFFFFF");
                    }
                    c.Fill(Arc(50, 58, 20, 20, 160, 3), Ink);
                    c.Fill(Circle(45, 54, 1.2f) | Circle(55, 54, 1.2f), Ink);
                    Blush(c, 64);
                    break;
                }
                case 9: // penguin
                {
                    Head(c, Circle(50, 56, 31), "#3A4660", "#141A28", "#05070C");
                    var face = Circle(40, 60, 16) | Circle(60, 60, 16) | Ellipse(50, 70, 22, 14);
                    // The gradient limits match the face shape: the circles start at 60 - 16 = 44
                    // and the ellipse ends at 70 + 14 = 84.
                    c.Fill(face, Paints.Vertical(44, 84, "#FFFFFF", "#DDE6F2"));
                    Eyes(c, 56, 10, 4);
                    c.Fill(Polygon(42, 64, 58, 64, 50, 73).Grow(1.2f), "#FF9A1E");
                    Blush(c, 68);
                    break;
                }
                case 10: // robot
                {
                    c.Fill(Segment(50, 26, 50, 14, 3), "#4A5566");
                    c.Fill(Circle(50, 12, 5), "#FF4D6D");
                    c.Fill(Circle(48.5f, 10.5f, 1.6f), "#FFFFFF");
                    var head = RoundRect(22, 26, 78, 82, 12);
                    // Drawn before Head, whose left edge at 22 overlaps the plate ending at 23, so
                    // the joints are hidden. The antenna's foot is covered in the same way.
                    c.Fill(RoundRect(15, 44, 23, 64, 3) | RoundRect(77, 44, 85, 64, 3), "#4A5566");
                    Head(c, head, "#E6ECF3", "#9AA7B8", "#3A4452");
                    var visor = RoundRect(28, 38, 72, 62, 8);
                    c.Fill(visor, Paints.Vertical(38, 62, "#1C2B45", "#0A1222"));
                    c.Shadow(Circle(40, 50, 5), "#3EF0FF", 0.9f, 3);
                    c.Shadow(Circle(60, 50, 5), "#3EF0FF", 0.9f, 3);
                    c.Fill(Circle(40, 50, 4) | Circle(60, 50, 4), "#CFFBFF");
                    foreach (var x in new[] { 38f, 46f, 54f, 62f }) c.Fill(RoundRect(x - 2.5f, 68, x + 2.5f, 75, 1.5f), "#4A5566");
                    Gloss(c, head, 0.35f);
                    break;
                }
                case 11: // monster
                {
                    var horns = Polygon(26, 36, 22, 12, 38, 30) | Polygon(74, 36, 78, 12, 62, 30);
                    // The horns have their own colours, so they are painted before Head, which
                    // hides their roots.
                    c.Fill(horns.Grow(2), "#6B5A3A");
                    c.Fill(horns, Paints.Vertical(12, 36, "#FFF6D6", "#D9C08A"));
                    Head(c, Ellipse(50, 58, 32, 30), "#B98AFF", "#7A3FE0", "#3A1680");
                    c.Fill(Circle(50, 48, 13), "#FFFFFF");
                    c.Fill(Circle(50, 48, 13).Outline(2), "#3A1680");
                    c.Fill(Circle(52, 49, 7), "#3EC97A");
                    c.Fill(Circle(52, 49, 4), Ink);
                    c.Fill(Circle(54, 46.5f, 1.6f), "#FFFFFF");
                    // Cutting the ellipse at y = 67 gives a straight upper lip; the two teeth hang
                    // from that same line.
                    var mouth = Ellipse(50, 70, 16, 9) & HalfPlane(0, 67, 0, -1);
                    c.Fill(mouth, "#3A0A2A");
                    c.Fill(Polygon(40, 67, 45, 67, 42.5f, 72) | Polygon(55, 67, 60, 67, 57.5f, 72), "#FFFFFF");
                    break;
                }
                // Reached only by number 12, since i has been limited to 1..Count and the other
                // eleven have cases.
                default: // lion
                {
                    var mane = Star(50, 56, 40, 32, 14, 0, 4);
                    // Repeats the steps of Head by hand because the mane needs a radial gradient,
                    // which Head does not offer.
                    c.Shadow(mane, new Color(0, 0, 0, 0.3f), 3, 0, 2.5f);
                    c.Fill(mane.Grow(2), "#7A3A0A");
                    c.Fill(mane, Paints.Radial(50, 56, 40, "#F08A24", "#B5520E"));
                    var ears = Circle(32, 36, 7) | Circle(68, 36, 7);
                    c.Fill(ears.Grow(1.5f), "#7A4A0A");
                    c.Fill(ears, "#FFC15C");
                    Head(c, Circle(50, 58, 24), "#FFD980", "#F5B642", "#8A5A0A");
                    c.Fill(Ellipse(50, 68, 11, 8), "#FFF1D0");
                    Eyes(c, 54, 9.5f, 4);
                    c.Fill(Polygon(45, 62, 55, 62, 50, 67).Grow(1), "#8A4A2A");
                    c.Fill(Mouth(68), Ink);
                    break;
                }
            }
        }

        static void PaintStar(ArtCanvas c)
        {
            Backdrop(c, "#5B6CFF", "#2A2F9E");
            // Twelve wedges, one every 30 degrees and 0.22 radians (about 12.6 degrees) wide. They
            // reach 60 from the centre, beyond the disc's 49, so clipping gives them round ends.
            for (int k = 0; k < 12; k++)
                c.FillClipped(Polygon(50, 50, 50 + 60 * MathF.Cos(k * MathF.PI / 6), 50 + 60 * MathF.Sin(k * MathF.PI / 6), 50 + 60 * MathF.Cos(k * MathF.PI / 6 + 0.22f), 50 + 60 * MathF.Sin(k * MathF.PI / 6 + 0.22f)),
                    Circle(50, 50, 49), Paints.Solid(Color.White), 0.1f);
            var star = Star(50, 52, 36, 16, 5, 0, 4);
            c.Shadow(star, new Color(0, 0, 0, 0.35f), 3.5f, 0, 3);
            c.Fill(star.Grow(2.5f), "#A8620A");
            c.Fill(star, Paints.Linear(30, 20, 70, 85, "#FFF59A", "#F2A413"));
            // Grow(-6) insets the star, and the half plane keeps its part above y = 50, leaving a
            // lighter upper half inside a golden border.
            c.FillClipped(Star(50, 52, 36, 16, 5, 0, 4).Grow(-6), star & HalfPlane(0, 50, 0, 1), Paints.Solid(Color.White), 0.3f);
        }
    }
}
