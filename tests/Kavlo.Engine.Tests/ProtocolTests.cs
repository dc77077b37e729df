/*
 * Tests the text protocol that keeps engines in step, and the events an engine raises for its
 * listeners. A move applied on one engine goes out as a serialized response, and OnResponse on a
 * peer checks and applies it, so many tests compare the serialized state before and after.
 * Recording clients catch outgoing texts and recording listeners catch events. A listener
 * registered during a running game is first sent a GameStart, which is why several tests clear the
 * recorder or count from index 1. The match test links two engines by their texts alone, and the
 * later tests feed in refused, broken or oversized input.
 */
using Kavlo.Game.AI;
using Kavlo.Game.Generic;
using Kavlo.Game.Model;
using Kavlo.Game.Model.Serializable;
using A = Kavlo.Game.Model.Serializable.GameActionVariant;
using C = Kavlo.Game.Model.Serializable.CombinationVariant;

namespace Kavlo.Engine.Tests
{
    public class ProtocolTests
    {
        [Fact]
        public void A_move_goes_out_as_one_compact_response_in_key_order()
        {
            var e = TestEngine.Started(GameVariant.Solo);
            var client = new RecordingClient();
            e.Connect(client);
            // Connecting the same client twice must not deliver the move twice; the Single call
            // below would throw on a second text.
            e.Connect(client);
            Assert.Equal("v1.0", e.GetVersion());
            e.Roll(6, 5, 4, 3, 2);
            // The exact string pins what a peer relies on: key order, enums written as numbers, no
            // white space, and unused fields still written out as null or 0.
            Assert.Equal(
                "{\"ClientRequests\":[{\"InstigatorID\":\"p1\",\"Variant\":2,\"DataSnapshot\":null,\"RequestAction\":" +
                "{\"InstigatorID\":\"p1\",\"ActionVariant\":1,\"DiceIndex\":0,\"BoardIndex\":0,\"Combination\":0,\"RollResult\":[6,5,4,3,2]}}]}",
                client.Texts.Single());
            e.Disconnect(client);
            e.Play(C.Chance);
            // The count stays at one because the booking happened after the client was
            // disconnected.
            Assert.Single(client.Texts);
        }

        [Fact]
        public void Start_request_carries_the_whole_state_from_gm()
        {
            var client = new RecordingClient();
            var e = new TestEngine();
            e.Connect(client);
            e.Setup(new[] { "p1", "p2" }, GameVariant.Classic, true, false);
            // Only a master may start a game, so this has to come before StartGame.
            e.SetMasterServer(true);
            e.StartGame(null);
            var request = PlainJson.Deserialize<Response>(client.Texts.Single()).ClientRequests.Single();
            Assert.Equal(("gm", RequestVariant.StartGame), (request.InstigatorID, request.Variant));
            // No move has been made since the start, so packing the state again must give the very
            // snapshot that was sent.
            Assert.Equal(PlainJson.Serialize(e.PackGameData()), PlainJson.Serialize(request.DataSnapshot));
        }

        /// <summary>
        /// The value is the number of moves in the chain: 2 is a roll that triggers a toggle, 3
        /// adds a second toggle triggered by the first.
        /// </summary>
        [Theory]
        [InlineData(2)]
        [InlineData(3)]
        public void Nested_sends_apply_at_once_and_go_out_merged_in_order_of_application(int levels)
        {
            var e = TestEngine.Started(GameVariant.Solo);
            var client = new RecordingClient();
            e.Connect(client);
            var reactor = new RecordingListener();
            var recorder = new RecordingListener();
            e.RegisterGameListener(reactor);
            // The order of registration matters: the reactor hears each event first and sends its
            // nested move before the recorder has heard the outer one.
            e.RegisterGameListener(recorder);
            // Removes the GameStart replayed on registration, so that only the moves are compared.
            recorder.Events.Clear();
            // Sends from inside the event callback, while the outer send is still under way. The
            // index test ends the chain, as toggling die 1 triggers nothing more.
            reactor.OnEvent = ev =>
            {
                var action = ev.InstigatorAction;
                if (action.ActionVariant == A.Roll) e.Move(A.ToggleDice, 0);
                else if (action.ActionVariant == A.ToggleDice && action.DiceIndex == 0 && levels == 3) e.Move(A.ToggleDice, 1);
            };

            e.Roll(1, 2, 3, 4, 5);

            // Single also proves the merging: the nested moves may not leave as texts of their
            // own.
            var sent = PlainJson.Deserialize<Response>(client.Texts.Single()).ClientRequests.Select(r => (r.RequestAction.ActionVariant, r.RequestAction.DiceIndex)).ToList();
            var applied = new List<(A, int)> { (A.Roll, 0), (A.ToggleDice, 0), (A.ToggleDice, 1) }.Take(levels).ToList();
            Assert.Equal(applied, sent);
            // the later listener hears the innermost move first
            Assert.Equal(Enumerable.Reverse(applied).ToList(), recorder.Events.Select(ev => (ev.InstigatorAction.ActionVariant, ev.InstigatorAction.DiceIndex)).ToList());
            // The sending counter must be back at 0 and the queue empty, or later moves would be
            // held as if a send were still open.
            Assert.Equal(0, e.FlagSending);
            Assert.Empty(e.PendingResponses);
            Assert.Equal(levels == 3 ? new[] { true, true, false, false, false } : new[] { true, false, false, false, false }, e.GetPlayerDicesCombination("p1").Locked);
        }

        [Fact]
        public void Registering_while_a_game_runs_replays_the_start_to_that_listener_only()
        {
            var e = new TestEngine();
            e.Setup(new[] { "p1" }, GameVariant.Solo, true, true);
            e.SetMasterServer(true);
            var early = new RecordingListener();
            e.RegisterGameListener(early);
            // With no game running there is nothing to replay, so registration stays silent.
            Assert.Empty(early.Events);
            e.StartGame(null);
            e.Roll(1, 1, 1, 1, 1);
            var late = new RecordingListener();
            e.RegisterGameListener(late);
            // A repeated registration replays the start once more but does not add a second entry,
            // hence two events here and a listener count of 2 below, early and late.
            e.RegisterGameListener(late);
            Assert.Equal(new[] { GameEventVariant.GameStart, GameEventVariant.GameStart }, late.Variants);
            // The replayed start carries the state as it is now, with the dice already rolled, so
            // a late listener can draw the game without the missed events.
            Assert.Equal(new[] { 1, 1, 1, 1, 1 }, late.Events[0].DataSnapshot.PlayersCombination[0].Dices);
            Assert.Equal(50, late.Events[0].PlayersCombinationResults[0].Results.Single(r => r.Combination == C.Kavlo).Score);
            // The early listener gets one start and one move, so the replay did not reach it.
            Assert.Equal(new[] { GameEventVariant.GameStart, GameEventVariant.GameAction }, early.Variants);
            Assert.Equal(2, e.GameListeners.Count);

            e.RemoveGameListener(late);
            e.Roll();
            Assert.Equal(2, late.Events.Count);
        }

        [Fact]
        public void Events_carry_fresh_snapshots_and_the_move_without_dice_values()
        {
            var e = TestEngine.Started(GameVariant.Solo);
            var listener = new RecordingListener();
            e.RegisterGameListener(listener);
            e.Roll(2, 2, 3, 3, 3);
            e.Move(A.ToggleDice, 2);
            e.Play(C.FullHouse);
            // Index 0 is the GameStart replayed on registration; the roll, toggle and booking
            // follow at 1, 2 and 3.
            var roll = listener.Events[1];
            Assert.Equal("p1", roll.InstigatorID);
            // The rolled values are left out of the action, so a listener has to read them from
            // the snapshot.
            Assert.Empty(roll.InstigatorAction.RollResult);
            Assert.Equal(new[] { 2, 2, 3, 3, 3 }, roll.DataSnapshot.PlayersCombination[0].Dices);
            Assert.Equal(25, roll.PlayersCombinationResults[0].Results.Single(r => r.Combination == C.FullHouse).Score);
            var toggle = listener.Events[2].InstigatorAction;
            Assert.Equal((A.ToggleDice, 2), (toggle.ActionVariant, toggle.DiceIndex));
            var play = listener.Events[3];
            Assert.Equal((A.Play, 0, C.FullHouse), (play.InstigatorAction.ActionVariant, play.InstigatorAction.BoardIndex, play.InstigatorAction.Combination));
            Assert.Equal(25, play.DataSnapshot.PlayersScore["p1"]);
            // Once the box is booked there are no rolled dice left to score, so the list is empty.
            Assert.Empty(play.PlayersCombinationResults[0].Results);
            // Changes the live board after the event. The snapshot must keep its one entry, which
            // fails if it shares the engine's list.
            e.PlayersBoardResults[0].CompletedCombinations.Clear();
            Assert.Single(play.DataSnapshot.PlayersBoardResults[0].CompletedCombinations);
        }

        /// <summary>Two engines joined only by their texts, each with a bot on its own seat.</summary>
        sealed class Match
        {
            public readonly TestEngine Master, Other;
            public readonly RecordingListener MasterEvents = new(), OtherEvents = new();
            readonly Relay _toOther, _toMaster;
            readonly Agent _masterBot, _otherBot;

            public Match(int seed, bool bonus, bool reRoll)
            {
                Master = new TestEngine(seed);
                // The seeds differ on purpose: the two engines can only agree if the rolled values
                // travel in the texts, not because both draw the same numbers.
                Other = new TestEngine(seed + 1000);
                _toOther = new Relay(Other);
                _toMaster = new Relay(Master);
                // Each engine's relay leads to the other one. They are joined before the start,
                // since the start itself travels as a text.
                Master.Connect(_toOther);
                Other.Connect(_toMaster);
                Master.RegisterGameListener(MasterEvents);
                Other.RegisterGameListener(OtherEvents);
                foreach (var e in new[] { Master, Other }) e.Setup(new[] { "host", "guest" }, GameVariant.Classic, bonus, reRoll);
                Master.SetMasterServer(true);
                Other.SetMasterServer(false);
                _masterBot = new Agent("host", Master, new RandomSource(seed));
                _otherBot = new Agent("guest", Other, new RandomSource(seed + 1));
            }

            /// <summary>
            /// Runs the match to its end by either delivering one text or letting the active bot
            /// act. It returns when no text is waiting and neither bot is active.
            /// </summary>
            public void Play()
            {
                Other.StartGame(null); // refused: not master
                Master.StartGame(null);
                for (int guard = 0; guard < 5000; guard++)
                {
                    // Waiting texts go first, because a bot that acted before its engine had
                    // caught up would decide on an outdated state.
                    if (_toOther.Pump() || _toMaster.Pump()) continue;
                    if (_masterBot.IsActive) _masterBot.Execute();
                    else if (_otherBot.IsActive) _otherBot.Execute();
                    else return;
                }
                // Reached only after 5000 steps, so a match that stalls or loops fails instead of
                // hanging.
                throw new Exception("game did not end");
            }
        }

        /// <summary>
        /// Turns an event into one string so that whole event lists can be compared. The scores are
        /// sorted by key, as two dictionaries with the same content may list their entries in a
        /// different order. Result is null-checked because not every event has one.
        /// </summary>
        static string Digest(GameEvent e) =>
            e.EventVariant + "|" + e.InstigatorID + "|" + PlainJson.Serialize(e.InstigatorAction) + "|" + PlainJson.Serialize(e.DataSnapshot)
            + "|" + PlainJson.Serialize(e.PlayersCombinationResults) + "|" + e.Result?.WinnerID
            + "|" + string.Join(",", e.DataSnapshot.PlayersScore.OrderBy(kv => kv.Key));

        [Theory]
        [InlineData(1, true, true)]
        [InlineData(2, true, false)]
        [InlineData(3, false, false)]
        [InlineData(4, true, true)]
        public void Two_engines_fed_only_with_each_others_texts_play_the_same_game(int seed, bool bonus, bool reRoll)
        {
            using var log = new LogRecorder();
            var match = new Match(seed, bonus, reRoll);
            match.Play();
            // The one error is the start that Play tries on the engine that is not master.
            Assert.Equal(new[] { ErrorVariant.NotMasterServer }, match.Other.Errors);
            Assert.Empty(match.Master.Errors);
            Assert.False(log.Contains(LogLevel.Error, ""));
            Assert.Equal(TriggerState.Disabled, match.Master.GameState);
            // Compares content as well as order, so an event that is missing, doubled or out of
            // place on either side fails.
            Assert.Equal(match.MasterEvents.Events.Select(Digest), match.OtherEvents.Events.Select(Digest));
            Assert.Equal(GameEventVariant.GameOver, match.OtherEvents.Events.Last().EventVariant);
            Assert.Equal(26, match.Other.ActionsHistory.Count);
        }

        [Fact]
        public void A_peer_text_with_a_move_for_a_player_not_active_here_is_logged_and_ignored()
        {
            using var log = new LogRecorder();
            var e = TestEngine.Started(GameVariant.Classic);
            string idle = e.Active == "p1" ? "p2" : "p1";
            string before = e.StateJson;
            // Sender and action name the same player and the dice are valid, which leaves the turn
            // order as the reason for refusal.
            e.OnResponse(PlainJson.Serialize(new Response(new[]
            {
                new Request { InstigatorID = idle, Variant = RequestVariant.ConfirmMove, RequestAction = new GameAction { InstigatorID = idle, ActionVariant = A.Roll, RollResult = new List<int> { 1, 2, 3, 4, 5 } } },
            })));
            Assert.True(log.Contains(LogLevel.Error, "confirmMoveError != ErrorVariant.None PlayerIsNotActive"));
            Assert.Equal(before, e.StateJson);
        }

        [Fact]
        public void In_a_peer_response_a_refused_move_is_dropped_and_the_rest_still_applied()
        {
            var e = TestEngine.Started(GameVariant.Solo);
            var roll = new Request { InstigatorID = "p1", Variant = RequestVariant.ConfirmMove, RequestAction = new GameAction { InstigatorID = "p1", ActionVariant = A.Roll, RollResult = new List<int> { 1, 2, 3, 4, 5 } } };
            var toggle = new Request { InstigatorID = "p1", Variant = RequestVariant.ConfirmMove, RequestAction = GameAction.ActionToggleDice("p1", 4) };
            // The first toggle is refused because the dice are not rolled yet; the roll and the
            // second toggle must still go through. Die 4 ends up locked, whereas two applied
            // toggles would have cancelled out.
            e.OnResponse(PlainJson.Serialize(new Response(new[] { toggle, roll, toggle })));
            Assert.Equal(new[] { 1, 2, 3, 4, 5 }, e.GetPlayerDicesCombination("p1").Dices);
            Assert.Equal(new[] { false, false, false, false, true }, e.GetPlayerDicesCombination("p1").Locked);
        }

        [Fact]
        public void A_start_from_the_master_replaces_the_state_of_an_idle_or_ended_engine_but_not_a_running_game()
        {
            var master = TestEngine.Started(GameVariant.Classic, seed: 4);
            var text = new RecordingClient();
            master.Connect(text);
            // Setting the game up again allows a second start, this time with the client
            // listening, so the text caught is exactly one start request.
            master.Setup(new[] { "p1", "p2" }, GameVariant.Classic, true, false);
            master.StartGame(null);
            string start = text.Texts.Single();

            var idle = new TestEngine();
            var listener = new RecordingListener();
            idle.RegisterGameListener(listener);
            idle.OnResponse(start);
            Assert.Equal(master.StateJson, idle.StateJson);
            Assert.Equal(GameEventVariant.GameStart, listener.Events.Single().EventVariant);

            using var log = new LogRecorder();
            var running = TestEngine.Started(GameVariant.Classic, seed: 11);
            // Gives the running game a state of its own, so that an accepted start would show as a
            // difference.
            running.Roll(1, 2, 3, 4, 5);
            string before = running.StateJson;
            running.OnResponse(start);
            Assert.Equal(before, running.StateJson);
            Assert.True(log.Contains(LogLevel.Error, "GameAlreadyStarted"));

            running.SetMasterServer(true);
            // Setup ends the running game, after which the same text is accepted. It uses another
            // re-roll setting than the master did, so equal states prove that the settings were
            // replaced too.
            running.Setup(new[] { "p1", "p2" }, GameVariant.Classic, true, true);
            running.OnResponse(start);
            Assert.Equal(master.StateJson, running.StateJson);
        }

        /// <summary>
        /// Supplies texts of three kinds: JSON that is broken, incomplete, very deep or very long;
        /// moves with values out of range; and start requests whose snapshot breaks a rule.
        /// </summary>
        public static TheoryData<string> Hostile()
        {
            // Lets the request name another sender than the action does. Only null falls back to
            // the action's player, so an empty sender stays empty.
            string Move(GameAction a, string who = null) => PlainJson.Serialize(new Response(new[] { new Request { InstigatorID = who ?? a.InstigatorID, Variant = RequestVariant.ConfirmMove, RequestAction = a } }));
            GameAction Roll(params int[] dice) => new GameAction { InstigatorID = "p1", ActionVariant = A.Roll, RollResult = dice.ToList() };

            var good = TestEngine.Started(GameVariant.Solo).PackGameData();
            // Copies the good snapshot through JSON before changing it, so each case has its own
            // single defect and none leaks into the next.
            string Start(Action<GameData> change)
            {
                var d = PlainJson.Deserialize<GameData>(PlainJson.Serialize(good));
                change(d);
                return PlainJson.Serialize(new Response(new[] { new Request { InstigatorID = "gm", Variant = RequestVariant.StartGame, DataSnapshot = d } }));
            }

            // Most bad values sit just outside a limit: four or six dice instead of five, faces 0
            // and 7, die index -1 and 5. The snapshot cases break agreement between fields, such
            // as a second player without dice or a board count that does not match the boards.
            return new TheoryData<string>
            {
                "", " ", "{", "null", "[]", "42", "{}", "{\"ClientRequests\":null}", "{\"ClientRequests\":[]}", "{\"ClientRequests\":[null]}",
                "{\"ClientRequests\":[{\"Variant\":7}]}", "{\"ClientRequests\":[{\"Variant\":0}]}", "{\"ClientRequests\":[{\"Variant\":2}]}",
                "{\"ClientRequests\":[{\"Variant\":2,\"InstigatorID\":\"p1\",\"RequestAction\":{\"ActionVariant\":1}}]}",
                "{\"ClientRequests\":[{\"Variant\":2,\"InstigatorID\":\"p1\",\"RequestAction\":{\"ActionVariant\":1,\"RollResult\":null}}]}",
                "{\"ClientRequests\":[{\"Variant\":\"2\"}]}",
                "{\"ClientRequests\":[" + string.Join(",", Enumerable.Repeat("{\"Variant\":2}", 300)) + "]}",
                "{\"ClientRequests\":" + new string('[', 50_000) + "}",
                "{\"x\":\"" + new string('a', 2_000_000) + "\"}",
                Move(Roll(1, 2, 3, 4)), Move(Roll(1, 2, 3, 4, 5, 6)), Move(Roll(0, 1, 2, 3, 4)), Move(Roll(7, 1, 2, 3, 4)), Move(Roll()),
                Move(Roll(1, 2, 3, 4, 5), "ghost"), Move(Roll(1, 2, 3, 4, 5), ""),
                Move(new GameAction { InstigatorID = "p1", ActionVariant = (A)9 }),
                Move(new GameAction { InstigatorID = "p1", ActionVariant = (A)(-3) }),
                Move(new GameAction { InstigatorID = "p1", ActionVariant = A.ToggleDice, DiceIndex = 5 }),
                Move(new GameAction { InstigatorID = "p1", ActionVariant = A.ToggleDice, DiceIndex = -1 }),
                Move(new GameAction { InstigatorID = "p1", ActionVariant = A.Play, Combination = C.None }),
                Move(new GameAction { InstigatorID = "p1", ActionVariant = A.Play, Combination = (C)99 }),
                Move(new GameAction { InstigatorID = "p1", ActionVariant = A.Play, Combination = C.Chance, BoardIndex = 3 }),
                Start(d => d.PlayersID = null),
                Start(d => d.PlayersID.Add("p2")),
                Start(d => d.PlayersID[0] = ""),
                Start(d => d.PlayersCombination.Clear()),
                Start(d => d.PlayersCombination[0].Dices.Add(3)),
                Start(d => d.PlayersCombination[0].Locked = null),
                Start(d => d.PlayersCombination[0].Dices[2] = 8),
                Start(d => d.PlayersCombination[0].OwnerID = "ghost"),
                Start(d => d.PlayersBoardResults[0].BoardIndex = 1),
                Start(d => d.PlayersBoardResults[0].CompletedCombinations = null),
                Start(d => d.PlayersBoardResults[0].CompletedCombinations.AddRange(new[] { new CombinationResult(C.One), new CombinationResult(C.One) })),
                Start(d => d.PlayersBoardResults[0].CompletedCombinations.Add(new CombinationResult(C.None))),
                Start(d => d.BoardsCount = 2),
                Start(d => d.BoardsCount = 1000),
                Start(d => d.BoardScoreMultipliers = new List<int>()),
                Start(d => d.ActivePlayerID = "ghost"),
                Start(d => d.ActivePlayerRollsRemains = 99),
                Start(d => d.GameState = (TriggerState)7),
                Start(d => d.Game = (GameVariant)9),
            };
        }

        [Theory, MemberData(nameof(Hostile))]
        public void Empty_malformed_or_hostile_text_is_logged_and_dropped_without_change(string text)
        {
            using var log = new LogRecorder();
            var running = TestEngine.Started(GameVariant.Solo);
            var idle = new TestEngine();
            idle.Setup(new[] { "p1" }, GameVariant.Solo, true, true);
            // Both engines are needed. A running game refuses any start, so the idle one shows
            // that a bad snapshot is refused for its content, while the running one has a turn in
            // which a bad move might be taken.
            foreach (var e in new[] { running, idle })
            {
                var listener = new RecordingListener();
                var client = new RecordingClient();
                e.RegisterGameListener(listener);
                e.Connect(client);
                // The running engine replayed its start on registration; without this the check
                // for no events would fail.
                listener.Events.Clear();
                string before = e.StateJson;
                e.OnResponse(text);
                Assert.Equal(before, e.StateJson);
                Assert.Empty(listener.Events);
                Assert.Empty(client.Texts);
            }
            // The log is shared by both engines, so this asks for at least one warning from the
            // pair, not one from each.
            Assert.Contains(log.Lines, l => l.level >= LogLevel.Warning);
            // the engine still plays afterwards
            Assert.Equal(ErrorVariant.None, running.Roll(1, 2, 3, 4, 5));
        }

        [Fact]
        public void A_throwing_listener_or_client_keeps_neither_the_others_nor_the_peers_from_the_move()
        {
            var e = TestEngine.Started(GameVariant.Solo);
            var bad = new RecordingListener { OnEvent = _ => throw new InvalidOperationException("boom") };
            var good = new RecordingListener();
            // The throwing listener and the throwing client are added ahead of the good ones, so
            // the failure comes before the others have had their turn.
            e.RegisterGameListener(bad);
            e.RegisterGameListener(good);
            var failing = new ThrowingClient();
            var client = new RecordingClient();
            e.Connect(failing);
            e.Connect(client);
            using var log = new LogRecorder();
            // Drops the replayed start, leaving the roll as the single event expected.
            good.Events.Clear();
            e.Roll(1, 2, 3, 4, 5);
            Assert.Single(good.Events);
            Assert.Single(client.Texts);
            // The sending counter must come down even when a callback throws, or the engine would
            // stay in its sending state.
            Assert.Equal(0, e.FlagSending);
            Assert.True(log.Contains(LogLevel.Error, "boom"));
        }

        /// <summary>
        /// Throws only on delivery of a response; errors reported to it are ignored.
        /// </summary>
        sealed class ThrowingClient : Kavlo.Game.IClient
        {
            public void OnResponse(string serializedData) => throw new InvalidOperationException("boom");
            public void OnError(Error error) { }
        }
    }
}
