/*
 * Hands the style's main content colour to a settings row through ContentView.SetContentColor,
 * provided the row is alive.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    public class StyleableSettingsItemView : EnvironmentView
    {
        public ContentView Target;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) { if (Target.Alive()) Target.SetContentColor(s.Text.ContentMainColor); }
    }
}
