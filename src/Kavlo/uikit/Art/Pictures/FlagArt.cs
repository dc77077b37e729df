/*
 * Paints simplified flags on a rounded 3:2 card and returns them as textures. Draw fixes the size
 * and calls Paint, which lays down the card's shadow, switches on the code to paint the design,
 * and ends with a shine and an edge shared by all flags. Bands, Nordic and Union cover the
 * repeated layouts, and the other designs are built in their own cases from back to front. Shapes
 * that reach the border must be cut with Card, or they would paint over its margin and round
 * corners. No state is held between calls.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.UI.Art.Drawing;
using static Kavlo.UI.Art.Drawing.Shapes;
using static Kavlo.UI.Art.Drawing.ArtKit;

namespace Kavlo.UI.Art.Pictures
{
    /// <summary>Simplified country flags (3:2, rounded, glossy), by lower-case two-letter code.</summary>
    public static class FlagArt
    {
        /// <summary>
        /// Each code has its case in Paint, and a new one needs both. Matching is case-sensitive,
        /// so "US" falls to the default.
        /// </summary>
        public static readonly string[] Codes =
        {
            "us", "gb", "de", "fr", "es", "it", "ru", "ua", "pl", "nl", "se", "no", "dk", "fi", "pt", "br", "ca", "au",
            "jp", "cn", "kr", "in", "tr", "mx", "ar", "cz", "at", "ch", "be", "ie", "gr", "hu", "ro", "bg", "lt", "lv",
            "ee", "il", "id", "th", "vn", "ph", "ng", "za", "eg", "sa", "ae", "co", "cl", "pe", "nz", "sk", "si", "hr",
            "rs", "by", "kz", "ge", "am", "az",
        };

        /// <summary>
        /// The drawing space for all coordinates here, whatever the texture's size in pixels; x 75
        /// and y 50 are the middle.
        /// </summary>
        const float W = 150, H = 100;

        /// <summary>
        /// The height is an integer division, rounded down: 120 gives 80, while 100 gives 66,
        /// slightly flatter than 3:2.
        /// </summary>
        public static Texture2D Draw(string code, int width = 120) => ArtKit.Draw(width, width * 2 / 3, W, H, code, c => Paint(c, code));

        /// <summary>
        /// Leaves a margin of 2 units on each side. Being a property, it builds the shape again on
        /// each read.
        /// </summary>
        static Shape Card => RoundRect(2, 2, W - 2, H - 2, 9);

        /// <summary>
        /// Splits the card into equal stripes, left to right when vertical is true and top to
        /// bottom otherwise. Unequal stripes are made by repeating a colour in the list.
        /// </summary>
        static void Bands(ArtCanvas c, bool vertical, params string[] colours)
        {
            float n = colours.Length;
            for (int i = 0; i < colours.Length; i++)
            {
                // Each band is widened by 0.5 on both sides so that no thin gap shows between
                // neighbours. With three rows the middle one covers about y 32.8 to 67.2, and the
                // later band wins where two overlap.
                var band = vertical ? Rect(W * i / n - 0.5f, 0, W * (i + 1) / n + 0.5f, H) : Rect(0, H * i / n - 0.5f, W, H * (i + 1) / n + 0.5f);
                c.Fill(band & Card, colours[i]);
            }
        }

        /// <summary>
        /// The upright bar is centred at x 51, left of the middle, as on Nordic flags. A null inner
        /// gives a two-colour cross; otherwise the inner cross is 12 wide and leaves 5 units of the
        /// outer one on each side.
        /// </summary>
        static void Nordic(ArtCanvas c, string field, string cross, string inner = null)
        {
            c.Fill(Card, field);
            c.Fill((Rect(40, 0, 62, H) | Rect(0, 39, W, 61)) & Card, cross);
            if (inner != null) c.Fill((Rect(45, 0, 57, H) | Rect(0, 44, W, 56)) & Card, inner);
        }

        /// <summary>
        /// Works from the bounds of the area, so the same code fills a whole card or a corner. It
        /// paints the area's own background, so anything meant to lie on it must follow.
        /// </summary>
        static void Union(ArtCanvas c, Shape area)
        {
            var b = area.Bounds;
            float w = b.X1 - b.X0, h = b.Y1 - b.Y0;
            c.Fill(area, "#012169");
            // The lines run from corner to corner of the bounds, and their widths depend on the
            // height alone. The cut with area trims the ends that stick out.
            var diag = Segment(b.X0, b.Y0, b.X1, b.Y1, h * 0.2f) | Segment(b.X0, b.Y1, b.X1, b.Y0, h * 0.2f);
            c.Fill(diag & area, "#FFFFFF");
            c.Fill((Segment(b.X0, b.Y0, b.X1, b.Y1, h * 0.07f) | Segment(b.X0, b.Y1, b.X1, b.Y0, h * 0.07f)) & area, "#C8102E");
            float cx = (b.X0 + b.X1) / 2, cy = (b.Y0 + b.Y1) / 2;
            // The upright cross goes over the diagonals. White is 0.34 of the height and the red
            // above it 0.2, which leaves a white border of 0.07 on each side.
            c.Fill((Rect(cx - h * 0.17f, b.Y0, cx + h * 0.17f, b.Y1) | Rect(b.X0, cy - h * 0.17f, b.X1, cy + h * 0.17f)) & area, "#FFFFFF");
            c.Fill((Rect(cx - h * 0.1f, b.Y0, cx + h * 0.1f, b.Y1) | Rect(b.X0, cy - h * 0.1f, b.X1, cy + h * 0.1f)) & area, "#C8102E");
        }

        /// <summary>
        /// The inner radius is 0.4 of the outer, which gives the sharp five-pointed star shared by
        /// several flags.
        /// </summary>
        static Shape Star5(float x, float y, float r, float rot = 0) => Star(x, y, r, r * 0.4f, 5, rot);

        internal static void Paint(ArtCanvas c, string code)
        {
            // Drawn before the switch, so each flag, even the fallback, gets the same shadow
            // beneath it.
            c.Shadow(Card, new Color(0, 0, 0, 0.3f), 3, 0, 2);
            switch (code)
            {
                case "us":
                    // Even rows are red, so the 13 stripes begin and end in red. The extra 0.3
                    // closes the gaps between rows.
                    for (int i = 0; i < 13; i++) c.Fill(Rect(0, H * i / 13 - 0.3f, W, H * (i + 1) / 13 + 0.3f) & Card, i % 2 == 0 ? "#B22234" : "#FFFFFF");
                    // The height is exactly seven stripes, about 53.8, so the corner ends on a
                    // stripe's edge.
                    c.Fill(Rect(0, 0, 64, H * 7 / 13) & Card, "#3C3B6E");
                    // Rows alternate six and five stars, 28 in all. Odd rows shift by 5.25, half
                    // the spacing of 10.5, and the last star of an even row sits at x 59.5, inside
                    // the 64-wide corner.
                    for (int r = 0; r < 5; r++) for (int k = 0; k < 6 - r % 2; k++) c.Fill(Star5(7 + k * 10.5f + (r % 2) * 5.25f, 6 + r * 10.2f, 3.2f), "#FFFFFF");
                    break;
                case "gb": Union(c, Card); break;
                case "de": Bands(c, false, "#000000", "#DD0000", "#FFCE00"); break;
                case "fr": Bands(c, true, "#0055A4", "#FFFFFF", "#EF4135"); break;
                case "es":
                    c.Fill(Card, "#AA151B");
                    // The middle band takes half the height, which the equal split in Bands would
                    // not give with three colours.
                    c.Fill(Rect(0, 25, W, 75) & Card, "#F1BF00");
                    c.Fill(RoundRect(36, 38, 54, 62, 4), "#AA151B", 0.85f);
                    c.Fill(Rect(36, 36, 54, 40), "#C09300");
                    break;
                case "it": Bands(c, true, "#009246", "#FFFFFF", "#CE2B37"); break;
                case "ru": Bands(c, false, "#FFFFFF", "#0039A6", "#D52B1E"); break;
                case "ua": Bands(c, false, "#0057B7", "#FFD700"); break;
                case "pl": Bands(c, false, "#FFFFFF", "#DC143C"); break;
                case "nl": Bands(c, false, "#AE1C28", "#FFFFFF", "#21468B"); break;
                case "se": Nordic(c, "#006AA7", "#FECC00"); break;
                case "no": Nordic(c, "#BA0C2F", "#FFFFFF", "#00205B"); break;
                case "dk": Nordic(c, "#C8102E", "#FFFFFF"); break;
                case "fi": Nordic(c, "#FFFFFF", "#002F6C"); break;
                case "pt":
                    c.Fill(Card, "#FF0000");
                    c.Fill(Rect(0, 0, 60, H) & Card, "#006600");
                    // The disc is centred on x 60, the line where green meets red, so it must move
                    // with that line.
                    c.Fill(Circle(60, 50, 17), "#FFCC00");
                    c.Fill(RoundRect(52, 40, 68, 62, 5), "#FFFFFF");
                    c.Fill(RoundRect(55, 43, 65, 59, 4), "#003399");
                    break;
                case "br":
                    c.Fill(Card, "#009C3B");
                    c.Fill(Polygon(75, 10, 140, 50, 75, 90, 10, 50), "#FFDF00");
                    c.Fill(Circle(75, 50, 22), "#002776");
                    // The arc's centre lies below the disc, so the stripe bows upward, with its
                    // crest at y 42.
                    c.Fill(Arc(75, 72, 30, 235, 305, 4.5f) & Circle(75, 50, 22), "#FFFFFF");
                    break;
                case "ca":
                {
                    // White is listed twice, so the stripes are in the ratio 1:2:1 and the leaf
                    // gets a field 75 wide.
                    Bands(c, true, "#FF0000", "#FFFFFF", "#FFFFFF", "#FF0000");
                    // The points go clockwise from the top and mirror about x 75: each x on the
                    // right has its partner at 150 - x.
                    var leaf = Polygon(75, 16, 81, 28, 88, 25, 85, 42, 98, 32, 101, 38, 108, 37, 103, 50, 107, 53, 92, 64, 94, 70, 77, 68, 77, 84, 73, 84, 73, 68, 56, 70, 58, 64, 43, 53, 47, 50, 42, 37, 49, 38, 52, 32, 65, 42, 62, 25, 69, 28);
                    c.Fill(leaf, "#FF0000");
                    break;
                }
                case "au":
                    c.Fill(Card, "#012169");
                    // Union follows the full blue field, which would otherwise cover it. The cut
                    // with Card keeps the round corner at the upper left.
                    Union(c, Rect(0, 0, 75, 50) & Card);
                    c.Fill(Star(37, 75, 11, 5, 7), "#FFFFFF");
                    foreach (var (x, y, r) in new[] { (112f, 78f, 6.5f), (96f, 46f, 6f), (112f, 20f, 6f), (128f, 40f, 6f), (120f, 56f, 3.5f) }) c.Fill(Star(x, y, r, r * 0.45f, 7), "#FFFFFF");
                    break;
                case "jp":
                    c.Fill(Card, "#FFFFFF");
                    c.Fill(Circle(75, 50, 27), "#BC002D");
                    break;
                case "cn":
                    c.Fill(Card, "#EE1C25");
                    c.Fill(Star5(26, 26, 15), "#FFFF00");
                    // Each small star has its own turn in degrees, carried in the tuple next to
                    // its position.
                    foreach (var (x, y, rot) in new[] { (50f, 10f, 23f), (60f, 20f, 46f), (60f, 34f, 70f), (50f, 44f, 21f) }) c.Fill(Star5(x, y, 5, rot), "#FFFF00");
                    break;
                case "kr":
                {
                    c.Fill(Card, "#FFFFFF");
                    var disc = Circle(75, 50, 22);
                    c.Fill(disc, "#0047A0");
                    // Both small circles have radius 11, half the disc's, and are centred on the
                    // slanted dividing line: at x 64 it passes y 44 and at x 86 it passes y 56.
                    // One is added to the red and the other cut from it, which bends the straight
                    // border into an S.
                    var red = (disc & HalfPlane(75, 50, 0.55f, -1)) | Circle(64, 44, 11);
                    c.Fill((red - Circle(86, 56, 11)) & disc, "#CD2E3A");
                    c.Fill(Circle(86, 56, 11) & disc & HalfPlane(75, 50, 0.55f, -1), "#0047A0");
                    // Each corner gets three bars turned about the group's centre, not their own,
                    // so they stay parallel. Opposite corners share an angle.
                    foreach (var (x, y, rot) in new[] { (30f, 22f, -34f), (120f, 78f, -34f), (120f, 22f, 34f), (30f, 78f, 34f) })
                        for (int i = -1; i <= 1; i++) c.Fill(Rect(x - 11, y - 1.8f + i * 5.5f, x + 11, y + 1.8f + i * 5.5f).Rotate(rot, new Vector2(x, y)), "#000000");
                    break;
                }
                case "in":
                    Bands(c, false, "#FF9933", "#FFFFFF", "#138808");
                    c.Fill(Circle(75, 50, 11).Outline(2.2f), "#000080");
                    // Twelve spokes, 30 degrees apart (PI / 6). They are 10 long and so meet the
                    // ring of radius 11.
                    for (int i = 0; i < 12; i++) c.Fill(Segment(75, 50, 75 + 10 * MathF.Cos(i * MathF.PI / 6), 50 + 10 * MathF.Sin(i * MathF.PI / 6), 1), "#000080");
                    break;
                case "tr":
                    c.Fill(Card, "#E30A17");
                    // The circle cut away reaches x 82, past the larger one's 80, so the crescent
                    // opens to the right. On the left it is 12 units thick.
                    c.Fill(Circle(55, 50, 25) - Circle(62, 50, 20), "#FFFFFF");
                    // Points of the star are 72 degrees apart, so a turn of -18 looks the same as
                    // -90: one point lies level instead of upright.
                    c.Fill(Star5(90, 50, 12, -18), "#FFFFFF");
                    break;
                case "mx":
                    Bands(c, true, "#006847", "#FFFFFF", "#CE1126");
                    c.Fill(Ellipse(75, 52, 11, 12), "#8C5A2B");
                    c.Fill(Arc(75, 52, 14, 20, 160, 3), "#2E7D32");
                    break;
                case "ar":
                    Bands(c, false, "#74ACDF", "#FFFFFF", "#74ACDF");
                    c.Fill(Star(75, 50, 13, 9, 16), "#F6B40E");
                    c.Fill(Circle(75, 50, 7), "#F6B40E");
                    c.Fill(Circle(75, 50, 7).Outline(1), "#85340A");
                    break;
                case "cz":
                    Bands(c, false, "#FFFFFF", "#D7141A");
                    // Painted over the two bands, with the tip at the centre of the card.
                    c.Fill(Polygon(0, 0, 75, 50, 0, H) & Card, "#11457E");
                    break;
                case "at": Bands(c, false, "#ED2939", "#FFFFFF", "#ED2939"); break;
                case "ch":
                    c.Fill(Card, "#FF0000");
                    c.Fill(Rect(68, 24, 82, 76) | Rect(49, 43, 101, 57), "#FFFFFF");
                    break;
                case "be": Bands(c, true, "#000000", "#FDDA24", "#EF3340"); break;
                case "ie": Bands(c, true, "#169B62", "#FFFFFF", "#FF883E"); break;
                case "gr":
                    // Nine rows of about 11.1, blue first and last.
                    for (int i = 0; i < 9; i++) c.Fill(Rect(0, H * i / 9 - 0.3f, W, H * (i + 1) / 9 + 0.3f) & Card, i % 2 == 0 ? "#0D5EAF" : "#FFFFFF");
                    // The corner covers five rows (55.6), and the white cross on it is as wide as
                    // the third row, about 22 to 33.
                    c.Fill(Rect(0, 0, 55.5f, 55.5f) & Card, "#0D5EAF");
                    c.Fill((Rect(22, 0, 33.5f, 55.5f) | Rect(0, 22, 55.5f, 33.5f)) & Card, "#FFFFFF");
                    break;
                case "hu": Bands(c, false, "#CD2A3E", "#FFFFFF", "#436F4D"); break;
                case "ro": Bands(c, true, "#002B7F", "#FCD116", "#CE1126"); break;
                case "bg": Bands(c, false, "#FFFFFF", "#00966E", "#D62612"); break;
                case "lt": Bands(c, false, "#FDB913", "#006A44", "#C1272D"); break;
                // Five rows with the outer colours doubled give the ratio 2:1:2.
                case "lv": Bands(c, false, "#9E3039", "#9E3039", "#FFFFFF", "#9E3039", "#9E3039"); break;
                case "ee": Bands(c, false, "#0072CE", "#000000", "#FFFFFF"); break;
                case "il":
                    c.Fill(Card, "#FFFFFF");
                    c.Fill((Rect(0, 12, W, 24) | Rect(0, 76, W, 88)) & Card, "#0038B8");
                    // Two outlined triangles, one turned by 180 degrees, are joined into one shape
                    // before the fill.
                    c.Fill(Regular(75, 50, 16, 3).Outline(3) | Regular(75, 50, 16, 3, 180).Outline(3), "#0038B8");
                    break;
                case "id": Bands(c, false, "#FF0000", "#FFFFFF"); break;
                // Six rows with the middle colour doubled give 1:1:2:1:1.
                case "th": Bands(c, false, "#A51931", "#F4F5F8", "#2D2A4A", "#2D2A4A", "#F4F5F8", "#A51931"); break;
                case "vn":
                    c.Fill(Card, "#DA251D");
                    c.Fill(Star5(75, 52, 26), "#FFFF00");
                    break;
                case "ph":
                    Bands(c, false, "#0038A8", "#CE1126");
                    c.Fill(Polygon(0, 0, 86, 50, 0, H) & Card, "#FFFFFF");
                    c.Fill(Circle(28, 50, 10), "#FCD116");
                    c.Fill(Star(28, 50, 16, 6, 8), "#FCD116");
                    break;
                case "ng": Bands(c, true, "#008751", "#FFFFFF", "#008751"); break;
                case "za":
                    c.Fill(Card, "#FFFFFF");
                    c.Fill(Rect(0, 0, W, 34) & Card, "#E03C31");
                    c.Fill(Rect(0, 66, W, H) & Card, "#001489");
                    // Layers from back to front: this white shape is wider than the green one
                    // after it (y 40 to 60 against 44 to 56), so a white border remains. The black
                    // triangle leaves a yellow one in the same way.
                    c.Fill((Polygon(0, 0, 18, 0, 72, 40, W, 40, W, 60, 72, 60, 18, H, 0, H)) & Card, "#FFFFFF");
                    c.Fill((Polygon(0, 8, 66, 44, W, 44, W, 56, 66, 56, 0, 92)) & Card, "#007749");
                    c.Fill(Polygon(0, 16, 52, 50, 0, 84) & Card, "#FFB81C");
                    c.Fill(Polygon(0, 24, 40, 50, 0, 76) & Card, "#000000");
                    break;
                case "eg":
                    Bands(c, false, "#CE1126", "#FFFFFF", "#000000");
                    c.Fill(Ellipse(75, 50, 8, 10), "#C09300");
                    break;
                case "sa":
                    c.Fill(Card, "#006C35");
                    c.Fill(Segment(40, 44, 110, 44, 4) | Segment(48, 36, 102, 36, 3), "#FFFFFF");
                    c.Fill(Segment(44, 66, 106, 66, 3) | Segment(106, 66, 100, 60, 3), "#FFFFFF");
                    break;
                case "ae":
                    Bands(c, false, "#00732F", "#FFFFFF", "#000000");
                    // The bar must follow Bands, as it covers the left end of all three rows.
                    c.Fill(Rect(0, 0, 38, H) & Card, "#FF0000");
                    break;
                case "co":
                    c.Fill(Card, "#FCD116");
                    // The top half is simply the yellow card left uncovered; the other two colours
                    // take a quarter each.
                    c.Fill(Rect(0, 50, W, 75) & Card, "#003893");
                    c.Fill(Rect(0, 75, W, H) & Card, "#CE1126");
                    break;
                case "cl":
                    Bands(c, false, "#FFFFFF", "#D52B1E");
                    c.Fill(Rect(0, 0, 50, 50) & Card, "#0039A6");
                    c.Fill(Star5(25, 25, 11), "#FFFFFF");
                    break;
                case "pe": Bands(c, true, "#D91023", "#FFFFFF", "#D91023"); break;
                case "nz":
                    c.Fill(Card, "#012169");
                    Union(c, Rect(0, 0, 75, 50) & Card);
                    foreach (var (x, y, r) in new[] { (112f, 78f, 7f), (98f, 40f, 6f), (114f, 18f, 6f), (126f, 46f, 5f) })
                    {
                        // A white star 1.5 larger goes under each red one and shows as its border.
                        c.Fill(Star5(x, y, r + 1.5f), "#FFFFFF");
                        c.Fill(Star5(x, y, r), "#C8102E");
                    }
                    break;
                case "si":
                {
                    Bands(c, false, "#FFFFFF", "#0000FF", "#FF0000");
                    var shield = Polygon(30, 16, 52, 16, 52, 40, 41, 50, 30, 40);
                    c.Fill(shield.Grow(1.5f), "#FF0000");
                    c.Fill(shield, "#0000FF");
                    // The peaks are cut to the shield so they cannot cross its slanted lower
                    // sides.
                    c.Fill(Polygon(32, 40, 37, 30, 41, 35, 45, 28, 50, 40) & shield, "#FFFFFF");
                    c.Fill(Star5(41, 22, 2.6f), "#FFDD00");
                    break;
                }
                case "sk":
                case "hr":
                case "rs":
                {
                    // Three flags share the layout of bands plus shield. The last arm of the
                    // switch serves "sk", the only other code that gets here.
                    var bands = code switch { "rs" => new[] { "#C6363C", "#0C4076", "#FFFFFF" }, "hr" => new[] { "#FF0000", "#FFFFFF", "#171796" }, _ => new[] { "#FFFFFF", "#0B4EA2", "#EE1C25" } };
                    Bands(c, false, bands);
                    // The checkerboard below uses fixed x values from 36 to 64, which fit the
                    // shield only while its centre is 50 for "hr".
                    float sx = code == "hr" ? 50 : 46;
                    // The circle is 28 across, the same as the box, so the sides run straight into
                    // a round bottom that ends at y 76.
                    var shield = RoundRect(sx - 14, 26, sx + 14, 62, 3) | Circle(sx, 62, 14);
                    c.Fill(shield.Grow(2), "#FFFFFF");
                    c.Fill(shield, code == "hr" ? "#FF0000" : code == "rs" ? "#C6363C" : "#EE1C25");
                    if (code == "hr")
                        for (int i = 0; i < 4; i++) for (int j = 0; j < 5; j++) if ((i + j) % 2 == 0) c.Fill(Rect(36 + i * 7, 26 + j * 8, 43 + i * 7, 34 + j * 8) & shield, "#FFFFFF");
                    if (code == "sk")
                    {
                        c.Fill(Rect(sx - 2, 30, sx + 2, 66) | Rect(sx - 8, 38, sx + 8, 42) | Rect(sx - 11, 48, sx + 11, 52), "#FFFFFF");
                        // The circle's centre lies below the shield, so the cut leaves only a low
                        // blue mound from y 66 down, where the cross's stem ends.
                        c.Fill(Circle(sx, 80, 14) & shield, "#0B4EA2");
                    }
                    if (code == "rs")
                    {
                        c.Fill(Polygon(sx - 10, 36, sx, 30, sx + 10, 36, sx + 8, 60, sx, 68, sx - 8, 60), "#FFFFFF");
                        c.Fill(Rect(sx - 1.5f, 40, sx + 1.5f, 62) | Rect(sx - 7, 48, sx + 7, 51), "#C6363C");
                    }
                    break;
                }
                case "by":
                    c.Fill(Card, "#C8313E");
                    c.Fill(Rect(0, 67, W, H) & Card, "#4AA657");
                    c.Fill(Rect(0, 0, 18, H) & Card, "#FFFFFF");
                    // Eight four-sided shapes run down the white strip, centred on its middle at x
                    // 9, with y from 7 to 94.5.
                    for (int i = 0; i < 8; i++) c.Fill(Regular(9, 7 + i * 12.5f, 5, 4), "#C8313E");
                    break;
                case "kz":
                    c.Fill(Card, "#00AFCA");
                    c.Fill(Circle(75, 45, 14), "#FEC50C");
                    // Cutting a circle of radius 17 from the star leaves only the rays. The disc
                    // has radius 14, so a blue ring 3 wide stays between them.
                    c.Fill(Star(75, 45, 22, 17, 24) - Circle(75, 45, 17), "#FEC50C");
                    c.Fill(Arc(75, 72, 16, 200, 340, 3), "#FEC50C");
                    break;
                case "ge":
                    c.Fill(Card, "#FFFFFF");
                    c.Fill((Rect(65, 0, 85, H) | Rect(0, 40, W, 60)) & Card, "#FF0000");
                    // Each small cross is two bars, 14 long and 4 wide, centred in a quarter of
                    // the field.
                    foreach (var (x, y) in new[] { (32f, 20f), (118f, 20f), (32f, 80f), (118f, 80f) }) c.Fill(Rect(x - 7, y - 2, x + 7, y + 2) | Rect(x - 2, y - 7, x + 2, y + 7), "#FF0000");
                    break;
                case "am": Bands(c, false, "#D90012", "#0033A0", "#F2A800"); break;
                case "az":
                    Bands(c, false, "#0092BC", "#E4002B", "#00AF66");
                    // As the cutting circle reaches x 83 and the larger one ends at 81, the
                    // crescent opens toward the star at its right.
                    c.Fill(Circle(70, 50, 11) - Circle(74, 50, 9), "#FFFFFF");
                    c.Fill(Star(84, 50, 5, 2.2f, 8), "#FFFFFF");
                    break;
                default:
                    // An unknown code gives a plain grey card, which still receives the shine and
                    // edge below.
                    c.Fill(Card, "#8896AB");
                    break;
            }
            // Light from above and a thin edge, like a printed sticker.
            c.Fill(Card & HalfPlane(0, 46, 0, 1), Paints.Vertical(0, 46, "#FFFFFF55", "#FFFFFF00"));
            // The cut with Card keeps the edge line from spreading into the margin. It is painted
            // last, so it also darkens the ends of the stripes.
            c.Fill(Card.Outline(2.5f) & Card, new Color(0, 0, 0, 0.22f));
        }
    }
}
