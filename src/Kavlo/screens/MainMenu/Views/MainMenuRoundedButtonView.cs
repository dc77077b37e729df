/*
 * Dresses one button from the main menu style: the background gets a sprite and a colour, the
 * shadow and the icon a colour each.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    public class MainMenuRoundedButtonView : EnvironmentView
    {
        public VeskButton Button;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            // Without a live button there are no parts to dress.
            if (!Button.Alive()) return;
            TextRoles.Sprite(Button.Background, s.MainMenu.ButtonRoundedBackgroundSprite);
            TextRoles.Paint(Button.Background, s.MainMenu.ButtonMainBackgroundColor);
            TextRoles.Paint(Button.Shadow, s.MainMenu.ButtonMainShadowColor);
            TextRoles.Paint(Button.Icon, s.MainMenu.ButtonMainIconColor);
        }
    }
}
