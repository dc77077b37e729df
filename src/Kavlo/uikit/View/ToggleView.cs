/*
 * Tints the toggle's Graphic with the main content colour; Target must be alive before its Graphic
 * is read.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    public class ToggleView : EnvironmentView
    {
        public Toggle Target;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (Target.Alive()) TextRoles.Paint(Target.Graphic, s.Text.ContentMainColor);
        }
    }
}
