/*
 * Hands a round's figures to the row views and tints the table's graphics. The players' rows take
 * numbers and the heading row takes ready strings; a row that isn't alive is skipped, so the
 * others still fill.
 */
using System.Globalization;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Model;
using Vesk.Localizations;

namespace Kavlo.UI.View
{
    /// <summary>The table of a round result: a row of names and one row of figures per player.</summary>
    public class RoundResultPreviewView : Component
    {
        public RoundResultValuesView LeftPlayerValues;
        public RoundResultValuesView RightPlayerValues;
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
            // Stored even when there is nothing to paint; a graphic added to Content later stays
            // untinted until the next call.
            ContentColor = color;
            if (!HasValidContent()) return;
            foreach (var g in Content) if (g.Alive()) g.Color = color;
        }

        /// <summary>
        /// Checks that the list has entries, not that they are alive: one dead graphic still gives
        /// true, so the loop tests each one itself.
        /// </summary>
        public bool HasValidContent() => Content != null && Content.Count > 0;
    }
}
