/*
 * Drives the game screen headless: GameScreenFixture boots the game and opens one variant, and the
 * tests tap real views, step frames and read texts, cell states, balances and events back. A turn
 * has a fixed order here: tap roll, wait until the animation queue is idle, tap a box, tap play,
 * and wait again unless the test wants to act during an animation. The solo and triples tests
 * check rolls, holds, booking, the bonus cell and paid rolls; the classic ones check the bot's
 * pacing, ignored taps and the turn timer. Others cover lost focus, saving and resuming, and the
 * end of a whole game. Each test builds and disposes its own fixture, and the seed passed to it
 * goes into the engine options.
 */
using System.Numerics;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.UI.Game;
using Kavlo.UI.View.Kavlo;
using Vesk.Dialogs;
using State = Kavlo.UI.View.Kavlo.GameControllsView.GameControllsState;

namespace Kavlo.Tests.GameScreen
{
    /// <summary>Solo and Triples games played through taps on the real views.</summary>
    public class GameScreenPlayTests
    {
        /// <summary>
        /// Reads the text a box shows before it is booked, which is in States[0]. After booking,
        /// the tests read the score from States[2] instead.
        /// </summary>
        static string[] CellTexts(BoardView.BoardColumn c) => c.CombinationCells.Select(x => x.States[0].Value.Value).ToArray();

        /// <summary>
        /// Walks through one whole turn in order, so each block starts from the state the block
        /// before it left behind.
        /// </summary>
        [Fact]
        public void A_solo_turn_rolls_holds_rolls_again_and_books_a_box_with_the_parts_timings()
        {
            using var f = new GameScreenFixture(GameVariant.Solo);
            var column = f.Scene.Board.Columns[0];
            Assert.Equal(State.Roll, f.MainControls.State);
            Assert.False(f.MainControls.BtnPlay.Node.ActiveSelf);
            Assert.False(f.MainDice.IsVisible);
            Assert.All(CellTexts(column), t => Assert.Equal("", t));

            // The roll: the dice spin for 0.3 s; the previews appear only once they stop.
            f.Tap(f.MainControls.BtnRoll.Node);
            // Stops on the first frame seen spinning, so the time taken next is the start of the
            // spin to within a frame. The range 0.28 to 0.36 further down leaves room for that
            // frame error around 0.3 s.
            Assert.True(f.Host.StepUntil(() => f.MainDice.Dices[0].Dice3D.IsRotating, 60));
            double start = f.Host.Engine.Time.GameTime;
            Assert.All(CellTexts(column), t => Assert.Equal("", t));
            Assert.True(f.Host.StepUntil(() => !f.MainDice.Dices.Any(d => d.Dice3D.IsRotating), 60));
            Assert.InRange(f.Host.Engine.Time.GameTime - start, 0.28, 0.36);
            f.WaitIdle();
            // Copies the faces now, because the held die is compared with this first roll after
            // the second one has ended.
            var faces = f.Faces;
            Assert.All(faces, v => Assert.InRange(v, 1, 6));
            Assert.All(CellTexts(column), t => Assert.NotEqual("", t));
            // The box for ones scores one point per die showing 1, so the count is the score:
            // faces 1, 1, 3, 5, 6 must preview 2.
            Assert.Equal(faces.Count(v => v == 1).ToString(), column.CombinationCells.First(c => c.CombinationTarget == Kavlo.UI.Model.CombinationVariant.One).States[0].Value.Value);
            Assert.Equal(State.RollnPlay, f.MainControls.State);
            Assert.Equal("2", f.MainControls.TVRollsRemains[0].Value);

            // Hold the first die: it keeps its face through the next roll.
            f.Tap(f.MainDice.Dices[0].Node);
            f.WaitIdle();
            Assert.True(f.MainDice.Dices[0].IsFrozen);
            f.Tap(f.MainControls.BtnRoll.Node);
            f.WaitIdle();
            // Only the held die is compared; the other four are free to land on any face, even the
            // same one.
            Assert.Equal(faces[0], f.Faces[0]);
            Assert.Equal("1", f.MainControls.TVRollsRemains[0].Value);

            // Select a free box (one selection on the board), then play it.
            var boxes = column.CombinationCells;
            f.Tap(boxes[2].Node);
            Assert.Equal(BoardCellView.CellState.Selected, boxes[2].State);
            Assert.True(f.MainControls.BtnPlay.Interactable);
            f.Tap(boxes[4].Node);
            Assert.Equal(BoardCellView.CellState.Normal, boxes[2].State);
            Assert.Equal(BoardCellView.CellState.Selected, boxes[4].State);
            // The preview has to be read before play is pressed. It is the expected value for both
            // the booked text and the player's score, which equal each other because this is the
            // first box booked.
            var booked = boxes[4].States[0].Value.Value;
            f.Tap(f.MainControls.BtnPlay.Node);
            // Counts only dice in flight: the scene's own DiceProjectileViewRef is left out, and
            // so is anything destroyed or placed outside the animation layer. The same test is
            // used for the five dice thrown and for none being left.
            bool Thrown(DiceProjectileView p) => p.Alive() && p != f.Scene.DiceProjectileViewRef && p.Node.Parent == f.Scene.AnimationLayer;
            Assert.True(f.Host.StepUntil(() => f.Host.All<DiceProjectileView>().Count(Thrown) == 5, 60), "five dice fly to the box");
            f.WaitIdle();
            Assert.Equal(BoardCellView.CellState.Confirmed, boxes[4].State);
            Assert.Equal(booked, boxes[4].States[2].Value.Value);
            Assert.Equal(int.Parse(booked), f.Scene.MainPlayerView.Score.CurrentScore);
            Assert.Equal(State.Roll, f.MainControls.State);
            // Taps on a booked box do nothing.
            f.Tap(boxes[4].Node);
            Assert.Equal(BoardCellView.CellState.Confirmed, boxes[4].State);
            // The thrown dice destroy themselves two seconds after they land.
            f.Host.StepSeconds(2.5f);
            Assert.DoesNotContain(f.Host.All<DiceProjectileView>(), Thrown);
        }

        /// <summary>
        /// With 0 the tap falls in the first roll of the turn, when the column has no previews yet;
        /// with 1 it falls in the second roll, when previews of an earlier roll are already there.
        /// </summary>
        [Theory]
        [InlineData(0)]
        [InlineData(1)]
        public void A_box_tapped_while_our_dice_spin_is_selected_when_they_stop_and_can_be_played(int earlierRolls)
        {
            using var f = new GameScreenFixture(GameVariant.Solo);
            for (int i = 0; i < earlierRolls; i++) { f.Tap(f.MainControls.BtnRoll.Node); f.WaitIdle(); }
            var box = f.Scene.Board.Columns[0].CombinationCells[12];
            f.Tap(f.MainControls.BtnRoll.Node);
            Assert.True(f.Host.StepUntil(() => f.MainDice.Dices[0].Dice3D.IsRotating, 60));
            // There must be no wait for idle between the roll and this tap, or the box would be
            // tapped after the dice have stopped and the case would not be covered.
            f.Tap(box.Node);
            f.WaitIdle();
            Assert.Equal(BoardCellView.CellState.Selected, box.State);
            Assert.True(f.MainControls.BtnPlay.Interactable);
            f.Tap(f.MainControls.BtnPlay.Node);
            f.WaitIdle();
            Assert.Equal(BoardCellView.CellState.Confirmed, box.State);
        }

        [Fact]
        public void The_bonus_cell_fills_towards_the_upper_sum_in_045_seconds()
        {
            using var f = new GameScreenFixture(GameVariant.Solo);
            f.Tap(f.MainControls.BtnRoll.Node);
            f.WaitIdle();
            // Book the best upper box the dice give.
            var column = f.Scene.Board.Columns[0];
            // The first six cells are the upper boxes. Their previews are parsed as numbers, so
            // the roll must have ended before this line.
            var upper = column.CombinationCells.Take(6).OrderByDescending(c => int.Parse(c.States[0].Value.Value)).First();
            // Five dice always show some face, so the best of the six boxes is worth at least 1.
            // The wait for progress above 0 further down depends on that.
            Assert.NotEqual("0", upper.States[0].Value.Value);
            f.Tap(upper.Node);
            f.Tap(f.MainControls.BtnPlay.Node);
            var bonus = column.BonusCell;
            Assert.True(f.Host.StepUntil(() => bonus.CurrentProgress > 0, 120));
            // CurrentProgress already holds the final value while FillAmount is still moving
            // towards it. For a target of 0.4, the fill must lie between 0.02 and 0.38 after 0.2
            // s, and reach 0.4 once 0.5 s have passed, just beyond the 0.45 s animation.
            float target = bonus.CurrentProgress;
            f.Host.StepSeconds(0.2f);
            Assert.InRange(bonus.Progress.FillAmount, 0.05f * target, 0.95f * target);
            f.Host.StepSeconds(0.3f);
            Assert.Equal(target, bonus.Progress.FillAmount, 3);
            // Only one upper box has been booked, so the sum shown in the bonus cell is that box's
            // score alone.
            Assert.Equal(int.Parse(upper.States[2].Value.Value).ToString(), bonus.TVCurrentValue.Value);
        }

        [Fact]
        public void After_three_rolls_the_extra_rolls_cost_coins_once_and_a_short_balance_opens_the_shop()
        {
            using var f = new GameScreenFixture(GameVariant.Solo);
            f.Host.Navigator.Hold("coin-shop");
            var repo = Kavlo.Testing.TestGame.App.DataRepository;
            // The balance covers the first price but not both: 120 - 50 leaves 70, which is short
            // of the 100 asked for the re-roll. One amount therefore tests a payment and a
            // refusal.
            repo.SetUserBalance(120);
            for (int i = 0; i < 3; i++) { f.Tap(f.MainControls.BtnRoll.Node); f.WaitIdle(); }
            Assert.Equal(State.BonusRollnPlay, f.MainControls.State);
            Assert.Equal("0", f.MainControls.TVRollsRemains[0].Value);
            Assert.Equal("50", f.MainControls.TVBonusRollPrice[0].Value);
            Assert.False(f.MainControls.BtnRoll.Node.ActiveSelf);

            // A double tap pays once: the bonus roll closes for the turn.
            f.Host.PointerDown(Center(f.MainControls.BtnBonusRoll.Node)); f.Host.Step();
            f.Host.PointerUp(Center(f.MainControls.BtnBonusRoll.Node)); f.Host.Step();
            f.Host.PointerDown(Center(f.MainControls.BtnBonusRoll.Node)); f.Host.Step();
            f.Host.PointerUp(Center(f.MainControls.BtnBonusRoll.Node)); f.Host.Step();
            f.WaitIdle();
            Assert.Equal(70, repo.GetUserBalance());
            Assert.Equal(State.ReRollnPlay, f.MainControls.State);
            Assert.Equal("70", f.Scene.TVBalance.Value);

            // The re-roll costs 100: not enough coins opens the shop and changes nothing.
            f.Tap(f.MainControls.BtnReRoll.Node);
            f.WaitIdle();
            Assert.Equal(1, f.Host.Navigator.Count("coin-shop"));
            Assert.Equal(70, repo.GetUserBalance());
            Assert.Equal(State.ReRollnPlay, f.MainControls.State);

            // Exactly the price, to check that a balance equal to the cost is enough and that it
            // goes down to 0.
            repo.SetUserBalance(100);
            f.Tap(f.MainControls.BtnReRoll.Node);
            f.WaitIdle();
            Assert.Equal(0, repo.GetUserBalance());
            // Unlike the bonus roll, the re-roll starts the turn over: the dice are hidden, and
            // the three free rolls are back with nothing booked.
            Assert.Equal(State.Roll, f.MainControls.State);
            Assert.False(f.MainDice.IsVisible);
            Assert.Equal("3", f.MainControls.TVRollsRemains[0].Value);
        }

        [Fact]
        public void A_triples_board_shows_three_playable_columns_x1_to_x3()
        {
            using var f = new GameScreenFixture(GameVariant.Triples);
            var columns = f.Scene.Board.Columns;
            Assert.All(columns, c => Assert.True(c.IsVisible));
            Assert.Equal(new[] { "x1", "x2", "x3" }, columns.Select(c => c.ColumnDescriptions[0].TVColumnName.Value));
            Assert.Equal(3, f.Scene.PlayableColumns.Count);
            Assert.All(columns, c => Assert.True(c.IsPlayable));
            Assert.Equal(4, f.Scene.MainPlayerView.Score.PlaceholderLength);

            f.Tap(f.MainControls.BtnRoll.Node);
            f.WaitIdle();
            // The last box of the x3 column, so the booking also proves that play is not limited
            // to the first column.
            var third = columns[2].CombinationCells.Last();
            f.Tap(third.Node);
            f.Tap(f.MainControls.BtnPlay.Node);
            f.WaitIdle();
            Assert.Equal(BoardCellView.CellState.Confirmed, third.State);
            // No column is marked as the active one in Triples.
            Assert.All(columns, c => Assert.False(c.ColumnDescriptions[0].IsHighlighted));
        }

        /// <summary>
        /// Value throws if the node has no point on screen, which fails the calling test at once.
        /// The classic tests use this method too, so it is internal rather than private.
        /// </summary>
        internal static Vector2 Center(Node n) => Kavlo.Runtime.UI.UISystem.ScreenPointOf(n).Value;
    }

    /// <summary>Classic against the bot: pacing, the opponent's views, taps that must change nothing.</summary>
    public class GameScreenClassicTests
    {
        /// <summary>
        /// Records when each bot step arrives, plays two turns against the bot, and then checks the
        /// gaps between the steps.
        /// </summary>
        [Fact]
        public void The_bot_moves_only_after_each_of_its_moves_has_been_animated()
        {
            using var f = new GameScreenFixture(GameVariant.Classic, seed: 3);
            // Every bot step is asked for only once the animation before it has ended: its events arrive
            // while nothing waits in the queue, at least 0.25 s after the step before.
            var bursts = new List<(long frame, double t, bool roll)>();
            f.ViewModel.OnGameEvent().Subscribe(e =>
            {
                // Events that are not game actions are dropped, and so are our own moves, leaving
                // the bot's steps.
                if (e.GameEvent != GameEventVariant.GameAction || e.Action.IsMe) return;
                long frame = f.Host.Engine.Time.FrameCount;
                bool roll = e.Action.ActionVariant == GameActionVariant.Roll || e.Action.ActionVariant == GameActionVariant.BonusRoll;
                // Events arriving in the same frame count as one step, and the step keeps the roll
                // flag of its first event. Without this, the gap between two events of one step
                // would be 0 and fail the check below.
                if (bursts.Count == 0 || bursts[^1].frame != frame) bursts.Add((frame, f.Host.Engine.Time.GameTime, roll));
            });
            // Subscribing replays earlier events, all stamped with the present time, so they are
            // removed before any gap is measured.
            bursts.Clear();
            for (int turn = 0; turn < 2; turn++)
            {
                // The bot may start, so idle alone is not enough: our controls must also be
                // visible, in the roll state, with the button enabled.
                Assert.True(f.Host.StepUntil(() => f.Idle && f.Scene.MainPlayerView.PlayerControlls.IsVisible && f.MainControls.State == State.Roll && f.MainControls.BtnRoll.Interactable, 3000), "our turn never came");
                f.Tap(f.MainControls.BtnRoll.Node);
                f.WaitIdle();
                f.Tap(f.Scene.Board.Columns[0].CombinationCells.First(c => c.State == BoardCellView.CellState.Normal).Node);
                f.Tap(f.MainControls.BtnPlay.Node);
                f.WaitIdle();
            }
            Assert.True(f.Host.StepUntil(() => f.Idle && f.MainControls.BtnRoll.Interactable && f.Scene.MainPlayerView.PlayerControlls.IsVisible, 3000));
            // Three steps give two gaps to check; with none or one step the loop below would pass
            // without testing anything.
            Assert.True(bursts.Count >= 3, "the bot made too few steps: " + bursts.Count);
            for (int i = 1; i < bursts.Count; i++)
            {
                // A roll is animated (think time, then the 0.3 s spin) before the next step is asked for.
                double least = bursts[i - 1].roll ? f.Scene.BotTurnTime.X + 0.3 + 0.25 : 0.25;
                // With a shortest think time of 1 s, the step after a roll must come at least 1 +
                // 0.3 + 0.25 = 1.55 s later, and 0.25 s after any other step, less 0.02 s
                // tolerance. A gap that spans our own turn is only longer, so the lower bound
                // still holds.
                Assert.True(bursts[i].t - bursts[i - 1].t >= least - 0.02, $"bot step {i} came {bursts[i].t - bursts[i - 1].t:0.00} s after the one before; think {f.Scene.BotTurnTime}");
            }
            // The opponent's booked boxes went into its own column.
            Assert.Contains(f.Scene.Board.Columns[1].CombinationCells, c => c.State == BoardCellView.CellState.Confirmed);
        }

        [Fact]
        public void Taps_on_everything_while_the_bot_plays_change_nothing_and_send_no_move()
        {
            using var f = new GameScreenFixture(GameVariant.Classic, seed: 3);
            // Either side may start. If it is our move, one turn is played first to hand the move
            // over, so both cases reach the code below with the bot to move.
            Assert.True(f.Host.StepUntil(() => f.ViewModel.IsOpponentMove() || (f.Idle && f.MainControls.BtnRoll.Interactable), 3000));
            if (!f.ViewModel.IsOpponentMove())
            {
                f.Tap(f.MainControls.BtnRoll.Node); f.WaitIdle();
                f.Tap(f.Scene.Board.Columns[0].CombinationCells[0].Node);
                f.Tap(f.MainControls.BtnPlay.Node);
                // Waits for the opponent's move rather than for idle, so the taps begin as soon as
                // the bot has the move.
                Assert.True(f.Host.StepUntil(() => f.ViewModel.IsOpponentMove(), 600));
            }
            var mine = new List<GameEventData>();
            f.ViewModel.OnGameEvent().Subscribe(e => { if (e.Action?.IsMe == true) mine.Add(e); });
            mine.Clear(); // the channel replays the game so far
            // The snapshot is taken after any booking of our own, so the later comparison shows
            // only changes made during the bot's move.
            var sheet = f.Scene.Board.Columns[0].CombinationCells.Select(c => c.State).ToArray();
            while (f.ViewModel.IsOpponentMove())
            {
                // Covers both buttons, a die, and a box in each player's column. A node with no
                // screen point is skipped, which is why Host.Tap gets a point here: the fixture's
                // Tap would fail the test for a view that is hidden.
                foreach (var n in new[] { f.MainControls.BtnRoll.Node, f.MainControls.BtnPlay.Node, f.MainDice.Dices[1].Node, f.Scene.Board.Columns[0].CombinationCells[7].Node, f.Scene.Board.Columns[1].CombinationCells[7].Node })
                    if (Kavlo.Runtime.UI.UISystem.ScreenPointOf(n) is Vector2 p) f.Host.Tap(p);
                f.Host.Step();
            }
            // An unchanged sheet is not enough, since a tap could still send a roll; no action of
            // ours may appear in the event channel either.
            Assert.Empty(mine);
            Assert.Equal(sheet, f.Scene.Board.Columns[0].CombinationCells.Select(c => c.State).ToArray());
        }

        [Fact]
        public void Focus_lost_mid_roll_stops_game_time_and_a_resized_window_keeps_the_layout()
        {
            using var f = new GameScreenFixture(GameVariant.Solo);
            f.Tap(f.MainControls.BtnRoll.Node);
            Assert.True(f.Host.StepUntil(() => f.MainDice.Dices[0].Dice3D.IsRotating, 60));
            f.Host.SetFocus(false);
            // The spin runs on game time, so with the time scale at 0 it must not advance however
            // many frames pass.
            f.Host.Frames(120);
            Assert.Equal(0f, Time.TimeScale);
            Assert.True(f.MainDice.Dices[0].Dice3D.IsRotating, "the roll waits while the game has no focus");
            // The window turns landscape mid-roll: the views keep their places in the portrait frame.
            f.Host.Renderer.Width = 960; f.Host.Renderer.Height = 540;
            // Focus returns only after the size has changed, so the roll finishes in the new
            // window size.
            f.Host.SetFocus(true);
            f.WaitIdle();
            Assert.Equal(1f, Time.TimeScale);
            Assert.All(f.Faces, v => Assert.InRange(v, 1, 6));
            var roll = PlayTestsCenter(f.MainControls.BtnPlay.Node);
            // The centre of the play button must lie inside the new 960 by 540 window. The taps
            // that follow then show that input reaches the views at their new screen positions.
            Assert.InRange(roll.X, 0, 960);
            Assert.InRange(roll.Y, 0, 540);
            f.Tap(f.Scene.Board.Columns[0].CombinationCells[12].Node);
            f.Tap(f.MainControls.BtnPlay.Node);
            f.WaitIdle();
            Assert.Equal(BoardCellView.CellState.Confirmed, f.Scene.Board.Columns[0].CombinationCells[12].State);
        }

        static Vector2 PlayTestsCenter(Node n) => GameScreenPlayTests.Center(n);

        [Fact]
        public void Pause_then_quit_saves_the_game_and_a_resumed_screen_shows_it_again()
        {
            using var f = new GameScreenFixture(GameVariant.Solo);
            f.Host.Navigator.Hold("menu");
            f.Tap(f.MainControls.BtnRoll.Node); f.WaitIdle();
            var box = f.Scene.Board.Columns[0].CombinationCells[12];
            f.Tap(box.Node); f.Tap(f.MainControls.BtnPlay.Node); f.WaitIdle();
            // Kept from the booked text so that the resumed screen can be compared with the score
            // as well as the cell state.
            string booked = box.States[2].Value.Value;

            f.Tap(f.Scene.BtnHome.Node);
            var pause = f.Host.All<PauseGameDialog>().Single();
            Assert.Same(pause, f.Scene.ActiveDialog);
            // Its opening reaches the analytics manager's sinks like every other event.
            Assert.Single(Kavlo.Tests.Menu.MenuTestKit.Journal(f.Host, "metrics"), e => e.name == "pause_menu_open");
            // A second tap on home while the menu is open opens nothing more.
            f.Scene.BtnHome.Press();
            Assert.Single(f.Host.All<PauseGameDialog>());
            // Half a second lets the dialog finish entering before it is tapped; the same pause
            // stands before each dialog tap below.
            f.Host.StepSeconds(0.5f);
            f.Tap(pause.BtnMainMenu.Node);
            Assert.True(f.Host.StepUntil(() => f.Host.All<QuitGameDialog>().Count == 1 && !pause.Alive(), 120));
            var quit = f.Host.All<QuitGameDialog>().Single();
            f.Host.StepSeconds(0.5f);
            f.Tap(quit.BtnNo.Node);
            Assert.True(f.Host.StepUntil(() => !quit.Alive(), 120));
            // Answering no must leave the game screen in place, so no move to the menu may have
            // been counted. The second pass answers yes and expects exactly one.
            Assert.Equal(0, f.Host.Navigator.Count("menu"));

            f.Tap(f.Scene.BtnHome.Node);
            // The earlier pause dialog is gone by now, and the Alive filter makes sure the new one
            // is picked.
            pause = f.Host.All<PauseGameDialog>().Single(p => p.Alive());
            f.Host.StepSeconds(0.5f);
            f.Tap(pause.BtnMainMenu.Node);
            Assert.True(f.Host.StepUntil(() => f.Host.All<QuitGameDialog>().Any(q => q.Alive()), 120));
            quit = f.Host.All<QuitGameDialog>().Single(q => q.Alive());
            f.Host.StepSeconds(0.5f);
            f.Tap(quit.BtnYes.Node);
            Assert.True(f.Host.StepUntil(() => f.Host.Navigator.Count("menu") == 1, 120));
            Assert.Equal(AdPlacements.InterQuitGame, f.Scene.OnLeaveAdPlacement);

            // Back into the saved game: the booked box is there again.
            f.Host.Step();
            Assert.True(GameScene.OpenScene(GameVariant.Solo, GameScene.GameSceneMode.Resume, ""));
            GameScene resumed = null;
            // The fixture sets Scene only in its constructor, so f.Scene is still the first
            // screen. The search leaves that one out, and everything below must go through resumed
            // rather than the fixture's shortcuts.
            Assert.True(f.Host.StepUntil(() => (resumed = f.Host.All<GameScene>().FirstOrDefault(s => s != f.Scene && s.Alive())) != null && resumed.CanShowBannerAd && resumed.GameActionsThread.isIdle, 1200));
            var again = resumed.Board.Columns[0].CombinationCells[12];
            Assert.Equal(BoardCellView.CellState.Confirmed, again.State);
            Assert.Equal(booked, again.States[2].Value.Value);
        }
    }

    public class GameScreenWholeGameTests
    {
        // The player opens a player card while the last box is booked: the end of the game (its ad
        // and end panel) waits until the card is closed, rather than covering it.
        [Fact]
        public void The_end_of_a_game_waits_for_a_player_card_opened_during_the_last_booking()
        {
            using var f = new GameScreenFixture(GameVariant.Solo);
            // Thirteen turns fill the single solo column. Not waiting for the last one leaves its
            // booking animation running, which is the moment the card has to be opened.
            f.PlayTurns(13, waitLast: false);
            f.Tap(f.Scene.MainPlayerView.BtnDetails.Node);
            Kavlo.UI.Game.PlayerCardDialog card = null;
            // The pattern also fails on null, so the steps go on both while no card exists and
            // while it is still entering.
            Assert.True(f.Host.StepUntil(() => (card = f.Host.All<Kavlo.UI.Game.PlayerCardDialog>().FirstOrDefault(d => d.Alive())) is { Entered: true }, 600), "no player card");
            // Leaves enough time for an end panel or ad that did not wait for the card to show
            // itself, so the two checks below mean something.
            f.Host.StepSeconds(6f);
            Assert.False(f.Scene.GameOverView.Content.ActiveSelf, "the end panel came under the card");
            Assert.False(f.Scene.AdBreak.Alive() && f.Scene.AdBreak.isVisible, "the ad break came over the card");
            Kavlo.Tests.Dialogs.PlayerDialogCheck.OnlyAndTappable(f.Host, card, card.BtnClose);

            card.BtnClose.OnClick.Invoke();
            // The end must be delayed and not lost: closing the card has to bring up the panel.
            Assert.True(f.Host.StepUntil(() => f.Scene.GameOverView.Content.ActiveSelf && f.Idle, 1800), "no end panel once the card was closed");
        }

        [Fact]
        public void A_whole_solo_game_ends_on_the_end_panel_and_continue_leads_to_the_tournament()
        {
            using var f = new GameScreenFixture(GameVariant.Solo);
            f.PlayTurns(13);
            Assert.True(f.Host.StepUntil(() => f.Scene.GameOverView.Content.ActiveSelf && f.Idle, 600), "no end panel");
            var panel = f.Scene.GameOverView;
            // All thirteen boxes are booked, so each States[2] holds a number. The sum leaves out
            // the separate bonus cell, so the final result may be higher than it but not lower.
            int total = f.Scene.Board.Columns[0].CombinationCells.Sum(c => int.Parse(c.States[2].Value.Value));
            Assert.Equal(panel.Data.GameResult.ResultScore.ToString(), panel.SVScore.TVValue.Value);
            Assert.True(panel.Data.GameResult.ResultScore >= total);
            Assert.Contains(panel.TVWinStatus.Value, new[] { "NEW RECORD!", "NOT GOOD ENOUGH" });
            Assert.False(f.Scene.CanShowBannerAd);

            f.Host.StepSeconds(0.5f);
            f.Tap(panel.BtnContinue.Node);
            // Continue may open either the award or the tournament dialog. The count below
            // therefore adds both kinds, and exactly one dialog may exist after the second press.
            Assert.True(f.Host.StepUntil(() => f.Scene.TournamentDialog.Alive() || f.Scene.AwardDialog.Alive(), 60));
            // Continue again does not open a second dialog.
            panel.BtnContinue.Press();
            Assert.Equal(1, f.Host.All<ActiveTournamentDialog>().Count + f.Host.All<Kavlo.UI.AwardDetails.ActiveAwardDialog>().Count);
        }
    }
}


namespace Kavlo.Tests.GameScreen
{
    using Kavlo.Presentation.Model.Game;
    using Kavlo.UI.View.Kavlo;

    public class GameScreenTurnTimerTests
    {
        [Fact]
        public void In_an_online_capable_classic_game_the_ring_runs_down_and_the_bot_finishes_a_turn_left_too_long()
        {
            using var f = new GameScreenFixture(GameVariant.Classic, seed: 4);
            Assert.True(f.Scene.GameStartedWithOnlineSupport);
            // The bot may start, and our ring is expected to be active only once the move is ours.
            f.AwaitOurTurn();
            var ring = f.Scene.MainPlayerView.Avatar.ActivePlayerIndicator;
            Assert.True(ring.Node.ActiveSelf);
            Assert.False(f.Scene.OpponentPlayerView.Avatar.ActivePlayerIndicator.Node.ActiveSelf);
            float before = ring.Progress.FillAmount;
            f.Host.StepSeconds(2f);
            Assert.True(ring.Progress.FillAmount < before);
            // The bot's own bookings go to the other column, so one more confirmed box here can
            // only come from our turn being finished.
            int booked = f.Scene.Board.Columns[0].CombinationCells.Count(c => c.State == BoardCellView.CellState.Confirmed);
            // Wait out the turn: the bot plays our turn for us.
            f.Host.StepSeconds(f.Scene.PlayerTurnTime + 1f);
            // Two seconds of the turn had already passed before the full turn time plus one second
            // was waited, so the limit is surely over. The remaining frames are for the bot's
            // rolls and booking.
            Assert.True(f.Host.StepUntil(() => f.Scene.Board.Columns[0].CombinationCells.Count(c => c.State == BoardCellView.CellState.Confirmed) == booked + 1, 3000),
                "the bot never finished the turn");
        }
    }
}
