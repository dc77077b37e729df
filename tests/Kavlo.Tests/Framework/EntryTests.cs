/*
 * Follows the game's start from the entry scene to the launcher. Each test boots the scenes, steps
 * the host until a stage is reached, and checks what exists by then: the loading pictures, the
 * application and its services, the style libraries and the launcher scene. CreationPace, handed
 * to the engine before booting, switches between creating the application in one go, creating it
 * in pieces and loading the styles ahead. The order of these stages is the main thing under test.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Scenes;
using Vesk;
using Vesk.Threads;

namespace Kavlo.Tests.Framework
{
    public class EntryTests : HostedTest
    {
        [Fact]
        public void Entry_scene_builds_the_application_and_replaces_itself_with_the_launcher()
        {
            // Set to another value first, so the 60 found below must come from the start-up
            // itself.
            Application.TargetFrameRate = 30;
            var scenes = Host.Engine.Scenes;
            SceneRegistry.Boot(scenes);
            // With no pace given, one step is enough to create the whole application, as the
            // checks below require.
            Host.Step();
            Assert.IsType<KavloApplication>(VeskApplication.Instance);
            Assert.Same(Kavlo.Testing.TestGame.App, VeskApplication.Instance);
            Assert.NotNull(Kavlo.Testing.TestGame.Context.ViewModels.Storage);
            Assert.Equal(60, Application.TargetFrameRate);
            Assert.True(MainThreadDispatcher.MainInstance.Alive());

            Assert.True(Host.StepUntil(() => scenes.GetActiveScene().Name == SceneRegistry.LauncherScene, 10));
            // One more frame lets the entry scene be unloaded after the launcher has become
            // active.
            Host.Step();
            Assert.Null(scenes.GetSceneByName(SceneRegistry.EntryScene));
            Assert.NotNull(scenes.GetActiveScene().FindRootComponent<LoadingScreen>());
            Assert.True(MainThreadDispatcher.MainInstance.Alive());
            Assert.Equal(1, scenes.GetActiveScene().BuildIndex);
        }
    

        [Fact]
        public void The_first_frame_shows_the_loading_pictures_before_the_application_starts_and_the_launcher_keeps_them()
        {
            var scenes = Host.Engine.Scenes;
            // The instance found before booting, which may be null or come from earlier work;
            // comparing against it shows when the new application takes its place.
            var before = VeskApplication.Instance;
            Kavlo.UI.Launcher.LauncherDialog shown = null;
            object appWhenShown = null;
            int renders = 0;
            void Render()
            {
                // Keeps what the first render saw and ignores later ones, since by then the
                // application exists.
                if (renders++ > 0) return;
                shown = Kavlo.UI.Launcher.LauncherDialog.Instance;
                appWhenShown = VeskApplication.Instance;
            }
            Host.Engine.RenderPhase += Render;
            try
            {
                SceneRegistry.Boot(scenes);
                Host.Step();
            }
            finally { Host.Engine.RenderPhase -= Render; }
            // The first picture drawn had the loading screen; the application came after it, in the same frame.
            Assert.True(shown.Alive());
            // The true argument includes inactive nodes, so pictures that are present but switched
            // off are counted as well.
            Assert.True(shown.Node.GetComponentsInChildren<Kavlo.Runtime.UI.Image>(true).Count >= 6); // the background and five dice
            // At the first render the instance was still the old one, so the pictures did not have
            // to wait for the application.
            Assert.Same(before, appWhenShown);
            Assert.IsType<KavloApplication>(VeskApplication.Instance);
            Assert.NotSame(before, VeskApplication.Instance);

            Assert.True(Host.StepUntil(() => scenes.GetActiveScene().Name == SceneRegistry.LauncherScene, 10));
            Host.Step();
            // The launcher took the pictures over: one overlay, the one the first frame showed.
            Assert.Same(shown, Assert.Single(Host.All<Kavlo.UI.Launcher.LauncherDialog>()));
            Assert.Same(shown, Kavlo.UI.Launcher.LauncherDialog.Instance);
            Assert.NotNull(scenes.GetActiveScene().FindRootComponent<LoadingScreen>());
        }

        [Fact]
        public void Built_a_piece_a_frame_the_application_is_whole_before_the_launcher_loads()
        {
            // A share of 0 ms leaves no time for a second piece in the same frame, so creation is
            // spread as thinly as it can be.
            Host.Engine.Hold(new ApplicationEnterPoint.CreationPace { FrameShareMs = 0 });
            var scenes = Host.Engine.Scenes;
            SceneRegistry.Boot(scenes);
            int framesBuilding = 0;
            bool launcherEarly = false;
            Assert.True(Host.StepUntil(() =>
            {
                // A missing Context marks an application that is not finished, even when its
                // instance can already be reached.
                if (Kavlo.Testing.TestGame.App?.Context == null)
                {
                    if (VeskApplication.Instance != null) framesBuilding++;
                    // Or-ed over the frames, so a launcher scene seen even once during creation is
                    // remembered.
                    launcherEarly |= scenes.GetSceneByName(SceneRegistry.LauncherScene) != null;
                    return false;
                }
                return scenes.GetActiveScene()?.Name == SceneRegistry.LauncherScene;
            }, 600), "the launcher did not come");
            Assert.False(launcherEarly, "the launcher was loaded before the application was whole");
            // Counts frames in which the instance existed without its context; a creation done in
            // one go would give far fewer than five.
            Assert.True(framesBuilding >= 5, "the creation took " + framesBuilding + " frames, not a piece a frame");

            // As the whole creation leaves it.
            var app = Kavlo.Testing.TestGame.App;
            Assert.Equal(60, Application.TargetFrameRate);
            Assert.True(MainThreadDispatcher.MainInstance.Alive());
            Assert.True(Kavlo.Faces.PlatformServicesHost.Instance.Alive());
            // Creation in pieces must leave nothing out, so each service is checked, down to the
            // view model storage.
            Assert.All(new object[] { app.GameSaver, app.DayTracker, app.AudioManager, app.StyleManager, app.VibroManager, app.EcoManager,
                app.GameSettings, app.Environment, app.TavlorinNotifications, app.Session, app.MetricsBridge, app.DataRepository,
                app.Analytics, app.Migration, app.Context.ViewModels.Storage }, Assert.NotNull);
            Host.Step();
            Assert.Null(scenes.GetSceneByName(SceneRegistry.EntryScene));
            Assert.NotNull(scenes.GetActiveScene().FindRootComponent<LoadingScreen>());
        }

        [Fact]
        public void With_the_styles_ahead_the_libraries_are_loaded_while_the_launcher_is_up_and_before_a_screen_reads_them()
        {
            Host.Engine.Hold(new ApplicationEnterPoint.CreationPace { StylesAhead = true });
            var scenes = Host.Engine.Scenes;
            var loads = new List<string>();
            string Read(string file) => File.ReadAllText(Path.Combine(Resources.AssetsRoot, file));
            // Replaces both library loaders with ones that report each load and then read the same
            // asset files. Called with null it installs loaders that report nothing, which the
            // finally block uses so that later loads do not write to this test's list.
            void Register(Action<string> loaded)
            {
                Resources.RegisterAsset("ApplicationStylesLibrary", () => { loaded?.Invoke("application"); return StyleAssets.LoadApplication(Read(StyleAssets.ApplicationFile)); });
                Resources.RegisterAsset("DicesStylesLibrary", () => { loaded?.Invoke("dices"); return StyleAssets.LoadDices(Read(StyleAssets.DicesFile)); });
            }
            // Notes the scene that is active at the moment of loading, giving entries such as
            // "dices on " followed by the scene name.
            Register(what => loads.Add(what + " on " + scenes.GetActiveScene()?.Name));
            try
            {
                SceneRegistry.Boot(scenes);
                Assert.True(Host.StepUntil(() => loads.Any(l => l.StartsWith("dices")), 600), "the dice styles were not loaded ahead");
                // The first word of each entry is the library. The comparison asks for exactly two
                // loads, application before dice, so a library loaded twice fails too.
                Assert.Equal(new[] { "application", "dices" }, loads.Select(l => l.Split(' ')[0]));
                // Before any screen past the loading pictures woke.
                Assert.All(loads, l => Assert.Contains(l.Split(" on ")[1], new[] { SceneRegistry.EntryScene, SceneRegistry.LauncherScene }));
            }
            finally { Register(null); }
        }

        [Fact]
        public void The_boot_hands_the_heads_services_to_the_composition_root()
        {
            // Boots through the host's own path instead of calling SceneRegistry directly, since
            // that is where the services are handed over.
            Host.BootGame();
            Host.Step();
            // The very same object, not an equal one: the application must work with the services
            // the host supplied.
            Assert.Same(Host.Services, Kavlo.Testing.TestGame.App.Services);
            Assert.True(Host.StepUntil(() => Host.All<LoadingScreen>().Count == 1, 10));
            // The entry point goes away with its scene, so none may be left once the loading
            // screen is up.
            Assert.Empty(Host.All<ApplicationEnterPoint>());
            Assert.True(Host.Find<LoadingScreen>("Launcher").Alive());
        }
    }
}
