/*
 * Colours a score from the style's PlayerCard section when the style callback runs: the
 * placeholder colour goes through ScoreTextView, the main colour straight to its inner Text.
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
    /// <summary>A player's score on the card in the header.</summary>
    public class PlayerCardView : EnvironmentView
    {
        public ScoreTextView Score;

        protected override void OnApplicationStlyeChanged(ApplicationStyle style)
        {
            var p = style?.PlayerCard;
            // A style without a PlayerCard section leaves the previous colours in place.
            if (p == null || !Score.Alive()) return;
            Score.SetPlaceholderColor(p.ScorePlaceholderColor);
            if (Score.Target.Alive()) Score.Target.Color = p.ScoreColor;
        }
    }
}
