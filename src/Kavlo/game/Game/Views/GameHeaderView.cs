/*
 * Paints the game header from the style's Game section: background sprite and colour, shadow, "VS"
 * graphics and avatar outlines. The style and its Game section must be present, as they are read
 * without a check.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    public class GameHeaderView : EnvironmentView
    {
        public Image Shadow;
        public Image Background;
        public List<Image> AvatarOutlines = new List<Image>();
        public List<Graphic> IconVS = new List<Graphic>();

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            TextRoles.Sprite(Background, s.Game.HeaderBackgroundSprite);
            TextRoles.Paint(Background, s.Game.HeaderBackgroundColor);
            TextRoles.Paint(Shadow, s.Game.HeaderShadowColor);
            TextRoles.Paint(IconVS, s.Game.HeaderIconVsColor);
            // The outline list may be null, in which case the outlines are skipped.
            if (AvatarOutlines != null) foreach (var o in AvatarOutlines) TextRoles.Paint(o, s.Game.HeaderAvatarOutlineColor);
        }
    }
}
