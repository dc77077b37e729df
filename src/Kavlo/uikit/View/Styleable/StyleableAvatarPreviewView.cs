/*
 * Repaints the preview's frame from s.Avatar through FramePainter on a style change; the view's
 * own fields are read only once it is known to be alive.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View.Styleable
{
    public class StyleableAvatarPreviewView : EnvironmentView
    {
        public AvatarPreviewView Avatar;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (Avatar.Alive()) FramePainter.Paint(s.Avatar, Avatar.Shadow, Avatar.InnerShadow, Avatar.Background);
        }
    }
}
