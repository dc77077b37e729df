/*
 * Fills the daily gift overlay with an upper-cased day label and a plain bonus number.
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
    public class DailyGiftOverlayView : Component
    {
        public Text TVDay;
        public Text TVBonus;

        /// <summary>
        /// BindView(3, 50) writes day 3 and a bonus of "50"; neither value is stored.
        /// </summary>
        public void BindView(int day, int bonus)
        {
            TVDay.Value = WidgetText.Day(day);
            TVBonus.Value = WidgetText.Num(bonus);
        }
    }
}
