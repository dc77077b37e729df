/*
 * Drives the tutorial through its view model and checks what comes out: the game events, the
 * tutorial steps and the analytics names. The constructor wires one fresh view model to recording
 * lists, and the tests then send it moves (Roll, ToggleDice, Play, Next) and compare the lists
 * before and after. CompleteCurrentStep makes the move that the latest step asks for, and WalkTo
 * repeats it until a wanted step is reached, so a test can start anywhere in the script. Dice and
 * booked scores are read back from the game manager, which shows that an ignored move left the
 * game itself untouched.
 */
using Kavlo.Core.GameSettings;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Presentation.Tutorial;
using Kavlo.Tests.Framework;
using Kavlo.Tests.Services;
using E = Kavlo.Game.Model.Serializable;

namespace Kavlo.Tests.Tutorial
{
    public class TutorialViewModelTests : HostedTest
    {
        readonly SinkRecord _sent = new();
        readonly TavlorinGameSettings _settings = new();
        readonly TutorialViewModel _vm;
        readonly List<GameEventData> _events = new();
        readonly List<TutorialStepData> _steps = new();

        public TutorialViewModelTests()
        {
            // The fixed seed makes the rolls that aren't scripted repeatable from run to run.
            _vm = new TutorialViewModel(TutorialTestKit.Analytics(_sent), _settings, new RandomSource(7));
            _vm.OnCreate();
            // These subscriptions come after OnCreate, yet the start event and first step must
            // still land in the lists, so the tests rely on both streams replaying to a late
            // subscriber.
            _vm.OnGameEvent().Subscribe(_events.Add);
            _vm.OnTutorialStep().Subscribe(_steps.Add);
        }

        public override void Dispose()
        {
            _vm.OnDestroy();
            base.Dispose();
        }

        /// <summary>
        /// Projected anew on each read, so a list taken earlier doesn't grow with later events.
        /// </summary>
        List<string> Logged => _sent.Calls.Select(c => c.name).ToList();
        TutorialStep Step => _steps[^1].Step;
        E.DicesCombination Dice => _vm.KavloGameManager.GetPlayerDicesCombination(TutorialViewModel.MainPlayerID);

        /// <summary>
        /// Step and holds are read once, before the first move. That is enough, since the kit
        /// compares each die once and a toggle concerns only its own index.
        /// </summary>
        void CompleteCurrentStep() => TutorialTestKit.CompleteStep(_steps[^1], Dice.Locked, _vm.ToggleDice, _vm.Roll, _vm.Play, _vm.Next);

        /// <summary>
        /// Does nothing if the step is already current. The guard turns a step that refuses to
        /// complete into a failure after 40 moves instead of an endless loop.
        /// </summary>
        void WalkTo(TutorialStep step)
        {
            for (int guard = 0; Step != step; guard++)
            {
                Assert.True(guard < 40, "never reached " + step);
                CompleteCurrentStep();
            }
        }

        List<E.CombinationResult> Sheet => _vm.KavloGameManager.GetPlayerBoardResults(TutorialViewModel.MainPlayerID)[0].CompletedCombinations;
        /// <summary>
        /// Single throws if the box is missing or booked twice, so reading a score also proves
        /// there was exactly one booking.
        /// </summary>
        int Booked(E.CombinationVariant box) => Sheet.Single(r => r.Combination == box).Score;

        [Fact]
        public void A_new_tutorial_holds_the_start_event_and_the_first_step_and_logs_its_start_once()
        {
            Assert.Single(_events);
            Assert.Equal(GameEventVariant.GameStart, _events[0].GameEvent);
            Assert.Equal(GameVariant.Solo, _events[0].Game);
            Assert.Single(_events[0].PlayersData); // the tutor is no player of the game
            Assert.Equal(TutorialStep.LearnRollnSave, Step);
            Assert.Equal(new[] { "tutorial_start" }, Logged);
        }

        /// <summary>
        /// The faces come from the script and not from the seeded source; the engine's dice and the
        /// published event must agree on them.
        /// </summary>
        [Fact]
        public void The_first_roll_gives_the_scripted_faces_and_moves_on_to_holding()
        {
            _vm.Roll();
            Assert.Equal(new[] { 6, 2, 1, 6, 4 }, Dice.Dices);
            Assert.Equal(GameActionVariant.Roll, _events[^1].Action.ActionVariant);
            Assert.Equal(new[] { 6, 2, 1, 6, 4 }, _events[^1].PlayersData[0].DicesCombination.Select(d => d.Side));
            Assert.Equal(TutorialStep.SaveDices, Step);
            Assert.Equal(new[] { "tutorial_start", "tutorial_step_complete_learnrollnsave" }, Logged);
        }

        [Fact]
        public void On_SaveDices_only_moves_towards_the_pattern_pass_and_the_last_one_completes_the_step()
        {
            _vm.Roll();
            // Baseline for the refused moves below: a move that is ignored publishes no game
            // event, so the count must stand still.
            int events = _events.Count;

            _vm.ToggleDice(1); // must stay free
            _vm.Roll();        // a hold step takes no roll
            Assert.Equal(events, _events.Count);
            Assert.All(Dice.Locked, Assert.False);

            _vm.ToggleDice(0);
            Assert.Equal(TutorialStep.SaveDices, Step);
            _vm.ToggleDice(0); // already held as asked: can't be released
            Assert.Equal(events + 1, _events.Count);
            Assert.True(Dice.Locked[0]);

            // Die 3 is the last hold missing from the pattern, so this toggle completes the step
            // without any roll or Next.
            _vm.ToggleDice(3);
            Assert.Equal(new[] { true, false, false, true, false }, Dice.Locked);
            Assert.Equal(TutorialStep.MakeRollAgain, Step);
            Assert.Equal("tutorial_step_complete_savedices", Logged[^1]);
        }

        [Fact]
        public void A_roll_whose_holds_miss_the_pattern_and_a_box_other_than_the_target_are_ignored()
        {
            WalkTo(TutorialStep.MakeRollAgain);
            // Toggles die 2 directly on the game manager, because the view model would refuse a
            // hold outside the pattern. The count is taken afterwards, so that an event from this
            // toggle isn't mistaken for one from the roll.
            _vm.KavloGameManager.ConfirmMove(TutorialViewModel.MainPlayerID, E.GameActionVariant.ToggleDice, 2, 0, E.CombinationVariant.None);
            int events = _events.Count;
            _vm.Roll();
            Assert.Equal(events, _events.Count);
            // The same toggle again releases die 2, restoring the pattern so that the walk can go
            // on.
            _vm.KavloGameManager.ConfirmMove(TutorialViewModel.MainPlayerID, E.GameActionVariant.ToggleDice, 2, 0, E.CombinationVariant.None);

            WalkTo(TutorialStep.SubmitResult_I);
            events = _events.Count;
            // A score of 24 in the Six box means four sixes (4 × 6), so FourKind would fit these
            // dice too; it is refused because it isn't the step's target.
            _vm.Play(CombinationVariant.Chance);
            _vm.Play(CombinationVariant.FourKind);
            Assert.Equal(events, _events.Count);
            Assert.Equal(TutorialStep.SubmitResult_I, Step);

            _vm.Play(CombinationVariant.Six);
            Assert.Equal(24, Booked(E.CombinationVariant.Six));
            Assert.Equal(GameActionVariant.Play, _events[^1].Action.ActionVariant);
            Assert.Equal(TutorialStep.ScoringInfo, Step);
        }

        [Fact]
        public void Next_on_an_explanation_step_moves_on_and_logs_nothing()
        {
            WalkTo(TutorialStep.ScoringInfo);
            int logged = _sent.Calls.Count, events = _events.Count;
            _vm.Next();
            Assert.Equal(TutorialStep.TakeAnotherTurnRollTheDice, Step);
            Assert.Equal(logged, _sent.Calls.Count);
            Assert.Equal(events, _events.Count);
        }

        [Fact]
        public void The_whole_script_forces_every_roll_books_its_six_boxes_and_then_lets_everything_through()
        {
            // A separate manager supplies the list of steps from which the expected analytics
            // names are built.
            var manager = new TutorialManager();
            while (Step != TutorialStep.EmptyStep)
            {
                // Kept before the move, since completing the step appends the next one to _steps.
                var step = _steps[^1];
                int before = _events.Count;
                CompleteCurrentStep();
                if (step.CompleteAction == TutorialStepCompleteAction.RollDices)
                    Assert.Equal(step.RollResult, Dice.Dices);
                if (step.CompleteAction == TutorialStepCompleteAction.NextAction) Assert.Equal(before, _events.Count);
            }

            foreach (var (box, score) in TutorialTestKit.ScriptedBookings)
                Assert.Equal(score, Booked(new Kavlo.Presentation.Mapper.GameDataMapper().MapCombinationVariant(box)));
            // Explanation steps and the final step without an action log no completion, so they
            // are filtered out; script order is kept because the log is compared in sequence.
            var completions = manager.Steps.Where(s => s.CompleteAction != TutorialStepCompleteAction.NextAction && s.CompleteAction != TutorialStepCompleteAction.None)
                .Select(s => "tutorial_step_complete_" + s.Step.ToString().ToLowerInvariant());
            Assert.Equal(new[] { "tutorial_start" }.Concat(completions).Append("tutorial_complete"), Logged);
            Assert.Equal("tutorial_step_complete_submitfullhouse", Logged[^2]);

            _vm.Next();
            Assert.Equal(TutorialStep.EmptyStep, Step);
            Assert.Null(_vm.OverrideRollResult());

            // Free play: rolls come from the engine's own dice, every toggle and box passes.
                        int logged = _sent.Calls.Count;
            // The seven boxes the script leaves open; with its six they fill the sheet of 13, so
            // the last Play ends the game.
            var boxes = new[] { CombinationVariant.One, CombinationVariant.Two, CombinationVariant.Four, CombinationVariant.ThreeKind,
                CombinationVariant.FourKind, CombinationVariant.SmallStraight, CombinationVariant.Chance };
            foreach (var box in boxes)
            {
                _vm.Roll();
                // Hold and release both pass here, whereas a scripted hold step refuses to release
                // a die it wants held.
                _vm.ToggleDice(0);
                _vm.ToggleDice(0);
                _vm.Roll();
                _vm.Play(box);
                Assert.Contains(Sheet, r => r.Combination == new Kavlo.Presentation.Mapper.GameDataMapper().MapCombinationVariant(box));
            }
            Assert.Equal(GameEventVariant.GameOver, _events[^1].GameEvent);
            Assert.Equal(13, Sheet.Count);
            // The upper boxes earn 35 extra points from a sum of 63. The script gives 24 + 9 + 20
            // = 53 there, so One, Two and Four must add at least 10 for the bonus.
            int upper = Sheet.Where(r => (int)r.Combination <= 6).Sum(r => r.Score);
            Assert.Equal(Sheet.Sum(r => r.Score) + (upper >= 63 ? 35 : 0), _events[^1].GameResult.ResultScore);
            Assert.Equal(logged, _sent.Calls.Count);
            Assert.Empty(Kavlo.Runtime.PlayerPrefs.Store.Keys); // no save, no statistic, no flag
        }

        [Fact]
        public void After_the_script_rolls_are_the_engines_own()
        {
            WalkTo(TutorialStep.EmptyStep);
            // Faces are joined into a string so that the set compares them by value; an ignored or
            // still forced roll would leave a single entry.
            var seen = new HashSet<string>();
            for (int i = 0; i < 3; i++)
            {
                _vm.Roll();
                seen.Add(string.Join(",", Dice.Dices));
            }
            Assert.True(seen.Count > 1, "three free rolls gave the same faces");
            Assert.Null(_vm.OverrideRollResult());
        }

        [Theory]
        [InlineData(GameMode.Offline, false)]
        [InlineData(GameMode.Online, true)]
        [InlineData(GameMode.OnlineOffline, true)]
        public void Only_the_offline_mode_keeps_the_real_game_offline(GameMode mode, bool online)
        {
            // Set after the view model was built, so the answer has to follow the current setting
            // and not one captured at construction.
            _settings.ActiveGameMode = mode;
            Assert.Equal(mode, _settings.ActiveGameMode);
            Assert.Equal(online, _vm.IsSupportOnlineGame());
        }

        [Fact]
        public void Skip_and_close_are_logged()
        {
            WalkTo(TutorialStep.SubmitResult_I);
            _vm.LogTutorialSkip();
            _vm.LogTutorialClose();
            // The walk has already logged its own events, so just the last two names are compared.
            Assert.Equal(new[] { "tutorial_skip", "tutorial_close" }, Logged.TakeLast(2));
        }
    }
}
