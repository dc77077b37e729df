using System.Collections.Concurrent;
using Kavlo.Runtime;
using Kavlo.UI.Art.Drawing;

namespace Kavlo.Core.Environment.Styles
{
    /// <summary>
    /// The pictures of a dice style, indexed as the dice and the score sheet read them: 0 a blank
    /// die (no face yet), 1 to 6 the faces, then the icons of ThreeKind, FourKind, FullHouse,
    /// SmallStraight, LargeStraight, Kavlo and Chance as small dice arrangements, so every picture
    /// reads by its pips whatever the style's colours.
    /// </summary>
    public static class DiceStyleArt
    {
        public const int Size = 128;

        /// <summary>Name endings of the fourteen pictures, by index.</summary>
        public static readonly string[] Parts =
        {
            "face-0", "face-1", "face-2", "face-3", "face-4", "face-5", "face-6",
            "three-kind", "four-kind", "full-house", "small-straight", "large-straight", "kavlo", "chance",
        };

        /// <summary>Index of the first icon after the faces.</summary>
        const int FirstIcon = 7;

        public static string SpriteName(string styleId, int index) => "dice-" + styleId + "-" + Parts[index];

        // Small dice of each icon: (centre x, centre y, face), in fractions of the picture.
        static readonly (float x, float y, int face)[][] Icons =
        {
            new[] { (0.5f, 0.29f, 3), (0.28f, 0.71f, 3), (0.72f, 0.71f, 3) },
            new[] { (0.28f, 0.28f, 4), (0.72f, 0.28f, 4), (0.28f, 0.72f, 4), (0.72f, 0.72f, 4) },
            new[] { (0.19f, 0.3f, 5), (0.5f, 0.3f, 5), (0.81f, 0.3f, 5), (0.34f, 0.72f, 2), (0.66f, 0.72f, 2) },
            new[] { (0.28f, 0.28f, 1), (0.72f, 0.28f, 2), (0.28f, 0.72f, 3), (0.72f, 0.72f, 4) },
            new[] { (0.19f, 0.3f, 1), (0.5f, 0.3f, 2), (0.81f, 0.3f, 3), (0.34f, 0.72f, 4), (0.66f, 0.72f, 5) },
            new[] { (0.23f, 0.23f, 6), (0.77f, 0.23f, 6), (0.5f, 0.5f, 6), (0.23f, 0.77f, 6), (0.77f, 0.77f, 6) },
            new[] { (0.27f, 0.27f, 1), (0.5f, 0.5f, 4), (0.73f, 0.73f, 6) },
        };

        readonly record struct AheadKey(string Name, Color Body, Color Pip, Color Edge);

        // Pictures painted ahead, each taken once by the first read of its style.
        static readonly ConcurrentDictionary<AheadKey, Lazy<Texture2D>> Ahead = new ConcurrentDictionary<AheadKey, Lazy<Texture2D>>();

        static AheadKey KeyOf(string styleId, DiceMaterial m, int index) => new AheadKey(SpriteName(styleId, index), m.BodyColor, m.PipColor, m.EdgeColor);

        /// <summary>
        /// Paints the pictures of these styles on the calling thread, for <see cref="Sprites"/> to
        /// take later; a picture asked for while it is being painted waits for it, one not started
        /// yet is painted by the asker.
        /// </summary>
        public static void PaintAhead(IEnumerable<(string styleId, DiceMaterial material)> styles)
        {
            var slots = new List<Lazy<Texture2D>>();
            foreach (var (id, m) in styles)
                for (int i = 0; i < Parts.Length; i++)
                {
                    int index = i;
                    var slot = new Lazy<Texture2D>(() => Paint(id, m, index), LazyThreadSafetyMode.ExecutionAndPublication);
                    if (Ahead.TryAdd(KeyOf(id, m, i), slot)) slots.Add(slot);
                }
            foreach (var slot in slots)
            {
                try { _ = slot.Value; }
                catch (Exception) { /* rethrown to whoever takes the picture */ }
            }
        }

        public static Sprite[] Sprites(string styleId, DiceMaterial m)
        {
            var result = new Sprite[Parts.Length];
            var missing = new List<int>(Parts.Length);
            for (int i = 0; i < Parts.Length; i++)
            {
                var registered = Resources.Load<Sprite>("Sprites/" + SpriteName(styleId, i));
                if (registered != null) result[i] = registered;
                else missing.Add(i);
            }
            // Every style's fourteen pictures are painted when the styles are first read (the game
            // screen's opening): paint them side by side, each picture is independent of the others.
            var textures = new Texture2D[Parts.Length];
            Parallel.ForEach(missing, index => textures[index] =
                Ahead.TryRemove(KeyOf(styleId, m, index), out var ahead) ? ahead.Value : Paint(styleId, m, index));
            foreach (int i in missing)
            {
                var sprite = new Sprite(textures[i], SpriteName(styleId, i));
                StyleSprites.Put(sprite);
                result[i] = sprite;
            }
            return result;
        }

        static Texture2D Paint(string styleId, DiceMaterial m, int index) => ArtKit.Draw(Size, SpriteName(styleId, index), c =>
        {
            if (index < FirstIcon) { Kavlo.UI.Art.DiceArt.Paint(c, index, m.BodyColor, m.PipColor, m.EdgeColor); return; }
            // Five small dice need to be smaller to stay apart.
            float k = Icons[index - FirstIcon].Length >= 5 ? 0.31f : 0.4f;
            foreach (var (x, y, face) in Icons[index - FirstIcon])
                Kavlo.UI.Art.DiceArt.Paint(c, face, m.BodyColor, m.PipColor, m.EdgeColor, x * 100f - 50f * k, y * 100f - 50f * k, k);
        });
    }
}
