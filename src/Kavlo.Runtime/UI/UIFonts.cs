using System.Numerics;
using System.Text;

namespace Kavlo.Runtime.UI
{
    /// <summary>Fonts shipped under assets/fonts (DejaVu: Latin and Cyrillic).</summary>
    public static class UIFonts
    {
        static Font _regular, _bold;
        public static Font Regular => _regular ??= new Font(Path.Combine(Resources.AssetsRoot, "fonts", "DejaVuSans.ttf"), "DejaVuSans");
        public static Font Bold => _bold ??= new Font(Path.Combine(Resources.AssetsRoot, "fonts", "DejaVuSans-Bold.ttf"), "DejaVuSans-Bold");
    }
}
