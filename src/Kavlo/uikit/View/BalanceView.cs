/*
 * Writes the coin balance as plain digits, the same in every culture, and hands out the button's
 * own click event, so listeners attach directly to SelfButton.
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
    /// <summary>The player's coin balance.</summary>
    public class BalanceView : Component
    {
        public Text TVBalance;
        public Button SelfButton;

        public UIEvent OnClick => SelfButton.OnClick;
        public void SetBalance(int balance) => TVBalance.Value = WidgetText.Num(balance);
    }
}
