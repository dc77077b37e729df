/*
 * Recolours the balance header from the style's GameBalance colours on a style change; with no
 * such section, or no header, the present colour stays.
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
    /// <summary>The balance in the game's top bar.</summary>
    public class GameBalanceView : EnvironmentView
    {
        public SectionHeaderView SHBalance;

        protected override void OnApplicationStlyeChanged(ApplicationStyle style)
        {
            if (style?.GameBalance != null && SHBalance.Alive()) SHBalance.SetDecorColor(style.GameBalance.ContentColor);
        }
    }
}
