/*
 * Takes three screenshots in a real window: the live-event screen, that screen with the reward
 * dialog, and the event-started dialog. The test turns the shot's name into flags on a director
 * component that outlives scene changes. Its Update opens the dialog or the event scene from the
 * launcher, and for the reward shot it later marks a postcard as completed in the view model.
 */
using Kavlo.Runtime;
using Kavlo.Scenes;
using Kavlo.Testing;
using Kavlo.UI.LiveEvent;

namespace Kavlo.Tests.Window
{
    /// <summary>The real window: the live-event screen with its postcards, and the reward dialog over it, the event-started dialog.</summary>
    public class LiveEventScreenshotTests
    {
        [SkippableTheory]
        [InlineData("event")]
        [InlineData("reward")]
        [InlineData("start")]
        public void The_live_event_screen(string shot)
        {
            Display.Require();
            Statics.Reset();
            var png = Path.Combine(WindowRun.ShotsDir("kavlo-live-event-shots"), shot + ".png");
            WindowRun.Shoot(png, 160, engine =>
            {
                Kavlo.UI.Launcher.LauncherScene.Passive = true;
                WindowRun.BootGame(engine);
                var director = new Node("ScreenshotDirector");
                director.KeepAcrossScenes();
                var open = director.AddComponent<OpenOnLauncher>();
                // The name "event" sets neither flag, which leaves the plain screen.
                open.Reward = shot == "reward";
                open.StartDialog = shot == "start";
            });
            Assert.True(WindowRun.DistinctColours(png) >= 12, "the screenshot looks blank");
        }

        sealed class OpenOnLauncher : Component
        {
            public bool Reward, StartDialog;
            bool _opened, _shown;

            protected override void Update()
            {
                var active = Engine.Current.Scenes.GetActiveScene().Name;
                if (!_opened && active == SceneRegistry.LauncherScene && Time.FrameCount >= 20)
                {
                    _opened = true;
                    // Seen before: no tutorial over the pages.
                    Kavlo.Testing.TestGame.App.DataRepository.ASetSeenLiveEventTutorial(true);
                    if (StartDialog)
                    {
                        Kavlo.UI.Launcher.LauncherDialog.Instance?.Close();
                        StartLiveEventDialog.Show();
                    }
                    else LiveEventScene.OpenScene();
                }
                // A step of its own, because it needs the event scene to be active. The scene name
                // was read before the opening above, so both steps cannot run in the same update.
                if (Reward && !_shown && active == LiveEventScene.SceneName && Time.FrameCount >= 60)
                {
                    _shown = true;
                    // View models are stored under their full type name. Accepting a postcard as
                    // completed is what brings up the reward dialog.
                    var vm = (Kavlo.Presentation.LiveEvent.LiveEventViewModel)Kavlo.Testing.TestGame.Context.ViewModels.Storage[typeof(Kavlo.Presentation.LiveEvent.LiveEventViewModel).FullName];
                    var first = vm.LiveEventDataState.LastData?.Postcards?.FirstOrDefault();
                    if (first != null) vm.CompletedPostcardDataState.Accept(first);
                }
            }
        }
    }
}
