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

        public static Sprite[] Sprites(string styleId, DiceMaterial m)
        {
            var result = new Sprite[Parts.Length];
            for (int i = 0; i < Parts.Length; i++)
            {
                var name = SpriteName(styleId, i);
                var registered = Resources.Load<Sprite>("Sprites/" + name);
                if (registered != null) { result[i] = registered; continue; }
                int index = i;
                var tex = ArtKit.Draw(Size, name, c =>
                {
                    if (index < FirstIcon) { Kavlo.UI.Art.DiceArt.Paint(c, index, m.BodyColor, m.PipColor, m.EdgeColor); return; }
                    // Five small dice need to be smaller to stay apart.
                    float k = Icons[index - FirstIcon].Length >= 5 ? 0.31f : 0.4f;
                    foreach (var (x, y, face) in Icons[index - FirstIcon])
                        Kavlo.UI.Art.DiceArt.Paint(c, face, m.BodyColor, m.PipColor, m.EdgeColor, x * 100f - 50f * k, y * 100f - 50f * k, k);
                });
                var sprite = new Sprite(tex, name);
                StyleSprites.Put(sprite);
                result[i] = sprite;
            }
            return result;
        }
    }
}
