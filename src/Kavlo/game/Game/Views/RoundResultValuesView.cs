/*
 * Writes one table row into three text fields: SetValues turns numbers into strings and passes
 * them to SetTexts, which also takes ready labels.
 */
using System.Globalization;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Model;
using Vesk.Localizations;

namespace Kavlo.UI.View
{
    /// <summary>One row of a round result: on hand, the round's score, the total.</summary>
    public class RoundResultValuesView : Component
    {
        public Text TVOnHand;
        public Text TVRoundScore;
        public Text TVTotalScore;

        /// <summary>
        /// Invariant formatting keeps the digits plain in any locale: 1250 becomes "1250", with no
        /// group separator.
        /// </summary>
        public void SetValues(int onHand, int roundScore, int totalScore) =>
            SetTexts(onHand.ToString(CultureInfo.InvariantCulture), roundScore.ToString(CultureInfo.InvariantCulture), totalScore.ToString(CultureInfo.InvariantCulture));

        public void SetTexts(string onHand, string roundScore, string totalScore)
        {
            // Null is written as an empty string, so it clears the old text.
            if (TVOnHand.Alive()) TVOnHand.Value = onHand ?? "";
            if (TVRoundScore.Alive()) TVRoundScore.Value = roundScore ?? "";
            if (TVTotalScore.Alive()) TVTotalScore.Value = totalScore ?? "";
        }
    }
}
