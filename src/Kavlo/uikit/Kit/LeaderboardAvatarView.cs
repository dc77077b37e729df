/*
 * Fills one podium place: its number, its laurel and one of two position badges. SetPosition
 * writes the number to both badges, then shows PVPosition for a prize place or CVPosition for
 * another. The avatar, name and score are left for the owner to fill.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;
using Vesk.Images;

namespace Vesk.UIKit
{
    /// <summary>A podium avatar of the leaderboard's top three.</summary>
    public class LeaderboardAvatarView : Component
    {
        public Button SelfButton;
        public AvatarView Avatar;
        public Text UserName;
        public Text UserScore;
        public Image Laurel;
        public Node CVPosition;
        public Text CVTextLayout;
        public Text CVPositionValue;
        public Image CVBackground;
        public Node PVPosition;
        public Image PVBackground;
        public Text PVPositionValue;
        public Color Gold, Silver, Bronze, Top;
        public Action<LeaderboardAvatarView> OnClickListener;
        public int LeaderboardPosition;

        protected override void Awake()
        {
            if (SelfButton.Alive()) SelfButton.OnClick.AddListener(() => OnClickListener?.Invoke(this));
        }

        public void SetPosition(int position, int maxScorePosition)
        {
            LeaderboardPosition = position;
            var text = position.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (CVTextLayout.Alive()) CVTextLayout.Value = text;
            if (CVPositionValue.Alive()) CVPositionValue.Value = text;
            if (PVPositionValue.Alive()) PVPositionValue.Value = text;
            // The limit is exclusive: with maxScorePosition 4, places 1 to 3 are prizes and 4 is
            // not. This one flag drives the laurel and both badges, so they cannot disagree.
            bool prize = position < maxScorePosition;
            if (Laurel.Alive())
            {
                Laurel.Node.SetActive(prize);
                Laurel.Color = GetColorByPosition(position);
            }
            if (PVPosition.Alive()) PVPosition.SetActive(prize);
            if (CVPosition.Alive()) CVPosition.SetActive(!prize);
        }

        /// <summary>
        /// Place 2 gives Silver, 7 gives Top and 11 gives a clear colour.
        /// </summary>
        public Color GetColorByPosition(int position) => LeaderboardColors.ByPosition(position, Gold, Silver, Bronze, Top);
    }
}
