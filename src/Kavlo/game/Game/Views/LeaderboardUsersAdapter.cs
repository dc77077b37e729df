/*
 * Binds leaderboard users to row views, rewriting the row's parts on each bind so that a reused
 * row keeps nothing of its last user. OnClick and LastPrizePlace are read during binding, so set
 * them before rows are bound.
 */
using System.Globalization;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.UI.Game;
using Vesk.Localizations;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>Fills leaderboard rows from leaderboard users; the player's own row is marked and remembered.</summary>
    public class LeaderboardUsersAdapter : BaseListAdapter<LeaderboardRowItemView, LeaderboardUser>
    {
        public Action<LeaderboardRowItemView> OnClick { get; set; }
        public LeaderboardRowItemView Me { get; set; }
        public int LastPrizePlace { get; set; }
        string _scoreText;

        public LeaderboardUsersAdapter(LeaderboardRowItemView viewRef = null) : base(viewRef) { }

        public override void BindView(int position, LeaderboardRowItemView view, LeaderboardUser data)
        {
            // The label is looked up on the first bind and then kept for the adapter's lifetime.
            _scoreText ??= LocalizationUtils.ToText(StringID.Score);
            // Missing data still gives a complete row: an empty profile, a score of 0 and position
            // 0.
            var user = PeerValues.Safe(data?.User) ?? new UserProfile();
            // A row bound with a negative position is filled as usual but never becomes Me.
            if (position >= 0 && user.IsMe) Me = view;
            view.UserID = user.ID;
            if (view.Avatar.Alive())
            {
                view.Avatar.Mode = user.IsMe ? AvatarView.DisplayMode.Main : AvatarView.DisplayMode.Other;
                view.Avatar.SetAvatarPath(user.AvatarUrl);
            }
            if (view.Country.Alive()) view.Country.SetCountry(user.Country);
            if (view.UserName.Alive()) view.UserName.Value = user.UserName ?? "";
            if (view.UserScore.Alive()) view.UserScore.Value = _scoreText + ": " + (data?.Score ?? 0).ToString(CultureInfo.InvariantCulture);
            view.SetPosition(data?.Position ?? 0, LastPrizePlace);
            if (view.IndicatorSelected.Alive()) view.IndicatorSelected.Node.SetActive(user.IsMe);
            view.OnClick = OnClick;
        }
    }
}
