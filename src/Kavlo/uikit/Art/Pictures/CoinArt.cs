/*
 * Paints gold and reward pictures from simple shapes and returns them as textures. Draw passes
 * ArtKit a callback, and Paint picks the scene by name and lays filled shapes on the canvas from
 * back to front, so the order of calls decides what covers what. Coin and FlatCoin are the shared
 * building blocks: the stack uses both, the bag uses Coin alone. Scenes use hand-placed
 * coordinates centred near 50, with y growing downward, and they stay the same whatever the
 * texture size. No state is kept between calls.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.UI.Art.Drawing;
using static Kavlo.UI.Art.Drawing.Shapes;
using static Kavlo.UI.Art.Drawing.ArtKit;

namespace Kavlo.UI.Art.Pictures
{
    /// <summary>Coins and reward pictures: coin, coin stack, coin bag, chest and gift box.</summary>
    public static class CoinArt
    {
        /// <summary>
        /// Each entry equals a case label in Paint. That switch has no default, so a name without a
        /// case paints nothing at all.
        /// </summary>
        public static readonly string[] Names = { "coin", "coin_stack", "coin_bag", "chest", "gift_box" };

        /// <summary>
        /// The ArtKit prefix is needed: a bare Draw would bind to this class's own method and not
        /// to the statically imported one.
        /// </summary>
        public static Texture2D Draw(string name, int size = 128) => ArtKit.Draw(size, name, c => Paint(c, name));

        /// <summary>A front-facing gold coin with a star.</summary>
        public static void Coin(ArtCanvas c, float cx, float cy, float r, bool shadow = true)
        {
            // Offsets and radii below are fractions of r, which lets one routine serve the full
            // picture (r 42) and the small coins on the bag (r 10 to 17).
            var coin = Circle(cx, cy, r);
            if (shadow) c.Shadow(coin, new Color(0, 0, 0, 0.3f), r * 0.08f, 0, r * 0.06f);
            c.Fill(coin, "#A8620A");
            // The bright disc is smaller and sits 0.03r higher, so the dark rim left around it is
            // 0.05r at the top and 0.11r at the bottom. For r = 42 that is about 2.1 and 4.6
            // units, which reads as thickness.
            c.Fill(Circle(cx, cy - r * 0.03f, r * 0.92f), Paints.Linear(cx - r, cy - r, cx + r, cy + r, "#FFF08A", "#F2A413"));
            c.Fill(Circle(cx, cy, r * 0.7f).Outline(r * 0.07f), Hex("#C77A0C").WithAlpha(0.8f));
            // This gradient runs dark to light along the same diagonal on which the rim's runs
            // light to dark. The reversal makes the middle look pressed in.
            c.Fill(Circle(cx, cy, r * 0.68f), Paints.Linear(cx - r, cy - r, cx + r, cy + r, "#FBC531", "#FFE27A"));
            var star = Star(cx, cy + r * 0.02f, r * 0.46f, r * 0.2f, 5, 0, r * 0.04f);
            // A dark copy 0.05r lower goes first; the star then covers all but its lower edges,
            // which makes it look raised.
            c.Fill(star.Move(0, r * 0.05f), Hex("#B86E08").WithAlpha(0.9f));
            c.Fill(star, Paints.Vertical(cy - r * 0.45f, cy + r * 0.4f, "#FFF6C2", "#FFC93C"));
            // The turn is about the ellipse's own centre, so the two centre expressions must
            // change together or the highlight swings away from its place.
            c.FillClipped(Ellipse(cx - r * 0.25f, cy - r * 0.45f, r * 0.5f, r * 0.22f).Rotate(-25, new Vector2(cx - r * 0.25f, cy - r * 0.45f)), coin, Paints.Solid(Color.White), 0.45f);
        }

        /// <summary>A coin lying flat, seen from the side: a gold disc with an edge.</summary>
        static void FlatCoin(ArtCanvas c, float cx, float cy, float rx, float ry, float thick)
        {
            // The wall is the lower ellipse joined to a box that reaches up to the coin's middle.
            // The top face is painted later and hides the box's straight upper edge.
            var side = Ellipse(cx, cy + thick, rx, ry) | Rect(cx - rx, cy, cx + rx, cy + thick);
            c.Fill(side.Grow(1.2f), "#8A4F06");
            c.Fill(side, Paints.Linear(cx - rx, 0, cx + rx, 0, "#D98A0B", "#F5B82A"));
            // Seven edge grooves, closer to the bottom curve in the middle than at the sides. With
            // thick 7 and ry 10 the centre one ends at cy + 13 and the outer ones at cy + 8.5; the
            // cut with side stops them from leaving the wall.
            for (int i = -3; i <= 3; i++) c.Fill(Segment(cx + i * rx / 4, cy + 1, cx + i * rx / 4, cy + thick + ry * 0.6f * (1 - MathF.Abs(i) / 4f), 0.9f) & side, Hex("#A8620A").WithAlpha(0.5f));
            c.Fill(Ellipse(cx, cy, rx, ry), Paints.Linear(cx - rx, cy - ry, cx + rx, cy + ry, "#FFF08A", "#F2A413"));
            c.Fill(Ellipse(cx, cy, rx * 0.72f, ry * 0.72f).Outline(1.2f), Hex("#C77A0C").WithAlpha(0.7f));
        }

        internal static void Paint(ArtCanvas c, string name)
        {
            switch (name)
            {
                case "coin":
                    Coin(c, 50, 50, 42);
                    break;
                case "coin_stack":
                    c.Shadow(Ellipse(46, 88, 34, 8), new Color(0, 0, 0, 0.3f), 4);
                    // Painted from the bottom up (y 78, 69, 60, 51, 42), so each coin covers the
                    // one beneath. The step of 9 is more than the thickness of 7, which keeps a
                    // strip of each lower coin in view.
                    for (int i = 0; i < 5; i++) FlatCoin(c, 40, 78 - i * 9, 28, 10, 7);
                    for (int i = 0; i < 3; i++) FlatCoin(c, 70, 84 - i * 9, 20, 7.5f, 6);
                    Coin(c, 70, 42, 19);
                    break;
                case "coin_bag":
                {
                    var bag = Ellipse(50, 66, 36, 28) | Polygon(32, 52, 68, 52, 60, 30, 40, 30);
                    var top = Polygon(34, 12, 66, 12, 58, 28, 42, 28).Grow(3) | Ellipse(38, 14, 8, 6) | Ellipse(62, 14, 8, 6);
                    c.Shadow(Ellipse(50, 92, 36, 6), new Color(0, 0, 0, 0.35f), 4);
                    c.Fill(top.Grow(2.5f), "#5C3413");
                    c.Fill(top, Paints.Vertical(6, 30, "#D9A066", "#A8672E"));
                    // The bag goes over the lower end of the gathered top, and the red tie that
                    // follows (y 26 to 34) hides the joint between them.
                    c.Fill(bag.Grow(2.5f), "#5C3413");
                    c.Fill(bag, Paints.Radial(42, 52, 50, "#E2AE72", "#9C5C28"));
                    c.Fill(Segment(42, 20, 44, 34, 2) & bag, Hex("#7A4519").WithAlpha(0.5f));
                    c.Fill(RoundRect(36, 26, 64, 34, 4).Grow(1.5f), "#6B2E0E");
                    c.Fill(RoundRect(36, 26, 64, 34, 4), Paints.Vertical(26, 34, "#E84A3A", "#A61E16"));
                    // This coin is an emblem on the cloth, so it casts no shadow; the two loose
                    // coins below keep theirs.
                    Coin(c, 50, 66, 17, shadow: false);
                    Coin(c, 80, 84, 12);
                    Coin(c, 20, 86, 10);
                    break;
                }
                case "chest":
                {
                    var body = RoundRect(12, 48, 88, 90, 6);
                    var lid = RoundRect(12, 22, 88, 52, 6) | Ellipse(50, 30, 38, 14) & HalfPlane(0, 30, 0, -1) | Rect(12, 30, 88, 52);
                    c.Shadow(body, new Color(0, 0, 0, 0.35f), 4, 0, 3);
                    // A yellow shadow used as a glow. The lid is painted over it later, so only
                    // what spills past the lid stays visible.
                    c.Shadow(Ellipse(50, 22, 34, 12), Hex("#FFE36E").WithAlpha(0.9f), 8);
                    c.Fill(body.Grow(2.5f) | lid.Grow(2.5f), "#3E2210");
                    c.Fill(body, Paints.Vertical(48, 90, "#B86B2E", "#7A3F17"));
                    c.Fill(lid, Paints.Vertical(16, 52, "#D28645", "#95501F"));
                    foreach (var y in new[] { 62f, 76f }) c.Fill(Segment(14, y, 86, y, 1.5f), Hex("#5A2E10").WithAlpha(0.6f));
                    foreach (var x in new[] { 24f, 76f })
                    {
                        // The strap is drawn too tall, from y 16, and cut to the chest's outline,
                        // so it follows the lid's top without needing its own shape.
                        var band = Rect(x - 5, 16, x + 5, 90) & (body | lid);
                        c.Fill(band, Paints.Vertical(16, 90, "#FFE27A", "#D08B0E"));
                        c.Fill(Circle(x, 60, 1.6f) | Circle(x, 80, 1.6f) | Circle(x, 40, 1.6f), "#8A5406");
                    }
                    // The seam comes after the straps in order to cross them too, and before the
                    // lock plate, which spans it from y 44 to 64.
                    c.Fill(Rect(12, 49, 88, 53), "#3E2210");
                    var lockPlate = RoundRect(41, 44, 59, 64, 4);
                    c.Fill(lockPlate.Grow(1.5f), "#6E4206");
                    c.Fill(lockPlate, Paints.Vertical(44, 64, "#FFF08A", "#E09A12"));
                    c.Fill(Circle(50, 52, 3) | Rect(48.8f, 52, 51.2f, 59), "#5A3205");
                    Gloss(c, lid, 0.25f);
                    break;
                }
                case "gift_box":
                {
                    var box = RoundRect(16, 46, 84, 92, 5);
                    var cap = RoundRect(10, 34, 90, 50, 5);
                    c.Shadow(box, new Color(0, 0, 0, 0.35f), 4, 0, 3);
                    var loopL = Ellipse(36, 24, 15, 10).Rotate(20, new Vector2(36, 24));
                    var loopR = Ellipse(64, 24, 15, 10).Rotate(-20, new Vector2(64, 24));
                    // The bow loops go first because the cap, painted later, must cover their
                    // lower edges. The knot is added after the cap, where it hides the inner ends.
                    c.Fill((loopL | loopR).Grow(2.5f), "#7A0E2A");
                    c.Fill(loopL | loopR, Paints.Vertical(12, 36, "#FF6B8A", "#D81B4A"));
                    c.Fill(Ellipse(36, 25, 7, 4).Rotate(20, new Vector2(36, 25)) | Ellipse(64, 25, 7, 4).Rotate(-20, new Vector2(64, 25)), "#9E1037");
                    c.Fill((box | cap).Grow(2.5f), "#1B4F8A");
                    c.Fill(box, Paints.Vertical(46, 92, "#5CB8FF", "#2B7BD6"));
                    c.Fill(cap, Paints.Vertical(34, 50, "#8CD0FF", "#3F94E8"));
                    // The cap's shade falls on the box just below it. The ribbon is painted
                    // afterwards and so stays unshaded.
                    c.Fill(Rect(16, 50, 84, 54), Hex("#1B4F8A").WithAlpha(0.35f));
                    var ribbon = Rect(43, 34, 57, 92) & (box | cap);
                    c.Fill(ribbon, Paints.Vertical(34, 92, "#FF6B8A", "#D81B4A"));
                    c.Fill(Circle(50, 32, 7).Grow(2), "#7A0E2A");
                    c.Fill(Circle(50, 32, 7), "#F0386B");
                    Gloss(c, cap, 0.35f);
                    break;
                }
            }
        }
    }
}
