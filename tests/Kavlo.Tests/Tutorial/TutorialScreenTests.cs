/*
 * Plays the tutorial headless by taps and checks its script, its pointers, its timing and the ways
 * out of it. Each test creates its own TutorialScreenFixture, which boots the game and returns
 * once the opening animation is over. WalkTo then completes steps until the wanted one is reached,
 * answering the skip offer on the way. The terminal step, EmptyStep, marks the end of the script,
 * after which the tests play freely. Exits to the menu and the search are held and recorded in
 * Roads, so the tutorial stays on screen after them.
 */
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.UI.Tutorial;
using Kavlo.UI.View.Kavlo;

namespace Kavlo.Tests.Tutorial
{
    public class TutorialScreenTests
    {
        /// <summary>
        /// Waits for the offer and for idle queues before tapping, then until the offer is gone, so
        /// that later taps reach the board again.
        /// </summary>
        static void KeepPracticing(TutorialScreenFixture f)
        {
            Assert.True(f.Host.StepUntil(() => f.SkipOffer != null && f.Idle, 600), "no skip offer");
            f.Tap(f.SkipOffer.BtnKeepPracticing.Node);
            Assert.True(f.Host.StepUntil(() => f.SkipOffer == null, 600), "the skip offer stayed");
        }

        /// <summary>
        /// Does nothing if the step is already current. The guard stops a script that no longer
        /// advances after 40 steps, and its message shows the dice: "H..H." means the first and
        /// fourth are held.
        /// </summary>
        static void WalkTo(TutorialScreenFixture f, TutorialStep step)
        {
            for (int guard = 0; f.Step.Step != step; guard++)
            {
                Assert.True(guard < 40, "never reached " + step + "; stuck at " + f.Step.Step + " holds " + string.Join("", f.Dice.Dices.Select(d => d.IsFrozen ? "H" : ".")) + " faces " + string.Join("", f.Dice.Dices.Select(d => d.Dice2D.Side)));
                f.CompleteStepByTaps();
                // Reaching this step brings up the skip offer, which has to be answered before the
                // walk can go on. When this step is itself the target, the offer is left open for
                // the caller.
                if (f.Step.Step == TutorialStep.StartRollToStraight && step != TutorialStep.StartRollToStraight) KeepPracticing(f);
            }
        }

        [Fact]
        public void The_first_animation_waits_a_frame_and_a_third_of_a_second_and_the_first_roll_is_scripted()
        {
            using var f = new TutorialScreenFixture();
            float waited = f.FirstAnimationAt - f.OpenedAt;
            // The wait must cover the opening delay plus one whole frame; the factor 0.99 allows
            // for rounding in the summed frame times.
            Assert.True(waited >= TutorialScene.OpenDelay + f.FrameSeconds * 0.99f, $"animated after {waited:0.000} s");
            Assert.Equal(0f, f.Scene.SceneMinOpenTime); // a later start would not wait again
            Assert.Equal(f.Step.Message, f.Scene.MasterChatMessage.Message.Value);
            Assert.False(f.Scene.BtnNext.Node.ActiveSelf);
            Assert.False(f.Scene.BtnSkip.Node.ActiveSelf);

            f.Tap(f.Buttons.BtnRoll.Node);
            f.WaitIdle();
            // The script fixes these faces. The sixes lie at the first and fourth place, the two
            // dice that the SaveDices step points to.
            Assert.Equal(new[] { 6, 2, 1, 6, 4 }, f.Dice.Dices.Select(d => d.Dice2D.Side));
            Assert.Equal(TutorialStep.SaveDices, f.Step.Step);
        }

        [Fact]
        public void On_SaveDices_pointers_mark_the_first_and_fourth_die_and_holding_one_removes_only_its_own()
        {
            using var f = new TutorialScreenFixture();
            WalkTo(f, TutorialStep.SaveDices);
            Assert.Equal(new[] { true, false, false, true, false }, f.Scene.DicesPointers.Select(p => p.Alive()));
            var pointerNode = f.Scene.DicesPointers[0].Node;
            var dieNode = f.Dice.Dices[0].Node;
            // Less than one unit apart counts as being over the die.
            Assert.True(Vector2Distance(pointerNode, dieNode) < 1f, "the pointer is not over its die");

            f.Tap(f.Dice.Dices[1].Node); // a die the step wants free: refused
            f.WaitIdle();
            Assert.False(f.Dice.Dices[1].IsFrozen);

            f.Tap(f.Dice.Dices[0].Node);
            f.WaitIdle();
            Assert.True(f.Dice.Dices[0].IsFrozen);
            // Holding the first die clears its pointer alone; the fourth stays marked until that
            // die is held too.
            Assert.Equal(new[] { false, false, false, true, false }, f.Scene.DicesPointers.Select(p => p.Alive()));
            f.Tap(f.Dice.Dices[3].Node);
            f.WaitIdle();
            Assert.Equal(TutorialStep.MakeRollAgain, f.Step.Step);
            Assert.All(f.Scene.DicesPointers, p => Assert.False(p.Alive()));
        }

        /// <summary>
        /// Measures in the screen plane; depth is ignored, so a pointer drawn in front of its die
        /// still counts as being on it.
        /// </summary>
        static float Vector2Distance(Node a, Node b)
        {
            var d = a.Transform.Position - b.Transform.Position;
            return MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        }

        [Fact]
        public void A_booking_step_marks_and_opens_only_its_box_and_selecting_it_clears_the_pointer()
        {
            using var f = new TutorialScreenFixture();
            WalkTo(f, TutorialStep.SubmitResult_I);
            var six = f.Cell(CombinationVariant.Six);
            Assert.True(f.Scene.CellPointer.Alive());
            // Comparing the filtered cells with a one-element array proves that Six is open and
            // every other box in the column is closed.
            Assert.Equal(new[] { six }, f.Scene.Board.Columns[0].CombinationCells.Where(c => c.IsPlayable));
            // Play stays disabled until a box is selected, which is why it is checked again after
            // the tap on Six.
            Assert.False(f.Buttons.BtnPlay.Interactable);

            f.Tap(f.Cell(CombinationVariant.FourKind).Node); // not open: nothing is selected
            Assert.Null(f.Scene.Board.SelectedCell.cell);
            f.Tap(six.Node);
            Assert.False(f.Scene.CellPointer.Alive());
            Assert.True(f.Buttons.BtnPlay.Interactable);
            f.Tap(f.Buttons.BtnPlay.Node);
            f.WaitIdle();
            Assert.Equal(TutorialStep.ScoringInfo, f.Step.Step);
            Assert.True(f.Scene.BtnNext.Node.ActiveSelf);
            Assert.Equal("24", Shown(six));
        }

        [Fact]
        public void Five_of_a_kind_holds_the_queue_for_seven_tenths_more_than_a_plain_roll()
        {
            using var f = new TutorialScreenFixture();
            WalkTo(f, TutorialStep.RollKavlo_2);
            // The roll before it serves as the yardstick. Subtracting the two times cancels what
            // both rolls share and leaves the extra hold, allowed to differ from KavloSeconds by
            // 0.05.
            float plain = TimedRoll(f);
            Assert.Equal(TutorialStep.RollKavlo_3, f.Step.Step);
            float kavlo = TimedRoll(f);
            Assert.Equal(new[] { 4, 4, 4, 4, 4 }, f.Dice.Dices.Select(d => d.Dice2D.Side));
            Assert.InRange(kavlo - plain, TutorialScene.KavloSeconds - 0.05f, TutorialScene.KavloSeconds + 0.05f);
        }

        /// <summary>
        /// Taps just the dice whose hold differs from what the step requires, since a tap on a
        /// correct one would undo it. The clock starts after the roll is tapped, so the holding is
        /// not measured, and it stops when the game queue alone is idle.
        /// </summary>
        static float TimedRoll(TutorialScreenFixture f)
        {
            for (int i = 0; i < 5; i++)
                if (f.Dice.Dices[i].IsFrozen != f.Step.RequiredSelectedDices[i]) { f.Tap(f.Dice.Dices[i].Node); f.WaitIdle(); }
            f.Tap(f.Buttons.BtnRoll.Node);
            float start = Time.GameTime;
            Assert.True(f.Host.StepUntil(() => f.Scene.GameActionsThread.isIdle, 600));
            return Time.GameTime - start;
        }

        /// <summary>
        /// A cell keeps a separate view for each state; this reads the text of the confirmed one,
        /// whatever state the cell is in.
        /// </summary>
        static string Shown(BoardCellView cell) =>
            cell.States.First(s => s.State == BoardCellView.CellState.Confirmed).Value.Value;

        [Fact]
        public void The_whole_tutorial_by_taps_books_the_scripted_scores_and_ends_on_the_completion_dialog()
        {
            using var f = new TutorialScreenFixture();
            int steps = 0;
            while (f.Step.Step != TutorialStep.EmptyStep)
            {
                // Counts before completing the step, so 28 steps pass and a 29th fails here
                // instead of looping forever.
                Assert.True(++steps <= 28, "more than 28 steps");
                f.CompleteStepByTaps();
                if (f.Step.Step == TutorialStep.StartRollToStraight)
                {
                    Assert.True(f.Scene.BtnSkip.Node.ActiveSelf);
                    KeepPracticing(f);
                }
            }
            Assert.Equal(28, steps);
            foreach (var (box, score) in TutorialTestKit.ScriptedBookings)
                Assert.Equal(score.ToString(), Shown(f.Cell(box)));
            Assert.Equal("", f.Scene.MasterChatMessage.Message.Value); // the terminal step has no words

            // Free play: every open box can be booked.
            Assert.All(f.Scene.Board.Columns[0].CombinationCells.Where(c => c.State == BoardCellView.CellState.Normal), c => Assert.True(c.IsPlayable));
            // Seven turns, each booked in the first free box, fill what the script left open and
            // so bring on the completion dialog.
            f.PlayTurns(7);
            TutorialCompleteDialog done = null;
            Assert.True(f.Host.StepUntil(() => (done = f.Host.All<TutorialCompleteDialog>().FirstOrDefault()) != null, 600), "no completion dialog");
            // The dialog exists before it is awake, so the tap on Close has to wait.
            Assert.True(f.Host.StepUntil(() => !done.Sleeping, 600));
            f.Tap(done.BtnClose.Node);
            Assert.True(f.Host.StepUntil(() => f.Roads.Count > 0, 600));
            Assert.Equal(new[] { "menu" }, f.Roads);
        }

        // The player opens the skip offer while the last box is booked: the completion dialog waits
        // for the answer ("keep practising"), and does not come at all once the player has left to play.
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void The_completion_dialog_waits_for_the_skip_offer_opened_during_the_last_booking(bool readyToPlay)
        {
            using var f = new TutorialScreenFixture();
            WalkTo(f, TutorialStep.EmptyStep);
            // The last turn's animations are left running, so the tap on Skip below falls within
            // the booking.
            f.PlayTurns(7, waitLast: false);
            f.Tap(f.Scene.BtnSkip.Node);
            ReadyToPlayDialog offer = null;
            // The pattern is false for null as well, so the wait covers both the offer's
            // appearance and the end of its entry.
            Assert.True(f.Host.StepUntil(() => (offer = f.Host.All<ReadyToPlayDialog>().FirstOrDefault(d => d.Alive())) is { Entered: true }, 600), "no skip offer");
            // Long past the last booking's animations.
            f.Host.StepSeconds(4f);
            Kavlo.Tests.Dialogs.PlayerDialogCheck.OnlyAndTappable(f.Host, offer, offer.BtnReadyToPlay, offer.BtnKeepPracticing);

            (readyToPlay ? offer.BtnReadyToPlay : offer.BtnKeepPracticing).OnClick.Invoke();
            if (readyToPlay)
            {
                Assert.True(f.Host.StepUntil(() => f.Roads.Count > 0, 600));
                // Proving that something does not come needs time to pass: without these seconds
                // the check could succeed simply by being early.
                f.Host.StepSeconds(3f);
                Assert.Empty(f.Host.All<TutorialCompleteDialog>());
                return;
            }
            Assert.True(f.Host.StepUntil(() => f.Host.All<TutorialCompleteDialog>().Any(d => d.Alive() && !d.Sleeping), 600), "no completion dialog once the offer was answered");
        }

        [Theory]
        [InlineData(0)]
        [InlineData(1)]
        public void After_the_script_a_box_tapped_while_the_dice_spin_is_selected_when_they_stop_and_can_be_played(int earlierRolls)
        {
            using var f = new TutorialScreenFixture();
            WalkTo(f, TutorialStep.EmptyStep);
            // The second row spends one roll first, so the case is covered on a first and on a
            // later roll of the turn.
            for (int i = 0; i < earlierRolls; i++) { f.Tap(f.Buttons.BtnRoll.Node); f.WaitIdle(); }
            // Chosen before the roll, while the box is open and unselected, so its state
            // afterwards results from the tap made during the spin.
            var box = f.Scene.Board.Columns[0].CombinationCells.Last(c => c.State == BoardCellView.CellState.Normal && c.IsPlayable);
            f.Tap(f.Buttons.BtnRoll.Node);
            // Makes sure the tap lands while the dice turn; tapping earlier or later would test
            // ordinary selection instead.
            Assert.True(f.Host.StepUntil(() => f.Dice.Dices[0].Dice3D.IsRotating, 60), "the dice never spun");
            f.Tap(box.Node);
            f.WaitIdle();
            Assert.Equal(BoardCellView.CellState.Selected, box.State);
            Assert.True(f.Buttons.BtnPlay.Interactable, "Play cannot be tapped");
            f.Tap(f.Buttons.BtnPlay.Node);
            f.WaitIdle();
            Assert.Equal(BoardCellView.CellState.Confirmed, box.State);
        }

        [Fact]
        public void Ready_to_play_on_the_skip_offer_leaves_for_the_match_search_and_close_for_the_menu()
        {
            using var f = new TutorialScreenFixture();
            WalkTo(f, TutorialStep.StartRollToStraight);
            // WalkTo stops at this step without answering the offer, so it is still open here and
            // needs only to wake.
            Assert.True(f.Host.StepUntil(() => f.SkipOffer != null && !f.SkipOffer.Sleeping, 600));
            f.Tap(f.Scene.BtnSkip.Node); // already open: no second offer
            f.Host.Frames(5);
            Assert.Single(f.Host.All<ReadyToPlayDialog>());
            f.Tap(f.SkipOffer.BtnReadyToPlay.Node);
            Assert.True(f.Host.StepUntil(() => f.Roads.Count > 0, 600));
            Assert.Equal(new[] { "search Classic" }, f.Roads);

            f.Tap(f.Scene.BtnClose.Node);
            // The first exit was recorded but not followed, so Close can still be tapped, and its
            // road is added after the search.
            Assert.Equal(new[] { "search Classic", "menu" }, f.Roads);
        }
    }
}
