/*
 * Shows a reward's day and bonus as text, together through BindView or one at a time.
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
    public class CoinsRewardView : Component
    {
        public Text TVDay;
        public Text TVBonus;

        /// <summary>
        /// Day comes first; both are ints, so swapping them would compile and show wrong texts.
        /// </summary>
        public void BindView(int day, int bonus) { SetDay(day); SetBonus(bonus); }
        public void SetDay(int day) => TVDay.Value = WidgetText.Day(day);
        public void SetBonus(int bonus) => TVBonus.Value = WidgetText.Num(bonus);
    }
}
