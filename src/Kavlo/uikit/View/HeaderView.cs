/*
 * Colours a screen header from the active style: the main colour for the divider's decor, the icon
 * colour for the buttons.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    public class HeaderView : EnvironmentView
    {
        public List<Graphic> Buttons = new List<Graphic>();
        public SectionDivider Header;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (Header.Alive()) Header.SetDecorColor(s.Header.MainColor);
            TextRoles.Paint(Buttons, s.Header.IconColor);
        }
    }
}
