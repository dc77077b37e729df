/*
 * Repaints a list of graphics in the launcher's loading text colour, so one style change recolours
 * the whole group together.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    public class LauncherLoadingView : EnvironmentView
    {
        public List<Graphic> Target = new List<Graphic>();
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) => TextRoles.Paint(Target, s.Launcher.LoadingTextColor);
    }
}
