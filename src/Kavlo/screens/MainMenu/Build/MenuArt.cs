/*
 * Draws the main menu's icons from simple shapes and supplies its dice faces. Each icon property
 * passes a name and a drawing routine through Get to one shared shelf, while dice come from
 * DiceArt by value and pixel size. PaintAhead touches them all, so the menu can find them ready.
 * Icon coordinates are laid out around the centre (50, 50), with Y growing downwards.
 */
using Kavlo.Runtime;
using Kavlo.UI.Art.Drawing;
using static Kavlo.UI.Art.Drawing.Shapes;

namespace Kavlo.UI.MainMenu
{
    /// <summary>The main menu's icons, painted white so the styles tint them; made once.</summary>
    public static class MenuArt
    {
        static readonly IconShelf Shelf = new IconShelf("menu");

        /// <summary>
        /// A new icon needs a name of its own, because the shelf is asked by name.
        /// </summary>
        static Sprite Get(string name, Action<ArtCanvas> draw) => Shelf.Get(name, draw);

        public static Sprite Trophy => Get("trophy", c =>
        {
            var cup = RoundRect(28, 14, 72, 30, 4) | Polygon(28, 26, 72, 26, 64, 56, 36, 56);
            // Each handle is a ring 6 units thick (13 - 7); the cup is joined over its inner side.
            var handles = (Circle(26, 34, 13) - Circle(26, 34, 7)) | (Circle(74, 34, 13) - Circle(74, 34, 7));
            c.Fill(cup | handles | RoundRect(45, 54, 55, 72, 2) | RoundRect(32, 72, 68, 84, 4), Color.White);
        });

        public static Sprite Podium => Get("podium", c =>
        {
            c.Fill(RoundRect(38, 40, 62, 86, 3) | RoundRect(12, 56, 38, 86, 3) | RoundRect(62, 64, 88, 86, 3), Color.White);
            c.Fill(Star(50, 22, 14, 6, 5, 0, 1), Color.White);
        });

        public static Sprite Gift => Get("gift", c =>
        {
            var box = RoundRect(18, 44, 82, 86, 5) | RoundRect(12, 30, 88, 46, 5);
            var bow = (Circle(38, 24, 11) - Circle(38, 24, 5)) | (Circle(62, 24, 11) - Circle(62, 24, 5));
            // Cuts an 8-unit ribbon gap through the box only; the bow is filled separately, so the
            // cut doesn't reach it.
            c.Fill(box - RoundRect(46, 30, 54, 86, 0), Color.White);
            c.Fill(bow, Color.White);
        });

        public static Sprite ShareIcon => Get("share", c =>
        {
            c.Fill(Circle(28, 50, 12) | Circle(72, 24, 12) | Circle(72, 76, 12), Color.White);
            // The links run between the circles' own centres, so moving a circle means moving its
            // link's end too.
            c.Fill(Segment(28, 50, 72, 24, 7) | Segment(28, 50, 72, 76, 7), Color.White);
        });

        public static Sprite Gear => Get("gear", c =>
        {
            Shape teeth = null;
            // Eight teeth stand 45 degrees apart. Each starts at radius 22, inside the body's 28,
            // so no gap opens, and reaches to 38. For i = 2 the tooth runs from (50, 72) to (50,
            // 88).
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                var t = Segment(50 + MathF.Cos(a) * 22, 50 + MathF.Sin(a) * 22, 50 + MathF.Cos(a) * 38, 50 + MathF.Sin(a) * 38, 13);
                teeth = teeth == null ? t : teeth | t;
            }
            // The hole is subtracted after body and teeth are joined, so it goes through both.
            c.Fill((Circle(50, 50, 28) | teeth) - Circle(50, 50, 11), Color.White);
        });

        public static Sprite Clock => Get("clock", c =>
        {
            c.Fill(Circle(50, 50, 40) - Circle(50, 50, 32), Color.White);
            c.Fill(Segment(50, 50, 50, 28, 7) | Segment(50, 50, 66, 58, 7), Color.White);
        });

        public static Sprite Chevron => Get("chevron", c => c.Fill(Stroke(10, 38, 24, 64, 50, 38, 76), Color.White));

        /// <summary>
        /// A radius of 6 is half of each bar's 12-unit thickness, which rounds the ends fully.
        /// </summary>
        public static Sprite Plus => Get("plus", c => c.Fill(RoundRect(44, 22, 56, 78, 6) | RoundRect(22, 44, 78, 56, 6), Color.White));

        /// <summary>
        /// Fades from white to transparent at the circle's edge, so no rim shows.
        /// </summary>
        public static Sprite Glow => Get("glow", c => c.Fill(Circle(50, 50, 49), Paints.Radial(50, 50, 49, Color.White, Color.White.WithAlpha(0f))));

        /// <summary>A die face of the menu (the logo's and the game buttons'), of the given pixel size.</summary>
        public static Sprite Die(int value, int size) => Kavlo.UI.Art.DiceArt.FaceSprite(value, Color.White, Color.Hex("#22302A"), Color.Hex("#C9C2B5"), size);

        /// <summary>The logo's dice, left to right.</summary>
        public static readonly int[] LogoDice = { 5, 6, 5 };
        /// <summary>
        /// PaintAhead uses these sizes for the dice: 5, 6, 5 at 128 and the values 3 to 6 at 96.
        /// Code asking for another size would not match what was painted.
        /// </summary>
        public const int LogoDieSize = 128, ButtonDieSize = 96;

        /// <summary>Paints every picture of the menu (a worker calls it before the menu is first built).</summary>
        public static Sprite[] PaintAhead() => LogoDice.Select(v => Die(v, LogoDieSize))
            .Concat(Enumerable.Range(3, 4).Select(v => Die(v, ButtonDieSize)))
            .Concat(new[] { Trophy, Podium, Gift, ShareIcon, Gear, Clock, Chevron, Plus, Glow }).ToArray();
    }
}
