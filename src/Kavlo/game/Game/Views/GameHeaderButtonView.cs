/*
 * Gives a header button its background sprite, background colour and icon colour from the style's
 * Game section, which must be present whenever Target is alive.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    public class GameHeaderButtonView : EnvironmentView
    {
        public VeskButton Target;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (!Target.Alive()) return;
            TextRoles.Sprite(Target.Background, s.Game.HeaderButtonSprite);
            TextRoles.Paint(Target.Background, s.Game.HeaderButtonBackgroundColor);
            TextRoles.Paint(Target.Icon, s.Game.HeaderButtonIconColor);
        }
    }
}
