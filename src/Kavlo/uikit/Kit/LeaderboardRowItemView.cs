/*
 * Shows one leaderboard record and passes a tap on with the row itself, so the listener can read
 * UserID and LeaderboardPosition from it.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;
using Vesk.Images;

namespace Vesk.UIKit
{
    /// <summary>One row of a leaderboard.</summary>
    public class LeaderboardRowItemView : Component
    {
        public Button SelfButton;
        public Image Background;
        public Image Shadow;
        public Image IndicatorSelected;
        public AvatarView Avatar;
        public CountryView Country;
        public Image Laurel;
        public Text Position;
        public Text UserScore;
        public Text UserName;
        public Image PositionOutline;
        public Image Decor;
        public Image PositionBackground;
        public Color Gold, Silver, Bronze, Top;
        public Action<LeaderboardRowItemView> OnClick;
        public string UserID;
        public int LeaderboardPosition;

        protected override void Awake()
        {
            if (SelfButton.Alive()) SelfButton.OnClick.AddListener(() => OnClick?.Invoke(this));
        }

        /// <summary>
        /// Position has to be assigned, as it is used without the Alive check that the laurel gets.
        /// A row without a laurel still shows its number.
        /// </summary>
        public void SetPosition(int position, int lastPrizePlace)
        {
            LeaderboardPosition = position;
            Position.Value = position.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!Laurel.Alive()) return;
            // The limit is exclusive: with lastPrizePlace 4, the laurel shows for places 1 to 3.
            Laurel.Node.SetActive(position < lastPrizePlace);
            Laurel.Color = GetColorByPosition(position);
        }

        public Color GetColorByPosition(int position) => LeaderboardColors.ByPosition(position, Gold, Silver, Bronze, Top);
    }
}
