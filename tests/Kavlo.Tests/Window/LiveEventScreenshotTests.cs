using Kavlo.Runtime;
using Kavlo.Scenes;
using Kavlo.Testing;
using Kavlo.UI.LiveEvent;

namespace Kavlo.Tests.Window
{
    /// <summary>The real window: the live-event screen with its postcards, and the reward dialog over it.</summary>
    public class LiveEventScreenshotTests
    {
        [SkippableTheory]
        [InlineData(false)]
        [InlineData(true)]
        public void The_live_event_screen(bool reward)
        {
            Display.Require();
            Statics.Reset();
            var png = Path.Combine(WindowRun.ShotsDir("kavlo-live-event-shots"), reward ? "reward.png" : "event.png");
            WindowRun.Shoot(png, 160, engine =>
            {
                Kavlo.UI.Launcher.LauncherScene.Passive = true;
                WindowRun.BootGame(engine);
                var director = new Node("ScreenshotDirector");
                director.KeepAcrossScenes();
                director.AddComponent<OpenOnLauncher>().Reward = reward;
            });
            Assert.True(WindowRun.DistinctColours(png) >= 12, "the screenshot looks blank");
        }

        sealed class OpenOnLauncher : Component
        {
            public bool Reward;
            bool _opened, _shown;

            protected override void Update()
            {
                var active = Engine.Current.Scenes.GetActiveScene().Name;
                if (!_opened && active == SceneRegistry.LauncherScene && Time.FrameCount >= 20)
                {
                    _opened = true;
                    // Seen before: no tutorial over the pages.
                    KavloApplication.Instance.DataRepository.ASetSeenLiveEventTutorial(true);
                    LiveEventScene.OpenScene();
                }
                if (Reward && !_shown && active == LiveEventScene.SceneName && Time.FrameCount >= 60)
                {
                    _shown = true;
                    var vm = (Kavlo.Presentation.LiveEvent.LiveEventViewModel)Vesk.VeskApplication.ViewModelsStorage[typeof(Kavlo.Presentation.LiveEvent.LiveEventViewModel).FullName];
                    var first = vm.LiveEventDataState.LastData?.Postcards?.FirstOrDefault();
                    if (first != null) vm.CompletedPostcardDataState.Accept(first);
                }
            }
        }
    }
}
