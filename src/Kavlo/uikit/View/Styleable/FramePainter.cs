/*
 * Colours the three layers of an avatar frame from one AvatarStyle. A null style leaves the images
 * as they were, and TextRoles passes over an image that is not alive, so one layer can be absent.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View.Styleable
{
    /// <summary>Paints an avatar-like frame (shadow, inner shadow, background) from an avatar style.</summary>
    internal static class FramePainter
    {
        public static void Paint(AvatarStyle style, Image shadow, Image innerShadow, Image background)
        {
            if (style == null) return;
            TextRoles.Paint(shadow, style.ShadowColor);
            TextRoles.Paint(innerShadow, style.InnerShadowColor);
            TextRoles.Sprite(background, style.BackgroundSprite);
            TextRoles.Paint(background, style.BackgroundColor);
        }
    }
}
