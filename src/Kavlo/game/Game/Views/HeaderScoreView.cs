using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.View.Kavlo;
using Vesk.Animations.Generic;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>A score in the header, with its leading zeros in the placeholder colour.</summary>
    public class HeaderScoreView : EnvironmentView
    {
        public ScoreTextView Score;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (s?.Game == null || !Score.Alive()) return;
            if (Score.Target.Alive()) Score.Target.Color = s.Game.HeaderActiveScoreColor;
            Score.SetPlaceholderColor(s.Game.HeaderPlaceholerScoreColor);
        }
    }
}
