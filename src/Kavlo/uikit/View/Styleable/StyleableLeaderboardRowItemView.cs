/*
 * Dresses a leaderboard row, one element after another, from one of two item styles when the
 * application style changes. Nothing is touched if the row is not alive or the chosen style is
 * null.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View.Styleable
{
    public class StyleableLeaderboardRowItemView : EnvironmentView
    {
        public LeaderboardRowItemView Target;
        /// <summary>
        /// Read only during a style change, so setting it later leaves the row in its old colours
        /// until the next one. True picks s.TournamentItem, false s.LeaderboardItem.
        /// </summary>
        public bool TournamentMode;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (!Target.Alive()) return;
            var item = TournamentMode ? s.TournamentItem : s.LeaderboardItem;
            if (item == null) return;
            TextRoles.Sprite(Target.Background, item.Background);
            TextRoles.Paint(Target.Shadow, item.ShadowColor);
            TextRoles.Paint(Target.Background, item.BackgroundColor);
            TextRoles.Sprite(Target.PositionBackground, item.PositionBackground);
            TextRoles.Paint(Target.PositionBackground, item.PositionBackgroundColor);
            TextRoles.Paint(Target.Position, item.PositionTextColor);
            TextRoles.Paint(Target.UserName, item.UserNameColor);
            TextRoles.Paint(Target.UserScore, item.UserScoreColor);
            TextRoles.Paint(Target.PositionOutline, item.PositionOutlineColor);
            TextRoles.Paint(Target.Decor, item.DecorColor);
        }
    }
}
