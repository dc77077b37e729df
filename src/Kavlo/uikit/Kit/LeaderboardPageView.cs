/*
 * Gathers the parts of the leaderboard page for other code to fill, with the page transitions
 * inherited from PageView.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Vesk.UIKit
{
    public class LeaderboardPageView : PageView
    {
        public LeaderboardAvatarView AvatarMain;
        public LeaderboardAvatarView AvatarLeft;
        public LeaderboardAvatarView AvatarRight;
        public Node LeaderboardScrollContent;
        public RectTransform Viewport;
        public SectionHeaderView SeasonHeader;
        public Node PBLoader;
        public Node Body;
        public Node EmptyView;
        public Node EmptyViewLeaderboardUsers;

        /// <summary>
        /// Needs Viewport to be set. X stays 0 and Y is half the height, so 600 gives (0, 300).
        /// </summary>
        public Vector2 GetScrollRectCenter => new Vector2(0, Viewport.RectSize.Y / 2f);
    }
}
