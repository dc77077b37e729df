/*
 * Checks that a window without focus halts game time and that a tap, or focus returning, sets it
 * going again. Most tests bring a screen to a known state, call LoseFocus, tap a control and hand
 * AssertBack a condition that holds once the tapped action has ended. The last test instead opens
 * a screen while focus is already gone and gives it back through the host. Time.TimeScale, 0 when
 * away and 1 when back, is the shared sign of which state the game is in.
 */
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Tests.Tutorial;
using Kavlo.UI.View.Kavlo;

namespace Kavlo.Tests.GameScreen
{
    /// <summary>
    /// A window without focus stands its game time still, yet a window system can still hand it a click:
    /// that click is the player back at the game, so game time runs again and what the tap started ends.
    /// </summary>
    public class UnfocusedTapTests
    {
        public static TheoryData<string> GameControls => new() { "roll", "hold a die", "book a box", "pause menu", "home" };

        [Theory]
        [MemberData(nameof(GameControls))]
        public void A_tap_on_the_game_screen_without_focus_brings_game_time_back_and_its_action_ends(string control)
        {
            using var f = new GameScreenFixture(GameVariant.Solo);
            // Holding and booking need rolled dice, so that roll is played out while the window
            // still has focus; the tap being tested is then the first one after the loss.
            if (control is "hold a die" or "book a box") { f.Tap(f.MainControls.BtnRoll.Node); f.WaitIdle(); }
            LoseFocus(f.Host);

            Func<bool> done;
            switch (control)
            {
                case "roll":
                    f.Tap(f.MainControls.BtnRoll.Node);
                    // An idle queue is not enough here: the dice must also have stopped turning
                    // and each must show a face from 1 to 6.
                    done = () => f.Idle && !f.MainDice.Dices.Any(d => d.Dice3D.IsRotating) && f.Faces.All(v => v is >= 1 and <= 6);
                    break;
                case "hold a die":
                    // The state before the tap is kept, since the tap toggles it and the condition
                    // waits for the opposite value.
                    bool held = f.MainDice.Dices[1].IsFrozen;
                    f.Tap(f.MainDice.Dices[1].Node);
                    done = () => f.Idle && f.MainDice.Dices[1].IsFrozen != held;
                    break;
                case "book a box":
                    var box = f.Scene.Board.Columns[0].CombinationCells[12];
                    f.Tap(box.Node); f.Tap(f.MainControls.BtnPlay.Node);
                    done = () => f.Idle && box.State == BoardCellView.CellState.Confirmed;
                    break;
                // Both "pause menu" and "home" land here, as each has to end with a dialog that
                // has finished entering.
                default:
                    f.Tap(control == "home" ? f.Scene.BtnHome.Node : f.Scene.BtnSettings.Node);
                    done = () => f.Host.All<Vesk.Dialogs.DialogController>().Any(d => d.Alive() && d.Node.ActiveInHierarchy && d.Entered);
                    break;
            }
            AssertBack(f.Host, done);
        }

        [Fact]
        public void A_tap_on_the_tutorial_without_focus_brings_game_time_back_and_its_roll_ends()
        {
            using var f = new TutorialScreenFixture();
            LoseFocus(f.Host);
            f.Tap(f.Buttons.BtnRoll.Node);
            AssertBack(f.Host, () => f.Idle && f.Step.Step == TutorialStep.SaveDices);
        }

        [Fact]
        public void An_online_capable_turn_does_not_run_out_while_the_window_is_left_and_a_tap_goes_on_with_it()
        {
            using var f = new GameScreenFixture(GameVariant.Classic, seed: 4);
            Assert.True(f.Scene.GameStartedWithOnlineSupport);
            // The opponent may move first, so the test waits until it is our move, the controls
            // are visible and the roll button can be pressed.
            Assert.True(f.Host.StepUntil(() => f.Idle && f.MainControls.BtnRoll.Interactable && f.Scene.MainPlayerView.PlayerControlls.IsVisible && !f.ViewModel.IsOpponentMove(), 3000), "our turn never came");
            var ring = f.Scene.MainPlayerView.Avatar.ActivePlayerIndicator;
            var sheet = f.Scene.Board.Columns[0].CombinationCells.Select(c => c.State).ToArray();
            LoseFocus(f.Host);
            // Read after LoseFocus, because the frames stepped in there come before game time is
            // confirmed to stand still.
            float left = ring.Progress.FillAmount;
            // Twice the turn time would use up the whole turn if the clock still ran, yet the
            // ring, the cells and the online state must all stay as they were.
            f.Host.StepSeconds(f.Scene.PlayerTurnTime * 2f);
            Assert.Equal(left, ring.Progress.FillAmount);
            Assert.Equal(sheet, f.Scene.Board.Columns[0].CombinationCells.Select(c => c.State).ToArray());
            Assert.True(f.Scene.GameStartedWithOnlineSupport, "the match went offline while the window was left");

            f.Tap(f.MainControls.BtnRoll.Node);
            AssertBack(f.Host, () => f.Idle && !f.MainDice.Dices.Any(d => d.Dice3D.IsRotating));
            Assert.False(f.ViewModel.IsOpponentMove());
            Assert.True(ring.Progress.FillAmount < left, "the turn's time does not run again");
        }

        public static TheoryData<string> Screens => new() { "game", "tutorial" };

        [Theory]
        [MemberData(nameof(Screens))]
        public void A_screen_that_opens_while_the_window_is_left_stands_still_until_the_player_is_back(string screen)
        {
            using var host = new Testing.TestHost(new EngineOptions { Seed = 4, ScreenWidth = 540, ScreenHeight = 960 });
            host.Navigator.Hold("menu", "search");
            host.BootGame();
            host.SetFocus(false);
            // The match search and the first start open these by themselves: the player may be in another window by then.
            if (screen == "game") UI.Game.GameStartup.Open(GameVariant.Classic); else UI.Tutorial.TutorialStartup.Open();
            Func<bool> started;
            // The tutorial keeps this value and so waits 60 s; the game replaces it with its
            // scene's own turn time.
            float turnTime = 30f;
            if (screen == "game")
            {
                UI.Game.GameScene scene = null;
                // The screen itself has to open although game time stands still; only its opening
                // actions must wait.
                Assert.True(host.StepUntil(() => (scene = host.All<UI.Game.GameScene>().FirstOrDefault()) != null && scene.IsActiveAndEnabled, 600), "the game screen never opened");
                turnTime = scene.PlayerTurnTime;
                started = () => scene.GameActionsThread.isIdle && scene.CanShowBannerAd;
            }
            else
            {
                UI.Tutorial.TutorialScene scene = null;
                Assert.True(host.StepUntil(() => (scene = host.All<UI.Tutorial.TutorialScene>().FirstOrDefault()) != null && scene.IsActiveAndEnabled, 600), "the tutorial never opened");
                started = () => scene.GameActionsThread.isIdle && scene.TutorialActionsThread.isIdle && scene.MainPlayerView.PlayerControlls.IsVisible;
            }
            host.StepSeconds(turnTime * 2f);
            Assert.Equal(0f, Time.TimeScale);
            // The same condition is checked twice: false after the long wait without focus, then
            // true once focus is back, so it cannot have been met too early.
            Assert.False(started(), "the game went on while the player was away");

            host.SetFocus(true);
            Assert.True(host.StepUntil(started, 1200), "the game start was never animated");
            Assert.Equal(1f, Time.TimeScale);
        }

        /// <summary>
        /// Steps three frames after the change and confirms that time has stopped, so a later time
        /// scale of 1 must come from what the test does next.
        /// </summary>
        static void LoseFocus(Testing.TestHost host)
        {
            host.SetFocus(false);
            host.Frames(3);
            Assert.Equal(0f, Time.TimeScale);
        }

        /// <summary>
        /// Waits for the action first, then checks time and focus. Nothing here calls
        /// SetFocus(true), so the tap alone must have brought the focus back.
        /// </summary>
        static void AssertBack(Testing.TestHost host, Func<bool> done)
        {
            Assert.True(host.StepUntil(done, 1800), "what the tap started never ended");
            Assert.Equal(1f, Time.TimeScale);
            Assert.True(host.Engine.HasFocus, "the engine still takes the window as left");
        }
    }
}
