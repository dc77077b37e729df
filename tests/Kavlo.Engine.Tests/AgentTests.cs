/*
 * Checks the bot at three depths: single decisions, the moves of one turn, and whole games.
 * Decision tests call the agent's choosing methods directly with given dice. Turn tests connect a
 * recording client to a started engine, let the bot act, and decode the texts that went out, so
 * they judge what a peer would receive. Whole-game tests call Execute in a capped loop until the
 * engine stops and then count refused moves. The last tests cover the bot library, both its
 * built-in profiles and its fallback on bad text.
 */
using Kavlo.Core.Bots;
using Kavlo.Game.AI;
using Kavlo.Game.Generic;
using Kavlo.Game.Model.Serializable;
using A = Kavlo.Game.Model.Serializable.GameActionVariant;
using C = Kavlo.Game.Model.Serializable.CombinationVariant;

namespace Kavlo.Engine.Tests
{
    public class AgentTests
    {
        /// <summary>
        /// The client is connected only after the engine has started, so its texts begin with the
        /// first move and hold no start request. The one seed feeds both engine and bot, which
        /// makes a failing case repeatable.
        /// </summary>
        static (TestEngine engine, Agent bot, RecordingClient sent) SoloBot(bool bonus = false, int seed = 1)
        {
            var e = TestEngine.Started(GameVariant.Solo, bonus, false, seed);
            var sent = new RecordingClient();
            e.Connect(sent);
            return (e, new Agent("p1", e, new RandomSource(seed)), sent);
        }

        /// <summary>
        /// One text can bundle several requests, so they are flattened in the order sent.
        /// RequestAction is read without a null check, so use this only on texts that hold moves.
        /// </summary>
        static List<(A variant, int dice, C box)> Moves(RecordingClient sent) =>
            sent.Texts.SelectMany(t => PlainJson.Deserialize<Response>(t).ClientRequests)
                .Select(r => (r.RequestAction.ActionVariant, r.RequestAction.DiceIndex, r.RequestAction.Combination)).ToList();

        [Fact]
        public void Unrolled_dice_are_rolled_whatever_the_sheet_holds()
        {
            // A single Execute on a fresh game must send a lone roll; index 0 and None are just
            // the unused fields of that action.
            var (e, bot, sent) = SoloBot();
            bot.Execute();
            Assert.Equal(new[] { (A.Roll, 0, C.None) }, Moves(sent));
        }

        /// <summary>
        /// Held numbers are die positions, not values: for 6, 1, 6, 2, 6 the sixes sit at 0, 2 and
        /// 4.
        /// </summary>
        [Theory]
        [InlineData(new[] { 4, 4, 4, 2, 6 }, new[] { 0, 1, 2 })]        // ThreeKind, weight 40 against 32 for Four
        [InlineData(new[] { 2, 3, 4, 5, 5 }, new[] { 0, 1, 2, 3 })]     // SmallStraight already made is still worth rolling for
        [InlineData(new[] { 6, 1, 6, 2, 6 }, new[] { 0, 2, 4 })]
        public void With_rolls_left_it_holds_for_the_heaviest_target_and_rolls(int[] dice, int[] held)
        {
            var (e, bot, sent) = SoloBot();
            e.Roll(dice);
            // Drops the set-up roll, which went through the same client, so that only the bot's
            // own moves are compared.
            sent.Texts.Clear();
            bot.Execute();
            // Toggles are expected in rising index order and before the roll, because a roll
            // changes every die that is not locked by then.
            var expected = held.Select(i => (A.ToggleDice, i, C.None)).Append((A.Roll, 0, C.None));
            Assert.Equal(expected, Moves(sent));
        }

        /// <summary>
        /// The second value is how many rolls are spent before the bot acts: 3 leaves none, while 1
        /// leaves some that the bot must decline to use.
        /// </summary>
        [Theory]
        [InlineData(new[] { 4, 4, 4, 2, 6 }, 3, C.ThreeKind)]  // no roll left: every weight is 0, it books
        [InlineData(new[] { 3, 3, 3, 5, 5 }, 1, C.FullHouse)]  // a made full house is not rolled for
        [InlineData(new[] { 2, 3, 4, 5, 6 }, 1, C.LargeStraight)]
        public void It_books_when_its_target_cannot_be_improved(int[] dice, int rolls, C box)
        {
            var (e, bot, sent) = SoloBot();
            for (int i = 0; i < rolls; i++) e.Roll(dice);
            sent.Texts.Clear();
            bot.Execute();
            Assert.Equal(new[] { (A.Play, 0, box) }, Moves(sent));
        }

        /// <summary>
        /// The free list alone limits the choice. In the second row Six scores 6 and One only 2,
        /// yet One is booked, since giving up a One costs less than giving up a Six.
        /// </summary>
        [Theory]
        [InlineData(new[] { 1, 1, 2, 3, 6 }, new[] { C.Six, C.Two, C.Chance }, C.Chance)]   // Six is best but too low: passes to Chance
        [InlineData(new[] { 1, 1, 2, 3, 6 }, new[] { C.Six, C.Two, C.One }, C.One)]         // no Chance: passes to One
        [InlineData(new[] { 1, 1, 2, 3, 6 }, new[] { C.Six, C.Two }, C.Six)]                // nothing to pass to
        [InlineData(new[] { 6, 6, 6, 1, 2 }, new[] { C.Six, C.Chance }, C.Six)]             // 18 is three sixes: good
        [InlineData(new[] { 1, 1, 2, 3, 5 }, new[] { C.Three, C.Four, C.Chance }, C.Three)] // Three is not in the pass list
        [InlineData(new[] { 1, 2, 4, 5, 6 }, new[] { C.FourKind, C.Kavlo }, C.FourKind)]    // all zero: the first free box
        public void Booking_weighs_score_by_rarity_and_gives_up_low_boxes_cheaply(int[] dice, C[] free, C expected)
        {
            var e = TestEngine.Started(GameVariant.Solo);
            // Nothing is rolled or booked here: the results and the free boxes are both passed in,
            // so the engine only serves to score the dice.
            var bot = new Agent("p1", e);
            var results = e.GetCombinationsResult(Dice.Of("p1", dice));
            Assert.Equal(expected, bot.GetBestCombination(results, free.ToList()));
        }

        /// <summary>
        /// True means hold. For a full house, 5, 5, 5, 5, 1 keeps three fives and the 1 as half of
        /// a pair, and releases the spare five at index 3. Five equal dice that all fit, as with
        /// Two, still release die 0, so that a further roll can change something. Without any pair,
        /// ThreeKind keeps just the first die.
        /// </summary>
        [Theory]
        [InlineData(C.FullHouse, new[] { 3, 5, 3, 5, 3 }, new[] { false, true, true, true, true })]  // all held: die 0 released
        [InlineData(C.FullHouse, new[] { 2, 4, 4, 6, 6 }, new[] { false, true, true, true, true })]
        [InlineData(C.FullHouse, new[] { 5, 5, 5, 5, 1 }, new[] { true, true, true, false, true })]
        [InlineData(C.FullHouse, new[] { 6, 6, 6, 6, 6 }, new[] { true, true, true, false, false })]
        [InlineData(C.SmallStraight, new[] { 1, 2, 2, 3, 6 }, new[] { true, true, false, false, false })]  // equal runs: the lower wins
        [InlineData(C.LargeStraight, new[] { 5, 4, 3, 2, 1 }, new[] { false, true, true, true, true })]
        [InlineData(C.SmallStraight, new[] { 1, 3, 5, 1, 3 }, new[] { false, false, false, false, false })] // single values are no run
        [InlineData(C.SmallStraight, new[] { 4, 3, 4, 6, 5 }, new[] { true, false, false, true, true })]   // a repeated value ends a run: 4, 5, 6
        [InlineData(C.Six, new[] { 6, 1, 6, 2, 6 }, new[] { true, false, true, false, true })]
        [InlineData(C.Chance, new[] { 6, 1, 6, 2, 5 }, new[] { true, false, true, false, false })]
        [InlineData(C.Two, new[] { 2, 2, 2, 2, 2 }, new[] { false, true, true, true, true })]
        [InlineData(C.Kavlo, new[] { 2, 5, 5, 3, 5 }, new[] { false, true, true, false, true })]
        [InlineData(C.ThreeKind, new[] { 2, 1, 3, 4, 6 }, new[] { true, false, false, false, false })]
        [InlineData(C.None, new[] { 2, 1, 3, 4, 6 }, new[] { false, false, false, false, false })]
        public void Dice_to_hold_for_a_box(C box, int[] dice, bool[] expected)
        {
            // The null engine shows that the choice needs only the box and the dice.
            var bot = new Agent("p1", null);
            Assert.Equal(expected, bot.GetLockedValuesForCombination(box, Dice.Of("p1", dice)));
        }

        /// <summary>
        /// The estimate is n divided by 6 for each die still missing. With 4, 4, 4, 2, 6 a full
        /// house lacks one die (2/6), Kavlo two (2/36) and a small straight three (2/216).
        /// ThreeKind is already made and gives 2, so the result is a weight that can exceed 1, not
        /// a true probability. Values are compared to four decimals.
        /// </summary>
        [Theory]
        [InlineData(C.Four, 2, 2f)]
        [InlineData(C.ThreeKind, 2, 2f)]
        [InlineData(C.FullHouse, 2, 2f / 6f)]
        [InlineData(C.Kavlo, 2, 2f / 36f)]
        [InlineData(C.SmallStraight, 2, 2f / 216f)]
        [InlineData(C.Chance, 2, 0.1f)]
        [InlineData(C.Four, 0, 0f)]
        public void Chance_estimates_for_dice_44426(C box, int n, float expected)
        {
            Assert.Equal(expected, Agent.Probability(box, Dice.Of("p1", 4, 4, 4, 2, 6), n), 4);
        }

        [Fact]
        public void ExecuteAuto_does_nothing_for_a_bot_that_is_not_active_and_finishes_a_Classic_turn()
        {
            var e = TestEngine.Started(GameVariant.Classic, seed: 2);
            // Which seat starts is the engine's choice, so the idle one is worked out from it.
            string idle = e.Active == "p1" ? "p2" : "p1";
            var sent = new RecordingClient();
            e.Connect(sent);
            new Agent(idle, e).ExecuteAuto();
            new Agent(null, e).ExecuteAuto();
            Assert.Empty(sent.Texts);

            string active = e.Active;
            new Agent(active, e, new RandomSource(1)).ExecuteAuto();
            // ExecuteAuto must carry the turn through to its booking, which is what hands the turn
            // to the other seat.
            Assert.Equal(idle, e.Active);
            Assert.Equal(A.Play, Moves(sent).Last().variant);
            // The turn held at least one roll, yet the history has one entry: it records bookings,
            // not rolls or toggles.
            Assert.Single(e.ActionsHistory);
        }

        /// <summary>
        /// Adds the engine's own error list to the log lines of warning level or above, since a
        /// refusal may show in either. The log part runs on across all seeds of a test, while the
        /// error list belongs to the engine passed in.
        /// </summary>
        sealed class RefusalCounter : IDisposable
        {
            readonly LogRecorder _log = new();
            public int Refused(TestEngine e) => e.Errors.Count + _log.Lines.Count(l => l.level >= LogLevel.Warning);
            public void Dispose() => _log.Dispose();
        }

        [Theory]
        [InlineData(GameVariant.Solo, 60)]
        [InlineData(GameVariant.Triples, 20)]
        public void The_bot_plays_one_player_games_to_the_end_without_a_refused_move(GameVariant game, int games)
        {
            using var refusals = new RefusalCounter();
            for (int seed = 0; seed < games; seed++)
            {
                var e = TestEngine.Started(game, bonus: seed % 2 == 0, reRoll: true, seed: seed);
                var listener = new RecordingListener();
                e.RegisterGameListener(listener);
                var bot = new Agent("p1", e, new RandomSource(seed));
                // The step cap turns a bot that gets stuck into a failed state check instead of an
                // endless test.
                for (int step = 0; step < 2000 && e.IsGameStarted(); step++) bot.Execute();
                Assert.Equal(TriggerState.Disabled, e.GameState);
                Assert.Equal(0, refusals.Refused(e));
                // Re-rolling is switched on in these games, but the bot must finish them without
                // using it.
                Assert.DoesNotContain(listener.Events, ev => ev.InstigatorAction?.ActionVariant == A.ReRoll);
                // sheets are filled one after another
                var boards = e.ActionsHistory.Select(a => a.BoardIndex).ToList();
                // Comparing with the sorted list proves the board index never steps back: 0, 0, 1
                // passes, 0, 1, 0 fails.
                Assert.Equal(boards.OrderBy(b => b), boards);
            }
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void The_bot_plays_Classic_against_itself_or_a_scripted_player_without_a_refused_move(bool scripted)
        {
            using var refusals = new RefusalCounter();
            for (int seed = 0; seed < 30; seed++)
            {
                var e = TestEngine.Started(GameVariant.Classic, bonus: true, reRoll: seed % 3 == 0, seed: seed);
                var bot = new Agent("p1", e, new RandomSource(seed));
                var other = new Agent("p2", e, new RandomSource(seed + 7));
                for (int step = 0; step < 3000 && e.IsGameStarted(); step++)
                {
                    // One Execute need not end the turn, so the active seat is asked again at each
                    // step.
                    if (bot.IsActive) bot.Execute();
                    else if (!scripted) other.Execute();
                    else
                    {
                        // the scripted player rolls twice, then books the first free box
                        if (e.GetRollsRemains("p2") > 1) e.Roll();
                        else
                        {
                            var board = e.GetPlayerBoardResults("p2")[0];
                            e.Play(GameManager.AllCombinations.First(c => !board.Contains(c)));
                        }
                    }
                }
                Assert.Equal(TriggerState.Disabled, e.GameState);
                // Two players with 13 boxes each make 26 bookings.
                Assert.Equal(26, e.ActionsHistory.Count);
                Assert.Equal(0, refusals.Refused(e));
            }
        }

        [Fact]
        public void Bot_library_has_a_default_and_bots_with_sound_profiles()
        {
            var library = TavlorinBotsLibrary.Instance;
            // Each read of Instance builds a new library, so a change made to one copy is not seen
            // through the next.
            Assert.NotSame(library, TavlorinBotsLibrary.Instance);
            var bots = library.GetBots();
            Assert.True(bots.Count >= 8);
            var styles = new[] { "Default", "Classic", "Ruby", "Emerald", "Ocean", "Gold", "Neon", "Contrast" };
            foreach (var bot in bots.Append(library.Default))
            {
                Assert.False(string.IsNullOrWhiteSpace(bot.Name));
                Assert.Matches("^vesk_avatar_([1-9]|1[0-2]|star)$", bot.Avatar);
                Assert.Matches("^[A-Z]{2}$", bot.Country);
                // The range check covers two rules at once: the lower bound is at least 100 and
                // does not exceed the upper bound.
                Assert.InRange(bot.TurnTimeDelta.X, 100, bot.TurnTimeDelta.Y);
                Assert.Contains(bot.DicesStyle, styles);
            }
            // Default is held to the same field rules above but left out of this uniqueness check.
            Assert.Equal(bots.Count, bots.Select(b => b.Name).Distinct().Count());
        }

        /// <summary>
        /// Covers absent text, empty text, JSON cut off in the middle, and valid JSON whose list is
        /// null. In each case the list of bots must come back empty, not null.
        /// </summary>
        [Theory]
        [InlineData(null)]
        [InlineData("")]
        [InlineData("{\"Bots\":[null,")]
        [InlineData("{\"Bots\":null}")]
        public void A_missing_or_broken_library_falls_back_to_a_default_bot(string text)
        {
            var library = TavlorinBotsLibrary.FromJson(text);
            Assert.NotNull(library.Default);
            Assert.NotNull(library.Default.Name);
            Assert.Empty(library.GetBots());
        }
    }
}
