/*
 * Chooses text colours and writes colours and sprites for the style-following views. Each writer
 * checks Alive() before it assigns, which spares callers that test for every single graphic.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>Text colours by role: main or secondary, content or label.</summary>
    public static class TextRoles
    {
        public static Color Of(TextStyle text, bool main, bool label) =>
            label ? (main ? text.LabelMainColor : text.LabelSecondaryColor)
                  : (main ? text.ContentMainColor : text.ContentSecondaryColor);

        /// <summary>
        /// A null list is a no-op, and a dead entry is skipped without stopping the rest.
        /// </summary>
        internal static void Paint(IEnumerable<Graphic> graphics, Color color)
        {
            if (graphics == null) return;
            foreach (var g in graphics) if (g.Alive()) g.Color = color;
        }

        internal static void Paint(Graphic g, Color color) { if (g.Alive()) g.Color = color; }

        internal static void Sprite(Image image, Sprite sprite) { if (image.Alive()) image.Sprite = sprite; }
    }
}
