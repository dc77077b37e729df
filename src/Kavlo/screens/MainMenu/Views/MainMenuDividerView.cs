/*
 * Gives the menu's section divider its decoration colour from the current application style, and
 * skips a header that isn't alive.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    public class MainMenuDividerView : EnvironmentView
    {
        public SectionDivider Header;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) { if (Header.Alive()) Header.SetDecorColor(s.MainMenu.DividerColor); }
    }
}
