/*
 * Fills the end-of-game panel from a GameEventData and supplies its win feedback. SetData settles
 * the outcome through IsWon, then picks the texts, enables the matching animations and writes the
 * scores. Showing and hiding is left to ContentHandler, which is also given the sound and
 * vibration handler on awake. Call SetData before SetVisible(true), so that the right animations
 * are enabled first.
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
    /// <summary>The end-of-game panel: won or not, the final score and its two sections.</summary>
    public class TavlorinGameOverView : EnvironmentView
    {
        public GameOverView ContentHandler;
        public SectionView SVScore;
        public SectionView SVUpperSectionSum;
        public SectionView SVLowerSectionSum;
        public Text TVCongrats;
        public Text TVWinStatus;
        public Button BtnMore;
        public Button BtnContinue;
        public Node Content;
        [NonSerialized] public GameEventData Data;

        public UIEvent OnBtnContinueClickListener => BtnContinue.OnClick;

        protected override void OnAwake()
        {
            if (ContentHandler.Alive()) ContentHandler.OnSFXListener = SendWinFeedback;
        }

        void SendWinFeedback()
        {
            if (Environment == null) return;
            Environment.GetAudioManager()?.PlayWinSfx();
            // The vibration follows the sound by 0.2 seconds; Environment is read again then,
            // because it may be gone by that time.
            this.ExecuteDelay(0.2f, () => Environment?.GetVibroManager()?.PlayHeavyFeedback());
        }

        /// <summary>Whether the panel counts the game as won: the winner in Classic, a new record (or a passed level) otherwise.</summary>
        public static bool IsWon(GameEventData e) =>
            e.Game == GameVariant.Classic ? e.GameResult?.IsWin == true : e.GameResult?.IsNewRecord == true;

        public void SetData(GameEventData e)
        {
            Data = e;
            bool won = IsWon(e);
            SetText(TVCongrats, LocalizationUtils.ToText(won ? StringID.Congratulations : StringID.LetsTryAgain));
            // Classic is tested first, so even a Classic event game says GameWon or GameLost. A
            // non-Classic event game with a new record gives LevelPassed; without one,
            // LevelNotPassed.
            StringID status = e.Game == GameVariant.Classic ? (won ? StringID.GameWon : StringID.GameLost)
                : e.IsEventGame ? (won ? StringID.LevelPassed : StringID.LevelNotPassed)
                : (won ? StringID.NewRecord : StringID.NotGoodEnough);
            SetText(TVWinStatus, LocalizationUtils.ToText(status).ToUpper(CultureInfo.CurrentCulture));
            if (ContentHandler.Alive())
            {
                // Both sets are switched on each call, so a reused panel doesn't keep the previous
                // outcome's animations enabled.
                foreach (var a in ContentHandler.OnWinAnimations) if (a.Alive()) a.Enabled = won;
                foreach (var a in ContentHandler.OnLoseAnimations) if (a.Alive()) a.Enabled = !won;
            }
            var r = e.GameResult;
            // A missing result shows 0 in each section instead of the last game's figures; IsWon
            // also treats it as not won.
            if (SVScore.Alive()) SVScore.SetScore(r?.ResultScore ?? 0);
            if (SVUpperSectionSum.Alive()) SVUpperSectionSum.SetScore(r?.UpperSectionResult ?? 0);
            if (SVLowerSectionSum.Alive()) SVLowerSectionSum.SetScore(r?.LowerSectionResult ?? 0);
        }

        public void SetVisible(bool visible)
        {
            if (ContentHandler.Alive()) ContentHandler.SetVisible(visible);
        }

        static void SetText(Text t, string v) { if (t.Alive()) t.Value = v; }
    }
}
