using Kavlo.Runtime;
using Kavlo.UI.Art.Drawing;
using static Kavlo.UI.Art.Drawing.Shapes;

namespace Kavlo.UI.Tutorial
{
    /// <summary>The tutorial's own pictures, painted white so the styles tint them; made once.</summary>
    public static class TutorialArt
    {
        static readonly IconShelf Shelf = new IconShelf("tutorial");

        static Sprite Get(string name, Action<ArtCanvas> draw) => Shelf.Get(name, draw);

        public static Sprite Cross => Get("cross", c => c.Fill(Segment(28, 28, 72, 72, 12) | Segment(72, 28, 28, 72, 12), Color.White));

        /// <summary>A fat arrow pointing down, with a dark rim so it reads on any background.</summary>
        public static Sprite Arrow => Get("arrow", c =>
        {
            var shape = RoundRect(36, 6, 64, 52, 6) | Polygon(14, 46, 86, 46, 50, 94);
            var inner = RoundRect(41, 11, 59, 54, 4) | Polygon(25, 51, 75, 51, 50, 85);
            c.Fill(shape, Color.Hex("#5A3300"));
            c.Fill(inner, Color.White);
        });

        /// <summary>The tutor's face in the header.</summary>
        public static Sprite TutorFace => Kavlo.UI.Art.DiceArt.FaceSprite(5, Color.White, Color.Hex("#2B3A67"), Color.Hex("#C9D3F0"), 128);

        /// <summary>Paints the tutorial's own pictures and the game screen's it shows (a worker calls it before the first tutorial).</summary>
        public static Sprite[] PaintAhead() => new[] { Cross, Arrow, TutorFace }.Concat(Kavlo.UI.Game.GameArt.PaintAhead()).ToArray();
    }
}
