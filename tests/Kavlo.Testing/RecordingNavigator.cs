using Kavlo.Presentation.Model.Game;
using Kavlo.UI;
using Vesk.Dialogs;

namespace Kavlo.Testing
{
    /// <summary>
    /// The navigator the test host boots the game with: it writes down every road taken ("menu",
    /// "search Classic", "coin-shop", ...) and takes it, except the roads a test holds, which go
    /// nowhere (a scene road answers false, a dialog road null).
    /// </summary>
    public sealed class RecordingNavigator : Navigator
    {
        readonly HashSet<string> _held = new();
        readonly List<string> _roads = new();

        /// <summary>Every road taken, in order, with its argument after a space.</summary>
        public IReadOnlyList<string> Roads => _roads;

        /// <summary>The times this road was taken (its name without the argument).</summary>
        public int Count(string road) => _roads.Count(r => Name(r) == road);

        /// <summary>From now on these roads are written down but not taken.</summary>
        public RecordingNavigator Hold(params string[] roads)
        {
            foreach (var r in roads) _held.Add(r);
            return this;
        }

        static string Name(string road) => road.Split(' ')[0];

        bool Taken(string road)
        {
            _roads.Add(road);
            return !_held.Contains(Name(road));
        }

        bool Go(string road, Func<bool> take) => Taken(road) && take();
        DialogController Show(string road, Func<DialogController> take) => Taken(road) ? take() : null;

        public override bool OpenMainMenu() => Go("menu", base.OpenMainMenu);
        public override bool OpenProfile() => Go("profile", base.OpenProfile);
        public override bool OpenEditProfile() => Go("edit-profile", base.OpenEditProfile);
        public override bool OpenTournaments() => Go("tournaments", base.OpenTournaments);
        public override bool OpenLeaderboard() => Go("leaderboard", base.OpenLeaderboard);
        public override bool OpenTutorial() => Go("tutorial", base.OpenTutorial);
        public override bool OpenLiveEvent() => Go("live-event", base.OpenLiveEvent);
        public override bool OpenSearchingMatch(GameVariant variant) => Go("search " + variant, () => base.OpenSearchingMatch(variant));

        public override DialogController ShowSettings() => Show("settings", base.ShowSettings);
        public override DialogController ShowStyles() => Show("styles", base.ShowStyles);
        public override DialogController ShowCoinShop() => Show("coin-shop", base.ShowCoinShop);
        public override DialogController ShowChangeName() => Show("change-name", base.ShowChangeName);
        public override DialogController ShowStartLiveEvent() => Show("start-live-event", base.ShowStartLiveEvent);
        public override DialogController ShowEventOver() => Show("event-over", base.ShowEventOver);
        public override DialogController ShowAboutLiveEvent() => Show("about-live-event", base.ShowAboutLiveEvent);
        public override DialogController ShowRewardedCoins(bool playOnCollectAnim) =>
            Show("rewarded-coins " + playOnCollectAnim, () => base.ShowRewardedCoins(playOnCollectAnim));
        public override DialogController ShowProfileDialog(string userId) => Show("profile-dialog " + userId, () => base.ShowProfileDialog(userId));
        public override DialogController ShowAwardDetails(string name, string path, string description, bool isMeOwner) =>
            Show("award-details " + name, () => base.ShowAwardDetails(name, path, description, isMeOwner));
    }
}
