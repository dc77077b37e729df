/*
 * Paints a menu button's background, shadow, title and description from the style that
 * EnvironmentView passes in; the override must keep the base method's spelling.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    public class MainMenuButtonView : EnvironmentView
    {
        public VeskMainButton Button;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            // A missing or destroyed button is skipped before its parts are read.
            if (!Button.Alive()) return;
            TextRoles.Sprite(Button.Background, s.MainMenu.ButtonMainBackgroundSprite);
            TextRoles.Paint(Button.Background, s.MainMenu.ButtonMainBackgroundColor);
            TextRoles.Paint(Button.Shadow, s.MainMenu.ButtonMainShadowColor);
            TextRoles.Paint(Button.Title, s.MainMenu.ButtonMainMainTextColor);
            TextRoles.Paint(Button.Description, s.MainMenu.ButtonMainSecondaryTextColor);
        }
    }
}
