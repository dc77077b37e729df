using Kavlo.Runtime;
using Kavlo.UI.Art.Drawing;
using static Kavlo.UI.Art.Drawing.Shapes;
using static Kavlo.UI.Art.Drawing.ArtKit;

namespace Kavlo.UI.Art
{
    /// <summary>Paints die faces for the dice styles: the value is told by the pip pattern, not by colour.</summary>
    public static class DiceArt
    {
        // Pip centres on a 3 x 3 grid (column, row).
        static readonly (int c, int r)[][] Layout =
        {
            new[] { (1, 1) },
            new[] { (2, 0), (0, 2) },
            new[] { (2, 0), (1, 1), (0, 2) },
            new[] { (0, 0), (2, 0), (0, 2), (2, 2) },
            new[] { (0, 0), (2, 0), (1, 1), (0, 2), (2, 2) },
            new[] { (0, 0), (2, 0), (0, 1), (2, 1), (0, 2), (2, 2) },
        };

        /// <summary>The pip cells of a value 1 to 6 (column, row on a 3 x 3 grid); none for other values.</summary>
        public static IReadOnlyList<(int c, int r)> Pips(int value) => value >= 1 && value <= 6 ? Layout[value - 1] : Array.Empty<(int, int)>();

        /// <summary>A rounded die face of the given pixel size with the value's pips (no pips outside 1..6).</summary>
        public static Texture2D Face(int value, Color face, Color pip, Color edge, int size)
        {
            size = Math.Max(8, size);
            return ArtKit.Draw(size, "dice_" + value, c => Paint(c, value, face, pip, edge));
        }

        /// <summary>
        /// A die face as <see cref="Face"/> paints it, painted once per value, colours and size and then
        /// shared (screens show the same faces each time they are built; a worker may paint them ahead).
        /// </summary>
        public static Sprite FaceSprite(int value, Color face, Color pip, Color edge, int size)
        {
            var key = (value, face, pip, edge, Math.Max(8, size));
            while (true)
            {
                var slot = Faces.GetOrAdd(key, k => new Lazy<Texture2D>(() => Face(k.Item1, k.Item2, k.Item3, k.Item4, k.Item5), LazyThreadSafetyMode.ExecutionAndPublication));
                Texture2D tex;
                try { tex = slot.Value; }
                catch { Faces.TryRemove(new KeyValuePair<(int, Color, Color, Color, int), Lazy<Texture2D>>(key, slot)); throw; }
                if (tex.Alive()) return new Sprite(tex, "dice_" + value);
                Faces.TryRemove(new KeyValuePair<(int, Color, Color, Color, int), Lazy<Texture2D>>(key, slot));
            }
        }

        static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, Color, Color, Color, int), Lazy<Texture2D>> Faces = new();

        internal static void Paint(ArtCanvas c, int value, Color face, Color pip, Color edge, float x = 0, float y = 0, float k = 1)
        {
            Shape R(float x0, float y0, float x1, float y1, float r) => RoundRect(x + x0 * k, y + y0 * k, x + x1 * k, y + y1 * k, r * k);
            c.Shadow(R(6, 8, 94, 96, 20), new Color(0, 0, 0, 0.3f), 3 * k, 0, 1.5f * k);
            c.Fill(R(4, 4, 96, 96, 20), edge);
            c.Fill(R(4, 4, 96, 90, 20), Paints.Linear(0, y + 4 * k, 0, y + 90 * k, Lighten(edge, 0.35f), edge));
            var top = R(9, 8, 91, 86, 16);
            c.Fill(top, Paints.Linear(0, y + 8 * k, 0, y + 86 * k, Lighten(face, 0.18f), Darken(face, 0.06f)));
            Gloss(c, top, 0.3f);
            foreach (var (col, row) in Pips(value))
            {
                float px = x + (28 + col * 22) * k, py = y + (25 + row * 22) * k, r = (value == 1 ? 10.5f : 8.5f) * k;
                c.Fill(Circle(px, py + 1.2f * k, r), Lighten(face, 0.5f));
                c.Fill(Circle(px, py, r), Paints.Linear(0, py - r, 0, py + r, Darken(pip, 0.25f), Lighten(pip, 0.12f)));
            }
        }
    }
}
