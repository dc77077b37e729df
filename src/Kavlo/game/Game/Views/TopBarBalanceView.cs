/*
 * Repaints the balance pill's background, value and plus sign when the application style changes;
 * the value and the plus sign both take the icon colour, so they match.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.View.Kavlo;
using Vesk.Animations.Generic;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>The balance pill of the top bar, in the header button colours.</summary>
    public class TopBarBalanceView : EnvironmentView
    {
        public Image Background;
        public Text Value;
        public Image Plus;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            // A missing style, or one without a game part, leaves the present colours as they are.
            if (s?.Game == null) return;
            TextRoles.Paint(Background, s.Game.HeaderButtonBackgroundColor);
            TextRoles.Paint(Value, s.Game.HeaderButtonIconColor);
            TextRoles.Paint(Plus, s.Game.HeaderButtonIconColor);
        }
    }
}
