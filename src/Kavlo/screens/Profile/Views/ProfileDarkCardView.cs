/*
 * Paints a profile card's background in the style's dark card colour and gives the matching header
 * colour to its section header, if that is alive.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    public class ProfileDarkCardView : EnvironmentView
    {
        public SectionHeaderView Header;
        public Graphic Background;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            TextRoles.Paint(Background, s.Profile.DarkCardBackgroundColor);
            if (Header.Alive()) Header.SetDecorColor(s.Profile.DarkCardHeaderColor);
        }
    }
}
