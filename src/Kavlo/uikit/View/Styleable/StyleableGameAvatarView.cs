/*
 * Paints an avatar's frame through FramePainter from s.GameHeaderAvatar instead of s.Avatar, so
 * this frame can be styled apart from the others.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View.Styleable
{
    public class StyleableGameAvatarView : EnvironmentView
    {
        public AvatarView Avatar;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (Avatar.Alive()) FramePainter.Paint(s.GameHeaderAvatar, Avatar.Shadow, Avatar.InnerShadow, Avatar.Background);
        }
    }
}
