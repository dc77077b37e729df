/*
 * Tests online play from the search to game over, the loss of either phone, and the records a peer
 * may not force on this one. The search tests time the fallback to a bot game, the match tests
 * play two sides and compare their packed game data, and the peer tests hand made-up records to
 * InvalidateRemoteGameData. The game mode has to be set before FindMatch, by the test or by
 * Matched. Whole game states are compared as serialized text, so an unchanged text before and
 * after a record means that the record was refused.
 */
using Kavlo.Core.GameSettings;
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Presentation.Serialization;
using Kavlo.Runtime;
using Vesk.Connect.Model;
using E = Kavlo.Game.Model.Serializable;

namespace Kavlo.Tests.Online
{
    /// <summary>
    /// Both ways a search can end without an opponent are timed here: the wait inside a room and
    /// the timer that covers the whole search.
    /// </summary>
    public class MatchSearchTimeTests : OnlineMatchTest
    {
        /// <summary>
        /// The lower bound is the wait in the room, 5 or 30 seconds by mode. The upper bound is 2
        /// seconds later, the moment at which the safety timer would end the search anyway, so the
        /// range leaves time for connecting.
        /// </summary>
        [Theory]
        [InlineData(GameMode.OnlineOffline, 5.0, 7.0)]
        [InlineData(GameMode.Online, 30.0, 32.0)]
        public void Nobody_in_the_room_gives_a_bot_match_after_the_room_wait(GameMode mode, double atLeast, double atMost)
        {
            Settings.ActiveGameMode = mode;
            var side = NewSide("alone", 3);
            double start = Host.RealTime;
            side.Vm.FindMatch(GameVariant.Classic);
            Assert.True(Host.StepUntil(() => side.Found.Count > 0, 2000));
            double took = Host.RealTime - start;
            Assert.InRange(took, atLeast, atMost);
            Assert.True(side.Found[0].BotGame);
            // The room must be left before the bot game runs, or a late player could still join a
            // side that no longer waits.
            Assert.False(side.Connect.IsConnected);
            Assert.Equal(E.TriggerState.Active, side.Vm.KavloGameManager.GameState);
        }

        /// <summary>
        /// SilentRoom never calls back from Connect, so the room wait never begins and only the
        /// timer is left, at 7 or 32 seconds. The extra 0.1 allows for the timer being noticed on a
        /// frame after it is due.
        /// </summary>
        [Theory]
        [InlineData(GameMode.OnlineOffline, 7.0)]
        [InlineData(GameMode.Online, 32.0)]
        public void A_connection_that_never_answers_ends_at_the_safety_timer(GameMode mode, double expected)
        {
            Settings.ActiveGameMode = mode;
            var room = new SilentRoom();
            var side = NewSide("silent", 3, room);
            double start = Host.RealTime;
            side.Vm.FindMatch(GameVariant.Classic);
            Assert.True(Host.StepUntil(() => side.Found.Count > 0, 2000));
            Assert.InRange(Host.RealTime - start, expected, expected + 0.1);
            Assert.True(side.Found[0].BotGame);
            Assert.True(room.Leaves > 0);
        }

        /// <summary>
        /// Cancelling drops the connection within the call, but the search still publishes a result
        /// later, and it must be a bot game. The time is measured from before FindMatch, so the
        /// limit of 32 seconds covers the whole search and not only the part after cancelling.
        /// </summary>
        [Fact]
        public void Cancelling_the_search_leaves_the_room_and_the_search_ends_with_the_bot()
        {
            Settings.ActiveGameMode = GameMode.Online;
            var side = NewSide("cancel", 3);
            double start = Host.RealTime;
            side.Vm.FindMatch(GameVariant.Classic);
            Assert.True(Host.StepUntil(() => side.Connect.InGame, 200));
            side.Vm.CancelSearch();
            Assert.False(side.Connect.IsConnected);
            Assert.True(Host.StepUntil(() => side.Found.Count > 0, 2000));
            Assert.True(side.Found[0].BotGame);
            Assert.True(Host.RealTime - start <= 32.0);
        }

        /// <summary>
        /// The exact lower-case text matters, since it is compared as a string when rooms are
        /// searched.
        /// </summary>
        [Theory]
        [InlineData(GameVariant.Classic, "classic")]
        [InlineData(GameVariant.Solo, "solo")]
        [InlineData(GameVariant.Triples, "triples")]
        public void The_game_type_text_is_the_room_filter(GameVariant game, string text) =>
            Assert.Equal(text, DataSerializer.SerializeGameType(game));

        /// <summary>
        /// C# lets any integer be cast to an enum, so the serializer has to reject undefined values
        /// itself. The whole message is compared; giving the exception a parameter name would
        /// append to it and fail this test.
        /// </summary>
        [Theory]
        [InlineData(-1)]
        [InlineData(3)]
        public void An_unknown_game_type_is_refused(int value) =>
            Assert.Equal("unknown game type", Assert.Throws<ArgumentException>(() => DataSerializer.SerializeGameType((GameVariant)value)).Message);
    }

    /// <summary>
    /// Two complete sides play against each other here, and the tests check that they agree and
    /// that a lost phone does not stop the game.
    /// </summary>
    public class OnlineMatchTests : OnlineMatchTest
    {
        /// <summary>
        /// Packs the current game of a side. Call it again after a move, because an earlier result
        /// is used as the picture of that earlier moment.
        /// </summary>
        static E.GameData State(MatchSide s) => s.Vm.KavloGameManager.PackGameData();

        /// <summary>
        /// Each phone must see itself as the main player and the other as the opponent, under the
        /// same two IDs. Only the master creates the start, so equal player order and active player
        /// show that the other phone took it over and did not make its own.
        /// </summary>
        [Fact]
        public void Two_phones_meet_the_master_starts_and_the_other_takes_its_start_from_the_room()
        {
            var (a, b) = Matched();
            Assert.False(a.Found[0].BotGame);
            Assert.False(b.Found[0].BotGame);
            Assert.True(a.Connect.IsMaster);
            Assert.False(b.Connect.IsMaster);
            Assert.Equal("inst-a", a.Vm.GetMainPlayerID());
            Assert.Equal("inst-b", a.Vm.GetOpponentPlayerID());
            Assert.Equal("inst-b", b.Vm.GetMainPlayerID());
            Assert.Equal("inst-a", b.Vm.GetOpponentPlayerID());
            // The other phone's first event is the master's start: the same order and first player.
            Assert.Equal(GameEventVariant.GameStart, b.Events[0].GameEvent);
            // A single event rules out a local start on this phone before or after the one
            // received.
            Assert.Single(b.Events);
            var sa = State(a);
            var sb = State(b);
            Assert.Equal(sa.PlayersID, sb.PlayersID);
            Assert.Equal(sa.ActivePlayerID, sb.ActivePlayerID);
            // The opponent as published by the other phone.
            Assert.Equal(b.Vm.MainPlayerProfileState.GetValue().ID, a.Found[0].Opponent.ID);
            Assert.Equal(b.Vm.MainPlayerProfileState.GetValue().UserName, a.Found[0].Opponent.UserName);
            Assert.Equal(a.Vm.OpponentPlayerProfileState.GetValue().UserName, a.Found[0].Opponent.UserName);
            Assert.Equal(BooleanState.None, a.Vm.OpponentMuteState.GetValue());
        }

        /// <summary>
        /// The two sides have different random seeds, so equal sheets can only come from the moves
        /// each one sent. The permission flags are checked on both phones at the start, and the
        /// re-roll once more on the master after the end.
        /// </summary>
        [Fact]
        public void A_whole_match_ends_with_the_same_sheets_and_winner_on_both_phones_and_never_allows_the_re_roll()
        {
            var (a, b) = Matched();
            foreach (var s in new[] { a, b })
            {
                Assert.True(State(s).IsBonusRollAllowed);
                Assert.False(State(s).IsReRollAllowed);
            }
            PlayOut(a, b);
            var sa = State(a);
            var sb = State(b);
            // Serializing compares the sheets by content, where comparing the objects would only
            // ask whether they are the same instance.
            Assert.Equal(PlainJson.Serialize(sa.PlayersBoardResults), PlainJson.Serialize(sb.PlayersBoardResults));
            Assert.Equal(sa.PlayersScore, sb.PlayersScore);
            // Scores are looked up by player ID. Both are taken from the master's state, which is
            // sufficient because the line above has shown the two score tables to be equal.
            int scoreA = sa.PlayersScore["inst-a"], scoreB = sa.PlayersScore["inst-b"];
            // A win needs a strictly higher score, so with 200 to 200 both comparisons are false
            // and neither phone may report a win.
            Assert.Equal(scoreA > scoreB, a.Last.GameResult.IsWin);
            Assert.Equal(scoreB > scoreA, b.Last.GameResult.IsWin);
            Assert.False(State(a).IsReRollAllowed);
            // The room is left a moment after game over, once the final move went out.
            Host.StepSeconds(GameViewModel.GameOverLeaveDelay + 0.2f);
            Assert.False(a.Connect.IsConnected);
            Assert.False(b.Connect.IsConnected);
        }

        /// <summary>
        /// With the automatic offline mode the staying phone announces it once and shows the bot's
        /// profile. Without it there is no announcement and the leaver's name stays on screen,
        /// although the bot plays in both cases.
        /// </summary>
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void The_opponent_leaving_mid_match_hands_its_seat_to_the_bot(bool autoOffline)
        {
            Config.Application.AutoOfflineMode = autoOffline;
            var (a, b) = Matched();
            // Read before the opponent leaves, since the profile may be replaced afterwards.
            string name = a.Vm.OpponentPlayerProfileState.GetValue().UserName;
            // Play until it is the leaver's turn on the staying side.
            for (int i = 0; i < 2000 && !a.Vm.IsOpponentMove(); i++)
            {
                foreach (var s in new[] { a, b })
                    if (s.Me?.IsActivePlayer == true && !s.Vm.IsOpponentMove()) s.PlayTurn();
                Host.Step();
            }
            // The loop can also end at its limit of 2000, so reaching the leaver's turn is checked
            // before going on.
            Assert.True(a.Vm.IsOpponentMove());
            b.Vm.OnDestroy();
            // Counted after the opponent is gone, so the next event must come from the bot and
            // cannot be one of the leaver's own moves.
            int before = a.Events.Count;
            Assert.True(Host.StepUntil(() => a.Events.Count > before, 400), "the bot made no step for the leaver");
            Assert.False(a.Connect.IsConnected);
            Assert.Equal(autoOffline ? new[] { BooleanState.True } : Array.Empty<BooleanState>(), a.WentOffline);
            var shown = a.Vm.OpponentPlayerProfileState.GetValue();
            if (autoOffline) Assert.Equal(GameViewModel.BotProfileId, shown.ID);
            else Assert.Equal(name, shown.UserName);
            Assert.False(State(a).IsReRollAllowed);
            // The staying side plays on to the end against the bot.
            for (int i = 0; i < 20000 && !a.Over; i++)
            {
                // On the bot's turn the test completes the shown move and waits for a new event.
                // The count is taken before the call, so an event published inside it is noticed
                // too.
                if (a.Vm.IsOpponentMove())
                {
                    int n = a.Events.Count;
                    a.Vm.CompleteOpponentMove();
                    Assert.True(Host.StepUntil(() => a.Events.Count > n, 20));
                }
                else if (a.Me.IsActivePlayer) a.PlayTurn();
                else Host.Step();
            }
            Assert.True(a.Over);
        }

        /// <summary>
        /// The master's process dies while the other phone's last move is still on its way to it: the
        /// other phone learns of the leave, takes the master role and finishes the game against the bot.
        /// </summary>
        [Theory]
        [InlineData("roll", false)]
        [InlineData("book", false)]
        [InlineData("roll", true)]
        [InlineData("book", true)]
        public void The_master_dying_while_a_move_of_the_other_phone_is_on_its_way_hands_its_seat_to_the_bot(string lastMove, bool serverToo)
        {
            // The second phone is the one under test: it joined as non-master and has to become
            // master during the game.
            var (a, b) = Matched();
            // Only the master plays here, so the loop stops at the other phone's first turn,
            // whichever side was chosen to begin.
            for (int i = 0; i < 2000 && !(b.Me?.IsActivePlayer == true && !b.Vm.IsOpponentMove()); i++)
            {
                if (a.Me?.IsActivePlayer == true && !a.Vm.IsOpponentMove()) a.PlayTurn();
                Host.Step();
            }
            Assert.True(b.Me.IsActivePlayer);
            int eventsBefore = b.Events.Count;
            if (lastMove == "roll") b.Vm.Roll();
            else b.PlayTurn();
            // The host has not been stepped since the move, so a new event proves that the phone
            // applied it locally without an answer from the master.
            Assert.True(b.Events.Count > eventsBefore, "the move was not taken on its own phone");
            // Records dice and sheets right after the move. The host must not be stepped between
            // the move and the cut below, or the master might read the move before it dies.
            string taken = PlainJson.Serialize(State(b).PlayersCombination) + PlainJson.Serialize(State(b).PlayersBoardResults);
            // The master's connection and process end before it read the move; with the server too,
            // the other phone loses its own connection as well.
            if (serverToo) Server.DropAll();
            else a.Transport.Close();
            // The connection is already gone at this point, so destroying the view model is the
            // end of the process and not an orderly exchange with the room.
            a.Vm.OnDestroy();

            // The other phone notices the loss only while the host is stepped, and must then leave
            // the room by itself.
            Assert.True(Host.StepUntil(() => !b.Connect.IsConnected, 400), "the other phone never left the room");
            Assert.True(b.Vm.KavloGameManager.IsMasterServer());
            // The own move stands as it was taken: it is neither undone nor applied twice.
            Assert.Equal(taken, PlainJson.Serialize(State(b).PlayersCombination) + PlainJson.Serialize(State(b).PlayersBoardResults));
            // Kept to check at the end that the bot played under the leaver's ID instead of adding
            // a new player.
            var opponent = b.Vm.GetOpponentPlayerID();
            // Counts the bot's steps, both to pick out the first one below and to prove that the
            // bot played at all.
            int bot = 0;
            for (int i = 0; i < 20000 && !b.Over; i++)
            {
                if (b.Vm.IsOpponentMove())
                {
                    int n = b.Events.Count;
                    // After a booking the turn already belongs to the seat that was lost, so
                    // taking over must set the bot going without a call from the test. In the
                    // "roll" case this phone finishes its own turn first, and the bot's moves are
                    // then completed in the usual way.
                    if (lastMove == "book" && bot == 0)
                        Assert.True(Host.StepUntil(() => b.Events.Count > n, 400), "the bot made no step for the leaver");
                    else
                    {
                        b.Vm.CompleteOpponentMove();
                        Assert.True(Host.StepUntil(() => b.Events.Count > n, 400), "the bot made no step");
                    }
                    bot++;
                }
                else if (b.Me.IsActivePlayer)
                {
                    // Fewer than 3 remaining rolls means the dice were already rolled this turn.
                    // That is the "roll" case: the interrupted turn continues from its dice and
                    // must only be booked, while a fresh turn starts with a roll.
                    if (b.Me.RollsRemains < 3) b.BookBest();
                    else b.PlayTurn();
                }
                else Host.Step();
            }
            Assert.True(b.Over, "the game did not reach its end");
            Assert.True(bot > 0);
            var end = State(b);
            // Two seats with 13 boxes each give 26 bookings. A lost move or one applied twice
            // would change the count.
            Assert.Equal(26, end.ActionsHistory.Count(x => x.ActionVariant == E.GameActionVariant.Play));
            Assert.Contains(opponent, end.PlayersID);
        }

        /// <summary>
        /// The master leaves after the match is found but before the other side has reported a
        /// start, so nobody else can begin the game.
        /// </summary>
        [Fact]
        public void The_opponent_leaving_before_the_start_arrived_makes_this_side_start_the_game()
        {
            // This pair takes no further part, but Matched also sets the online mode that the
            // second pair searches with.
            var (a, b) = Matched();
            // A fresh pair where the master is gone before its start could be read.
            var c = NewSide("inst-c", 21);
            var d = NewSide("inst-d", 22);
            c.Vm.FindMatch(GameVariant.Classic);
            Assert.True(Host.StepUntil(() => c.Connect.InGame, 200));
            d.Vm.FindMatch(GameVariant.Classic);
            // Waits for the first side's result and for the second side's stream to report
            // everyone connected. Leaving earlier would test an empty room instead.
            Assert.True(Host.StepUntil(() => c.Found.Count > 0 && d.Connect.Stream.IsAllPlayersConnected, 400));
            c.Vm.OnDestroy();
            // The limit is generous because the remaining side may have to wait before it decides
            // to start by itself.
            Assert.True(Host.StepUntil(() => d.Found.Count > 0 && d.Last != null, 2000));
            Assert.Equal(E.TriggerState.Active, State(d).GameState);
            // The leaver keeps its seat in the new game. Both lists are sorted because the order
            // of play may differ.
            Assert.Equal(new[] { "inst-d", "inst-c" }.OrderBy(x => x), State(d).PlayersID.OrderBy(x => x));
        }
    }

    /// <summary>What a peer may not do to this phone's game.</summary>
    public class PeerRecordTests : OnlineMatchTest
    {
        /// <summary>
        /// Produces the text of a start record. The sender is not part of it but is passed
        /// separately to InvalidateRemoteGameData, so a test can pair a valid start with the wrong
        /// sender.
        /// </summary>
        static string StartOf(E.GameData data) => PlainJson.Serialize(new E.Response
        {
            ClientRequests = new List<E.Request> { new E.Request { InstigatorID = "gm", Variant = E.RequestVariant.StartGame, DataSnapshot = data } },
        });

        /// <summary>
        /// Wraps one action as a confirmed move. The player named here may differ from the sender
        /// given on delivery, and the seat test below uses that.
        /// </summary>
        static string MoveOf(string player, E.GameAction action) => PlainJson.Serialize(new E.Response
        {
            ClientRequests = new List<E.Request> { new E.Request { InstigatorID = player, Variant = E.RequestVariant.ConfirmMove, RequestAction = action } },
        });

        /// <summary>
        /// Both records are well formed, so they are refused for their timing or their sender and
        /// not for their content.
        /// </summary>
        [Fact]
        public void A_second_start_and_a_start_from_the_non_master_are_dropped()
        {
            var (a, b) = Matched();
            var running = PlainJson.Serialize(b.Vm.KavloGameManager.PackGameData());
            var fresh = b.Vm.KavloGameManager.PackGameData();
            // The active player is swapped so that an accepted start would show in the comparison.
            // An identical start would leave the same text whether it was taken or not.
            fresh.ActivePlayerID = fresh.ActivePlayerID == "inst-a" ? "inst-b" : "inst-a";
            // The master's second start.
            b.Vm.InvalidateRemoteGameData("inst-a", StartOf(fresh));
            Assert.Equal(running, PlainJson.Serialize(b.Vm.KavloGameManager.PackGameData()));
            // Nor may the non-master restart the master's.
            var master = PlainJson.Serialize(a.Vm.KavloGameManager.PackGameData());
            a.Vm.InvalidateRemoteGameData("inst-b", StartOf(fresh));
            Assert.Equal(master, PlainJson.Serialize(a.Vm.KavloGameManager.PackGameData()));
        }

        /// <summary>
        /// Each case spoils one thing in an otherwise valid start: the seats, the re-roll
        /// permission, the game variant, the sender or the dice. This way a refusal points to a
        /// single rule.
        /// </summary>
        [Theory]
        [InlineData("seats")]
        [InlineData("reroll")]
        [InlineData("variant")]
        [InlineData("sender")]
        [InlineData("unsound")]
        public void Before_the_game_runs_only_a_sound_start_of_the_master_for_our_two_seats_is_taken(string fault)
        {
            Settings.ActiveGameMode = GameMode.Online;
            var a = NewSide("inst-a", 11);
            a.Vm.FindMatch(GameVariant.Classic);
            Assert.True(Host.StepUntil(() => a.Connect.InGame, 200));
            // This side needs its own connector because it is given a ready room. The holding
            // wrapper keeps the master's real start away, so the game is still waiting when the
            // spoiled one is delivered.
            var connect = Vesk.Connect.RoomConnect.Create(Server.CreateClient());
            var holding = new HoldingRoom(new Kavlo.Presentation.Game.Services.RoomConnectGameRoom(connect, () => "inst-b"));
            var b = NewSide("inst-b", 12, holding);
            b.Vm.FindMatch(GameVariant.Classic);
            Assert.True(Host.StepUntil(() => a.Last != null && b.Found.Count > 0, 400));
            Assert.False(b.Found[0].BotGame);
            // Confirms the starting point of the test: a match with a person is found, yet no
            // start has been taken.
            Assert.False(b.Vm.KavloGameManager.IsGameStarted());

            // Packed twice so that the changes made to data for a fault do not reach the copy used
            // as the expected result.
            var good = a.Vm.KavloGameManager.PackGameData();
            var data = a.Vm.KavloGameManager.PackGameData();
            string sender = "inst-a";
            // One seat still names the master, but the second belongs to a stranger, so this phone
            // would have no place in the game.
            if (fault == "seats") data.PlayersID = new List<string> { "inst-a", "someone" };
            if (fault == "reroll") data.IsReRollAllowed = true;
            if (fault == "variant") data.Game = E.GameVariant.Triples;
            if (fault == "sender") sender = "inst-z";
            // A die cannot show 9, so this start has the right sender and seats but a position
            // that cannot occur.
            if (fault == "unsound") data.PlayersCombination[0].Dices = new List<int> { 9, 9, 9, 9, 9 };
            b.Vm.InvalidateRemoteGameData(sender, StartOf(data));
            Assert.False(b.Vm.KavloGameManager.IsGameStarted());
            // The refused start must not reach the screen either, so no game event may have been
            // published.
            Assert.Empty(b.Events);

            // The master's real start, replayed once the client registers, is taken.
            holding.Release();
            Assert.True(Host.StepUntil(() => b.Vm.KavloGameManager.IsGameStarted(), 50));
            // The refused record has to leave this phone able to accept the real start, which is
            // compared by sheets and active player.
            Assert.Equal(PlainJson.Serialize(good.PlayersBoardResults), PlainJson.Serialize(b.Vm.KavloGameManager.PackGameData().PlayersBoardResults));
            Assert.Equal(good.ActivePlayerID, b.Vm.KavloGameManager.PackGameData().ActivePlayerID);
        }

        /// <summary>
        /// Three groups of records are tried one after another against the same saved text, so any
        /// accepted one shows up at the following comparison.
        /// </summary>
        [Fact]
        public void A_move_for_our_own_seat_or_out_of_bounds_is_refused()
        {
            var (a, b) = Matched();
            var sb = b.Vm.KavloGameManager.PackGameData();
            string before = PlainJson.Serialize(sb);
            // Whoever is active, a record that moves b's seat is never b's to take from the room.
            b.Vm.InvalidateRemoteGameData("inst-a", MoveOf("inst-b", E.GameAction.ActionRoll("inst-b")));
            Assert.Equal(before, PlainJson.Serialize(b.Vm.KavloGameManager.PackGameData()));
            // Indices out of range for the opponent's seat: the engine refuses them.
            b.Vm.InvalidateRemoteGameData("inst-a", MoveOf("inst-a", E.GameAction.ActionToggleDice("inst-a", 99)));
            // The opponent may name its own seat, but board 7 does not exist in this game. The
            // dice indices 99 and -1 cover both ends of the range.
            b.Vm.InvalidateRemoteGameData("inst-a", MoveOf("inst-a", E.GameAction.ActionPlay("inst-a", 7, E.CombinationVariant.Chance)));
            b.Vm.InvalidateRemoteGameData("inst-a", MoveOf("inst-a", E.GameAction.ActionToggleDice("inst-a", -1)));
            Assert.Equal(before, PlainJson.Serialize(b.Vm.KavloGameManager.PackGameData()));
            // Records that aren't the opponent's or can't be read change nothing.
            b.Vm.InvalidateRemoteGameData("inst-z", MoveOf("inst-a", E.GameAction.ActionRoll("inst-a")));
            // Unreadable text and null must be dropped without throwing, because an exception here
            // would end the test.
            b.Vm.InvalidateRemoteGameData("inst-a", "{not json");
            b.Vm.InvalidateRemoteGameData("inst-a", null);
            Assert.Equal(before, PlainJson.Serialize(b.Vm.KavloGameManager.PackGameData()));
        }

        /// <summary>
        /// A web address and a known avatar name are kept as given, while file, relative and script
        /// addresses become null. Country codes keep their case, so "de" and "FR" pass unchanged,
        /// but "xx", a path and an empty text become null.
        /// </summary>
        [Theory]
        [InlineData("https://img.example.com/a.png", "https://img.example.com/a.png", "de", "de")]
        [InlineData("file:///etc/passwd", null, "../../secret", null)]
        [InlineData("../../../data/kavlo.db", null, "xx", null)]
        [InlineData("vesk_avatar_3", "vesk_avatar_3", "FR", "FR")]
        [InlineData("javascript:alert(1)", null, "", null)]
        public void The_other_players_properties_are_kept_only_when_we_know_them(string avatar, string shownAvatar, string country, string shownCountry)
        {
            // No room or second side is needed, because the profile is built directly from a
            // player record as a peer could have published it.
            Create();
            var player = new RoomPlayer
            {
                ID = "peer", UserName = "Mallory\n\u0007<b>", Properties = new Dictionary<string, string>
                {
                    ["avatar"] = avatar, ["country"] = country, ["backend-id"] = "b-1", ["dices-style"] = "../../evil",
                },
            };
            // This call also updates OpponentDicesStyleState, which is why the style can be
            // checked on the view model afterwards.
            var profile = Vm.CreateRemoteProfile(player);
            Assert.Equal(shownAvatar, profile.AvatarUrl);
            Assert.Equal(shownCountry, profile.Country);
            // The line break, the control character and the angle brackets are removed, but the
            // letter between the brackets stays. The name is filtered character by character, not
            // rejected as a whole.
            Assert.Equal("Malloryb", profile.UserName);
            Assert.Equal("b-1", profile.ID);
            // An unknown dice style is the library's default, never a path.
            Assert.NotEqual("../../evil", Vm.OpponentDicesStyleState.GetValue()?.Name);
        }
    }
}
