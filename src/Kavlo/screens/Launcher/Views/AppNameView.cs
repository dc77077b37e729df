/*
 * Repaints one text in the launcher's app name colour each time an application style is reported
 * to it.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    public class AppNameView : EnvironmentView
    {
        public Text Target;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) => TextRoles.Paint(Target, s.Launcher.AppNameTextColor);
    }
}
