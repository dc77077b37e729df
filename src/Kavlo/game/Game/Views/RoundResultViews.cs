/*
 * Builds a round-result table from nested views: RoundResultView takes the data object,
 * RoundResultPreviewView sends each player's figures to a row, and RoundResultValuesView writes
 * that row's texts. Colours take another route: SetHeaderColor paints the header, while
 * StyleableDialogRoundResultPreview pushes the style's colour into the table. Each level skips
 * views that aren't alive, so a partly wired layout still shows the rest.
 */
using System.Globalization;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Model;
using Vesk.Localizations;

namespace Kavlo.UI.View
{
    /// <summary>A round's result: both players' names over a table of their figures.</summary>
    public class RoundResultView : Component
    {
        public Text TVLeftPlayerName;
        public Text TVRightPlayerName;
        public Text TVIconVS;
        public Text TVTitle;
        public RoundResultPreviewView PreviewView;
        public Color HeaderColor;

        public void SetData(RoundResultViewData data)
        {
            // Upper-casing with the invariant culture doesn't depend on the device: under Turkish
            // rules an "i" would become a dotted capital.
            if (TVLeftPlayerName.Alive()) TVLeftPlayerName.Value = LocalizationUtils.ToText(StringID.You).ToUpperInvariant();
            if (TVRightPlayerName.Alive()) TVRightPlayerName.Value = LocalizationUtils.ToText(StringID.Opp).ToUpperInvariant();
            if (TVTitle.Alive()) TVTitle.Value = "";
            // The header is already updated at this point; null data leaves the table's earlier
            // figures standing.
            if (data == null || !PreviewView.Alive()) return;
            // The order is on hand, round, total. All three are ints, so a swapped pair would
            // compile and land in the wrong column.
            PreviewView.SetLeftPlayeScore(data.MainPlayerOnHandScore, data.MainPlayerRoundScore, data.MainPlayerTotalScore);
            PreviewView.SetRightPlayeScore(data.OppponentPlayerOnHandScore, data.OpponentPlayerRoundScore, data.OpponentPlayerTotalScore);
        }

        public void SetHeaderColor(Color color)
        {
            HeaderColor = color;
            // The loop tests each text separately, so a missing one doesn't keep the others from
            // being tinted.
            foreach (var t in new[] { TVLeftPlayerName, TVRightPlayerName, TVIconVS, TVTitle })
                if (t.Alive()) t.Color = color;
        }
    }

    /// <summary>The table of a round result: a row of names and one row of figures per player.</summary>
    public class RoundResultPreviewView : Component
    {
        public RoundResultValuesView LeftPlayerValues;
        public RoundResultValuesView RightPlayerValues;
        /// <summary>
        /// The heading row, filled with strings through SetScoreNames rather than with numbers.
        /// </summary>
        public RoundResultValuesView ScoreNameValues;
        public List<Graphic> Dividers = new List<Graphic>();
        public List<Graphic> Content = new List<Graphic>();
        public Color ContentColor;

        public void SetLeftPlayeScore(int onHand, int roundScore, int totalScore)
        {
            if (LeftPlayerValues.Alive()) LeftPlayerValues.SetValues(onHand, roundScore, totalScore);
        }

        public void SetRightPlayeScore(int onHand, int roundScore, int totalScore)
        {
            if (RightPlayerValues.Alive()) RightPlayerValues.SetValues(onHand, roundScore, totalScore);
        }

        public void SetScoreNames(string onHand, string roundScore, string totalScore)
        {
            if (ScoreNameValues.Alive()) ScoreNameValues.SetTexts(onHand, roundScore, totalScore);
        }

        public void SetContentColor(Color color)
        {
            ContentColor = color;
            // The colour is stored before this check, so ContentColor holds the last request even
            // if nothing was painted.
            if (!HasValidContent()) return;
            foreach (var g in Content) if (g.Alive()) g.Color = color;
        }

        /// <summary>
        /// Guards the loop against a null list; entries that are dead still count here.
        /// </summary>
        public bool HasValidContent() => Content != null && Content.Count > 0;
    }

    /// <summary>One row of a round result: on hand, the round's score, the total.</summary>
    public class RoundResultValuesView : Component
    {
        public Text TVOnHand;
        public Text TVRoundScore;
        public Text TVTotalScore;

        /// <summary>
        /// Formats with the invariant culture, then shares the alive and null checks in SetTexts.
        /// </summary>
        public void SetValues(int onHand, int roundScore, int totalScore) =>
            SetTexts(onHand.ToString(CultureInfo.InvariantCulture), roundScore.ToString(CultureInfo.InvariantCulture), totalScore.ToString(CultureInfo.InvariantCulture));

        public void SetTexts(string onHand, string roundScore, string totalScore)
        {
            // A null argument blanks its column instead of leaving the previous round's text.
            if (TVOnHand.Alive()) TVOnHand.Value = onHand ?? "";
            if (TVRoundScore.Alive()) TVRoundScore.Value = roundScore ?? "";
            if (TVTotalScore.Alive()) TVTotalScore.Value = totalScore ?? "";
        }
    }

    /// <summary>A dialog's round-result table painted with the style's main content colour.</summary>
    public class StyleableDialogRoundResultPreview : EnvironmentView
    {
        public RoundResultPreviewView Target;

        protected override void OnApplicationStlyeChanged(ApplicationStyle style)
        {
            // Without a Text section or a live table nothing is sent, and the last colour stays.
            if (style?.Text != null && Target.Alive()) Target.SetContentColor(style.Text.ContentMainColor);
        }
    }
}
