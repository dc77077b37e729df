/*
 * Tests how KavloApplication builds its services and how the boot sequence places the dialog
 * canvas. The first tests call OnCreate and then compare references, so that services which must
 * share an object are shown to hold the same instance, and check that building them starts none of
 * the work listed. Others build the view models through the registry of the context and replace
 * the clock to see that readers follow it. The last one boots the scenes and inspects the canvas
 * order. DialogManager keeps state across tests, so it is reset before and after each one.
 */
using System.Reflection;
using Kavlo.Core.Environment;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.Scenes;
using Kavlo.Tests.Framework;
using Vesk.Ads;
using Vesk.Core.Generic;
using Vesk.Dialogs;
using Vesk.Threads;

namespace Kavlo.Tests.Composition
{
    public class CompositionTests : HostedTest
    {
        /// <summary>
        /// The reset on both sides keeps a dialog manager of an earlier test out of this one, and
        /// this one's out of the next.
        /// </summary>
        public CompositionTests() => DialogManager.ResetForTests();

        public override void Dispose()
        {
            DialogManager.ResetForTests();
            base.Dispose();
        }

        [Fact]
        public void OnCreate_on_an_empty_data_folder_builds_and_wires_the_services_without_starting_any()
        {
            var app = new KavloApplication();
            // Recording starts before OnCreate, so errors logged while the services are built are
            // caught by the check below.
            using var log = new LogRecorder();
            app.OnCreate();

            // The context comes last, over the services just built.
            Assert.NotNull(app.Context);
            Assert.Same(app.Navigator, app.Context.Navigator);
            Assert.Same(app.DataRepository, app.Context.DataRepository);
            Assert.Same(app.Environment, app.Context.Environment);
            Assert.Same(app.Analytics, app.Context.Analytics);
            Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Error);
            // Every declared service is built.
            var unset = typeof(KavloApplication).GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .Where(p => p.CanWrite && p.GetValue(app) == null).Select(p => p.Name);
            // The properties are found by reflection, so a newly added settable service that
            // OnCreate leaves null fails here by name without a change to the test.
            Assert.Empty(unset);
            Assert.Same(app.Analytics, app.Migration.Analytics);
            Assert.Same(app.SocialBridge, app.Analytics.VSocial);
            Assert.Same(app.MobileServicesBridge, app.Analytics.VMobileServices);
            Assert.Same(app.MetricsBridge, app.Analytics.VMetrics);
            Assert.Same(app.AttributionBridge, app.Analytics.VAttribution);
            Assert.Same(app.AdManager, app.GetAdManager());

            // The environment must hold the very managers the application exposes; with separate
            // instances, applying a setting would not reach the ones the game uses.
            var environment = Assert.IsType<TavlorinEnvinroment>(app.Environment);
            Assert.Same(app.StyleManager, environment.StyleManager);
            Assert.Same(app.AudioManager, environment.AudioManager);
            Assert.Same(app.VibroManager, environment.VibroManager);
            Assert.Same(app.EcoManager, environment.EcoManager);
            Assert.Same(app.DayTracker, app.Migration.DayTracker);
            Assert.Same(app.DataRepository, app.Migration.DataRepository);

            // Built in order: the dispatcher, then the audio object, then the repository.
            var kept = Host.Engine.Scenes.Persistent.RootNodes.ToList();
            // IndexOf gives -1 for a node that is not among the persistent roots. The chain below
            // then fails too: a missing dispatcher breaks the first comparison, and a missing
            // audio or repository node breaks a later one.
            int dispatcher = kept.IndexOf(MainThreadDispatcher.MainInstance.Node);
            int audio = kept.IndexOf(app.AudioManager.Node);
            int repository = kept.IndexOf(app.DataRepository.Node);
            Assert.True(0 <= dispatcher && dispatcher < audio && audio < repository, string.Join(", ", kept.Select(n => n.Name)));

            // Nothing started: no environment applied, no session or visit day recorded, no migration run.
            Assert.False(app.AudioManager.IsInitialized);
            Assert.False(app.VibroManager.IsInitialized);
            Assert.False(app.EcoManager.IsInitialized);
            Assert.True(app.Session.isFirstSession());
            Assert.False(PlayerPrefs.HasKey(VeskGameSession.DataSessionKey));
            Assert.False(PlayerPrefs.HasKey(VeskDayTracker.PrefsKey_DaysHistory));
            Assert.Equal(0, app.Migration.CurrentAppVersion);
            // A few frames are run to show that the audio manager does not initialise itself from
            // an update either.
            Host.Frames(3);
            Assert.False(app.AudioManager.IsInitialized);
        }

        [Fact]
        public void No_context_exists_before_the_services_and_then_every_view_model_of_the_game_is_built_over_them()
        {
            var app = new KavloApplication();
            Assert.Null(app.Context);
            app.OnCreate();
            // The view model types are known just at run time, so the generic Get and Release are
            // fetched by reflection and closed over each type in the loop.
            var get = typeof(Vesk.ViewModelRegistry).GetMethod(nameof(Vesk.ViewModelRegistry.Get));
            var release = typeof(Vesk.ViewModelRegistry).GetMethod(nameof(Vesk.ViewModelRegistry.Release));
            var types = typeof(KavloApplication).Assembly.GetTypes()
                .Where(t => typeof(Vesk.Core.IViewModel).IsAssignableFrom(t) && t.IsClass && !t.IsAbstract).ToList();
            // Without a lower bound, a search that found no types would skip the loop and the test
            // would pass without having built anything.
            Assert.True(types.Count >= 14, string.Join(", ", types));
            foreach (var type in types)
            {
                var holder = new object();
                object vm;
                // Invoke wraps an exception from the constructor in TargetInvocationException; the
                // inner message is rethrown with the type's name, which tells which view model
                // could not be built.
                try { vm = get.MakeGenericMethod(type).Invoke(app.Context.ViewModels, new[] { holder }); }
                catch (TargetInvocationException e) { throw new Xunit.Sdk.XunitException(type.FullName + ": " + e.InnerException?.Message); }
                Assert.IsType(type, vm);
                // Released with the same holder that asked for it, so the storage must be empty
                // after the loop; a leftover entry means a view model outlived its holder.
                release.MakeGenericMethod(type).Invoke(app.Context.ViewModels, new[] { holder });
            }
            Assert.Empty(app.Context.ViewModels.Storage);
        }

        [Fact]
        public void Every_service_and_view_model_reads_the_one_clock_of_the_context_also_after_a_test_replaces_it()
        {
            var start = new DateTime(2026, 12, 27, 9, 30, 0, DateTimeKind.Utc);
            var app = new KavloApplication(new Kavlo.Platform.PlatformServices(), clock: new Kavlo.Testing.TestClock(start));
            app.OnCreate();
            // Services and view models are fetched once, before the clock changes. One that had
            // copied the clock when it was built would pass the first round and fail the second.
            var menu = app.Context.ViewModels.Get<Kavlo.Presentation.MainMenu.MainMenuViewModel>(this);
            var launcher = app.Context.ViewModels.Get<Kavlo.Presentation.Launcher.LauncherViewModel>(this);
            var coins = app.Context.ViewModels.Get<Kavlo.Presentation.RewardedCoins.RewardedCoinsViewModel>(this);
            var ads = Assert.IsType<Vesk.Ads.Managers.MediationAdsManager>(app.AdManager);
            // The first round uses the starting time, the second a time three days and five hours
            // later, which moves both the date and the hour.
            foreach (var at in new[] { start, start.AddDays(3).AddHours(5) })
            {
                app.Context.Clock = new Kavlo.Testing.TestClock(at);
                var local = at.ToLocalTime();
                Assert.Equal(at, app.Context.UtcNow);
                Assert.Equal(local, app.Context.LocalNow);
                Assert.Equal(local, ((VeskDayTracker)app.DayTracker).Now());
                Assert.Equal(local, ((Kavlo.Core.GameSaver.TavlorinGameSaver)app.GameSaver).Now());
                Assert.Equal(local, app.TavlorinNotifications.Now());
                Assert.Equal((at, local), (ads.UtcNow(), ads.LocalNow()));
                Assert.Equal((at, local), (menu.UtcNow(), menu.LocalNow()));
                Assert.Equal((at, local), (launcher.UtcNow(), launcher.LocalNow()));
                Assert.Equal(at, coins.UtcNow());
            }
        }

        /// <summary>
        /// Opening is logged for interstitial and rewarded ads, closing just for interstitials; the
        /// other five combinations must give null.
        /// </summary>
        [Theory]
        [InlineData(AdType.Interstitial, true, "inter_open")]
        [InlineData(AdType.Rewarded, true, "rewarded_open")]
        [InlineData(AdType.Interstitial, false, "inter_close")]
        [InlineData(AdType.Rewarded, false, null)]
        [InlineData(AdType.Mrec, true, null)]
        [InlineData(AdType.Mrec, false, null)]
        [InlineData(AdType.Banner, true, null)]
        [InlineData(AdType.Banner, false, null)]
        public void Only_three_full_screen_ad_changes_are_logged(AdType type, bool visible, string expected) =>
            Assert.Equal(expected, KavloApplication.FullScreenAdEvent(type, visible));

        [Fact]
        public void Boot_keeps_one_dialog_canvas_above_the_launcher_across_the_scene_change()
        {
            var scenes = Host.Engine.Scenes;
            SceneRegistry.Boot(scenes);
            // The launcher must become the active scene within 10 steps; one more step is run
            // before the canvases are inspected.
            Assert.True(Host.StepUntil(() => scenes.GetActiveScene().Name == SceneRegistry.LauncherScene, 10));
            Host.Step();

            var manager = DialogManager.Instance;
            Assert.True(manager.Alive());
            // Belonging to the persistent scene is what lets the manager outlive the scene change,
            // and the next check shows that the launcher did not bring a second one.
            Assert.Same(scenes.Persistent, manager.Node.Scene);
            Assert.Single(Host.Engine.FindAll<DialogManager>());
            // Above every scene; only the faces of the outside services (advertisements, consent) draw over dialogs.
            var drawn = UISystem.CanvasList.Where(c => c.IsActiveAndEnabled).ToList();
            // Canvases later in the list than the manager's must have the sort order of the
            // service faces. Were the manager's canvas absent, IndexOf would give -1 and the whole
            // list would be checked, so its presence is asserted separately below.
            Assert.All(drawn.Skip(drawn.IndexOf(manager.Canvas) + 1), c => Assert.Equal(Kavlo.Faces.ServiceFaces.CanvasSortOrder, c.SortingOrder));
            Assert.Contains(manager.Canvas, drawn);

            var dialog = SimpleDialog.Show("Welcome", "Roll five dice.", "Play");
            Assert.Same(manager.Node, dialog.Node.Parent);
        }
    }
}
