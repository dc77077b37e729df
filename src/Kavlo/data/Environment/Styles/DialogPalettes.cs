/*
 * Builds a dialog palette from the dialog and text colours of a style. If the style or either of
 * these parts is missing, the whole fallback palette is returned rather than a mix.
 */
using Vesk.Dialogs;

namespace Kavlo.Core.Environment.Styles
{
    /// <summary>The dialog colours of an application style.</summary>
    public static class DialogPalettes
    {
        public static DialogSkin.Palette Of(ApplicationStyle style)
        {
            var fallback = DialogSkin.Palette.Fallback;
            var d = style?.Dialog;
            var t = style?.Text;
            if (d == null || t == null) return fallback;
            // The style can't be null here, as d would be null too. A missing main menu replaces
            // only the border colour.
            var border = style.MainMenu?.DividerColor ?? fallback.Border;
            return new DialogSkin.Palette(d.BackgroundColor, border, t.ContentMainColor, t.ContentSecondaryColor,
                d.ButtonMainBackgroundColor, d.ButtonMainContentColor, d.ButtonAccentBackgroundColor, d.ButtonAccentContentColor);
        }
    }
}
