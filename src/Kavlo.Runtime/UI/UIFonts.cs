using System.Numerics;
using System.Text;

namespace Kavlo.Runtime.UI
{
    /// <summary>Fonts shipped under assets/fonts (DejaVu: Latin and Cyrillic).</summary>
    public static class UIFonts
    {
        // One font per file: renderers keep their atlases per font.
        static readonly Dictionary<string, Font> ByPath = new Dictionary<string, Font>(StringComparer.Ordinal);

        static readonly Font ShippedRegular = Of(Resources.DefaultAssetsRoot, "DejaVuSans");
        static readonly Font ShippedBold = Of(Resources.DefaultAssetsRoot, "DejaVuSans-Bold");

        public static Font Regular => ReadsShipped ? ShippedRegular : Of(Resources.AssetsRoot, "DejaVuSans");
        public static Font Bold => ReadsShipped ? ShippedBold : Of(Resources.AssetsRoot, "DejaVuSans-Bold");

        // Texts ask for their font every frame: the shipped folder's fonts come without a lookup.
        static bool ReadsShipped => ReferenceEquals(Resources.AssetsRoot, Resources.DefaultAssetsRoot);

        static Font Of(string root, string name)
        {
            var path = Path.Combine(root, "fonts", name + ".ttf");
            lock (ByPath)
            {
                if (!ByPath.TryGetValue(path, out var font)) ByPath[path] = font = new Font(path, name);
                return font;
            }
        }
    }
}
