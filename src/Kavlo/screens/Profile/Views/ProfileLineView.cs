/*
 * Paints its one target graphic in the lines colour of the profile style whenever a style arrives.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    public class ProfileLineView : EnvironmentView
    {
        public Graphic Target;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) => TextRoles.Paint(Target, s.Profile.LinesColor);
    }
}
