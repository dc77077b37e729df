/*
 * Colours the score text directly through TextRoles but passes the placeholder colour to
 * ScoreTextView's own setter; both wait on ScoreText being alive.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View.Styleable
{
    public class StyleableScoreView : EnvironmentView
    {
        public ScoreTextView ScoreText;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (!ScoreText.Alive()) return;
            TextRoles.Paint(ScoreText.Target, s.Game.HeaderActiveScoreColor);
            ScoreText.SetPlaceholderColor(s.Game.HeaderPlaceholerScoreColor);
        }
    }
}
