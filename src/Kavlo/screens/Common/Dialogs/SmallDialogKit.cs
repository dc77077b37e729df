using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.Common
{
    /// <summary>
    /// Helpers of the small dialogs built on the shared dialog look: extra pictures fade with the
    /// panel and take the active style's dialog colours.
    /// </summary>
    public static class SmallDialogKit
    {
        /// <summary>The palette of the active style (or the built-in one).</summary>
        public static DialogSkin.Palette Palette() => DialogSkin.ActivePalette();

        /// <summary>Lets the given pictures fade in and out with the panel (the template starts them hidden).</summary>
        public static void FadeWithPanel(AbstractDialog dialog, IEnumerable<Graphic> graphics)
        {
            var list = graphics.Where(g => g != null).ToList();
            foreach (var g in list) g.Color = g.Color.WithAlpha(0f);
            foreach (var group in new[] { dialog.MainInAnimator, dialog.MainOutAnimator })
            {
                if (group == null) continue;
                // The first fade is the dim background's; the second is the panel's.
                var panelFade = group.AnimationsList.OfType<UIAlphaAnimator>().Skip(1).FirstOrDefault();
                panelFade?.Target.AddRange(list);
            }
        }

        /// <summary>A round close button in the panel's top right corner: a disc in the border's colour, an × that reads on it.</summary>
        public static Button CloseButton(Node panel, DialogSkin.Palette p, out Text glyph)
        {
            var node = Rect(panel, "BtnClose", new Vector2(96, 96), new Vector2(1, 1), new Vector2(-26, -26), new Vector2(1, 1));
            var disc = Image(node, Shape("avatar-circle"), p.Border, raycast: true);
            var button = Button(node);
            button.TargetGraphic = disc;
            glyph = Label(Fill(node, "X"), "×", 64, p.CloseGlyph, bold: true);
            return button;
        }

        public static void Paint(Graphic g, Color c)
        {
            if (g != null) g.Color = c.WithAlpha(g.Color.A);
        }
    }
}
