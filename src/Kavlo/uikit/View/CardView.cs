/*
 * Dresses a card from the active style: background sprite and tint, shadow colour and the header's
 * decor colour.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    public class CardView : EnvironmentView
    {
        public SectionDivider Header;
        public Image Background;
        public Image Shadow;
        public bool IsRounded;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            // IsRounded is read only when a style arrives, so setting it later does not swap the
            // sprite by itself.
            TextRoles.Sprite(Background, IsRounded ? s.Card.RoundedBackgroundSprite : s.Card.BackgroundSprite);
            TextRoles.Paint(Background, s.Card.BackgroundColor);
            TextRoles.Paint(Shadow, s.Card.ShadowColor);
            if (Header.Alive()) Header.SetDecorColor(s.Card.HeaderColor);
        }
    }
}
