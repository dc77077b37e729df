/*
 * Checks the main menu scene on a booted host: button order, the tournament countdown, the live
 * event card, the start-up popups and the ways into a game. Most tests boot to the menu, take the
 * single scene instance, then push values into its view model or click its buttons and step frames
 * until the screen shows the result. The popup tests put a gated backend in place before the boot,
 * so the menu's load gets its answers only when released. That lets them place the player's action
 * before or after the moment a popup is decided.
 */
using Kavlo.Core.GameSettings;
using Kavlo.Presentation.MainMenu;
using Kavlo.Presentation.Model.Game;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.UI.Launcher;
using Kavlo.UI.MainMenu;
using Kavlo.UI.Mapper;
using Quillbrook.LiveOps.Presentation.Model;
using Vesk;
using Vesk.Animations.Generic;
using Kavlo.Foundation;

namespace Kavlo.Tests.Menu
{
    public class MainMenuSceneTests : IDisposable
    {
        readonly TestHost Host = new TestHost();
        public void Dispose() => Host.Dispose();

        /// <summary>
        /// Fetches the instance the running menu uses, stored under its full type name, so a value
        /// accepted on it reaches the scene. The menu must have been booted first.
        /// </summary>
        static MainMenuViewModel ViewModel() =>
            (MainMenuViewModel)Kavlo.Testing.TestGame.Context.ViewModels.Storage[typeof(MainMenuViewModel).FullName];

        [Fact]
        public void The_configured_order_places_the_game_buttons()
        {
            // Names are separated by semicolons, and their position becomes the sibling index:
            // triples 0, solo 1, classic 2.
            MenuTestKit.RemoteConfig(Host, new Dictionary<string, string> { ["main_menu_order"] = "triples;solo;classic" });
            MenuTestKit.BootToMainMenu(Host);
            var scene = Host.All<MainMenuScene>().Single();
            Assert.Equal((0, 1, 2), (scene.BtnPlayTriples.Node.SiblingIndex, scene.BtnPlaySolo.Node.SiblingIndex, scene.BtnPlayClassic.Node.SiblingIndex));
        }

        [Fact]
        public void The_rush_hour_card_counts_down_and_a_new_board_replaces_the_countdown()
        {
            MenuTestKit.BootToMainMenu(Host);
            var scene = Host.All<MainMenuScene>().Single();
            // Boards come from here only: a late answer of the menu's own load can't interfere.
            scene.Disposables.Dispose();
            var now = new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);
            // A clock set to a known time makes the remaining seconds exact: a reset time 90
            // seconds ahead must show as 90.
            Kavlo.Testing.TestGame.Context.Clock = new Kavlo.Testing.TestClock(now);
            scene.OnRushHourBoard(new LeaderboardData { ResetTime = now.AddSeconds(90) });
            Assert.Equal(ViewDataMapper.MapLeaderboardTimeToString(90), scene.TournamentView.TVTimeRemains.Value);
            // Slightly more than a second, so that one tick has surely passed and a second one
            // hasn't: 90 becomes 89.
            Host.StepSeconds(1.05f);
            Assert.Equal(ViewDataMapper.MapLeaderboardTimeToString(89), scene.TournamentView.TVTimeRemains.Value);
            // Handed over while the first countdown still runs. The card must show 2, not the 88
            // the old countdown would reach next.
            scene.OnRushHourBoard(new LeaderboardData
            {
                ResetTime = now.AddSeconds(2),
                NearbyPlayers = new LeaderboardUserNearbyPlayers { Main = new LeaderboardUser { User = new UserProfile { UserName = "Mira" }, Score = 321, Position = 4 } },
            });
            Assert.Equal(ViewDataMapper.MapLeaderboardTimeToString(2), scene.TournamentView.TVTimeRemains.Value);
            Assert.Equal(("Mira", "321", "4"), (scene.TournamentView.TVUserName.Value, scene.TournamentView.TVScore.Value, scene.TournamentView.TVPlace.Value));
            // 2, 1, 0, -1 and then it stops.
            Host.StepSeconds(5f);
            Assert.False(scene.TournamentTimerTask.IsRunning);
            // A board without a row for the player changes no row.
            scene.OnRushHourBoard(null);
            Assert.Equal("Mira", scene.TournamentView.TVUserName.Value);
        }

        [Fact]
        public void An_event_that_is_over_shows_the_logo_and_disables_its_button()
        {
            MenuTestKit.BootToMainMenu(Host);
            var scene = Host.All<MainMenuScene>().Single();
            var vm = ViewModel();
            // Both dates lie in the past (from 9 days ago to yesterday), so the event is over. The
            // next one starts tomorrow, which shows the card in its pre-start form with the name
            // in capitals. A null event hides the card again.
            vm.LiveEventState.Accept(new LiveEventData { Name = "Night", StartDate = DateTime.UtcNow.AddDays(-9), EndDate = DateTime.UtcNow.AddDays(-1) });
            Assert.True(scene.Logo.ActiveSelf);
            Assert.False(scene.LiveEventView.IsVisible);
            Assert.False(scene.BtnLiveEvent.Interactable);
            vm.LiveEventState.Accept(new LiveEventData { Name = "Night", StartDate = DateTime.UtcNow.AddDays(1), EndDate = DateTime.UtcNow.AddDays(9) });
            Assert.False(scene.Logo.ActiveSelf);
            Assert.True(scene.LiveEventView.IsVisible);
            Assert.True(scene.BtnLiveEvent.Interactable);
            Assert.Equal("NIGHT", scene.LiveEventView.PreStartCard.TVName.Value);
            vm.LiveEventState.Accept(null);
            Assert.False(scene.LiveEventView.IsVisible);
        }

        [Fact]
        public void A_scene_entering_while_the_overlay_lives_closes_it_and_later_ones_play_their_own_entry()
        {
            MenuTestKit.ConsentGiven(Host);
            Host.BootGame();
            Assert.True(Host.StepUntil(() => LauncherDialog.Instance.Alive(), 20));
            var group = new Node("Enter").AddComponent<AnimationGroup>();
            int calls = 0;
            LauncherDialog.EnterScene(group, () => calls++);
            // Checked without a step in between: with the overlay alive the callback runs inside
            // EnterScene, and the overlay is already asleep when it returns. Its removal takes
            // some frames more.
            Assert.Equal(1, calls);
            Assert.True(LauncherDialog.Instance.Sleeping);
            Assert.True(Host.StepUntil(() => LauncherDialog.Instance == null, 120));
            // With the overlay gone the group plays its own entry, so the second callback is
            // waited for instead of expected at once.
            LauncherDialog.EnterScene(group, () => calls++);
            Assert.True(Host.StepUntil(() => calls == 2, 60));
        }

        // Steps frames until the condition holds, waiting by wall clock for answers made off the main thread.
        bool Until(Func<bool> condition, float dt, double seconds = 60)
        {
            // Real time is measured because dt may be 0: the game's time then stands still, and a
            // limit based on it would never be reached.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!condition())
            {
                if (clock.Elapsed.TotalSeconds > seconds) return false;
                Host.Step(dt);
            }
            return true;
        }

        // A later run whose one popup today is the daily gift.
        void LaterRunWithTheGiftDue()
        {
            // A stored session makes this a later run, not a first one, which would have another
            // popup. Call this before the boot, since the menu decides from these values.
            PlayerPrefs.SetInt(Vesk.Core.Generic.VeskGameSession.DataSessionKey, 1);
            // Marks the name-change question as already shown today, so it can't take the gift's
            // place.
            PlayerPrefs.SetInt(Kavlo.Core.Data.Local.LocalDataRepository.PrefsKeys.APlayerShowLastChangeNameDialog, DayMark.Of(SystemClock.Now));
            // Points at a database inside this host's own data directory, so no live event brings
            // its popup before the gift.
            Quillbrook.LiveOps.Core.Data.Local.LiveOpsDbManager.DefaultDatabaseFile = Path.Combine(Host.Engine.DataDir, "no-events.db");
        }

        [Fact]
        public void A_popup_decided_after_the_player_left_the_menu_stays_off_that_screen_and_the_gift_waits_for_the_next_visit()
        {
            LaterRunWithTheGiftDue();
            // The backend answers only when the test says so.
            var backend = new HeldBackend(Host.Services.Backend);
            // Must be replaced before the boot, or the menu's load would already have been
            // answered by the real one.
            Host.Services.Backend = backend;
            MenuTestKit.BootToMainMenu(Host);
            var menu = Host.All<MainMenuScene>().Single();
            var vm = ViewModel();
            Host.Frames(30);
            // The answers are still held, so no popup can have been decided yet.
            Assert.Empty(Host.All<Kavlo.UI.DailyGift.DailyGiftDialog>());

            // The player leaves for the leaderboard; the answers come while the menu plays its exit
            // (frames of no time hold the transition in the middle).
            menu.BtnLeaderboard.OnClick.Invoke();
            // The scene counts as collapsed from the click on, before the answers are released.
            // This is the state in which a popup decision must be dropped.
            Assert.True(menu.IsSceneCollapsed);
            backend.Release();
            // Zero-length frames let the answers arrive in real time without moving the transition
            // on. The profile needs a non-empty ID, while for the event any value will do, even
            // null.
            Assert.True(Until(() => vm.UserProfileState.GetValue()?.ID is { Length: > 0 } && vm.LiveEventState.HasValue(), 0f), "the menu's load got no answers");
            // More frames of no time, so that a popup decided by the answers would have had its
            // chance to open.
            for (int i = 0; i < 30; i++) Host.Step(0f);
            // Guards the test itself: had the transition finished already, the empty list below
            // would prove nothing about a menu on its way out.
            Assert.True(menu.Alive() && Vesk.Scenes.VeskScenesManager.IsTransitionActive, "the transition should still run");
            Assert.Empty(Host.All<Kavlo.UI.DailyGift.DailyGiftDialog>());
            // Frames now have a real length, so the held transition can run to its end.
            Assert.True(Until(() => MenuTestKit.ActiveScene(Host) == Kavlo.UI.Leaderboard.LeaderboardScene.SceneName && !Vesk.Scenes.VeskScenesManager.IsTransitionActive, 1f / 60f));
            Host.Frames(60);
            // Looks for dialogs of any kind, as a different popup over the leaderboard would be
            // just as wrong.
            Assert.Empty(Host.All<Vesk.Dialogs.DialogController>());
            // Not shown, so not marked: today's gift is still due.
            Assert.False(DayMark.IsSameDay(Kavlo.Testing.TestGame.App.DataRepository.AGetDailyGiftOpenDay(), SystemClock.Now));

            // Back on the menu, the gift is offered.
            Host.All<Kavlo.UI.Leaderboard.LeaderboardScene>().Single().BtnBack.OnClick.Invoke();
            Assert.True(Until(() => Host.All<Kavlo.UI.DailyGift.DailyGiftDialog>().Count == 1, 1f / 60f), "no gift on the next visit");
            Assert.Equal(MainMenuScene.SceneName, MenuTestKit.ActiveScene(Host));
            // The menu must also know the gift as its active dialog, not merely have it in the
            // tree.
            Assert.Same(Host.All<Kavlo.UI.DailyGift.DailyGiftDialog>().Single(), Host.All<MainMenuScene>().Single().ActiveDialog);
        }

        /// <summary>
        /// Says when the player's dialog opens: before the backend has answered, or after it, while
        /// the event card's start animation is playing.
        /// </summary>
        public enum PlayerDialogAt { BeforeTheAnswers, DuringTheEventCard }

        // The player opens the saved game's question before the menu's popup is due: the popup waits
        // until it is answered, rather than covering it (its own answer would lead elsewhere).
        [Theory]
        [InlineData(false, PlayerDialogAt.BeforeTheAnswers)]
        [InlineData(true, PlayerDialogAt.BeforeTheAnswers)]
        [InlineData(true, PlayerDialogAt.DuringTheEventCard)]
        public void A_start_up_popup_waits_until_the_dialog_the_player_opened_is_closed(bool liveEvent, PlayerDialogAt at)
        {
            // A first run's popup is the event's start.
            if (!liveEvent) LaterRunWithTheGiftDue();
            var backend = new HeldBackend(Host.Services.Backend);
            Host.Services.Backend = backend;
            MenuTestKit.BootToMainMenu(Host);
            var app = Kavlo.Testing.TestGame.App;
            // With a saved classic game the classic button asks whether to continue instead of
            // starting a game, and that question is the player's dialog here.
            app.GameSaver.SaveGame("me", "bot", Kavlo.Tests.Data.GameSaverTests.Game(Kavlo.Game.Model.Serializable.GameVariant.Classic));
            var menu = Host.All<MainMenuScene>().Single();
            var vm = ViewModel();
            // True once the load has delivered both parts. The ID is checked because a profile
            // state can hold a value before the player is known.
            bool DataIn() => vm.UserProfileState.HasValue() && vm.UserProfileState.GetValue()?.ID is { Length: > 0 } && vm.LiveEventState.HasValue();
            // Sleeping dialogs are left out, since one that is closing can remain in the tree for
            // some frames.
            Func<bool> popupOpen = liveEvent
                ? () => Host.All<Kavlo.UI.LiveEvent.StartLiveEventDialog>().Any(d => !d.Sleeping)
                : () => Host.All<Kavlo.UI.DailyGift.DailyGiftDialog>().Any(d => !d.Sleeping);
            if (at == PlayerDialogAt.DuringTheEventCard)
            {
                // In this case the answers come first, so the popup is already pending when the
                // player clicks. The second release further down then has no effect.
                backend.Release();
                Assert.True(Host.StepUntilAnswered(() => menu.LiveEventView.StartToActionAnimation.IsPlaying, 600), "the event card never played its start");
            }
            menu.BtnPlayClassic.SelfButton.OnClick.Invoke();
            StartGameDialog asked = null;
            // The condition also stores the dialog it finds, for use in the checks below.
            Assert.True(Host.StepUntil(() => (asked = Host.All<StartGameDialog>().FirstOrDefault()) != null, 60));
            backend.Release();
            Assert.True(Host.StepUntilAnswered(DataIn, 600), "the menu's load got no answers");
            // Long past the card's animation and the popup's own entry.
            Host.StepSeconds(8f);
            // Collects what is open and awake; the list must hold the player's dialog and nothing
            // else.
            var open = Host.All<Vesk.Dialogs.DialogController>().Where(d => d.Node.ActiveInHierarchy && !d.Sleeping).ToList();
            Assert.Equal(new[] { typeof(StartGameDialog) }, open.Select(d => d.GetType()).ToArray());
            // A dialog list can't show what catches a tap, so each visible button is also tested
            // by a raycast at its centre.
            foreach (var button in new[] { asked.BtnContinueGame, asked.BtnStartNewGame, asked.BtnClose }.Where(b => b.Alive() && b.Node.ActiveInHierarchy))
            {
                var hit = Kavlo.Runtime.UI.EventSystem.Raycast(Kavlo.Tests.Audit.ScreenAudit.ScreenRect(button.RectTransform).Center);
                // The ray may hit a child of the button, so the node that handles the click is
                // compared, not the node that was hit.
                Assert.True(hit != null && ReferenceEquals(Kavlo.Runtime.UI.EventSystem.GetEventHandler<Kavlo.Runtime.UI.IPointerClickHandler>(hit.Node), button.Node),
                    button.Node.Name + " gives its tap to " + hit?.Node.Name);
            }

            // Answered (closed), the popup comes over the menu.
            asked.BtnClose.OnClick.Invoke();
            Assert.True(Host.StepUntilAnswered(popupOpen, 1200), "the popup never came once the player's dialog was closed");
            Assert.Equal(MainMenuScene.SceneName, MenuTestKit.ActiveScene(Host));
        }

        [Fact]
        public void A_required_update_popup_stays_over_the_menu()
        {
            // The same version is used for both platforms, so the outcome doesn't depend on which
            // entry is read.
            var version = "{\"VersionCode\":99,\"VersionName\":\"99.0\",\"Required\":\"1\"}";
            MenuTestKit.RemoteConfig(Host, new Dictionary<string, string> { ["app_version_info"] = "{\"AndroidVersion\":" + version + ",\"iOSVersion\":" + version + "}" });
            MenuTestKit.BootToMainMenu(Host);
            Assert.True(Host.StepUntil(() => Host.All<Kavlo.UI.UpdateApp.UpdateAppDialog>().Count == 1, 120));
            var scene = Host.All<MainMenuScene>().Single();
            Assert.True(scene.IsActiveDialogOpen);
            // Sixty more frames show that nothing closes the popup; Single below fails if it is
            // gone or doubled.
            Host.Frames(60);
            Assert.True(Host.All<Kavlo.UI.UpdateApp.UpdateAppDialog>().Single().IsRequired);
        }
    
        /// <summary>
        /// The last row is the special one: classic in online mode still opens the game scene
        /// directly.
        /// </summary>
        [Theory]
        [InlineData(GameMode.Offline, GameVariant.Classic)]
        [InlineData(GameMode.Online, GameVariant.Solo)]
        [InlineData(GameMode.Online, GameVariant.Classic)]
        public void A_game_button_opens_a_new_game_and_without_a_match_search_the_bot_plays_classic(GameMode mode, GameVariant game)
        {
            MenuTestKit.BootToMainMenu(Host);
            Kavlo.Testing.TestGame.App.GameSettings.ActiveGameMode = mode;
            var scene = Host.All<MainMenuScene>().Single();
            var button = game == GameVariant.Classic ? scene.BtnPlayClassic : game == GameVariant.Solo ? scene.BtnPlaySolo : scene.BtnPlayTriples;
            Host.Frames(30);
            Assert.True(Host.Tap(button.SelfButton.Node));
            Assert.True(Host.StepUntil(() => MenuTestKit.ActiveScene(Host) == Kavlo.UI.Game.GameScene.SceneName, 600));
            var gameScene = Host.All<Kavlo.UI.Game.GameScene>().Single();
            Assert.Equal(game, gameScene.RequestedGameType);
            // Nothing was saved, so the scene must be told to start afresh.
            Assert.False(gameScene.ResumeLastGame);
        }

        [Fact]
        public void A_saved_game_asks_first_and_continuing_resumes_it_even_online()
        {
            MenuTestKit.BootToMainMenu(Host);
            var app = Kavlo.Testing.TestGame.App;
            // Online mode is set on purpose: continuing a saved game must lead to that game
            // whatever the mode.
            app.GameSettings.ActiveGameMode = GameMode.Online;
            app.GameSaver.SaveGame("me", "bot", Kavlo.Tests.Data.GameSaverTests.Game(Kavlo.Game.Model.Serializable.GameVariant.Classic));
            var scene = Host.All<MainMenuScene>().Single();
            Host.Frames(30);
            Assert.NotNull(app.GameSaver.GetSaveMetadata(Kavlo.Game.Model.Serializable.GameVariant.Classic));
            StartGameData started = null;
            // Subscribed before the click, because the data is expected by the time the click
            // returns, with no frame in between.
            ViewModel().OnStartGameDataReady().Subscribe(d => started = d);
            // Clicked directly: the menu's start-up popup may come up over the menu in these frames.
            scene.BtnPlayClassic.SelfButton.OnClick.Invoke();
            Assert.NotNull(started);
            Assert.NotNull(started.GamePreview);
            StartGameDialog dialog = null;
            Assert.True(Host.StepUntil(() => (dialog = Host.All<StartGameDialog>().FirstOrDefault()) != null, 60));
            Host.Frames(30);
            Assert.StartsWith("YOU ", dialog.CurrentGamePreview.Value);
            dialog.BtnContinueGame.OnClick.Invoke();
            // None is only the fallback for a dialog without a result, so getting ContinueGame
            // shows that the click set one.
            Assert.Equal(StartGameDialog.DialogResult.ContinueGame, dialog.GetResult(StartGameDialog.DialogResult.None));
            // The returned bool is left aside: the next assertion compares scene name and
            // transition state as one text, so a failure shows where the game got stuck.
            Host.StepUntil(() => MenuTestKit.ActiveScene(Host) == Kavlo.UI.Game.GameScene.SceneName, 600);
            Assert.Equal(Kavlo.UI.Game.GameScene.SceneName + " " + false, MenuTestKit.ActiveScene(Host) + " " + Vesk.Scenes.VeskScenesManager.IsTransitionActive);
            // Resuming is what tells this path from a new game, which opens the same scene with
            // the flag false.
            Assert.True(Host.All<Kavlo.UI.Game.GameScene>().Single().ResumeLastGame);
        }
    }
}
