using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>A player's picture, name and score with the active-player mark, for a layout that shows them.</summary>
    public class PlayerDataView : Component
    {
        public AvatarView AVPlayer;
        public Text TVScore;
        public Text TVUserName;
        public Node IndicatorActivePlayer;
    }
}
