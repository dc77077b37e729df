using System.Numerics;
using Kavlo.Runtime;
using Kavlo.UI.Art.Drawing;
using static Kavlo.UI.Art.Drawing.Shapes;

namespace Vesk.Dialogs
{
    /// <summary>
    /// White pictures of the dialog templates, tinted by the style: nine-sliced rounded panels and
    /// pills, a soft shadow, a disc and a five-pip face. Drawn at twice the reference size, once.
    /// </summary>
    public static class DialogArt
    {
        const float Ppu = 200f; // two texture pixels per reference pixel

        public const float PanelRadius = 44f;
        public const float PillRadius = 66f;
        public const float ShadowBlur = 36f;

        // Each picture is drawn once and drawn again only when its texture was destroyed.
        static readonly Dictionary<string, Sprite> Drawn = new Dictionary<string, Sprite>(StringComparer.Ordinal);

        /// <summary>Rounded rectangle for panels; corners of <see cref="PanelRadius"/> reference pixels.</summary>
        public static Sprite Panel => Kept("dialog-panel", static () => Sliced("dialog-panel", PanelRadius, 0f));

        /// <summary>Fully rounded ends for buttons up to 132 reference pixels high.</summary>
        public static Sprite Pill => Kept("dialog-pill", static () => Sliced("dialog-pill", PillRadius, 0f));

        /// <summary>A blurred panel shape whose alpha is in the picture, so its image colour stays opaque.</summary>
        public static Sprite Shadow => Kept("dialog-shadow", static () => Sliced("dialog-shadow", PanelRadius, ShadowBlur));

        public static Sprite Disc => Kept("dialog-disc", static () => Draw("dialog-disc", 128, c => c.Fill(Circle(64, 64, 63), Color.White)));

        /// <summary>The five face of a die, pips only.</summary>
        public static Sprite Pips => Kept("dialog-pips", static () => Draw("dialog-pips", 128, c =>
        {
            const float r = 13f;
            foreach (var (x, y) in new[] { (30f, 30f), (98f, 30f), (64f, 64f), (30f, 98f), (98f, 98f) })
                c.Fill(Circle(x, y, r), Color.White);
        }));

        /// <summary>Every picture, for the art painter: the first dialog (a first start's consent) would paint them on its frame.</summary>
        public static Sprite[] PaintAhead() => new[] { Panel, Pill, Shadow, Disc, Pips };

        /// <summary>Whether every picture is drawn and its texture still there.</summary>
        public static bool PaintedAhead
        {
            get
            {
                lock (Drawn) return Drawn.Count == 5 && Drawn.Values.All(s => s.Alive() && s.Texture.Alive());
            }
        }

        static Sprite Kept(string name, Func<Sprite> draw)
        {
            lock (Drawn)
            {
                if (Drawn.TryGetValue(name, out var s) && s.Alive() && s.Texture.Alive()) return s;
                return Drawn[name] = draw();
            }
        }

        static Sprite Draw(string name, int size, Action<ArtCanvas> paint)
        {
            var tex = ArtKit.Draw(size, size, size, size, name, paint);
            return new Sprite(tex, name) { PixelsPerUnit = Ppu };
        }

        // The sliced border covers the corner and the blur, so any size keeps round corners.
        static Sprite Sliced(string name, float radius, float blur)
        {
            float k = Ppu / 100f;
            float pad = blur * k;
            float border = radius * k + pad;
            int size = (int)MathF.Ceiling(border * 2 + 8);
            var tex = ArtKit.Draw(size, size, size, size, name, c =>
            {
                var shape = RoundRect(pad, pad, size - pad, size - pad, radius * k);
                if (blur > 0) c.Shadow(shape.Grow(-blur * k * 0.25f), new Color(0f, 0f, 0f, 0.42f), blur * k * 0.6f);
                else c.Fill(shape, Color.White);
            });
            return new Sprite(tex, name) { PixelsPerUnit = Ppu, Border = new Vector4(border, border, border, border) };
        }
    }
}
