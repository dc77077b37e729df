/*
 * Recolours the information line from the style's GameInfo colours on a style change, and leaves
 * its colour alone when that section or the text is missing.
 */
using System.Globalization;
using Kavlo.Core.Environment.Styles;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Localizations;
using Vesk.UIKit;
using Vesk.Extentions;

namespace Kavlo.UI.View
{
    /// <summary>A line of game information (the score to beat).</summary>
    public class GameInfoTextView : EnvironmentView
    {
        public Text Target;

        protected override void OnApplicationStlyeChanged(ApplicationStyle style)
        {
            if (style?.GameInfo != null && Target.Alive()) Target.Color = style.GameInfo.ContentColor;
        }
    }
}
