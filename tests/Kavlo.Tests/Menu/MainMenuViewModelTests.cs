/*
 * Checks what the main menu's view model decides without opening a scene: the button order, the
 * data a game starts with, and the one popup due when the menu opens. Make builds the view model
 * over a repository with fixed clocks and an in-memory saver, and tests then shape the repository,
 * the states or the clocks. Popup tests typically ask FindOnStartAction what is due, record it as
 * seen through PerformStartAction or a setter, and ask again. The gift, name and dark zone marks
 * are kept in the repository, so a second view model over the same one stands for a later run.
 */
using Kavlo.Core.Data;
using Kavlo.Core.GameSaver;
using Kavlo.Core.GameSaver.Model;
using Kavlo.Core.GameSettings;
using Kavlo.Presentation.MainMenu;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Tests.Data;
using Kavlo.Tests.Framework;
using Quillbrook.LiveOps.Presentation.Model;
using Vesk.Core.Generic;
using EngineVariant = Kavlo.Game.Model.Serializable.GameVariant;

namespace Kavlo.Tests.Menu
{
    public class MainMenuViewModelTests : HostedTest
    {
        /// <summary>
        /// Its kind is UTC, so ToLocalTime converts it to the machine's zone. Expected day marks go
        /// through the same conversion, which keeps the results independent of that zone.
        /// </summary>
        static readonly DateTime Now = new DateTime(2026, 12, 27, 15, 0, 0, DateTimeKind.Utc);

        /// <summary>
        /// Saving and clearing do nothing here, and lookups by string key give null, so a preview
        /// can come only from an entry that a test puts into Saved.
        /// </summary>
        sealed class OneSave : IGameSaver
        {
            public readonly Dictionary<EngineVariant, SaveMetadata> Saved = new Dictionary<EngineVariant, SaveMetadata>();
            public void SaveGame(string mainPlayerId, string opponentPlayerId, Kavlo.Game.Model.Serializable.GameData gameState) { }
            public void SaveGame(string key, string mainPlayerId, string opponentPlayerId, Kavlo.Game.Model.Serializable.GameData gameState) { }
            public void Clear(EngineVariant gameVariant) { }
            public void Clear(string key) { }
            /// <summary>
            /// A variant without an entry gives null, which StartGame has to turn into start data
            /// with no preview.
            /// </summary>
            public SaveMetadata GetSaveMetadata(EngineVariant gameVariant) => Saved.TryGetValue(gameVariant, out var m) ? m : null;
            public SaveMetadata GetSaveMetadata(string key) => null;
            public SavedGame GetSavedGame(EngineVariant gameVariant) => null;
            public SavedGame GetSavedGame(string key) => null;
        }

        /// <summary>A menu view model over a real repository; today's gift popup counts as seen unless asked.</summary>
        MainMenuViewModel Make(int session = 2, GameDataRepository repo = null, bool giftSeen = true)
        {
            // The count is stored before the session object is built and OnCreate runs, so either
            // may read it. The tests use 0 for a first run and higher numbers for later ones.
            PlayerPrefs.SetInt(VeskGameSession.DataSessionKey, session);
            var vm = new MainMenuViewModel(null, null, null, null, null, new VeskGameSession(), null, null);
            vm.OnCreate();
            // The repository, saver and clocks are assigned after OnCreate, so these are the ones
            // in place when a test starts. Passing the repository of an earlier view model carries
            // its marks over.
            vm.DataRepository = repo ?? Frames.Repository(Host);
            vm.GameSettings = new TavlorinGameSettings();
            vm.GameSaver = new OneSave();
            vm.UtcNow = () => Now;
            vm.LocalNow = () => Now.ToLocalTime();
            // The mark has to come from the same local clock the view model reads. Without it a
            // later run may answer DailyGift, hiding the popup a test is really about.
            if (giftSeen) vm.DataRepository.ASetDailyGiftOpenDay(DayMark.Of(Now.ToLocalTime()));
            return vm;
        }

        /// <summary>
        /// A list counts only if it names all three games. "solo;solo;classic" names two, so the
        /// default Solo, Triples, Classic comes back, not Solo, Classic and then the one left out.
        /// Surplus entries do no harm once all three are named: "classic;solo;triples;classic"
        /// keeps the order of first appearance.
        /// </summary>
        [Theory]
        [InlineData("triples;solo;classic", new[] { GameVariant.Triples, GameVariant.Solo, GameVariant.Classic })]
        [InlineData("solo;solo;classic", new[] { GameVariant.Solo, GameVariant.Triples, GameVariant.Classic })]
        [InlineData("", new[] { GameVariant.Solo, GameVariant.Triples, GameVariant.Classic })]
        [InlineData(null, new[] { GameVariant.Solo, GameVariant.Triples, GameVariant.Classic })]
        [InlineData("solo;triples;chess", new[] { GameVariant.Solo, GameVariant.Triples, GameVariant.Classic })]
        [InlineData("classic;solo;triples;classic", new[] { GameVariant.Classic, GameVariant.Solo, GameVariant.Triples })]
        [InlineData("solo;triples;classic;chess", new[] { GameVariant.Solo, GameVariant.Triples, GameVariant.Classic })]
        public void The_button_order_takes_three_distinct_names_or_keeps_the_default(string configured, GameVariant[] expected) =>
            Assert.Equal(expected, MainMenuViewModel.ComputeOrder(configured));

        /// <summary>
        /// Both the game and the mode decide: Solo stays bot-only even in Online mode, while
        /// Classic becomes bot-only just in Offline mode.
        /// </summary>
        [Theory]
        [InlineData(GameVariant.Classic, GameMode.Online, false)]
        [InlineData(GameVariant.Classic, GameMode.OnlineOffline, false)]
        [InlineData(GameVariant.Classic, GameMode.Offline, true)]
        [InlineData(GameVariant.Solo, GameMode.Online, true)]
        [InlineData(GameVariant.Triples, GameMode.OnlineOffline, true)]
        public void Only_classic_outside_offline_mode_may_search_a_room(GameVariant game, GameMode mode, bool botOnly)
        {
            var vm = Make();
            vm.GameSettings.ActiveGameMode = mode;
            StartGameData data = null;
            // The subscription comes before StartGame, and the asserts read the data straight
            // after it, so the value has to be delivered during the call. If none came, data would
            // still be null and the next line would throw.
            vm.OnStartGameDataReady().Subscribe(d => data = d);
            vm.StartGame(game);
            Assert.Equal(game, data.Game);
            Assert.Equal(botOnly, data.BotMatchOnly);
            Assert.Null(data.GamePreview);
        }

        [Fact]
        public void A_saved_game_of_the_variant_gives_a_preview_with_its_scores()
        {
            // The saver is keyed by the engine's variant, while StartGame takes the
            // presentation's, so this also covers the mapping between the two enums.
            var vm = Make();
            ((OneSave)vm.GameSaver).Saved[EngineVariant.Triples] = new SaveMetadata { Round = 4, MainPlayerScore = 123, OppoentPlayerScore = 7 };
            var seen = new List<StartGameData>();
            vm.OnStartGameDataReady().Subscribe(seen.Add);
            vm.StartGame(GameVariant.Triples);
            // The second start uses the same view model, which shows that the Triples preview
            // doesn't leak into a game with no save.
            vm.StartGame(GameVariant.Solo);
            Assert.Equal((GameVariant.Triples, 4, 123, 7), (seen[0].GamePreview.Game, seen[0].GamePreview.Round, seen[0].GamePreview.MainPlayerScore, seen[0].GamePreview.OpponentPlayerScore));
            Assert.Null(seen[1].GamePreview);
        }

        /// <summary>
        /// A rating of 0 means not rated yet, and one win is then enough to ask. After a rating of
        /// 3 the wins since then must exceed five: 8 - 3 = 5 stays quiet, 9 - 3 = 6 asks. A rating
        /// of 4 isn't asked about again, even 20 wins later.
        /// </summary>
        [Theory]
        [InlineData(4, 20, 0, false)]
        [InlineData(0, 1, 0, true)]
        [InlineData(0, 0, 0, false)]
        [InlineData(3, 8, 3, false)]
        [InlineData(3, 9, 3, true)]
        public void The_rating_request_waits_for_more_than_five_wins_after_the_last_rating(int rated, int wins, int lastWins, bool asks)
        {
            var vm = Make();
            vm.DataRepository.ASetUserRatedApp(rated);
            vm.DataRepository.ASetTotalWins(wins);
            vm.DataRepository.ASetLstRateWinGamesCount(lastWins);
            Assert.Equal(asks ? MainMenuActionVariant.RateApp : MainMenuActionVariant.None, vm.FindOnStartAction());
        }

        [Fact]
        public void Rating_three_stars_after_three_wins_asks_again_at_the_ninth_win()
        {
            var vm = Make();
            // The wins are set before the rating because SetUserAppRating stores the current total
            // next to the stars. That stored 3 is what the later totals of 8 and 9 are measured
            // against.
            vm.DataRepository.ASetTotalWins(3);
            vm.SetUserAppRating(3);
            Assert.Equal((3, 3), (vm.DataRepository.AGetUserRatedApp(), vm.DataRepository.AGetLastRateWinGamesCount()));
            vm.DataRepository.ASetTotalWins(8);
            Assert.Equal(MainMenuActionVariant.None, vm.FindOnStartAction());
            vm.DataRepository.ASetTotalWins(9);
            Assert.Equal(MainMenuActionVariant.RateApp, vm.FindOnStartAction());
        }

        // Days from the event's end to now; negative is before the end.
        [Theory]
        [InlineData(-1.0, MainMenuActionVariant.StartLiveEvent)]
        [InlineData(0.0, MainMenuActionVariant.StartLiveEvent)]
        [InlineData(0.001, MainMenuActionVariant.EndLiveEvent)]
        [InlineData(2.0, MainMenuActionVariant.EndLiveEvent)]
        [InlineData(2.001, MainMenuActionVariant.None)]
        [InlineData(30.0, MainMenuActionVariant.None)]
        public void The_start_popup_ends_with_the_event_and_the_end_popup_lasts_two_days(double daysAfterEnd, MainMenuActionVariant expected)
        {
            var vm = Make();
            // The sign flips because the parameter counts from the end to now: 2.0 puts the end
            // exactly two days before Now. Both limits are inclusive, so 0.0 still gives the start
            // popup and 2.0 still the end popup, while 2.001, about 86 seconds more, gives none.
            var end = Now.AddDays(-daysAfterEnd);
            vm.LiveEventState.Accept(new LiveEventData { Name = "Night", StartDate = end.AddDays(-10), EndDate = end });
            Assert.Equal(expected, vm.FindOnStartAction());
        }

        // Menu opens over an event of ten days, each at the day the clock reads; "+ahead" marks a
        // clock ahead of the real day. A popup seen under it comes again when its moment does.
        [Theory]
        [InlineData(new[] { "1", "11" }, "StartLiveEvent,EndLiveEvent")]
        [InlineData(new[] { "1", "11+ahead", "2", "11" }, "StartLiveEvent,EndLiveEvent,None,EndLiveEvent")]
        [InlineData(new[] { "-1", "11+ahead", "-1", "1", "11" }, "None,EndLiveEvent,None,StartLiveEvent,EndLiveEvent")]
        [InlineData(new[] { "-1", "5+ahead", "-1", "1", "2", "11" }, "None,StartLiveEvent,None,StartLiveEvent,None,EndLiveEvent")]
        public void Live_event_popups_seen_under_a_clock_ahead_come_again_at_their_moment(string[] opens, string shown)
        {
            var vm = Make();
            var start = Now.AddDays(30);
            // The event is accepted once and stays the same through all the opens, so a popup that
            // comes back does so because of the clock and not because a new event arrived.
            vm.LiveEventState.Accept(new LiveEventData { Name = "Night", StartDate = start, EndDate = start.AddDays(10) });
            var seen = new List<MainMenuActionVariant>();
            foreach (var open in opens)
            {
                // Only the part before the plus sign is read, so "11+ahead" and "11" set the same
                // clock. The suffix just tells the reader which opens have a wrong clock.
                var day = double.Parse(open.Split('+')[0], System.Globalization.CultureInfo.InvariantCulture);
                // The extra hour keeps each open off the exact limits. Day 11 becomes 25 hours
                // after the end, inside the two days of the end popup, and day -1 becomes 23 hours
                // before the start.
                var at = start.AddDays(day).AddHours(1);
                // Only the UTC clock moves. LocalNow stays on the day Make marked, so the daily
                // gift doesn't come between the event popups.
                vm.UtcNow = () => at;
                var action = vm.FindOnStartAction();
                seen.Add(action);
                // Just the popup that was returned is marked as seen. In the last row the start
                // popup marked on day 5 is due again on day 1, after an open before the start, and
                // then stays away on day 2.
                if (action == MainMenuActionVariant.StartLiveEvent) vm.SetPlayerStartLiveEvent(true);
                if (action == MainMenuActionVariant.EndLiveEvent) vm.SetPlayerEndLiveEvent(true);
            }
            Assert.Equal(shown, string.Join(",", seen));
        }

        [Fact]
        public void Seen_live_event_popups_and_a_missing_event_ask_for_nothing()
        {
            var vm = Make();
            vm.LiveEventState.Accept(new LiveEventData { StartDate = Now.AddDays(-1), EndDate = Now.AddDays(1) });
            vm.SetPlayerStartLiveEvent(true);
            Assert.Equal(MainMenuActionVariant.None, vm.FindOnStartAction());
            // This event ended a day ago. The start popup is still marked as seen, which must not
            // hold back the end popup.
            vm.LiveEventState.Accept(new LiveEventData { StartDate = Now.AddDays(-5), EndDate = Now.AddDays(-1) });
            Assert.Equal(MainMenuActionVariant.EndLiveEvent, vm.FindOnStartAction());
            vm.SetPlayerEndLiveEvent(true);
            Assert.Equal(MainMenuActionVariant.None, vm.FindOnStartAction());
            vm.LiveEventState.Accept(null);
            // Both marks are cleared so that the None below can come only from the null event.
            vm.SetPlayerStartLiveEvent(false);
            vm.SetPlayerEndLiveEvent(false);
            Assert.Equal(MainMenuActionVariant.None, vm.FindOnStartAction());
        }

        [Fact]
        public void A_guest_name_asks_once_a_day_on_later_runs_and_never_on_the_first()
        {
            var first = Make(session: 0);
            first.UserProfileState.Accept(new UserProfile { ID = "u", UserName = "Guest1234567" });
            Assert.Equal(MainMenuActionVariant.None, first.FindOnStartAction());

            // Sharing the repository makes this a later run of the same player. The first run
            // asked nothing, so no name mark stands in the way.
            var vm = Make(session: 3, repo: (GameDataRepository)first.DataRepository);
            vm.UserProfileState.Accept(new UserProfile { ID = "u", UserName = "Guest1234567" });
            MainMenuActionVariant shown = MainMenuActionVariant.None;
            // The mark is read inside the callback, at the moment the popup is requested. The -1
            // would remain if no request came.
            int markWhenShown = -1;
            vm.OnRequestAction().Subscribe(a => { shown = a; markWhenShown = vm.DataRepository.AGetLastChangeNameDialog(); });
            Assert.Equal(MainMenuActionVariant.ChangeName, vm.FindOnStartAction());
            vm.PerformStartAction(MainMenuActionVariant.ChangeName);
            // The mark is stored before the popup is asked for.
            Assert.Equal(MainMenuActionVariant.ChangeName, shown);
            Assert.Equal(DayMark.Of(Now.ToLocalTime()), markWhenShown);
            // The same calendar day asks no more; the same day of the next year asks again.
            Assert.NotEqual(MainMenuActionVariant.ChangeName, vm.FindOnStartAction());
            // Moving the local clock a year on keeps day and month equal, so the mark has to tell
            // years apart. The gift mark is a year old by then too, yet the name request is
            // expected first.
            vm.LocalNow = () => Now.ToLocalTime().AddYears(1);
            Assert.Equal(MainMenuActionVariant.ChangeName, vm.FindOnStartAction());
            vm.UserProfileState.Accept(new UserProfile { ID = "u", UserName = "Mira" });
            // The check is not for None, because with a gift mark a year old another popup may be
            // due.
            Assert.NotEqual(MainMenuActionVariant.ChangeName, vm.FindOnStartAction());
        }

        [Fact]
        public void A_first_run_shows_no_gift_name_or_coin_offer_but_can_show_the_dark_zone()
        {
            Kavlo.Config.Application.DarkZoneEnabled = true;
            var vm = Make(session: 0, giftSeen: false);
            // The unfinished ladder makes the coin offer possible, as the unseen gift and the
            // guest name do for their popups. The None further down therefore shows that session 0
            // holds back all three.
            vm.IsCoinsLadderCompleted = () => false;
            vm.UserProfileState.Accept(new UserProfile { ID = "u", UserName = "Guest1" });
            Assert.Equal(MainMenuActionVariant.DarkZone, vm.FindOnStartAction());
            vm.PerformStartAction(MainMenuActionVariant.DarkZone);
            Assert.True(vm.DataRepository.ASeenDarkZone());
            Assert.Equal(MainMenuActionVariant.None, vm.FindOnStartAction());

            // The dark zone is already marked in the shared repository and no profile is set here,
            // so the gift comes first. Performing each action records it, which lets the next one
            // through: gift, coin offer, then none.
            var later = Make(session: 1, repo: (GameDataRepository)vm.DataRepository, giftSeen: false);
            later.IsCoinsLadderCompleted = () => false;
            Assert.Equal(MainMenuActionVariant.DailyGift, later.FindOnStartAction());
            later.PerformStartAction(MainMenuActionVariant.DailyGift);
            Assert.Equal(MainMenuActionVariant.OutOfCoinsOffer, later.FindOnStartAction());
            later.PerformStartAction(MainMenuActionVariant.OutOfCoinsOffer);
            Assert.Equal(MainMenuActionVariant.None, later.FindOnStartAction());
        }

        [Theory]
        [InlineData(0, 23.9, false, 0)]  // before midnight: today's gift is taken
        [InlineData(1, 0.1, true, 200)]  // past midnight with the game open: the new day's gift
        [InlineData(1, 9.0, true, 200)]
        [InlineData(3, 0.1, true, 100)]  // days later: the run broke, day 1 again
        public void After_midnight_the_menu_offers_only_a_gift_that_will_be_paid(int days, double hour, bool offered, int paid)
        {
            var vm = Make(giftSeen: false);
            var local = Now.ToLocalTime().Date.AddHours(10);
            // The tracker, the gift manager and the view model all read the captured variable
            // local, so assigning it later moves every one of them to the same time.
            var tracker = new VeskDayTracker { Now = () => local };
            tracker.Track(local);
            var gifts = new Kavlo.Presentation.DailyGift.DailyGiftManager(vm.DataRepository, tracker, null) { Now = () => vm.LocalNow() };
            vm.DayTracker = tracker;
            vm.GiftManager = gifts;
            vm.CurrentGiftDay = () => gifts.CurrentDay;
            vm.LocalNow = () => local;
            gifts.InvalidateDailyGift();
            Assert.NotNull(gifts.PerformCollectReward(false));
            // Read after the first gift is collected, so the final comparison counts only what the
            // second collection pays.
            int balance = vm.DataRepository.GetUserBalance();

            // The game stays open; the menu loads again later.
            local = local.Date.AddDays(days).AddHours(hour);
            var action = vm.FindOnStartAction();
            Assert.Equal(offered, action == MainMenuActionVariant.DailyGift);
            vm.Invalidate();
            if (offered) Assert.Equal(BooleanState.True, vm.DailyGiftState.GetValue());
            // A null payment means that no gift was due and counts as 0. The offer and the payment
            // must agree: 200 on the following day, 100 once days were skipped.
            var payment = gifts.PerformCollectReward(false);
            Assert.Equal(paid, payment?.Item2 ?? 0);
            Assert.Equal(balance + paid, vm.DataRepository.GetUserBalance());
        }

        [Fact]
        public void A_newer_required_version_ends_the_load_with_the_update_request_alone()
        {
            // The version info is static, so it is set before the load that reads it and replaced
            // below for the optional case. The two cases differ only in Required.
            Kavlo.Config.Meta.RemoteAppVersion = new Kavlo.AppVersionInfo
            {
                AndroidVersion = new Kavlo.AppVersionDetails { VersionCode = 99, VersionName = "99.0.0", Required = "1" },
                iOSVersion = new Kavlo.AppVersionDetails { VersionCode = 99, VersionName = "99.0.0", Required = "1" },
            };
            var vm = Make();
            var actions = new List<MainMenuActionVariant>();
            vm.OnRequestAction().Subscribe(actions.Add);
            vm.LoadData();
            // A fixed number of frames gives any further request time to show up. The exact list
            // and the two empty states then prove that the load stopped at the update.
            Host.Frames(30);
            Assert.Equal(new[] { MainMenuActionVariant.RequiredUpdate }, actions);
            Assert.False(vm.UserProfileState.HasValue());
            Assert.False(vm.LiveEventState.HasValue());

            // An optional one is offered once per run, after the load.
            Kavlo.Config.Meta.RemoteAppVersion = new Kavlo.AppVersionInfo
            {
                AndroidVersion = new Kavlo.AppVersionDetails { VersionCode = 99, VersionName = "99.0.0", Required = "0" },
                iOSVersion = new Kavlo.AppVersionDetails { VersionCode = 99, VersionName = "99.0.0", Required = "0" },
            };
            var soft = Make();
            var shown = new List<MainMenuActionVariant>();
            soft.OnRequestAction().Subscribe(shown.Add);
            soft.LoadData();
            Assert.True(Host.StepUntil(() => shown.Count > 0, 300));
            Assert.Equal(MainMenuActionVariant.SoftUpdate, shown[0]);
            Assert.True(soft.UserProfileState.HasValue());
            Assert.NotEqual(MainMenuActionVariant.SoftUpdate, soft.FindOnStartAction());
        }
    }
}
