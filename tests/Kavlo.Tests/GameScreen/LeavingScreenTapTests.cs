/*
 * Checks that a tap landing while one screen gives way to another leaves no dialog open on the
 * screen that follows. One test quits a solo game through its two dialogs, the other starts a solo
 * game from the main menu. Both wait for the scene transition to begin, tap a control of the
 * outgoing screen, then wait for the new scene before looking at which dialogs are up.
 */
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.UI.Game;
using Kavlo.UI.MainMenu;
using Vesk.Dialogs;
using Vesk.Scenes;

namespace Kavlo.Tests.GameScreen
{
    /// <summary>Dialogs live on a canvas kept across screens: a tap on a screen already being left must not open one over the next.</summary>
    public class LeavingScreenTapTests
    {
        public static TheoryData<string> Controls => new() { "home", "settings", "balance", "roll" };

        [Theory]
        [MemberData(nameof(Controls))]
        public void A_tap_on_the_game_screen_while_it_is_left_opens_nothing_over_the_menu(string control)
        {
            using var f = new GameScreenFixture(GameVariant.Solo);
            // Recording starts before the first tap, so the final check covers errors logged
            // during the whole walk to the menu.
            using var log = new LogRecorder();
            f.Tap(f.Scene.BtnHome.Node);
            var pause = WaitDialog<PauseGameDialog>(f);
            f.Tap(pause.BtnMainMenu.Node);
            var quit = WaitDialog<QuitGameDialog>(f);
            f.Tap(quit.BtnYes.Node);
            Assert.True(f.Host.StepUntil(() => VeskScenesManager.IsTransitionActive, 600), "the quit never began");

            // Any name other than the first three falls through to the roll button, so "roll"
            // needs no arm of its own.
            var node = control switch
            {
                "home" => f.Scene.BtnHome.Node,
                "settings" => f.Scene.BtnSettings.Node,
                "balance" => f.Scene.BtnBalance.Node,
                _ => f.MainControls.BtnRoll.Node,
            };
            // Tapped while the screen plays its way out (or the ad on the way out is up).
            f.Host.Tap(node);
            // Both conditions are needed: the active scene's name alone does not show that the
            // transition has ended.
            Assert.True(f.Host.StepUntil(() => f.Host.Engine.Scenes.GetActiveScene()?.Name == MainMenuScene.SceneName && !VeskScenesManager.IsTransitionActive, 3000), "the menu never came");
            bool settled = f.Host.AwaitMenuSettled(20);
            // Gathered before the settled check so that its failure message can name the dialogs
            // still up. Sleeping dialogs are left out.
            var up = f.Host.All<DialogController>().Where(d => d.Alive() && d.Node.ActiveInHierarchy && !d.Sleeping).Select(d => d.GetType().Name + (d.Entered ? "" : " (entering)")).ToList();
            Assert.True(settled, "the menu never settled: " + string.Join(", ", up));
            Assert.DoesNotContain(up, n => n is nameof(PauseGameDialog) or nameof(QuitGameDialog) or "SettingsDialog" or "CoinShopDialog");
            Assert.Empty(log.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.line));
        }

        [Fact]
        public void A_tap_on_the_menu_while_it_is_left_for_a_game_opens_nothing_over_the_game()
        {
            using var host = new Testing.TestHost(new EngineOptions { Seed = 4, ScreenWidth = 540, ScreenHeight = 960 });
            Menu.MenuTestKit.BootToMainMenu(host);
            host.Frames(30);
            var menu = host.All<MainMenuScene>().Single();
            Assert.True(host.Tap(menu.BtnPlaySolo.SelfButton.Node));
            Assert.True(host.StepUntil(() => VeskScenesManager.IsTransitionActive, 600), "the game was never started");
            // The tap's result is ignored, unlike the one on the solo button, because a refused
            // tap is also a pass.
            host.Tap(menu.BtnSettings.Node);
            Assert.True(host.StepUntil(() => host.Engine.Scenes.GetActiveScene()?.Name == GameScene.SceneName && !VeskScenesManager.IsTransitionActive, 3000), "the game never came");
            host.Frames(30);
            Assert.DoesNotContain(host.All<DialogController>(), d => d.Alive() && d.Node.ActiveInHierarchy && !d.Sleeping && d.GetType().Name == "SettingsDialog");
        }

        /// <summary>
        /// The predicate reassigns d on each poll, so the dialog returned is the one that met the
        /// condition, already entered and ready for the next tap.
        /// </summary>
        static T WaitDialog<T>(GameScreenFixture f) where T : DialogController
        {
            T d = null;
            Assert.True(f.Host.StepUntil(() => (d = f.Host.All<T>().FirstOrDefault(x => x.Alive() && x.Node.ActiveInHierarchy)) != null && d.Entered, 600), typeof(T).Name + " never came");
            return d;
        }
    }
}
