/*
 * Gives a list of graphics the style's main content colour whenever a style is applied.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    public class ContentStylerView : EnvironmentView
    {
        public List<Graphic> Targets = new List<Graphic>();
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) => TextRoles.Paint(Targets, s.Text.ContentMainColor);
    }
}
