/*
 * Tests the course of a game: starting, checking moves in order, passing turns, ending, choosing a
 * winner and resuming a saved state. Scenario builds named positions through real moves, and the
 * large theory makes one further move from each. A refused move must leave the serialized state as
 * it was and send nothing, so StateJson is compared before and after. Seeds fix the random first
 * player and unforced rolls; most other rolls are forced through TestEngine. Listeners and clients
 * are attached late, so that they hold just the messages a test is about.
 */
using Kavlo.Game.Model.Serializable;
using A = Kavlo.Game.Model.Serializable.GameActionVariant;
using C = Kavlo.Game.Model.Serializable.CombinationVariant;
using E = Kavlo.Game.Model.Serializable.ErrorVariant;

namespace Kavlo.Engine.Tests
{
    public class TurnEngineTests
    {
        [Theory]
        [InlineData(GameVariant.Classic, 1, true, false, E.NotAllPlayersConnected)]
        [InlineData(GameVariant.Classic, 1, false, false, E.NotAllPlayersConnected)]
        [InlineData(GameVariant.Classic, 2, false, false, E.NotMasterServer)]
        [InlineData(GameVariant.Solo, 0, true, false, E.NotAllPlayersConnected)]
        [InlineData(GameVariant.Solo, 1, true, false, E.None)]
        [InlineData(GameVariant.Classic, 2, true, true, E.GameAlreadyStarted)]
        public void Start_is_checked_players_then_master_then_running_game(GameVariant game, int players, bool master, bool startedBefore, E expected)
        {
            var e = new TestEngine();
            e.Setup(Enumerable.Range(1, players).Select(i => "p" + i).ToArray(), game, true, true);
            // The role is granted first so that a row with startedBefore can start its game. The
            // row's own value is set only afterwards.
            e.SetMasterServer(true);
            if (startedBefore)
            {
                e.StartGame(null);
                // Leaves dice on the table, so an unwanted restart would show up as a changed
                // state.
                e.Roll(1, 2, 3, 4, 5);
            }
            e.SetMasterServer(master);
            string before = e.StateJson;
            var client = new RecordingClient();
            // Connected after the earlier game has started and rolled, so a text counted below
            // comes from the start under test.
            e.Connect(client);
            e.StartGame(null);
            Assert.Equal(expected, e.LastError);
            if (expected == E.None)
            {
                Assert.True(e.IsGameStarted());
                Assert.Single(client.Texts);
            }
            else
            {
                // Rows that break two conditions show the order. One Classic player without the
                // master role is reported as NotAllPlayersConnected, not NotMasterServer.
                Assert.Equal(before, e.StateJson);
                Assert.Empty(client.Texts);
            }
        }

        [Fact]
        public void Start_begins_a_turn_of_three_rolls_for_a_drawn_first_player()
        {
            var firsts = new HashSet<string>();
            // The first player is drawn from the seeded source. Forty fixed seeds are tried, and
            // the set must end up holding both ids, which shows that neither player always starts.
            for (int seed = 0; seed < 40; seed++)
            {
                var e = TestEngine.Started(GameVariant.Classic, bonus: true, reRoll: false, seed: seed);
                firsts.Add(e.Active);
                Assert.Equal(3, e.GetRollsRemains(e.Active));
                Assert.True(e.IsBonusRollAvailable(e.Active));
                Assert.False(e.IsActivePlayerCanReRoll);
                Assert.False(e.IsSavedGame);
            }
            Assert.Equal(new[] { "p1", "p2" }, firsts.OrderBy(x => x));
        }

        /// <summary>
        /// Builds a position for the theory below, a Solo game for p1. Apart from unstarted, which
        /// stops before StartGame, each name adds moves to a started game. An unknown name throws,
        /// so a typing error in the data can't pass as a valid case.
        /// </summary>
        static TestEngine Scenario(string name)
        {
            bool extras = name != "noExtras";
            var e = name == "unstarted" ? new TestEngine() : TestEngine.Started(GameVariant.Solo, extras, extras);
            if (name == "unstarted")
            {
                e.Setup(new[] { "p1" }, GameVariant.Solo, true, true);
                e.SetMasterServer(true);
                return e;
            }
            // The asserts make a broken setup fail here rather than look like a wrong answer from
            // the move under test. With nothing held, the dice end as 1 to 5.
            void Rolls(int n) { for (int i = 0; i < n; i++) Assert.Equal(E.None, e.Roll(1, 2, 3, 4, 5)); }
            // ToggleDice flips a lock, so this holds all five only when none was held before.
            void HoldAll() { for (int i = 0; i < 5; i++) Assert.Equal(E.None, e.Move(A.ToggleDice, i)); }
            switch (name)
            {
                case "turnStart": break;
                case "rolled1": Rolls(1); break;
                case "rolled1AllHeld": Rolls(1); HoldAll(); break;
                case "rolled3": case "noExtras": Rolls(3); break;
                case "rolled3AllHeld": Rolls(3); HoldAll(); break;
                case "bonusUsed": Rolls(3); Assert.Equal(E.None, e.Move(A.BonusRoll)); break;
                case "reRollUsed": Rolls(3); Assert.Equal(E.None, e.Move(A.ReRoll)); break;
                // The bonus roll is spent before the re-roll on purpose: the re-roll gives back
                // three normal rolls and the bonus roll, but not itself. After three more rolls
                // only the bonus roll is left.
                case "reRollUsedRolled3": Rolls(3); e.Move(A.BonusRoll); e.Move(A.ReRoll); Rolls(3); break;
                // In Solo the turn comes back to p1 after a play. The second roll is needed
                // because a play clears the dice, and without dice each box would be refused.
                case "chanceFilled": Rolls(1); e.Play(C.Chance); Rolls(1); break;
                default: throw new ArgumentException(name);
            }
            return e;
        }

        /// <summary>
        /// Columns after the move are die index, sheet, box, player and expected error; a null
        /// player means the active one. Several rows break two rules to fix the order of checks. An
        /// unknown player in an unstarted game gets GameNotStartedYet, and a roll with all dice
        /// held and no rolls left gets PlayerIsOutOfRolls, not CombinationIsNotValid.
        /// </summary>
        [Theory]
        [InlineData("unstarted", A.Roll, 0, 0, C.None, null, E.GameNotStartedYet)]
        [InlineData("unstarted", A.Play, 0, 0, C.Chance, "nobody", E.GameNotStartedYet)]
        [InlineData("turnStart", A.Roll, 0, 0, C.None, "p2", E.PlayerIsNotActive)]
        [InlineData("turnStart", A.Roll, 0, 0, C.None, "", E.PlayerIsNotActive)]
        [InlineData("turnStart", A.Roll, 0, 0, C.None, null, E.None)]
        [InlineData("turnStart", A.ToggleDice, 0, 0, C.None, null, E.CombinationIsNotValid)]
        [InlineData("turnStart", A.Play, 0, 0, C.Chance, null, E.CombinationIsNotValid)]
        [InlineData("turnStart", A.BonusRoll, 0, 0, C.None, null, E.PlayerHasNormalRolls)]
        [InlineData("turnStart", A.ReRoll, 0, 0, C.None, null, E.PlayerHasNormalRolls)]
        [InlineData("rolled1", A.ToggleDice, 4, 0, C.None, null, E.None)]
        [InlineData("rolled1", A.ToggleDice, 5, 0, C.None, null, E.CombinationIsNotValid)]
        [InlineData("rolled1", A.ToggleDice, -1, 0, C.None, null, E.CombinationIsNotValid)]
        [InlineData("rolled1", A.Play, 0, 0, C.Chance, null, E.None)]
        [InlineData("rolled1", A.Play, 0, 1, C.Chance, null, E.CombinationIsNotValid)]
        [InlineData("rolled1", A.Play, 0, 0, C.None, null, E.CombinationIsNotValid)]
        [InlineData("rolled1", A.Play, 0, 0, (C)14, null, E.CombinationIsNotValid)]
        [InlineData("rolled1", (A)9, 0, 0, C.None, null, E.CombinationIsNotValid)]
        [InlineData("rolled1", (A)(-1), 0, 0, C.None, null, E.CombinationIsNotValid)]
        [InlineData("rolled1", A.BonusRoll, 0, 0, C.None, null, E.PlayerHasNormalRolls)]
        [InlineData("rolled1AllHeld", A.Roll, 0, 0, C.None, null, E.CombinationIsNotValid)]
        [InlineData("rolled1AllHeld", A.BonusRoll, 0, 0, C.None, null, E.PlayerHasNormalRolls)]
        [InlineData("rolled3", A.Roll, 0, 0, C.None, null, E.PlayerIsOutOfRolls)]
        [InlineData("rolled3", A.ToggleDice, 0, 0, C.None, null, E.None)]
        [InlineData("rolled3", A.BonusRoll, 0, 0, C.None, null, E.None)]
        [InlineData("rolled3", A.ReRoll, 0, 0, C.None, null, E.None)]
        [InlineData("rolled3AllHeld", A.Roll, 0, 0, C.None, null, E.PlayerIsOutOfRolls)]
        [InlineData("rolled3AllHeld", A.BonusRoll, 0, 0, C.None, null, E.CombinationIsNotValid)]
        [InlineData("bonusUsed", A.BonusRoll, 0, 0, C.None, null, E.PlayerIsOutOfRolls)]
        [InlineData("bonusUsed", A.ReRoll, 0, 0, C.None, null, E.None)]
        [InlineData("reRollUsed", A.ReRoll, 0, 0, C.None, null, E.PlayerHasNormalRolls)]
        [InlineData("reRollUsed", A.ToggleDice, 0, 0, C.None, null, E.CombinationIsNotValid)]
        [InlineData("reRollUsed", A.Roll, 0, 0, C.None, null, E.None)]
        [InlineData("reRollUsedRolled3", A.ReRoll, 0, 0, C.None, null, E.PlayerIsOutOfReRolls)]
        [InlineData("reRollUsedRolled3", A.BonusRoll, 0, 0, C.None, null, E.None)]
        [InlineData("noExtras", A.BonusRoll, 0, 0, C.None, null, E.PlayerIsOutOfRolls)]
        [InlineData("noExtras", A.ReRoll, 0, 0, C.None, null, E.PlayerIsOutOfReRolls)]
        [InlineData("chanceFilled", A.Play, 0, 0, C.Chance, null, E.CombinationIsNotValid)]
        [InlineData("chanceFilled", A.Play, 0, 0, C.One, null, E.None)]
        public void Moves_are_checked_in_order_and_a_refusal_changes_nothing(string scenario, A variant, int dice, int board, C combination, string player, E expected)
        {
            var e = Scenario(scenario);
            var listener = new RecordingListener();
            var client = new RecordingClient();
            e.RegisterGameListener(listener);
            e.Connect(client);
            // Drops whatever arrived up to now, so the event checks below concern the tested move
            // alone.
            listener.Events.Clear();
            string before = e.StateJson;
            // Active is null before the start, hence the last fallback to p1. An empty string is
            // not null, so that row really sends an empty id.
            Assert.Equal(expected, e.Move(variant, dice, board, combination, player ?? e.Active ?? "p1"));
            if (expected != E.None)
            {
                Assert.Equal(before, e.StateJson);
                Assert.Empty(listener.Events);
                Assert.Empty(client.Texts);
            }
            else
            {
                // An accepted move sends the client exactly one text, and the listener's first
                // event is the action itself.
                Assert.Single(client.Texts);
                Assert.Equal(GameEventVariant.GameAction, listener.Events[0].EventVariant);
            }
        }

        [Fact]
        public void Refusals_are_logged_by_name()
        {
            // Has to be listening before the move, since the refusal is logged while the move is
            // handled.
            using var log = new LogRecorder();
            var e = Scenario("turnStart");
            e.Move(A.BonusRoll);
            Assert.True(log.Contains(LogLevel.Info, "PlayerHasNormalRolls"));
        }

        [Fact]
        public void Bonus_roll_moves_only_unheld_dice_ends_normal_rolls_and_reRoll_reopens_it()
        {
            var e = Scenario("rolled3");
            e.Move(A.ToggleDice, 0);
            e.Move(A.ToggleDice, 3);
            // Five values are forced, but only unheld positions take them. From 1,2,3,4,5 with
            // dice 0 and 3 held, the result is 1,6,6,4,6.
            e.Dice.Next.Enqueue(new List<int> { 6, 6, 6, 6, 6 });
            Assert.Equal(E.None, e.Move(A.BonusRoll));
            Assert.Equal(new[] { 1, 6, 6, 4, 6 }, e.GetPlayerDicesCombination("p1").Dices);
            Assert.Equal(0, e.GetRollsRemains("p1"));
            Assert.False(e.IsBonusRollAvailable("p1"));

            Assert.Equal(E.None, e.Move(A.ReRoll));
            var dice = e.GetPlayerDicesCombination("p1");
            // Zero marks an unrolled die. The re-roll also releases the two held dice, so the
            // player starts over with three rolls and a bonus roll.
            Assert.Equal(new[] { 0, 0, 0, 0, 0 }, dice.Dices);
            Assert.DoesNotContain(true, dice.Locked);
            Assert.Equal(3, e.GetRollsRemains("p1"));
            Assert.True(e.IsBonusRollAvailable("p1"));

            for (int i = 0; i < 3; i++) e.Roll(2, 2, 2, 2, 2);
            Assert.Equal(E.None, e.Move(A.BonusRoll)); // a second bonus roll in the same turn
            // The normal rolls are used up at this point, so the refusal is about the spent
            // re-roll. With rolls left it would be PlayerHasNormalRolls.
            Assert.Equal(E.PlayerIsOutOfReRolls, e.Move(A.ReRoll));
            e.Play(C.Two);
            // The play ends the turn, and in Solo the next one is p1's again. Rolls, bonus roll
            // and re-roll are granted per turn, so they are all back.
            Assert.Equal(3, e.GetRollsRemains("p1"));
            Assert.True(e.IsBonusRollAvailable("p1"));
            Assert.True(e.IsActivePlayerCanReRoll);
        }

        [Fact]
        public void Play_books_the_score_clears_the_dice_records_the_move_and_passes_the_turn()
        {
            var e = TestEngine.Started(GameVariant.Classic, seed: 3);
            // The seed decides who starts, so both ids are read from the engine instead of being
            // assumed.
            string first = e.Active, second = first == "p1" ? "p2" : "p1";
            e.Roll(3, 3, 3, 5, 5);
            // Holds a die so that the check for cleared locks after the play has something to
            // prove.
            e.Move(A.ToggleDice, 1);
            Assert.Equal(E.None, e.Play(C.FullHouse));
            Assert.Equal(second, e.Active);
            Assert.Equal(0, e.GetRollsRemains(first));
            var board = e.GetPlayerBoardResults(first).Single();
            Assert.Equal(C.FullHouse, board.CompletedCombinations.Single().Combination);
            Assert.Equal(25, board.CompletedCombinations.Single().Score);
            var dice = e.GetPlayerDicesCombination(first);
            Assert.True(dice.IsEmpty);
            Assert.DoesNotContain(true, dice.Locked);
            // A roll and a toggle came before the play, yet the history has one entry: those two
            // are not recorded.
            var history = e.ActionsHistory.Single();
            Assert.Equal((first, A.Play, 0, C.FullHouse), (history.InstigatorID, history.ActionVariant, history.BoardIndex, history.Combination));

            e.Roll(1, 1, 1, 1, 2);
            e.Play(C.One);
            Assert.Equal(first, e.Active); // wraps around
            Assert.Equal(2, e.ActionsHistory.Count);
        }

        [Fact]
        public void A_box_filled_on_one_Triples_sheet_is_still_free_on_the_others()
        {
            var e = TestEngine.Started(GameVariant.Triples);
            e.Roll(1, 2, 3, 4, 5);
            Assert.Equal(E.None, e.Play(C.Chance, 0));
            e.Roll(1, 2, 3, 4, 5);
            // The refusal leaves the dice on the table, so the next line can book the same roll on
            // sheet 1 without rolling again.
            Assert.Equal(E.CombinationIsNotValid, e.Play(C.Chance, 0));
            Assert.Equal(E.None, e.Play(C.Chance, 1));
            Assert.Equal(E.CombinationIsNotValid, e.Play(C.Chance, 3));
        }

        /// <summary>
        /// Only the first entry is a usable roll. The others are no roll, four dice, six dice, a
        /// value below 1 and a value above 6.
        /// </summary>
        public static TheoryData<int[]> Forced => new()
        {
            new[] { 6, 5, 4, 3, 2 },
            null,
            new[] { 6, 6, 6, 6 },
            new[] { 6, 6, 6, 6, 6, 6 },
            new[] { 0, 1, 2, 3, 4 },
            new[] { 7, 6, 6, 6, 6 },
        };

        [Theory, MemberData(nameof(Forced))]
        public void Interceptor_forces_a_roll_only_with_exactly_five_die_values(int[] forced)
        {
            // Two engines with the same seed draw the same dice. This one is never forced, so it
            // shows what the other must roll when its forced values are turned down.
            var reference = TestEngine.Started(GameVariant.Solo, seed: 9);
            reference.Roll();
            var e = TestEngine.Started(GameVariant.Solo, seed: 9);
            var listener = new RecordingListener();
            e.RegisterGameListener(listener);
            if (forced != null) e.Dice.Next.Enqueue(forced.ToList());
            // Rolls without arguments, so the line above is the only source of forced dice. A
            // rejected override is not an error: the roll still succeeds with random dice.
            Assert.Equal(E.None, e.Roll());
            bool valid = forced != null && forced.Length == 5 && forced.All(v => v >= 1 && v <= 6);
            var expected = valid ? forced : reference.GetPlayerDicesCombination("p1").Dices.ToArray();
            Assert.Equal(expected, e.GetPlayerDicesCombination("p1").Dices);
            Assert.Equal(GameEventVariant.GameAction, listener.Events.Last().EventVariant);
        }

        /// <summary>
        /// The number of plays is players x sheets x 13 boxes: Solo 13, Triples 3 x 13 = 39,
        /// Classic 2 x 13 = 26.
        /// </summary>
        [Theory]
        [InlineData(GameVariant.Solo, 13)]
        [InlineData(GameVariant.Triples, 39)]
        [InlineData(GameVariant.Classic, 26)]
        public void Game_ends_when_every_sheet_is_full_with_game_over_right_after_the_last_play(GameVariant game, int plays)
        {
            var e = TestEngine.Started(game, seed: 5);
            var listener = new RecordingListener();
            e.RegisterGameListener(listener);
            int made = 0;
            while (e.IsGameStarted())
            {
                // Stops the loop with a failure if the game does not end after the expected number
                // of plays.
                Assert.True(made < plays);
                e.Roll();
                // The active player has a free box while the game runs, so both First calls find
                // something. The random dice don't matter, because a box may also be filled with
                // 0.
                var board = e.GetPlayerBoardResults(e.Active).First(b => b.CompletedCombinations.Count < 13);
                var box = Kavlo.Game.Generic.GameManager.AllCombinations.First(c => !board.Contains(c));
                Assert.Equal(E.None, e.Play(box, board.BoardIndex));
                made++;
            }
            Assert.Equal(plays, made);
            Assert.Equal(plays, e.ActionsHistory.Count);
            Assert.Equal(TriggerState.Disabled, e.GameState);
            Assert.Null(e.Active);
            Assert.All(e.PlayersID, id => Assert.Equal(0, e.GetRollsRemains(id)));
            // The order of the last two events is the point: listeners hear of the final play
            // first, then of the end, whose snapshot already shows the game as Disabled.
            var last = listener.Events.TakeLast(2).ToList();
            Assert.Equal(GameEventVariant.GameAction, last[0].EventVariant);
            Assert.Equal(A.Play, last[0].InstigatorAction.ActionVariant);
            Assert.Equal(GameEventVariant.GameOver, last[1].EventVariant);
            Assert.Equal(TriggerState.Disabled, last[1].DataSnapshot.GameState);
            Assert.Single(listener.Events, ev => ev.EventVariant == GameEventVariant.GameOver);
            // The player is named because Active is null once the game is over.
            Assert.Equal(E.GameNotStartedYet, e.Move(A.Roll, player: "p1"));

            // an ended game starts again on clean sheets
            e.StartGame(null);
            // StartGame alone is enough here: without a new Setup it empties the sheets and the
            // history.
            Assert.True(e.IsGameStarted());
            Assert.All(e.PlayersBoardResults, b => Assert.Empty(b.CompletedCombinations));
            Assert.Empty(e.ActionsHistory);
        }

        /// <summary>
        /// In the first two rows both players roll the same dice, so the totals tie and only the
        /// order given to Setup differs. In the third b gets better dice and must win from second
        /// place.
        /// </summary>
        [Theory]
        [InlineData(new[] { "a", "b" }, false, "a")]
        [InlineData(new[] { "b", "a" }, false, "b")]
        [InlineData(new[] { "a", "b" }, true, "b")]
        public void Winner_has_the_highest_total_and_a_tie_goes_to_the_player_set_up_first(string[] players, bool bGetsMore, string winner)
        {
            // Different seeds vary the starting player, so a tie decided by turn order instead of
            // setup order can be noticed.
            for (int seed = 0; seed < 6; seed++) // either player may start
            {
                var e = TestEngine.Started(GameVariant.Classic, seed: seed, players: players);
                var listener = new RecordingListener();
                e.RegisterGameListener(listener);
                while (e.IsGameStarted())
                {
                    bool more = bGetsMore && e.Active == "b";
                    // Boxes are filled in engine order, Kavlo before Chance. Five threes then give
                    // 15 + 15 + 15 + 50 + 50 = 145, the last as a joker, against 2 + 4 + 3 + 9 =
                    // 18 for the other hand.
                    e.Roll(more ? new[] { 3, 3, 3, 3, 3 } : new[] { 1, 1, 2, 2, 3 });
                    var board = e.GetPlayerBoardResults(e.Active)[0];
                    e.Play(Kavlo.Game.Generic.GameManager.AllCombinations.First(c => !board.Contains(c)));
                }
                var over = listener.Events.Last();
                Assert.Equal(winner, over.Result.WinnerID);
                if (!bGetsMore) Assert.Equal(over.DataSnapshot.PlayersScore["a"], over.DataSnapshot.PlayersScore["b"]);
            }
        }

        [Fact]
        public void Setup_discards_a_running_game_and_skips_empty_or_repeated_ids()
        {
            var e = TestEngine.Started(GameVariant.Solo);
            e.Roll(1, 2, 3, 4, 5);
            e.Setup(new[] { "x", "", null, "x", "y" }, GameVariant.Triples, false, false);
            Assert.Equal(TriggerState.None, e.GameState);
            Assert.Equal(new[] { "x", "y" }, e.GetPlayersID());
            // Two ids remain after skipping the empty, null and repeated ones, with three sheets
            // each. The ids keep the order of their first appearance.
            Assert.Equal(6, e.PlayersBoardResults.Count);
            Assert.Equal(new[] { 1, 2, 3 }, e.BoardScoreMultipliers);
            Assert.Null(e.Active);
        }

        [Fact]
        public void Resume_takes_a_sound_running_state_and_ignores_anything_else()
        {
            var source = TestEngine.Started(GameVariant.Classic, bonus: true, reRoll: false, seed: 2);
            source.Roll(2, 2, 2, 3, 3);
            source.Play(C.FullHouse);
            // Leaves the second player in the middle of a turn, so the resume has to restore dice
            // and remaining rolls as well as sheets and history.
            source.Roll(4, 4, 1, 2, 3);
            // Goes through JSON as a stored game would, which drops the score maps, so the resume
            // has to work without them.
            var saved = PlainJson.Deserialize<GameData>(PlainJson.Serialize(source.PackGameData()));

            var e = new TestEngine(7);
            // Allows the re-roll although the saved game forbids it. Otherwise the check of the
            // permission below could not tell which side won.
            e.Setup(new[] { "p1", "p2" }, GameVariant.Classic, true, true);
            e.SetMasterServer(true);
            e.StartGame(saved);
            Assert.True(e.IsSavedGame);
            Assert.False(e.IsActivePlayerCanReRoll); // the saved game's own permissions
            var resumed = e.PackGameData();
            // The flag is the one difference expected between source and resumed game. It is reset
            // so the rest can be compared as text.
            resumed.IsSavedGame = false;
            Assert.Equal(PlainJson.Serialize(source.PackGameData()), PlainJson.Serialize(resumed));

            // Each call makes its own deep copy through JSON, so one change neither reaches the
            // source nor adds to the next.
            GameData Broken(Action<GameData> change)
            {
                var copy = PlainJson.Deserialize<GameData>(PlainJson.Serialize(source.PackGameData()));
                change(copy);
                return copy;
            }
            // Each state is spoiled in one way: the game is over, a player is missing from the id
            // list, a die shows 9, there are no multipliers, or the active player is unknown.
            foreach (var bad in new[]
            {
                Broken(d => d.GameState = TriggerState.Disabled),
                Broken(d => { d.PlayersID.RemoveAt(1); }),
                Broken(d => d.PlayersCombination[0].Dices[0] = 9),
                Broken(d => d.BoardScoreMultipliers.Clear()),
                Broken(d => d.ActivePlayerID = "ghost"),
            })
            {
                var fresh = new TestEngine(7);
                fresh.Setup(new[] { "p1", "p2" }, GameVariant.Classic, true, true);
                fresh.SetMasterServer(true);
                fresh.StartGame(bad);
                // A state that is turned down leads to a new game, not to a refusal: the game
                // runs, is not marked as saved, has no history and reports no error.
                Assert.True(fresh.IsGameStarted());
                Assert.False(fresh.IsSavedGame);
                Assert.Empty(fresh.ActionsHistory);
                Assert.Empty(fresh.Errors);
            }
        }
    }
}
