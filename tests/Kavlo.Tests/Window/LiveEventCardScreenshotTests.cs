/*
 * Takes a screenshot of the main menu in a real window for each phase of its event card. The test
 * boots the game and adds a director component, whose Update works in two steps: it opens the menu
 * from the launcher, and once the menu's component can be found it fills the menu with fixed
 * values and hands it a made-up event. The phase shown follows from that event's dates and
 * completed flag.
 */
using Kavlo.Runtime;
using Kavlo.Scenes;
using Kavlo.Testing;
using Kavlo.UI.MainMenu;
using Quillbrook.LiveOps.Presentation.Model;

namespace Kavlo.Tests.Window
{
    /// <summary>The real window: the main menu with its live-event card before the start, while it runs and when completed.</summary>
    public class LiveEventCardScreenshotTests
    {
        public enum Phase { PreStart, Active, Complete }

        [SkippableTheory]
        [InlineData(Phase.PreStart)]
        [InlineData(Phase.Active)]
        [InlineData(Phase.Complete)]
        public void The_menu_with_the_event_card(Phase phase)
        {
            Display.Require();
            Statics.Reset();
            var png = Path.Combine(WindowRun.ShotsDir("kavlo-event-card-shots"), "card-" + phase.ToString().ToLowerInvariant() + ".png");
            WindowRun.Shoot(png, 150, engine =>
            {
                // The launcher stays on its loading screen: no consent form or start-up popup over the menu.
                Kavlo.UI.Launcher.LauncherScene.Passive = true;
                WindowRun.BootGame(engine);
                var director = new Node("ScreenshotDirector");
                // The director opens the menu from the launcher scene and still has work to do in
                // the next one, so it must outlive the change.
                director.KeepAcrossScenes();
                director.AddComponent<OpenMenu>().Phase = phase;
            });
            Assert.True(WindowRun.DistinctColours(png) >= 12, "the screenshot looks blank");
        }

        sealed class OpenMenu : Component
        {
            public Phase Phase;
            bool _opened, _set;

            protected override void Update()
            {
                var active = Engine.Current.Scenes.GetActiveScene().Name;
                if (!_opened && active == SceneRegistry.LauncherScene && Time.FrameCount >= 20)
                {
                    _opened = true;
                    MainMenuScene.OpenScene();
                }
                // Searched again on each update until the menu turns up, since it need not exist
                // yet in the update that opened it.
                var scene = _opened && !_set ? FindMenu() : null;
                if (scene == null) return;
                _set = true;
                // The card's phase comes from here, and no popup covers the menu.
                scene.Disposables?.Dispose();
                scene.Disposables = null;
                scene.Balance.SetBalance(1250);
                scene.TVUserName.Value = "Mira";
                var now = DateTime.UtcNow;
                // Active starts three days ago; the other two phases start 5 hours 12 minutes from
                // now. Complete therefore differs from PreStart only in IsCompleted.
                scene.OnLiveEvent(new LiveEventData
                {
                    Name = "Night at the Museum",
                    StartDate = Phase == Phase.Active ? now.AddDays(-3) : now.AddHours(5).AddMinutes(12),
                    EndDate = now.AddDays(40),
                    IsCompleted = Phase == Phase.Complete,
                });
            }

            static MainMenuScene FindMenu() => Engine.Current.Scenes.GetActiveScene().FindRootComponent<MainMenuScene>();
        }
    }
}
