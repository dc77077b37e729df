/*
 * Passes the profile style's decor colour to one section divider, and does nothing when the
 * divider is gone.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    public class ProfileDecorView : EnvironmentView
    {
        public SectionDivider Target;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) { if (Target.Alive()) Target.SetDecorColor(s.Profile.DecorColor); }
    }
}
