/*
 * Puts the active style's background sprite on one image, at creation and, unless following is
 * disabled, on later style changes.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    public class ApplicationBackgroundView : EnvironmentView
    {
        public Image Background;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) => TextRoles.Sprite(Background, s.Background);
    }
}
