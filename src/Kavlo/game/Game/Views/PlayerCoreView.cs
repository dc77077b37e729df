using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.View.Kavlo;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>The views of one player on the game screen: name, avatar, score, mood, card button, controls.</summary>
    [Serializable]
    public class PlayerCoreView
    {
        public Text Name;
        public GameAvatarView Avatar;
        public ScoreTextView Score;
        public EmojiStateView MoodView;
        public Button BtnDetails;
        public PlayerControllsView PlayerControlls;
    }

    /// <summary>A player's avatar with the ring that shows the turn time left.</summary>
    public class GameAvatarView : Component
    {
        public AvatarView Avatar;
        public ActivePlayerIndicatorView ActivePlayerIndicator;

        public void ToggleActivePlayerIndicator(bool enabled)
        {
            if (ActivePlayerIndicator.Alive()) ActivePlayerIndicator.Node.SetActive(enabled);
        }
    }
}
