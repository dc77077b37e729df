/*
 * Shows games played, won and lost as plain digits, all three written by one call.
 */
using System.Globalization;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.Localizations;

namespace Kavlo.UI.View
{
    public class GameStatsPreviewView : Component
    {
        public Text TVPlayed;
        public Text TVWon;
        public Text TVLost;

        /// <summary>
        /// The arguments are three ints in played, won, lost order, so the compiler will not catch
        /// a mix-up.
        /// </summary>
        public void SetValues(int total, int won, int lost)
        {
            TVPlayed.Value = WidgetText.Num(total);
            TVWon.Value = WidgetText.Num(won);
            TVLost.Value = WidgetText.Num(lost);
        }
    }
}
