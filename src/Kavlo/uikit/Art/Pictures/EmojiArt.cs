/*
 * Paints the chat emoji as layered shapes and returns them as textures. Draw gives ArtKit a
 * callback into Paint, which selects a picture by name. Most pictures start with Face, because its
 * discs would cover anything drawn earlier, and then add cheeks, eyes and mouth; the thumb and the
 * dice have no face. Helpers such as Smile and OpenMouth only build a shape, and nothing appears
 * until Paint fills it, while Face, Cheeks and DotEyes draw at once. Nothing is remembered between
 * calls.
 */
using Kavlo.Runtime;
using Kavlo.UI.Art.Drawing;
using static Kavlo.UI.Art.Drawing.Shapes;
using static Kavlo.UI.Art.Drawing.ArtKit;

namespace Kavlo.UI.Art.Pictures
{
    /// <summary>The chat emoji: round faces with bold features, a hand and a pair of dice.</summary>
    public static class EmojiArt
    {
        /// <summary>
        /// The strings must equal the case labels in Paint. A name with no case still gives a
        /// picture: a face with eyes and no mouth.
        /// </summary>
        public static readonly string[] Names =
            { "smile", "laugh", "wink", "cool", "sad", "angry", "surprised", "love", "thinking", "party", "thumbs_up", "dice" };

        const string Ink = "#4A2611";

        // The party hat's tip reaches above the square: that one gets room so it is not cut at the texture's edge.
        public static Texture2D Draw(string name, int size = 128) => ArtKit.Draw(size, name, name == "party" ? 5 : 0, c => Paint(c, name));

        /// <summary>
        /// Two round lobes and a triangle, sized by s. The lobes overlap on the centre line from
        /// -0.45s to 0.05s, and the triangle starts at 0.02s, so the join has no hole. With s = 9.5
        /// the heart is about 20 wide and reaches from 7.2 above cy to 10.9 below it.
        /// </summary>
        public static Shape Heart(float cx, float cy, float s)
            => Circle(cx - s * 0.5f, cy - s * 0.2f, s * 0.56f) | Circle(cx + s * 0.5f, cy - s * 0.2f, s * 0.56f)
               | Polygon(cx - s * 1.02f, cy + 0.02f * s, cx + s * 1.02f, cy + 0.02f * s, cx, cy + s * 1.15f);

        static void Face(ArtCanvas c, string top = "#FFE877", string bottom = "#FFAE1F", string rim = "#C46F06")
        {
            var face = Circle(50, 52, 43);
            c.Shadow(face, new Color(0, 0, 0, 0.3f), 3.5f, 0, 2.5f);
            c.Fill(face, rim);
            // The inner disc is 2.5 smaller and 0.5 higher than the rim disc, which leaves a rim 2
            // wide at the top and 3 at the bottom.
            var inner = Circle(50, 51.5f, 40.5f);
            c.Fill(inner, Paints.Vertical(10, 92, top, bottom));
            // Subtracting a circle that sits 3.5 higher leaves only a crescent, 4 units deep at
            // the chin and nothing at the forehead. It shades the lower edge.
            c.Fill(Circle(50, 51.5f, 40.5f) - Circle(50, 48, 40), Hex(rim).WithAlpha(0.25f));
            Gloss(c, inner, 0.5f);
        }

        static void Cheeks(ArtCanvas c)
        {
            // Shadow serves here as a soft blush, with no shape filled on top of it. It needs the
            // face beneath, so Face must run first.
            c.Shadow(Ellipse(26, 62, 7, 4.5f), "#FF6B6B", 0.45f, 2.5f);
            c.Shadow(Ellipse(74, 62, 7, 4.5f), "#FF6B6B", 0.45f, 2.5f);
        }

        static void DotEyes(ArtCanvas c, float y = 40, float r = 6)
        {
            foreach (var x in new[] { 36f, 64f })
            {
                c.Fill(Ellipse(x, y, r * 0.85f, r * 1.2f), Ink);
                // The glint moves and scales with r, up and to the right in both eyes, so the
                // light seems to come from one side.
                c.Fill(Circle(x + r * 0.3f, y - r * 0.45f, r * 0.32f), "#FFFFFF");
            }
        }

        /// <summary>
        /// Arc angles are in degrees from the right, growing clockwise on screen: 25 to 155 passes
        /// through 90, the bottom, and curves like a smile. Ranges around 270, such as 200 to 340,
        /// arch upward and serve for closed eyes and frowns.
        /// </summary>
        static Shape Smile(float y = 56, float r = 22, float w = 6) => Arc(50, y, r, 25, 155, w);

        /// <summary>
        /// HalfPlane keeps the side its normal points away from. The normal (0, -1) points up, so
        /// the half of the circle below cy remains, with a flat upper lip.
        /// </summary>
        static Shape OpenMouth(float cy, float r) => Circle(50, cy, r) & HalfPlane(0, cy, 0, -1);

        internal static void Paint(ArtCanvas c, string name)
        {
            switch (name)
            {
                case "smile":
                    Face(c); Cheeks(c); DotEyes(c);
                    c.Fill(Smile(), Ink);
                    break;
                case "laugh":
                {
                    Face(c); Cheeks(c);
                    c.Fill(Arc(36, 42, 7, 200, 340, 5.5f) | Arc(64, 42, 7, 200, 340, 5.5f), Ink);
                    var mouth = OpenMouth(55, 25);
                    // The grown copy goes first and shows as an ink line around the mouth. Tongue
                    // and teeth are then cut to the mouth, so they cannot cover that line.
                    c.Fill(mouth.Grow(1.5f), Ink);
                    c.Fill(mouth, "#7A1F1F");
                    c.Fill(Ellipse(50, 77, 14, 9) & mouth, "#FF6F7D");
                    c.Fill(Rect(20, 55, 80, 62) & mouth, "#FFFFFF");
                    // Tears of joy.
                    c.Fill(Ellipse(20, 50, 5, 8), "#5EC8FF");
                    c.Fill(Ellipse(80, 50, 5, 8), "#5EC8FF");
                    break;
                }
                case "wink":
                    Face(c); Cheeks(c);
                    // The open eye repeats the left eye of DotEyes at its defaults: 6 * 0.85 = 5.1
                    // and 6 * 1.2 = 7.2, with the glint at 36 + 1.8 and 40 - 2.7. A change to
                    // those defaults must be copied here by hand.
                    c.Fill(Ellipse(36, 40, 5.1f, 7.2f), Ink);
                    c.Fill(Circle(37.8f, 37.3f, 1.9f), "#FFFFFF");
                    c.Fill(Arc(64, 44, 7, 200, 340, 5.5f), Ink);
                    // The arc's ends are uneven on purpose of the grin: the right corner lies at
                    // about y 59.5 and the left at 66.
                    c.Fill(Arc(50, 52, 22, 20, 140, 6), Ink);
                    // Only the part below y 70 is kept, about where the mouth line passes at x 62,
                    // so the tongue seems to hang from it.
                    c.Fill(Ellipse(62, 73, 6, 5) & HalfPlane(0, 70, 0, -1), "#FF6F7D");
                    break;
                case "cool":
                {
                    Face(c);
                    // The side arms run out to x 10 and 90, about where the face ends at y 36. The
                    // lenses filled next are 2 units smaller on each side, and that margin is the
                    // frame.
                    var glasses = RoundRect(18, 32, 47, 50, 8) | RoundRect(53, 32, 82, 50, 8) | Rect(44, 34, 56, 38) | Segment(10, 36, 18, 36, 3) | Segment(82, 36, 90, 36, 3);
                    c.Fill(glasses.Grow(1), "#111111");
                    c.Fill(RoundRect(20, 34, 45, 48, 7), Paints.Vertical(34, 48, "#3A4A66", "#0B0F18"));
                    c.Fill(RoundRect(55, 34, 80, 48, 7), Paints.Vertical(34, 48, "#3A4A66", "#0B0F18"));
                    c.Fill(Segment(24, 44, 30, 37, 2.5f) | Segment(59, 44, 65, 37, 2.5f), Color.White.WithAlpha(0.6f));
                    c.Fill(Arc(46, 54, 20, 30, 120, 6), Ink);
                    break;
                }
                case "sad":
                    Face(c, "#FFE36E", "#F0A53A");
                    c.Fill(Segment(27, 30, 40, 27, 4) | Segment(60, 27, 73, 30, 4), Ink);
                    DotEyes(c, 42, 5.5f);
                    c.Fill(Arc(50, 82, 18, 215, 325, 6), Ink);
                    // A teardrop: the triangle's base lies inside the circle, so the outline
                    // narrows smoothly to a tip at y 50, just under the left eye.
                    c.Fill(Circle(33, 62, 5.5f) | Polygon(28.2f, 60, 37.8f, 60, 33, 50), "#4FB8F5");
                    c.Fill(Circle(31.5f, 61, 1.6f), Color.White.WithAlpha(0.8f));
                    break;
                case "angry":
                    Face(c, "#FF9A5C", "#E8322E", "#8E1A12");
                    // The second brow mirrors the first about x 50 (x becomes 100 - x). Edit both
                    // together to keep the face even.
                    c.Fill(Polygon(22, 30, 45, 38, 44, 43, 21, 35) | Polygon(78, 30, 55, 38, 56, 43, 79, 35), Ink);
                    c.Fill(Ellipse(36, 49, 5, 5.5f) | Ellipse(64, 49, 5, 5.5f), Ink);
                    c.Fill(Arc(50, 84, 17, 220, 320, 6), Ink);
                    break;
                case "surprised":
                    Face(c); Cheeks(c);
                    foreach (var x in new[] { 35f, 65f })
                    {
                        c.Fill(Circle(x, 40, 10), "#FFFFFF");
                        // White, outline, pupil and glint must stay in this order, as each lies on
                        // top of the one before.
                        c.Fill(Circle(x, 40, 10).Outline(2), Ink);
                        c.Fill(Circle(x, 41, 5.5f), Ink);
                        c.Fill(Circle(x + 2, 38.5f, 1.8f), "#FFFFFF");
                    }
                    c.Fill(Arc(35, 24, 9, 210, 330, 3.5f) | Arc(65, 24, 9, 210, 330, 3.5f), Ink);
                    c.Fill(Ellipse(50, 69, 9, 11), Ink);
                    c.Fill(Ellipse(50, 72, 5.5f, 6), "#7A1F1F");
                    break;
                case "love":
                    Face(c); Cheeks(c);
                    foreach (var x in new[] { 35f, 65f })
                    {
                        var h = Heart(x, 40, 9.5f);
                        c.Fill(h.Grow(1.2f), "#9E0F2A");
                        c.Fill(h, Paints.Vertical(30, 52, "#FF6B8A", "#E0173E"));
                        c.Fill(Circle(x - 4.5f, 36.5f, 2.2f), Color.White.WithAlpha(0.8f));
                    }
                    c.Fill(Smile(57, 20), Ink);
                    break;
                case "thinking":
                {
                    Face(c);
                    c.Fill(Arc(36, 32, 9, 200, 320, 3.5f) | Segment(56, 29, 72, 25, 3.5f), Ink);
                    foreach (var x in new[] { 37f, 64f })
                    {
                        c.Fill(Ellipse(x, 42, 5, 6.8f), Ink);
                        c.Fill(Circle(x + 1.5f, 39.5f, 1.7f), "#FFFFFF");
                    }
                    c.Fill(Segment(42, 66, 62, 62, 5.5f), Ink);
                    // A hand at the chin.
                    var hand = RoundRect(30, 72, 56, 88, 8) | Segment(48, 76, 62, 60, 9);
                    // The hand is one joined shape, so growing it draws a single outline with no
                    // line where the finger meets the fist. It comes after the mouth and may cover
                    // it.
                    c.Fill(hand.Grow(2), "#C46F06");
                    c.Fill(hand, Paints.Vertical(58, 88, "#FFE06A", "#F5A623"));
                    c.Fill(Segment(34, 80, 50, 80, 1.6f), Hex("#C46F06").WithAlpha(0.7f));
                    break;
                }
                case "party":
                {
                    Face(c); Cheeks(c);
                    c.Fill(Arc(36, 44, 6.5f, 200, 340, 5) | Arc(64, 44, 6.5f, 200, 340, 5), Ink);
                    var mouth = OpenMouth(58, 17);
                    c.Fill(mouth.Grow(1.2f), Ink);
                    c.Fill(mouth, "#7A1F1F");
                    c.Fill(Ellipse(50, 72, 10, 6) & mouth, "#FF6F7D");
                    // The turn leans the hat to the left and puts its tip near (47, -2), above the
                    // top of the square.
                    var hat = Polygon(52, -2, 30, 26, 68, 32).Rotate(-12, new System.Numerics.Vector2(50, 20));
                    c.Fill(hat.Grow(1.5f), "#5B1E8C");
                    c.Fill(hat, Paints.Linear(30, 0, 68, 30, "#B45CFF", "#7B2FD0"));
                    // The stripes run wider than the hat and are cut to its turned outline, so
                    // they need no turning of their own.
                    c.Fill(hat & (Segment(30, 12, 70, 22, 4) | Segment(22, 24, 70, 34, 4)), "#FFD23F");
                    c.Fill(Circle(46, -1, 5).Move(0, 4), "#FFD23F");
                    var confetti = new (float x, float y, string col)[] { (14, 20, "#FF4D6D"), (86, 26, "#3EC1F3"), (10, 78, "#7BD94A"), (90, 80, "#FFD23F"), (80, 10, "#FF8C42") };
                    // The angle comes from x, for example 14 * 7 = 98 degrees, so the pieces look
                    // scattered yet the picture is the same each time.
                    foreach (var (x, y, col) in confetti) c.Fill(RoundRect(x - 3, y - 1.8f, x + 3, y + 1.8f, 1).Rotate(x * 7, new System.Numerics.Vector2(x, y)), col);
                    break;
                }
                case "thumbs_up":
                {
                    var fist = RoundRect(30, 44, 74, 86, 12);
                    var thumb = Segment(46, 48, 55, 14, 15);
                    var hand = fist | thumb;
                    c.Shadow(hand, new Color(0, 0, 0, 0.3f), 3.5f, 0, 2.5f);
                    c.Fill(hand.Grow(2.5f), "#C46F06");
                    c.Fill(hand, Paints.Vertical(10, 88, "#FFE877", "#FFAE1F"));
                    // Three creases split the fist into four fingers.
                    foreach (var y in new[] { 56f, 66f, 76f }) c.Fill(Segment(54, y, 72, y, 2.2f), Hex("#C46F06").WithAlpha(0.75f));
                    Gloss(c, fist, 0.35f);
                    // The cuff overlaps the fist by 2 units and is painted last, which hides the
                    // fist's rounded left side.
                    var cuff = RoundRect(14, 46, 32, 88, 5);
                    c.Fill(cuff.Grow(2), "#174A9C");
                    c.Fill(cuff, Paints.Vertical(46, 88, "#4FA3FF", "#2466D6"));
                    break;
                }
                case "dice":
                {
                    DiceArt.Paint(c, 5, Hex("#FFFFFF"), Hex("#2B2F3A"), Hex("#AEB8C6"), 36, 6, 0.6f);
                    // The red die is painted second and so lies in front wherever the two meet.
                    DiceArt.Paint(c, 3, Hex("#E63946"), Hex("#FFFFFF"), Hex("#8E1622"), 4, 36, 0.6f);
                    break;
                }
                default:
                    Face(c); DotEyes(c);
                    break;
            }
        }
    }
}
