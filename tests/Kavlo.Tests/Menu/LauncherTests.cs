/*
 * Drives the launcher from boot to the first screen on a simulated host and checks what start-up
 * leaves behind: balance, game mode, consent, journal order and the tutorial choice. Stored
 * preferences and remote configuration are put in place before the boot, since start-up reads them
 * on its way. The tests then step frames until a scene or an initialization state is reached, and
 * compare the repository, the settings and the journal with the expected values. Step limits turn
 * a start-up that hangs into a failed assertion.
 */
using Kavlo.Core.Data;
using Kavlo.Core.GameSettings;
using Kavlo.Platform.Embedded.Ads;
using Kavlo.Presentation.Launcher;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Scenes;
using Kavlo.Testing;
using Kavlo.UI.Launcher;
using Kavlo.UI.MainMenu;
using Vesk;
using Vesk.Core.Generic;

namespace Kavlo.Tests.Menu
{
    public class LauncherTests : IDisposable
    {
        /// <summary>
        /// xUnit builds a new instance of the class for each test case, so each case has its own
        /// host and disposes it at the end.
        /// </summary>
        readonly TestHost Host = new TestHost();
        public void Dispose() => Host.Dispose();

        [Fact]
        public void The_program_starts_through_the_launcher_and_lands_on_the_main_menu_with_the_start_balance()
        {
            MenuTestKit.ConsentGiven(Host);
            MenuTestKit.SkipTutorial(Host);
            Host.BootGame();
            Assert.True(Host.StepUntil(() => MenuTestKit.ActiveScene(Host) == SceneRegistry.LauncherScene, 20));
            Host.Step();
            // The splash overlay covers the start-up from the first frame of the launcher.
            Assert.True(LauncherDialog.Instance.Alive());
            var vm = MenuTestKit.Launcher();
            Assert.NotNull(vm);
            Assert.Equal(InitializationState.InProgress, vm.AppInitializationState.GetValue().State);

            // The scene name alone isn't enough: the transition must have ended too, before the
            // overlay and the launcher are checked for being gone.
            Assert.True(Host.StepUntil(() => MenuTestKit.ActiveScene(Host) == MainMenuScene.SceneName && !Vesk.Scenes.VeskScenesManager.IsTransitionActive, 3000));
            // The first menu closes the overlay instead of playing its own entry; the launcher and its view model are gone.
            Assert.True(Host.StepUntil(() => LauncherDialog.Instance == null, 120));
            Assert.Null(Host.Engine.Scenes.GetSceneByName(SceneRegistry.LauncherScene));
            Assert.Null(MenuTestKit.Launcher());
            var app = Kavlo.Testing.TestGame.App;
            // No start balance is configured here, so 500 is the default, and the flag below
            // records that it was given.
            Assert.Equal(500, app.DataRepository.GetUserBalance());
            Assert.True(app.DataRepository.AIsCoinsBoostRecieved());
            // One session is counted after one boot; a missing key would read as 0.
            Assert.Equal(1, PlayerPrefsSession());
            var scene = Host.All<MainMenuScene>().Single();
            // The text is polled because the label may reach 500 some frames after the repository
            // holds it.
            Assert.True(Host.StepUntil(() => scene.Balance.TVBalance.Value == "500", 60));
        }

        /// <summary>
        /// Both rows must reach the menu: the index picks the button of the consent form, and the
        /// wait ends whichever one is tapped.
        /// </summary>
        [Theory]
        [InlineData(0)]
        [InlineData(1)]
        public void A_first_run_asks_for_consent_and_either_answer_ends_the_wait(int button)
        {
            MenuTestKit.SkipTutorial(Host);
            Host.BootGame();
            var faces = Kavlo.Faces.PlatformServicesHost.Instance;
            // Each link of this chain can still be null in the first frames, so the condition
            // counts null as not open yet.
            Assert.True(Host.StepUntil(() => Kavlo.Faces.PlatformServicesHost.Instance?.Faces?.Consent?.Open != null, 3000), "no consent form");
            var consent = Kavlo.Faces.PlatformServicesHost.Instance.Faces.Consent;
            var vm = MenuTestKit.Launcher();
            // Thirty idle frames give a start-up that ignores the form time to move on, which the
            // next two checks would catch.
            Host.Frames(30);
            // The start-up waits for the answer.
            Assert.Equal(InitializationState.InProgress, vm.AppInitializationState.GetValue().State);
            Assert.Equal(SceneRegistry.LauncherScene, MenuTestKit.ActiveScene(Host));
            Assert.True(Host.Tap(consent.Buttons[button].Node));
            Assert.True(Host.StepUntil(() => MenuTestKit.ActiveScene(Host) == MainMenuScene.SceneName, 3000));
            var journal = MenuTestKit.Journal(Host);
            Assert.Contains(journal, l => l.kind == "event" && l.name == "mediation_consent_dialog_open");
            Assert.Contains(journal, l => l.kind == "event" && l.name == "mediation_consent_dialog_result");
        }

        /// <summary>
        /// The fallback of 0 stands for a device on which no session has been stored.
        /// </summary>
        static int PlayerPrefsSession() => PlayerPrefs.GetInt(VeskGameSession.DataSessionKey, 0);

        [Fact]
        public void Remote_configuration_is_accepted_before_anything_reads_it_and_the_steps_keep_their_order()
        {
            // The values differ from the defaults seen elsewhere (75 instead of 500, online
            // instead of offline), so a step that read too early would show up in the checks
            // below.
            MenuTestKit.RemoteConfig(Host, new Dictionary<string, string>
            {
                ["cohort_name"] = "spring-cohort",
                ["start_balance"] = "75",
                ["app_default_game_mode"] = "online",
            });
            MenuTestKit.BootToMainMenu(Host);
            var app = Kavlo.Testing.TestGame.App;
            var ads = (SimulatedAdMediation)Host.Services.AdMediation;
            // Keywords, start balance and game mode were all taken after the configuration arrived.
            Assert.Equal("spring-cohort,cv-1,app_version_v2", ads.ExtraData["keywords"]);
            Assert.Equal(75, app.DataRepository.GetUserBalance());
            Assert.Equal(GameMode.Online, app.GameSettings.DefaultGameMode);
            Assert.True(ads.Initialized);

            var journal = MenuTestKit.Journal(Host);
            // FindIndex gives -1 for an entry that isn't in the journal.
            int Index(string kind, string name) => journal.FindIndex(l => l.kind == kind && l.name == name);
            int appVersion = Index("user_property", "app_version");
            int firstOpenTime = Index("user_property", "app_first_open_time");
            // The value is matched as well, so a cohort entry with another value wouldn't count.
            int cohort = journal.FindIndex(l => l.kind == "user_property" && l.name == "cohort_name" && l.value == "spring-cohort");
            int firstOpen = Index("event", "first_open");
            int appOpen = Index("event", "app_open");
            // Presence is checked before order: a missing entry has index -1 and would pass the
            // comparisons below as if it came first. The whole journal is the failure message.
            Assert.All(new[] { appVersion, firstOpenTime, cohort, firstOpen, appOpen }, i => Assert.True(i >= 0, string.Join("\n", journal)));
            // Attribution properties (step 2) come before the cohort (last step); the first open before the app open.
            Assert.True(appVersion < firstOpenTime && firstOpenTime < cohort, string.Join("\n", journal));
            Assert.True(firstOpen < appOpen);
            Assert.Single(journal, l => l.kind == "event" && l.name == "app_open");
        }

        /// <summary>
        /// A text that names no known mode, such as "chess", ends as Offline.
        /// </summary>
        [Theory]
        [InlineData("online-offline", GameMode.OnlineOffline)]
        [InlineData("online", GameMode.Online)]
        [InlineData("offline", GameMode.Offline)]
        [InlineData("chess", GameMode.Offline)]
        public void The_configured_game_mode_text_sets_the_default_mode(string text, GameMode expected)
        {
            MenuTestKit.RemoteConfig(Host, new Dictionary<string, string> { ["app_default_game_mode"] = text });
            MenuTestKit.BootToMainMenu(Host);
            Assert.Equal(expected, Kavlo.Testing.TestGame.App.GameSettings.DefaultGameMode);
        }

        /// <summary>
        /// The first two rows fall back to 500, one for its sign and one for not being a number.
        /// The last is the largest int, which must arrive unchanged on top of an empty balance.
        /// </summary>
        [Theory]
        [InlineData("-300", 500)] // refused: the default stands
        [InlineData("lots", 500)]
        [InlineData("2147483647", int.MaxValue)]
        public void A_bad_configured_start_balance_never_takes_coins_or_overflows(string configured, int expected)
        {
            MenuTestKit.RemoteConfig(Host, new Dictionary<string, string> { ["start_balance"] = configured });
            MenuTestKit.BootToMainMenu(Host);
            var repo = Kavlo.Testing.TestGame.App.DataRepository;
            Assert.Equal(expected, repo.GetUserBalance());
            // The flag is set even where the configured text was refused, since the default was
            // given instead.
            Assert.True(repo.AIsCoinsBoostRecieved());
        }

        /// <summary>
        /// Only the sign counts, not the size: -1 and -40 both give Offline, 1 and 7 both give
        /// Online, and 0 gives OnlineOffline.
        /// </summary>
        [Theory]
        [InlineData(0, GameMode.OnlineOffline)]
        [InlineData(-1, GameMode.Offline)]
        [InlineData(-40, GameMode.Offline)]
        [InlineData(1, GameMode.Online)]
        [InlineData(7, GameMode.Online)]
        public void The_configured_game_mode_number_maps_zero_below_and_above(int configured, GameMode expected) =>
            Assert.Equal(expected, LauncherViewModel.GameModeOf(configured));

        [Fact]
        public void The_start_balance_is_added_once_on_top_of_a_stored_balance()
        {
            MenuTestKit.BootToMainMenu(Host);
            var repo = Kavlo.Testing.TestGame.App.DataRepository;
            Assert.Equal(500, repo.GetUserBalance());
            // A stored balance with the flag unset gets the start balance on top, and only once.
            repo.SetUserBalance(120);
            // Clearing the flag makes the next start-up pay again: 120 + 500 = 620. That run sets
            // the flag, so the one after it leaves 620 as it is.
            repo.ASetCoinsBoostRecieved(false);
            RunStartUpAgain();
            Assert.Equal(620, repo.GetUserBalance());
            RunStartUpAgain();
            Assert.Equal(620, repo.GetUserBalance());
        }

        /// <summary>
        /// Runs the start-up steps again without a new boot. It needs a view model that hasn't
        /// started yet, because InitializeApp does nothing on one that has.
        /// </summary>
        void RunStartUpAgain()
        {
            // The holder identifies this request: the same object must be passed to Get and to
            // Release, or the view model would stay held and the next run couldn't start afresh.
            var holder = new object();
            var vm = Kavlo.Testing.TestGame.Context.ViewModels.Get<LauncherViewModel>(holder);
            vm.InitializeApp();
            Assert.True(Host.StepUntil(() => vm.AppInitializationState.GetValue().State == InitializationState.Completed, 3000));
            Kavlo.Testing.TestGame.Context.ViewModels.Release<LauncherViewModel>(holder);
        }

        /// <summary>
        /// The four rows cover each combination of switch and first run; only both together offer
        /// the tutorial.
        /// </summary>
        [Theory]
        [InlineData(true, true, true)]
        [InlineData(true, false, false)]
        [InlineData(false, true, false)]
        [InlineData(false, false, false)]
        public void The_tutorial_is_offered_only_on_a_first_run_with_the_switch_on(bool enabled, bool firstRun, bool offered)
        {
            // A stored session count marks a later run. It must be written before the boot, which
            // reads it.
            if (!firstRun) PlayerPrefs.SetInt(VeskGameSession.DataSessionKey, 3);
            MenuTestKit.RemoteConfig(Host, new Dictionary<string, string> { ["tutorial_enabled"] = enabled ? "1" : "0" });
            InitializationResult completed = null;
            MenuTestKit.ConsentGiven(Host);
            Host.BootGame();
            Assert.True(Host.StepUntil(() => MenuTestKit.Launcher() != null, 20));
            // Only the completed result is kept, because earlier states come through the same
            // stream and IsTutorialAvailable is checked on the final one.
            MenuTestKit.Launcher().GetInitializationState().Subscribe(r => { if (r.State == InitializationState.Completed) completed = r; });
            Assert.True(Host.StepUntil(() => completed != null, 3000));
            Assert.Equal(offered, completed.IsTutorialAvailable);
            // The flag in the result must agree with the scene that really opens.
            var expected = offered ? Kavlo.UI.Tutorial.TutorialScene.SceneName : MainMenuScene.SceneName;
            Assert.True(Host.StepUntil(() => MenuTestKit.ActiveScene(Host) == expected, 600));
        }

        [Fact]
        public void A_second_InitializeApp_starts_nothing_and_the_direct_open_replaces_the_menu()
        {
            bool opened = false;
            // The replacement only sets a flag and opens no scene, which is why the launcher is
            // still the active scene at the end.
            LauncherScene.DirectOpen = () => opened = true;
            MenuTestKit.ConsentGiven(Host);
            Host.BootGame();
            Assert.True(Host.StepUntil(() => MenuTestKit.Launcher() != null, 20));
            var vm = MenuTestKit.Launcher();
            int completions = 0;
            vm.GetInitializationState().Subscribe(r => { if (r.State == InitializationState.Completed) completions++; });
            Host.Step();
            // These two calls come while start-up is running; the one further down comes after it
            // has completed. Neither moment may start a second run.
            vm.InitializeApp();
            vm.InitializeApp();
            Assert.True(Host.StepUntil(() => opened, 3000));
            vm.InitializeApp();
            Host.Frames(5);
            // A repeated run would raise this count to 2.
            Assert.Equal(1, completions);
            Assert.Equal(500, Kavlo.Testing.TestGame.App.DataRepository.GetUserBalance());
            Assert.Equal(SceneRegistry.LauncherScene, MenuTestKit.ActiveScene(Host));
        }
    }
}
