/*
 * Forwards the style's main content colour to the round-result table when the style callback runs;
 * without a Text section or a live table, nothing is sent.
 */
using System.Globalization;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Model;
using Vesk.Localizations;

namespace Kavlo.UI.View
{
    /// <summary>A dialog's round-result table painted with the style's main content colour.</summary>
    public class StyleableDialogRoundResultPreview : EnvironmentView
    {
        public RoundResultPreviewView Target;

        protected override void OnApplicationStlyeChanged(ApplicationStyle style)
        {
            if (style?.Text != null && Target.Alive()) Target.SetContentColor(style.Text.ContentMainColor);
        }
    }
}
