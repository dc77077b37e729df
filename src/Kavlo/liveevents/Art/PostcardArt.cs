/*
 * Paints four night scenes as postcard sprites and registers them by name. Register hands the art
 * registry a painter per name; the painter calls Draw, which opens a canvas and runs Paint: the
 * card first, then one scene, then the inner frame and the stamp. Scenes are built back to front,
 * so the order of statements is the layering. Coordinates are card units, 150 by 100, with y
 * growing downwards. The In helpers trim a shape to the picture; shapes filled directly must fit
 * inside it or carry their own mask.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.UI.Art.Drawing;
using static Kavlo.UI.Art.Drawing.ArtKit;
using static Kavlo.UI.Art.Drawing.Shapes;

namespace Quillbrook.LiveOps.Art
{
    /// <summary>
    /// The postcards of the museum night, drawn in code and registered under "Postcards/": each a
    /// landscape card with a cream border around a night scene of one hall of the museum.
    /// </summary>
    public static class PostcardArt
    {
        public const string Folder = "Postcards/";
        /// <summary>
        /// 480 / 150 and 320 / 100 both give 3.2 pixels per card unit. Keep the two ratios equal,
        /// or circles turn into ovals.
        /// </summary>
        public const int PixelWidth = 480, PixelHeight = 320;

        /// <summary>
        /// Each name needs its own case in Paint, except the one drawn by default. Register takes
        /// the last entry as its sign that the whole set is registered.
        /// </summary>
        public static readonly string[] Names = { "night-museum-gallery", "night-museum-dinosaur", "night-museum-pharaoh", "night-museum-observatory" };

        /// <summary>
        /// Makes the check and the registration one step, so two threads cannot both find the
        /// postcards missing and register them twice.
        /// </summary>
        static readonly object Gate = new object();

        public static void Register()
        {
            // Once: the registry itself tells (registering again would drop the postcards drawn since).
            lock (Gate)
            {
                // Names are registered in order, so the last one being there means the earlier
                // ones are too.
                if (Resources.Exists(Folder + Names[^1])) return;
                // The menu's event card and the event screen show them: painted ahead, not on the frame that opens them.
                foreach (var n in Names)
                {
                    var name = n;
                    Kavlo.UI.Art.ArtRegistry.PaintedAhead(Folder + name, () => new Sprite(Draw(name), name));
                }
            }
        }

        public static Texture2D Draw(string name) => ArtKit.Draw(PixelWidth, PixelHeight, 150, 100, name, c => Paint(c, name));

        /// <summary>
        /// Stops 1.5 units short of the canvas edge, which leaves room for the shadow. Picture
        /// starts at 7, so the cream border is 5.5 units wide.
        /// </summary>
        static readonly Shape Card = RoundRect(1.5f, 1.5f, 148.5f, 98.5f, 5);
        static readonly Shape Picture = RoundRect(7, 7, 143, 93, 2.5f);

        static void Paint(ArtCanvas c, string name)
        {
            c.Shadow(Card, new Color(0, 0, 0, 0.35f), 2.5f, 0, 1.2f);
            c.Fill(Card, Paints.Linear(0, 0, 150, 100, "#FFF9EC", "#EADCC0"));
            switch (name)
            {
                case "night-museum-gallery": Gallery(c); break;
                case "night-museum-dinosaur": Dinosaur(c); break;
                case "night-museum-pharaoh": Pharaoh(c); break;
                // Any name without a case above lands here too, so a misspelt name draws the
                // observatory rather than failing.
                default: Observatory(c); break;
            }
            // A thin inner frame and a stamp corner make it read as a postcard.
            c.Fill(Picture.Outline(0.9f), "#8A7450", 0.7f);
            // Sits 3 units inside the picture's top and right edges, with the star at its middle:
            // (128 + 140) / 2 = 134 and (10 + 24) / 2 = 17. It covers whatever a scene paints in
            // that corner.
            var stamp = Rect(128, 10, 140, 24);
            c.Fill(stamp.Grow(0.8f), "#FFF9EC");
            c.Fill(stamp, Paints.Vertical(10, 24, "#E8504A", "#A8242A"));
            c.Fill(Star(134, 17, 4, 1.7f), "#FFE27A");
        }

        /// <summary>
        /// The intersection lets scenes draw carelessly past the edge: a floor given as 0 to 150
        /// comes out as 7 to 143, with the picture's rounded corners kept.
        /// </summary>
        static void In(ArtCanvas c, Shape s, Paint p, float opacity = 1) => c.Fill(s & Picture, p, opacity);
        static void In(ArtCanvas c, Shape s, string hex, float opacity = 1) => c.Fill(s & Picture, hex, opacity);
        static void In(ArtCanvas c, Shape s, Color colour, float opacity = 1) => c.Fill(s & Picture, colour, opacity);

        /// <summary>
        /// Scatters stars with a small xorshift generator instead of a random source, so the same
        /// seed gives the same sky on each paint.
        /// </summary>
        static void Stars(ArtCanvas c, int count, float x0, float y0, float x1, float y1, int seed)
        {
            // The product wraps at 32 bits and spreads small seeds over the whole range. The seed
            // must not be zero: xorshift never leaves zero, and all stars would land on one point.
            // The odd multiplier keeps any other seed from becoming zero.
            uint h = (uint)seed * 2654435761u;
            for (int i = 0; i < count; i++)
            {
                h ^= h << 13; h ^= h >> 17; h ^= h << 5;
                // The remainder runs from 0 to 999, so x starts at x0 and stays just short of x1.
                // Between 63 and 87, a remainder of 500 gives 75.
                float x = x0 + (h % 1000) / 1000f * (x1 - x0);
                h ^= h << 13; h ^= h >> 17; h ^= h << 5;
                float y = y0 + (h % 1000) / 1000f * (y1 - y0);
                // Takes higher bits of the number already drawn for y, which saves another step.
                // The radius runs from 0.35 to about 0.94; a remainder of 50 gives 0.65.
                float r = 0.35f + (h >> 20) % 100 / 100f * 0.6f;
                // Stars 0, 5, 10 and so on get four points, the others are dots. Opacity runs from
                // 0.65 to 0.965.
                In(c, i % 5 == 0 ? Star(x, y, r * 2.6f, r * 0.8f, 4) : Circle(x, y, r), "#FFFFFF", 0.65f + 0.35f * ((h >> 8) % 10) / 10f);
            }
        }

        /// <summary>
        /// Everything scales with r, so the moon keeps its look at any size. The bright centre is
        /// shifted up and left: for radius 8 at 28, 24 it lies at 25.6, 21.6.
        /// </summary>
        static void Moon(ArtCanvas c, float x, float y, float r)
        {
            c.Shadow(Circle(x, y, r) & Picture, Hex("#FFF2B0").WithAlpha(0.55f), r * 0.9f);
            In(c, Circle(x, y, r), Paints.Radial(x - r * 0.3f, y - r * 0.3f, r * 1.4f, "#FFFBE0", "#F2D98A"));
            In(c, Circle(x + r * 0.35f, y + r * 0.2f, r * 0.22f) | Circle(x - r * 0.3f, y + r * 0.4f, r * 0.14f), "#D9BE6A", 0.6f);
        }

        /// <summary>
        /// Hands the callback the area left inside a 3-unit moulding: 14, 20, 48, 50 gives 17, 23
        /// to 45, 47. The callback has to trim to that shape itself, and the frame must be more
        /// than 6 units wide and high.
        /// </summary>
        static void Frame(ArtCanvas c, float x0, float y0, float x1, float y1, Action<Shape> inside)
        {
            var frame = RoundRect(x0, y0, x1, y1, 1.2f);
            c.Shadow(frame, new Color(0, 0, 0, 0.5f), 2, 0.8f, 1.5f);
            c.Fill(frame.Grow(0.6f), "#4A2A04");
            c.Fill(frame, Paints.Linear(x0, y0, x1, y1, "#FFE27A", "#B0740C"));
            inside(Rect(x0 + 3, y0 + 3, x1 - 3, y1 - 3));
        }

        static void Gallery(ArtCanvas c)
        {
            In(c, Picture, Paints.Vertical(7, 72, "#141C46", "#2C3A7C"));
            // Wainscot and a parquet floor.
            In(c, Rect(0, 62, 150, 72), Paints.Vertical(62, 72, "#3A2A5A", "#2A1E44"));
            In(c, Rect(0, 72, 150, 100), Paints.Vertical(72, 94, "#6A4426", "#2E1C10"));
            // Each board line leans 20 units to the right on its way up. The run starts and ends
            // well outside the picture so that no corner is left bare, and In trims the rest.
            for (int i = -8; i < 16; i++) In(c, Segment(i * 12, 94, i * 12 + 20, 72, 0.5f), "#1E1208", 0.6f);
            // The arched window with the moon.
            var window = Rect(62, 26, 88, 60) | Circle(75, 26, 13);
            // The circle's radius of 13 is half the window's width and its centre lies on the
            // rectangle's top edge, which makes a round arch. The grown shape goes first, so only
            // its dark rim stays visible.
            c.Fill(window.Grow(1.6f), "#0A0E24");
            c.Fill(window, Paints.Vertical(13, 60, "#0C1A40", "#2A4C8C"));
            Stars(c, 12, 63, 14, 87, 58, 3);
            c.Fill(Circle(80, 24, 5.5f) & window, "#FFF4C2");
            // A sky-coloured disc, shifted right and up, covers part of the moon and leaves a
            // crescent at the lower left.
            c.Fill(Circle(82.5f, 22.5f, 4.8f) & window, "#16285C");
            // Painted after the moon, so that the bars pass in front of it.
            c.Fill((Segment(75, 13, 75, 60, 1) | Segment(62, 40, 88, 40, 1)) & window, "#0A0E24");
            // Moonlight on the floor.
            In(c, Polygon(62, 60, 88, 60, 112, 92, 44, 92), Paints.Linear(0, 60, 0, 92, Color.White.WithAlpha(0.22f), Color.White.WithAlpha(0.04f)));
            // Two paintings: a landscape and a portrait.
            Frame(c, 14, 20, 48, 50, r =>
            {
                // These numbers repeat the inner area Frame works out, 23 to 47 from top to
                // bottom; if the frame moves, they have to move with it.
                c.Fill(r, Paints.Vertical(23, 47, "#F6B26B", "#FFE0A0"));
                c.Fill(Polygon(17, 47, 26, 34, 33, 41, 39, 32, 45, 47) & r, "#3E7A4A");
                c.Fill(Circle(36, 29, 3) & r, "#FFF2B0");
            });
            Frame(c, 98, 20, 126, 54, r =>
            {
                c.Fill(r, Paints.Vertical(23, 51, "#3A6A5A", "#1E3A32"));
                // Reaches down to 53 while the inner area ends at 51, so it must be trimmed. The
                // head and hair fit inside and need no mask.
                c.Fill(Ellipse(112, 45, 9, 8) & r, "#7A2A3A");
                c.Fill(Ellipse(112, 33, 5, 6), "#F2C9A0");
                c.Fill(Ellipse(112, 29.5f, 5.6f, 3.2f), "#3A2410");
            });
            // Picture lights and a velvet bench.
            c.Fill(Polygon(24, 17, 38, 17, 48, 56, 14, 56) & Picture, Paints.Linear(0, 17, 0, 56, Hex("#FFE9A0").WithAlpha(0.25f), Hex("#FFE9A0").WithAlpha(0)));
            c.Fill(Polygon(105, 17, 119, 17, 129, 60, 95, 60) & Picture, Paints.Linear(0, 15, 0, 60, Hex("#FFE9A0").WithAlpha(0.25f), Hex("#FFE9A0").WithAlpha(0)));
            var bench = RoundRect(58, 76, 92, 81, 2);
            c.Shadow(bench, new Color(0, 0, 0, 0.5f), 2, 0, 2);
            // The legs start at 80 and the seat, painted next, reaches 81, which hides the joint.
            c.Fill(Rect(61, 80, 63, 88) | Rect(87, 80, 89, 88), "#1E1208");
            c.Fill(bench, Paints.Vertical(76, 81, "#D8344A", "#8A1428"));
        }

        static void Dinosaur(ArtCanvas c)
        {
            In(c, Picture, Paints.Vertical(7, 70, "#0F2A34", "#1F5060"));
            In(c, Rect(0, 70, 150, 100), Paints.Vertical(70, 94, "#4A4A58", "#23232E"));
            for (int i = 0; i < 8; i++) In(c, Segment(i * 20, 70, i * 20 - 14, 94, 0.45f), "#1A1A24", 0.7f);
            // A round skylight with the moon.
            var sky = Circle(118, 24, 13);
            c.Fill(sky.Grow(1.8f), "#0A1A20");
            c.Fill(sky, Paints.Vertical(11, 37, "#0C1636", "#24407A"));
            Stars(c, 8, 107, 13, 129, 35, 11);
            c.Fill(Circle(121, 21, 4.5f) & sky, "#FFF4C2");
            c.Fill((Segment(118, 11, 118, 37, 0.9f) | Segment(105, 24, 131, 24, 0.9f)) & sky, "#0A1A20");
            In(c, Polygon(106, 32, 130, 32, 110, 90, 60, 90), Paints.Linear(0, 32, 0, 90, Color.White.WithAlpha(0.18f), Color.White.WithAlpha(0.03f)));
            // The plinth.
            var plinth = RoundRect(26, 80, 118, 86, 1.5f);
            c.Shadow(plinth, new Color(0, 0, 0, 0.5f), 2.5f, 0, 2);
            c.Fill(plinth, Paints.Vertical(80, 86, "#8A8A9A", "#5A5A6A"));
            // The skeleton: tail, spine, neck and skull, ribs and legs.
            const string bone = "#F4EAD0";
            // Strokes take a width and then pairs of x and y. The first two share the point 78,
            // 47, where tail and spine meet; move it in both or the skeleton breaks.
            var parts = new List<Shape>
            {
                Stroke(2.4f, 112, 70, 104, 58, 92, 50, 78, 47),
                Stroke(2.4f, 78, 47, 64, 48, 54, 44, 46, 34, 40, 24),
                Stroke(2.2f, 86, 52, 90, 64, 86, 80), Stroke(2.2f, 92, 52, 98, 66, 96, 80),
                Stroke(2, 62, 50, 58, 62, 62, 80), Stroke(2, 68, 50, 70, 64, 70, 80),
                Polygon(34, 18, 46, 18, 50, 24, 46, 28, 34, 27, 30, 22).Grow(0.8f),
                Polygon(34, 27, 45, 28, 43, 31, 35, 30),
            };
            // Ribs stand 4.6 units apart and are longest in the middle: the radius is 5.5 at
            // either end and 6.7 for the two central ones.
            for (int i = 0; i < 6; i++)
                parts.Add(Arc(62 + i * 4.6f, 48, 7 - Math.Abs(i - 2.5f) * 0.6f, 20, 160, 1.2f));
            // Part by part, each pass over all parts: small shapes paint far faster than one union.
            foreach (var part in parts) c.Shadow(part, new Color(0, 0, 0, 0.45f), 2, 1.2f, 1.6f);
            // All rims go down before any bone; done part by part, the rim of a later bone would
            // cut across an earlier one at the joints.
            foreach (var part in parts) c.Fill(part.Grow(0.5f), "#6A5A3A");
            foreach (var part in parts) c.Fill(part, bone);
            c.Fill(Circle(42, 22, 1.4f), "#1F2A30");
            for (int i = 0; i < 5; i++) c.Fill(Segment(36 + i * 2, 27.5f, 36 + i * 2, 29, 0.5f), "#6A5A3A");
        }

        static void Pharaoh(ArtCanvas c)
        {
            In(c, Picture, Paints.Vertical(7, 72, "#24143A", "#4A2A50"));
            In(c, Rect(0, 72, 150, 100), Paints.Vertical(72, 94, "#6A4A2A", "#32200E"));
            // Columns with bands of signs.
            foreach (var x in new[] { 22f, 128f })
            {
                var column = Rect(x - 8, 7, x + 8, 74);
                In(c, column, Paints.Linear(x - 8, 0, x + 8, 0, "#D8B77A", "#8A6A3A"));
                // The rows start at y 16, 27, 38, 49 and 60. The last one's lowest line is at 69,
                // still above the column's foot at 74.
                for (int row = 0; row < 5; row++)
                {
                    float y = 16 + row * 11;
                    In(c, Rect(x - 8, y - 0.4f, x + 8, y + 0.4f), "#5A3A1A", 0.7f);
                    In(c, Circle(x - 3.5f, y + 5, 1.6f) | Rect(x + 1, y + 3, x + 5, y + 7) | Segment(x - 6, y + 9, x + 6, y + 9, 0.6f), "#3A2A6A", 0.8f);
                }
                // A torch glow on each column.
                c.Shadow(Circle(x, 30, 6) & Picture, Hex("#FFB347").WithAlpha(0.5f), 9);
                In(c, Polygon(x - 1.8f, 30, x + 1.8f, 30, x, 22), Paints.Vertical(22, 30, "#FFF2B0", "#FF7A1A"));
            }
            // The golden case standing on its step.
            c.Fill(Rect(52, 82, 98, 87) & Picture, "#3A2410");
            var body = Polygon(62, 40, 88, 40, 92, 62, 86, 82, 64, 82, 58, 62);
            var head = Polygon(56, 22, 75, 12, 94, 22, 92, 44, 58, 44);
            // Joined so that the glow and the dark rim run round the whole figure, with no rim
            // line where head and body overlap between 40 and 44.
            var gold = body | head;
            c.Shadow(gold, Hex("#FFD866").WithAlpha(0.35f), 6);
            c.Fill(gold.Grow(0.8f), "#4A2A04");
            c.Fill(body, Paints.Linear(58, 40, 92, 82, "#FFE27A", "#B0740C"));
            // Stripes 2.2 high every 4.4 units, from 14 down to 42.6, cut to the headdress. They
            // run straight across, and the face painted next covers their middle.
            for (int i = 0; i < 7; i++) c.Fill(Rect(56, 14 + i * 4.4f, 94, 16.2f + i * 4.4f) & head, "#1E4AA8");
            var face = Ellipse(75, 30, 8.5f, 11);
            c.Fill(face.Grow(0.6f), "#4A2A04");
            c.Fill(face, Paints.Vertical(19, 41, "#FFE9A0", "#D89A2A"));
            c.Fill(Ellipse(71.5f, 28, 2.2f, 1.1f) | Ellipse(78.5f, 28, 2.2f, 1.1f), "#1A1030");
            c.Fill(Segment(75, 30, 75, 34, 0.8f), "#B0740C");
            c.Fill(RoundRect(73.6f, 41, 76.4f, 47, 1.2f), "#1E4AA8");
            // Crossed arms and a collar.
            c.Fill(Arc(75, 46, 12, 20, 160, 2.5f) & body, "#1E4AA8");
            c.Fill(Arc(75, 46, 15.5f, 30, 150, 1.6f) & body, "#C0382A");
            c.Fill(Segment(64, 62, 86, 56, 3) | Segment(64, 56, 86, 62, 3), "#C0820E");
            Gloss(c, body, 0.25f);
        }

        static void Observatory(ArtCanvas c)
        {
            In(c, Picture, Paints.Vertical(7, 80, "#070B26", "#22327A"));
            // The milky band and the stars.
            In(c, Polygon(0, 70, 40, 7, 70, 7, 20, 80), Color.White.WithAlpha(0.05f));
            // Painted before the planet, hills and building, which then cover the stars behind
            // them.
            Stars(c, 70, 8, 8, 142, 64, 29);
            Moon(c, 28, 24, 8);
            // A ringed planet.
            var planet = Circle(122, 54, 6);
            var ring = Ellipse(122, 54, 12, 2.8f).Outline(1.3f).Rotate(-18, new Vector2(122, 54));
            In(c, ring, "#F2D9A0", 0.9f);
            In(c, planet, Paints.Linear(116, 48, 128, 60, "#FFC38A", "#C0583A"));
            // The whole ring went under the planet; this paints one half again on top, so the ring
            // seems to pass behind the planet and come round in front.
            In(c, ring & HalfPlane(122, 54, 0.3f, -1), "#F2D9A0", 0.9f);
            // Hills and the domed building with its telescope.
            In(c, Ellipse(40, 100, 70, 22) | Ellipse(125, 104, 60, 24), Paints.Vertical(78, 100, "#1A2A3A", "#0A121C"));
            // Comes before the dome, whose shape then overlaps the tube's lower end.
            var tube = Segment(84, 56, 104, 36, 5);
            c.Fill(tube.Grow(0.6f) & Picture, "#0A1018");
            c.Fill(tube & Picture, Paints.Linear(84, 56, 104, 36, "#B8C4D8", "#6A7A94"));
            c.Fill(Circle(104, 36, 2.6f), "#4ACBFF");
            // Half a disc standing on the wall's top edge at 70, minus a slit. The slit is turned
            // about the disc's centre, so it stays anchored there, and whatever was painted
            // earlier shows through it.
            var dome = (Circle(80, 70, 18) & HalfPlane(0, 70, 0, 1)) - Polygon(77, 50, 85, 50, 85, 70, 77, 70).Rotate(38, new Vector2(80, 70));
            var wall = Rect(60, 70, 100, 88);
            c.Shadow(dome | wall, new Color(0, 0, 0, 0.5f), 2.5f, 0, 1.5f);
            // One rim for dome and wall together, so no dark line parts them at 70.
            c.Fill((dome | wall).Grow(0.6f) & Picture, "#0A1018");
            c.Fill(dome & Picture, Paints.Linear(62, 52, 98, 70, "#DDE6F2", "#7A8AA4"));
            c.Fill(wall & Picture, Paints.Vertical(70, 88, "#9AA8BC", "#56647A"));
            c.Fill(RoundRect(76, 76, 84, 88, 3.5f), "#2A1A0A");
            c.Fill(Rect(66, 75, 71, 80) | Rect(89, 75, 94, 80), "#FFD866", 0.9f);
            Gloss(c, dome, 0.35f);
        }
    }
}
