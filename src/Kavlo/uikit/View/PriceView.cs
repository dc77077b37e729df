/*
 * Shows a coin amount as text and switches two nodes: the price node by the sign of the amount,
 * the hot mark by a flag. SetPrice and SetHot touch different nodes, so they can be called in any
 * order.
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
    /// <summary>A coin price, with a "hot" mark for offers.</summary>
    public class PriceView : Component
    {
        public Node IndicatorHot;
        public Node RegularPrice;
        public Text TVAmout;

        public int Price { get; set; }
        public bool IsHot { get; private set; }

        public void SetHot(bool hot)
        {
            IsHot = hot;
            WidgetText.Show(IndicatorHot, hot);
        }

        public void SetPrice(int amount)
        {
            TVAmout.Value = WidgetText.Num(amount);
            // Zero or less hides the node, although the text has already been rewritten.
            WidgetText.Show(RegularPrice, amount > 0);
        }
    }
}
