/*
 * Holds the parts of a tournament row and switches its Content node on or off; the component
 * itself is not deactivated, and without a live Content the call does nothing.
 */
using System.Globalization;
using Kavlo.Core.Environment.Styles;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Localizations;
using Vesk.UIKit;
using Vesk.Extentions;

namespace Kavlo.UI.View
{
    /// <summary>The player's row in the post-game tournament dialog.</summary>
    public class ActiveTournamentItemView : Component
    {
        public Node Content;
        public LeaderboardRowItemView LeaderboardRow;
        public LayoutElement Layout;

        public void SetVisible(bool visible)
        {
            if (Content.Alive()) Content.SetActive(visible);
        }
    }
}
