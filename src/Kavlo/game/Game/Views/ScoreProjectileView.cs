using System.Collections;
using System.Globalization;
using System.Numerics;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;

namespace Kavlo.UI.View
{
    /// <summary>One flying "+score" label on the style's accent colour.</summary>
    public class ScoreProjectileView : EnvironmentView
    {
        public Image Background;
        public Image Shadow;
        public Text TVScore;
        public AbstractAnimation EnterAnimation;
        public AbstractAnimation ExitAnimation;

        /// <summary>It reached its end position (its exit animation plays or has played).</summary>
        public bool HasArrived { get; set; }

        public void SetScore(int score)
        {
            if (TVScore.Alive()) TVScore.Value = "+" + score.ToString(CultureInfo.InvariantCulture);
        }

        static readonly Color DarkText = Color.Hex("#1F1A14");

        protected override void OnApplicationStlyeChanged(ApplicationStyle style)
        {
            if (style?.Game == null || !Background.Alive()) return;
            var accent = style.Game.GameActionAccentColor;
            Background.Color = accent;
            // The accents are light in some styles and dark in others: the score takes whichever reads better.
            if (TVScore.Alive()) TVScore.Color = Color.Contrast(accent, Color.White) >= Color.Contrast(accent, DarkText) ? Color.White : DarkText;
        }
    }
}
