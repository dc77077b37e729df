using Kavlo.Runtime;
using Kavlo.UI.Art.Drawing;
using static Kavlo.UI.Art.Drawing.Shapes;

namespace Kavlo.UI.Game
{
    /// <summary>The game screen's icons and effect sprites, painted white so the styles tint them; made once.</summary>
    public static class GameArt
    {
        static readonly IconShelf Shelf = new IconShelf("game");

        static Sprite Get(string name, Action<ArtCanvas> draw) => Shelf.Get(name, draw);

        public static Sprite Pause => Get("pause", c =>
        {
            c.Fill(RoundRect(30, 24, 44, 76, 5), Color.White);
            c.Fill(RoundRect(56, 24, 70, 76, 5), Color.White);
        });

        public static Sprite Gear => Get("gear", c =>
        {
            Shape teeth = null;
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                var t = Segment(50 + MathF.Cos(a) * 22, 50 + MathF.Sin(a) * 22, 50 + MathF.Cos(a) * 38, 50 + MathF.Sin(a) * 38, 13);
                teeth = teeth == null ? t : teeth | t;
            }
            c.Fill((Circle(50, 50, 28) | teeth) - Circle(50, 50, 11), Color.White);
        });

        public static Sprite Chat => Get("chat", c =>
        {
            c.Fill(RoundRect(14, 18, 86, 68, 16) | Polygon(28, 62, 24, 86, 48, 66), Color.White);
            foreach (var x in new[] { 32f, 50f, 68f }) c.Fill(Circle(x, 43, 6), Color.Black, 0.0f);
        });

        public static Sprite Play => Get("play", c => c.Fill(Stroke(12, 22, 52, 42, 72, 78, 30), Color.White));

        public static Sprite Refresh => Get("refresh", c =>
        {
            Shape arc = null;
            for (int i = 0; i <= 10; i++)
            {
                float a0 = -0.3f + i * 0.5f, a1 = a0 + 0.5f;
                if (i == 10) break;
                var seg = Segment(50 + MathF.Cos(a0) * 28, 50 + MathF.Sin(a0) * 28, 50 + MathF.Cos(a1) * 28, 50 + MathF.Sin(a1) * 28, 11);
                arc = arc == null ? seg : arc | seg;
            }
            c.Fill(arc | Polygon(70, 20, 90, 40, 64, 44), Color.White);
        });

        public static Sprite Plus => Get("plus", c => c.Fill(RoundRect(44, 20, 56, 80, 6) | RoundRect(20, 44, 80, 56, 6), Color.White));

        /// <summary>A soft round spot for sparks and dust.</summary>
        public static Sprite Spark => Get("spark", c => c.Fill(Circle(50, 50, 48), Paints.Radial(50, 50, 48, Color.White, Color.White.WithAlpha(0f))));

        /// <summary>A small square of confetti.</summary>
        public static Sprite Confetti => Get("confetti", c => c.Fill(RoundRect(22, 30, 78, 70, 6), Color.White));

        /// <summary>A ring, for the turn-time indicator and the held die's glow.</summary>
        public static Sprite Ring => Get("ring", c => c.Fill(Circle(50, 50, 48) - Circle(50, 50, 40), Color.White));

        public static Sprite Disc => Get("disc", c => c.Fill(Circle(50, 50, 49), Color.White));

        /// <summary>A soft shadow ellipse under a die.</summary>
        public static Sprite Slot => Get("slot", c => c.Fill(Ellipse(50, 50, 46, 30), Paints.Radial(50, 50, 46, Color.Black.WithAlpha(0.55f), Color.Black.WithAlpha(0f))));

        /// <summary>A glow frame around a held die.</summary>
        public static Sprite HeldFrame => Get("held", c =>
        {
            c.Fill(RoundRect(4, 4, 96, 96, 24) - RoundRect(12, 12, 88, 88, 18), Color.White);
        });

        /// <summary>Paints every picture of the game screen (a worker calls it before the screen is first built).</summary>
        public static Sprite[] PaintAhead() => new[] { Pause, Gear, Chat, Play, Refresh, Plus, Spark, Confetti, Ring, Disc, Slot, HeldFrame };
    }
}
