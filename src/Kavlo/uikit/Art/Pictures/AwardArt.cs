/*
 * Paints award pictures chosen by name, on a canvas with 0..100 coordinates and y growing
 * downwards. Draw asks Room for a margin and passes Paint as the callback. Paint first looks for a
 * period suffix, turning the prefix into a place text and a Metal for one of four tournament
 * painters, and otherwise matches whole names or a museum number. MetalDisc, NightDisc and Number
 * are shared building blocks, and later fills cover earlier ones, so the calls depend on their
 * order. The palettes are only read.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.UI.Art.Drawing;
using static Kavlo.UI.Art.Drawing.Shapes;
using static Kavlo.UI.Art.Drawing.ArtKit;

namespace Kavlo.UI.Art.Pictures
{
    /// <summary>
    /// Award pictures, named like the reward ids: a shape per kind of tournament (weekly medal,
    /// monthly shield, hourly clock badge, rush burst), the metal and number tell the place.
    /// </summary>
    public static class AwardArt
    {
        /// <summary>
        /// Paint does not consult this list: it goes by suffix, exact name or museum number. A new
        /// entry therefore needs a form Paint recognises, or its picture stays empty.
        /// </summary>
        public static readonly string[] Names =
        {
            "ExclusiveReward", "TopTenWeekly", "TopTenMonthly", "FirstWeekly", "FirstMonthly", "SecondMonthly", "SecondWeekly",
            "ThirdMonthly", "ThirdWeekly", "FirstHourly", "SecondHourly", "ThirdHourly", "TopTenHourly", "FirstRush",
            "SecondRush", "ThirdRush", "FourLeafClover", "NightOfMuseum1", "NightOfMuseum2", "NightOfMuseum3",
            "NightOfMuseum4", "NightOfMuseumReward",
        };

        /// <summary>
        /// Light and Dark are the two ends of the face gradients, Rim is the outline and Number the
        /// colour of the digits.
        /// </summary>
        readonly record struct Metal(string Light, string Dark, string Rim, string Number);

        static readonly Metal Gold = new("#FFF09A", "#E8A912", "#7A4A04", "#8A5406");
        static readonly Metal Silver = new("#FFFFFF", "#A3AFC2", "#4A5466", "#4A5466");
        static readonly Metal Bronze = new("#FFD0A8", "#C0652E", "#5E2A0C", "#6E3410");
        static readonly Metal Steel = new("#BFE3FF", "#3A7BD5", "#173A75", "#173A75");

        /// <summary>
        /// Room tests the same name endings as Paint, so a change to one needs a look at the other.
        /// The monthly crown, for example, has its tip at y = 0 and grows by 2.5, which puts it
        /// above the square.
        /// </summary>
        public static Texture2D Draw(string name, int size = 128) => ArtKit.Draw(size, name, Room(name), c => Paint(c, name));

        // The shield's crown and tip, the burst's rays and the museum's plaque with their shadows reach past
        // the 0..100 square: those pictures get room around it so nothing of them is cut at the texture's edge.
        static float Room(string name) =>
            name.EndsWith("Monthly", StringComparison.Ordinal) ? 7
            : name.EndsWith("Rush", StringComparison.Ordinal) || name.StartsWith("NightOfMuseum", StringComparison.Ordinal) ? 5
            : 0;

        /// <summary>
        /// Handles ranked names first, then exact ones. A name that matches nothing draws nothing
        /// and raises no error; a null name throws at the first EndsWith.
        /// </summary>
        internal static void Paint(ArtCanvas c, string name)
        {
            (string place, Metal metal) Rank(string prefix) => prefix switch
            {
                "First" => ("1", Gold),
                "Second" => ("2", Silver),
                "Third" => ("3", Bronze),
                _ => ("10", Steel),
            };
            // None of these endings is the end of another, so at most one matches and their order
            // does not matter.
            foreach (var period in new[] { "Weekly", "Monthly", "Hourly", "Rush" })
            {
                if (!name.EndsWith(period, StringComparison.Ordinal)) continue;
                // Cuts the period off to get the rank: "SecondWeekly" minus 6 characters is
                // "Second", which gives "2" and Silver. A prefix other than First, Second or
                // Third, such as "TopTen", gives "10" and Steel.
                var (place, metal) = Rank(name.Substring(0, name.Length - period.Length));
                switch (period)
                {
                    case "Weekly": WeeklyMedal(c, place, metal); break;
                    case "Monthly": MonthlyShield(c, place, metal); break;
                    case "Hourly": HourlyBadge(c, place, metal); break;
                    // Stands for "Rush", the only period left. A period added to the array without
                    // its own case would also end up here.
                    default: RushBurst(c, place, metal); break;
                }
                return;
            }
            switch (name)
            {
                case "ExclusiveReward": Gem(c); break;
                case "FourLeafClover": Clover(c); break;
                case "NightOfMuseumReward": Trophy(c); break;
                default:
                    // Parses what follows the prefix: "NightOfMuseum3" gives 3.
                    // "NightOfMuseumReward" has been taken by its own case above, and a tail that
                    // is no number leaves the canvas untouched.
                    if (name.StartsWith("NightOfMuseum", StringComparison.Ordinal) && int.TryParse(name.AsSpan("NightOfMuseum".Length), out var n)) Museum(c, n);
                    break;
            }
        }

        /// <summary>
        /// Expects the metal face to be painted already, and goes last in the painters that use it
        /// so that nothing covers the digits.
        /// </summary>
        static void Number(ArtCanvas c, string text, float cx, float cy, float h, Metal m)
        {
            var g = Glyphs.Text(text, cx, cy, h, 0.24f);
            // A pale copy goes underneath, lowered by 5% of the height (1.5 for h = 30), so a
            // light edge shows below the digits as if they were engraved.
            c.Fill(g.Move(0, h * 0.05f), Hex("#FFFFFF").WithAlpha(0.6f));
            c.Fill(g, m.Number);
        }

        /// <summary>
        /// Works for any outline because the gradients come from the bounds of the shapes: the
        /// weekly medal passes circles and the monthly shield polygons. The face is expected to lie
        /// inside outer, as it is painted over it.
        /// </summary>
        static void MetalDisc(ArtCanvas c, Shape outer, Shape face, Metal m)
        {
            var b = outer.Bounds;
            c.Shadow(outer, new Color(0, 0, 0, 0.35f), 3.5f, 0, 2.5f);
            c.Fill(outer.Grow(1.5f), m.Rim);
            c.Fill(outer, Paints.Linear(b.X0, b.Y0, b.X1, b.Y1, m.Light, m.Dark));
            var fb = face.Bounds;
            // The corners are swapped compared with the outer fill, so the face is dark where the
            // border is light and looks sunken.
            c.Fill(face, Paints.Linear(fb.X1, fb.Y1, fb.X0, fb.Y0, m.Light, m.Dark));
            c.Fill(face.Outline(1.2f), Hex(m.Rim).WithAlpha(0.5f));
            Gloss(c, outer, 0.4f);
        }

        /// <summary>
        /// The ribbon tails come first so that the medal covers their tops: the disc ends at 44 +
        /// 36 = 80, and the tails hang down to 96.
        /// </summary>
        static void WeeklyMedal(ArtCanvas c, string place, Metal m)
        {
            var tailL = Polygon(28, 52, 44, 58, 36, 96, 28, 88, 20, 94);
            var tailR = Polygon(72, 52, 56, 58, 64, 96, 72, 88, 80, 94);
            c.Fill((tailL | tailR).Grow(1.5f), "#0E2E6B");
            c.Fill(tailL | tailR, Paints.Vertical(50, 96, "#4FA3FF", "#1F5FCC"));
            // The stripes are plain rectangles cut by the tails, so they follow the slanted ends.
            c.Fill((Rect(31, 50, 35, 92) & tailL) | (Rect(65, 50, 69, 92) & tailR), "#FFFFFF", 0.8f);
            MetalDisc(c, Circle(50, 44, 36), Circle(50, 44, 27), m);
            // Two characters ("10") get a smaller height, 24 instead of 30, to fit the same face.
            Number(c, place, 50, 45, place.Length > 1 ? 24 : 30, m);
        }

        /// <summary>
        /// Built from back to front: shield, crown over its top edge, banner across its lower part,
        /// then the number.
        /// </summary>
        static void MonthlyShield(ArtCanvas c, string place, Metal m)
        {
            var shield = Polygon(16, 26, 50, 16, 84, 26, 80, 62, 50, 94, 20, 62).Grow(3);
            var face = Polygon(24, 32, 50, 24, 76, 32, 73, 59, 50, 84, 27, 59).Grow(1);
            var crown = Polygon(30, 18, 34, 2, 42, 12, 50, 0, 58, 12, 66, 2, 70, 18);
            MetalDisc(c, shield, face, m);
            c.Fill(crown.Grow(2.5f), "#5E1E8C");
            c.Fill(crown.Grow(1), Paints.Vertical(0, 18, "#E3B5FF", "#8E3FE0"));
            // The pearls sit 4 below the crown's three tips, inside the points.
            c.Fill(Circle(50, 4, 2.8f) | Circle(34, 6, 2.2f) | Circle(66, 6, 2.2f), "#FFFFFF");
            var banner = Polygon(6, 66, 94, 66, 88, 74, 94, 82, 6, 82, 12, 74);
            c.Fill(banner.Grow(1.5f), "#4A1170");
            c.Fill(banner, Paints.Vertical(66, 82, "#B466FF", "#7A2FD0"));
            c.Fill(Star(30, 74, 4, 1.8f) | Star(50, 74, 4, 1.8f) | Star(70, 74, 4, 1.8f), "#FFE27A");
            // Centred higher than the shield's middle to clear the banner: 46 plus half of 28 ends
            // at 60, and the banner starts at 66.
            Number(c, place, 50, 46, place.Length > 1 ? 22 : 28, m);
        }

        static void HourlyBadge(ArtCanvas c, string place, Metal m)
        {
            var ring = Regular(50, 52, 44, 12, 15, 6);
            c.Shadow(ring, new Color(0, 0, 0, 0.35f), 3.5f, 0, 2.5f);
            c.Fill(ring.Grow(1.5f), "#0B4A4A");
            c.Fill(ring, Paints.Vertical(8, 96, "#6FF0D8", "#10A08A"));
            // One mark every 30 degrees, as on a clock. Marks with i divisible by 3 (right,
            // bottom, left, top) run inwards from 36 to 31, the others only to 33; both stop short
            // of the face and its rim at 28.5.
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.PI / 6;
                c.Fill(Segment(50 + MathF.Cos(a) * 36, 52 + MathF.Sin(a) * 36, 50 + MathF.Cos(a) * (i % 3 == 0 ? 31 : 33), 52 + MathF.Sin(a) * (i % 3 == 0 ? 31 : 33), 2.4f), "#FFFFFF", 0.9f);
            }
            var face = Circle(50, 52, 27);
            c.Fill(face.Grow(1.5f), m.Rim);
            c.Fill(face, Paints.Linear(30, 30, 70, 75, m.Light, m.Dark));
            // Gloss comes before the bells and the number, so the sheen does not lie over them.
            Gloss(c, ring, 0.35f);
            // Bells of an alarm clock: the hourly race.
            c.Fill(Arc(24, 18, 10, 200, 300, 5) | Arc(76, 18, 10, 240, 340, 5), "#0B4A4A");
            Number(c, place, 50, 53, place.Length > 1 ? 22 : 28, m);
        }

        static void RushBurst(ArtCanvas c, string place, Metal m)
        {
            var burst = Star(50, 52, 46, 36, 16, 0, 2);
            c.Shadow(burst, new Color(0, 0, 0, 0.35f), 3.5f, 0, 2.5f);
            c.Fill(burst.Grow(1.5f), "#7A1004");
            // The gradient's centre is at y = 40, above the burst's own centre at 52, so the
            // bright part shows over the face.
            c.Fill(burst, Paints.Radial(50, 40, 50, "#FFB347", "#E8321E"));
            var face = Circle(50, 52, 27);
            c.Fill(face.Grow(1.5f), m.Rim);
            c.Fill(face, Paints.Linear(30, 30, 70, 75, m.Light, m.Dark));
            Gloss(c, burst, 0.3f);
            // Scaling around (90, 0) shrinks the bolt towards the upper right corner: its lower
            // tip moves from (58, 52) to (66, 39). It still overlaps the face, so the number is
            // painted after it.
            var bolt = Polygon(76, 4, 60, 30, 70, 30, 58, 52, 84, 22, 73, 22, 84, 4).Scale(0.75f, new Vector2(90, 0));
            c.Fill(bolt.Grow(2), "#7A4A04");
            c.Fill(bolt, Paints.Vertical(4, 52, "#FFF59A", "#FFC21A"));
            Number(c, place, 50, 53, place.Length > 1 ? 22 : 28, m);
        }

        static void Gem(ArtCanvas c)
        {
            // A wide violet glow, laid down before the gem's own dark shadow so that it stays
            // behind everything.
            c.Shadow(Circle(50, 50, 40), Hex("#B07CFF").WithAlpha(0.8f), 12);
            var gem = Polygon(50, 92, 8, 38, 24, 16, 76, 16, 92, 38);
            c.Shadow(gem, new Color(0, 0, 0, 0.35f), 3.5f, 0, 2.5f);
            c.Fill(gem.Grow(2), "#3A0E7A");
            c.Fill(gem, Paints.Linear(10, 16, 90, 92, "#E9C6FF", "#7A2FE0"));
            // The facets are translucent or lighter polygons over the base fill, split at y = 38
            // into the upper band and the point below.
            c.Fill(Polygon(8, 38, 92, 38, 76, 16, 24, 16), Paints.Vertical(16, 38, "#F6E6FF", "#C08AFF"));
            c.Fill(Polygon(30, 38, 70, 38, 50, 92), "#9B55F0", 0.7f);
            c.Fill(Polygon(36, 16, 64, 16, 70, 38, 30, 38), "#FFFFFF", 0.5f);
            // These lines trace the borders of the facets above, for instance (30, 38) to (50, 92)
            // for the left side of the lower one. If a facet moves, its line must move too.
            foreach (var (x0, y0, x1, y1) in new[] { (8f, 38f, 92f, 38f), (30f, 38f, 50f, 92f), (70f, 38f, 50f, 92f), (36f, 16f, 30f, 38f), (64f, 16f, 70f, 38f) })
                c.Fill(Segment(x0, y0, x1, y1, 1.2f), "#5A1AA8", 0.6f);
            c.Fill(Star(80, 12, 9, 2.5f, 4), "#FFFFFF");
            c.Fill(Star(16, 70, 6, 1.8f, 4), "#FFFFFF", 0.9f);
        }

        static void Clover(ArtCanvas c)
        {
            var ring = Circle(50, 50, 44);
            c.Shadow(ring, new Color(0, 0, 0, 0.35f), 3.5f, 0, 2.5f);
            c.Fill(ring.Grow(1.5f), Gold.Rim);
            c.Fill(ring, Paints.Linear(10, 10, 90, 90, Gold.Light, Gold.Dark));
            c.Fill(Circle(50, 50, 36), Paints.Vertical(14, 86, "#FFFFFF", "#DDF5D0"));
            // Starts as null because there is no empty shape to join to; the first leaf is taken
            // as it is and the others are added.
            Shape leaves = null;
            for (int i = 0; i < 4; i++)
            {
                // Each heart starts 18 above the centre and is turned around (50, 50) by 45, 135,
                // 225 or 315 degrees, so the leaves point to the corners.
                var leaf = EmojiArt.Heart(50, 32, 11).Rotate(i * 90 + 45, new Vector2(50, 50));
                leaves = leaves == null ? leaf : leaves | leaf;
            }
            var stem = Arc(66, 72, 14, 150, 230, 4).Move(-2, 6);
            // One outline for leaves and stem together; the stem's fill comes before the leaves so
            // that they cover the joint.
            c.Fill((leaves | stem).Grow(2), "#1E5A1C");
            c.Fill(stem, "#3E9E3A");
            c.Fill(leaves, Paints.Radial(50, 50, 30, "#B5F07A", "#2FAE3A"));
            // The veins follow the leaves: an unturned leaf points up, which is -90 degrees here.
            // For i = 0 the angle is -45, and the vein ends near (61.3, 38.7).
            for (int i = 0; i < 4; i++)
                c.Fill(Segment(50, 50, 50 + 16 * MathF.Cos((i * 90 + 45 - 90) * MathF.PI / 180), 50 + 16 * MathF.Sin((i * 90 + 45 - 90) * MathF.PI / 180), 1.4f), "#1E7A2A", 0.6f);
            Gloss(c, ring, 0.3f);
        }

        /// <summary>
        /// The common background of the museum pictures: a gold ring with a night sky of radius 38
        /// inside it.
        /// </summary>
        static void NightDisc(ArtCanvas c)
        {
            var disc = Circle(50, 50, 44);
            c.Shadow(disc, new Color(0, 0, 0, 0.35f), 3.5f, 0, 2.5f);
            c.Fill(disc.Grow(2.5f), Gold.Rim);
            c.Fill(disc.Grow(1), Paints.Linear(10, 10, 90, 90, Gold.Light, Gold.Dark));
            var sky = Circle(50, 50, 38);
            c.Fill(sky, Paints.Vertical(12, 88, "#2A3A8C", "#0D1238"));
            // Taking a circle of radius 8, shifted by 5, out of one of radius 9 leaves a moon
            // crescent at most 6 thick, open to the upper right.
            c.Fill(Circle(72, 26, 9) - Circle(76, 23, 8), "#FFF2B0");
            foreach (var (x, y, r) in new[] { (28f, 24f, 2.6f), (40f, 18f, 1.6f), (60f, 36f, 1.6f), (22f, 40f, 1.4f) })
                c.Fill(Star(x, y, r * 2, r * 0.7f, 4), "#FFFFFF");
        }

        /// <summary>
        /// The number picks the scene and is also printed on the plaque. Numbers other than 1, 2
        /// and 3 get the crown, but the plaque still shows the number passed in.
        /// </summary>
        static void Museum(ArtCanvas c, int n)
        {
            NightDisc(c);
            var clip = Circle(50, 50, 38);
            string stone = "#F2E8D5", shade = "#BFAE8C";
            switch (n)
            {
                case 1: // the museum's columned front
                {
                    var roof = Polygon(22, 46, 50, 30, 78, 46);
                    c.Fill(roof.Grow(1.2f), "#5E4A2A");
                    c.Fill(roof, stone);
                    c.Fill(Rect(24, 46, 76, 50), shade);
                    // The gradient is set anew for each column, from its left edge to its right,
                    // so every column looks round.
                    foreach (var x in new[] { 30f, 40f, 50f, 60f, 70f }) c.Fill(Rect(x - 3, 50, x + 3, 72), Paints.Linear(x - 3, 0, x + 3, 0, stone, shade));
                    c.Fill(Rect(22, 72, 78, 76) | Rect(18, 76, 82, 80), stone);
                    // The lit doorway is painted over the middle column, hence its place after the
                    // loop.
                    c.Fill(Rect(44, 56, 56, 72), "#FFD866", 0.85f);
                    break;
                }
                case 2: // a framed painting
                {
                    var frame = RoundRect(24, 28, 76, 72, 3);
                    c.Fill(frame.Grow(1.5f), "#5A3205");
                    c.Fill(frame, Paints.Linear(24, 28, 76, 72, "#FFE27A", "#C0820E"));
                    c.Fill(Rect(31, 35, 69, 65), Paints.Vertical(35, 65, "#7FD3FF", "#FFD37A"));
                    c.Fill(Polygon(31, 65, 44, 46, 54, 58, 60, 50, 69, 65), "#2F8F4A");
                    c.Fill(Circle(60, 42, 4), "#FFF2B0");
                    c.Fill(Rect(20, 76, 80, 80), stone);
                    break;
                }
                case 3: // an ancient vase
                {
                    var vase = Ellipse(50, 60, 17, 16) | Rect(44, 32, 56, 48) | Ellipse(50, 32, 10, 3.5f) | RoundRect(42, 73, 58, 80, 2);
                    // The right handle mirrors the left: an angle a becomes 180 - a, so 150..330
                    // turns into 210..390, where 390 is 30 after a full turn.
                    var handles = Arc(34, 46, 7, 150, 330, 3) | Arc(66, 46, 7, 210, 390, 3);
                    c.Fill((vase | handles).Grow(1.5f), "#4A1E08");
                    c.Fill(vase | handles, Paints.Linear(33, 0, 67, 0, "#F08A4A", "#A8461A"));
                    // The band is wider than the vase and is cut by it, so its ends follow the
                    // curve of the body.
                    c.Fill(Rect(30, 56, 70, 62) & vase, "#2A1004");
                    foreach (var x in new[] { 38f, 46f, 54f, 62f }) c.Fill(Circle(x, 59, 1.4f) & vase, "#F2C28A");
                    break;
                }
                default: // a jewelled crown on a cushion
                {
                    var cushion = RoundRect(24, 64, 76, 78, 7);
                    c.Fill(cushion.Grow(1.5f), "#5A0E1E");
                    c.Fill(cushion, Paints.Vertical(64, 78, "#FF5A7A", "#B0183A"));
                    var crown = Polygon(28, 64, 26, 36, 38, 48, 50, 30, 62, 48, 74, 36, 72, 64);
                    c.Fill(crown.Grow(1.5f), "#7A4A04");
                    c.Fill(crown, Paints.Vertical(30, 64, Gold.Light, Gold.Dark));
                    c.Fill(Circle(50, 55, 4), "#3EC1F3");
                    c.Fill(Circle(37, 57, 3) | Circle(63, 57, 3), "#FF4D6D");
                    // The pearls repeat the crown polygon's three upper points and have to move
                    // with them.
                    c.Fill(Circle(26, 36, 2.5f) | Circle(50, 30, 2.5f) | Circle(74, 36, 2.5f), "#FFFFFF");
                    break;
                }
            }
            // Limited to the sky circle, and done before the plaque so that the plaque keeps its
            // own colours.
            Gloss(c, clip, 0.2f);
            // The part number on a small plaque.
            var plaque = RoundRect(38, 84, 62, 98, 5);
            c.Fill(plaque.Grow(1.5f), Gold.Rim);
            c.Fill(plaque, Paints.Vertical(84, 98, Gold.Light, Gold.Dark));
            Number(c, n.ToString(), 50, 91, 10, Gold);
        }

        static void Trophy(ArtCanvas c)
        {
            c.Shadow(Circle(50, 42, 34), Hex("#FFE36E").WithAlpha(0.7f), 12);
            // The half plane keeps the ellipse below y = 18, which makes a bowl ending at y = 60;
            // the rectangle adds the lip on top.
            var cup = (Ellipse(50, 30, 26, 30) & HalfPlane(0, 18, 0, -1)) | Rect(24, 12, 76, 20);
            var handles = Arc(24, 32, 11, 90, 270, 5) | Arc(76, 32, 11, 270, 450, 5);
            var stem = Rect(45, 56, 55, 70) | RoundRect(34, 68, 66, 76, 3);
            var foot = RoundRect(26, 76, 74, 92, 4);
            // Leaves out the foot, which has its own blue gradient. The shadow and the outline use
            // both together, so the trophy has a single silhouette.
            var gold = cup | handles | stem;
            c.Shadow(gold | foot, new Color(0, 0, 0, 0.35f), 3.5f, 0, 2.5f);
            c.Fill((gold | foot).Grow(2), "#7A4A04");
            c.Fill(foot, Paints.Vertical(76, 92, "#3A4A9C", "#1A2258"));
            c.Fill(gold, Paints.Linear(24, 12, 76, 70, Gold.Light, Gold.Dark));
            c.Fill(Ellipse(50, 14, 25, 4), "#B8780A");
            Gloss(c, cup, 0.45f);
            // A crescent made by subtraction, like the moon in NightDisc; it follows Gloss and so
            // stays plain white.
            c.Fill(Circle(50, 38, 10) - Circle(54, 35, 9), "#FFFFFF", 0.9f);
            c.Fill(Star(44, 84, 3.5f, 1.4f) | Star(50, 84, 3.5f, 1.4f) | Star(56, 84, 3.5f, 1.4f), "#FFE27A");
        }
    }
}
