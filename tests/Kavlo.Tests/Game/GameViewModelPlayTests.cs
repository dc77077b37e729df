/*
 * Tests the game view model from a player's tap to the rewards after the game. The move tests play
 * through the real engine and check coins, analytics, bot pacing and room traffic. The game over
 * tests skip the play: Over builds a finished game that is passed straight to OnGameOver, after
 * which the host is stepped so that queued work for levels, grants, awards and leaderboards can
 * run. The room test covers an opponent who leaves. Each test calls Create and starts a match
 * first, because the player ids come from the view model.
 */
using Kavlo.Core.Data.Remote.Model;
using Kavlo.Game.Generic;
using Kavlo.Game.Model;
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Game.Services;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Tests.Data;
using E = Kavlo.Game.Model.Serializable;

namespace Kavlo.Tests.Game
{
    public class GameViewModelMoveTests : GameViewModelTest
    {
        /// <summary>
        /// Replaces the dice of each roll by Next, for the bot as well as for the own player.
        /// </summary>
        sealed class Forced : GameManager.IRollResultInterceptor
        {
            public List<int> Next;
            public List<int> OverrideRollResult() => Next;
        }

        void StartSolo()
        {
            Create();
            Vm.CreateBotMatch(GameVariant.Solo, false, "");
        }

        /// <summary>
        /// Three rolls are all that a turn has. The engine accepts an extra roll only after them.
        /// </summary>
        void UseAllRolls() { Vm.Roll(); Vm.Roll(); Vm.Roll(); }

        /// <summary>
        /// The price is 50: a balance of 50 pays and ends at 0, while 49 is refused and stays. A
        /// refusal sends exactly one BooleanState.None and neither an event nor an analytics line.
        /// </summary>
        [Theory]
        [InlineData(50, true, 0)]
        [InlineData(49, false, 49)]
        public void A_bonus_roll_needs_the_price_in_coins(int balance, bool rolled, int left)
        {
            StartSolo();
            Repository.SetUserBalance(balance);
            UseAllRolls();
            var refused = new List<BooleanState>();
            Vm.OnNotEnoughBalance().Subscribe(refused.Add);
            int events = Events.Count;

            Vm.BonusRoll();
            Assert.Equal(left, Repository.GetUserBalance());
            Assert.Equal(rolled ? events + 1 : events, Events.Count);
            Assert.Equal(rolled ? Array.Empty<BooleanState>() : new[] { BooleanState.None }, refused);
            Assert.Equal(rolled, Analytics.Events.Contains("action_bonus_roll"));
            if (rolled) Assert.Equal(GameActionVariant.BonusRoll, Last.Action.ActionVariant);
        }

        [Fact]
        public void A_refused_extra_roll_costs_nothing()
        {
            // Coins used to go before the engine looked at the move; now only an accepted move pays.
            StartSolo();
            // 500 stays 500 after the early bonus roll, the accepted one takes 50, its repeat
            // nothing, the re-roll takes 100 and its repeat nothing: 350 remain.
            Repository.SetUserBalance(500);
            Vm.Roll();
            Vm.BonusRoll();                  // rolls of the turn are left
            Assert.Equal(500, Repository.GetUserBalance());
            Vm.Roll(); Vm.Roll();
            Vm.BonusRoll();
            Vm.BonusRoll();                  // already used this turn: a double tap
            Assert.Equal(450, Repository.GetUserBalance());
            Vm.ReRoll();
            Vm.ReRoll();
            Assert.Equal(350, Repository.GetUserBalance());
            // Refused moves are not logged either, so two entries stand for five attempts.
            Assert.Equal(new[] { "action_bonus_roll", "action_re_roll" }, Analytics.Events.Where(e => e.StartsWith("action_")));
            // A re-roll restarts the turn with all three rolls, where a bonus roll adds to a
            // used-up one.
            Assert.Equal(3, Me.RollsRemains);
        }

        [Fact]
        public void The_price_is_read_at_each_call()
        {
            StartSolo();
            Repository.SetUserBalance(100);
            // Changed after the view model was created, so the charge of 80 proves that the
            // setting is read at payment time.
            Config.Application.BonusRollPrice = 80;
            UseAllRolls();
            Vm.BonusRoll();
            Assert.Equal(20, Repository.GetUserBalance());
            // The published price state still holds 50, the value from creation. What a button
            // shows and what is charged can thus differ after a change. The -1 only marks a state
            // of another type.
            Assert.Equal(50, Vm.GetBonusRollPriceState() is Vesk.Flow.Generic.DataSource<int> d ? d.GetValue() : -1);
        }

        [Fact]
        public void Play_sends_the_engine_box_on_the_given_sheet()
        {
            StartSolo();
            Vm.Roll();
            Vm.Play(0, CombinationVariant.Kavlo);
            // Only the chosen box is checked, not its score: a box may be taken whether or not the
            // dice fit it.
            Assert.Contains(Vm.KavloGameManager.PlayersBoardResults[0].CompletedCombinations, c => c.Combination == E.CombinationVariant.Kavlo);

            Vm.CreateBotMatch(GameVariant.Triples, false, "");
            Vm.Roll();
            Vm.Play(2, CombinationVariant.Chance);
            // Looked up by BoardIndex, since a Triples game keeps several sheets in one list.
            // Single on its boxes shows that exactly one box was filled there.
            var third = Vm.KavloGameManager.PlayersBoardResults.Single(b => b.BoardIndex == 2);
            Assert.Equal(E.CombinationVariant.Chance, Assert.Single(third.CompletedCombinations).Combination);
        }

        [Fact]
        public void Five_of_a_kind_is_counted_for_the_own_rolls_only()
        {
            Create();
            var forced = new Forced { Next = new List<int> { 4, 4, 4, 4, 4 } };
            // Set before the match starts, so a bot that moves first rolls five fours as well.
            Vm.KavloGameManager.RollResultInterceptor = forced;
            Vm.CreateBotMatch(GameVariant.Classic, false, "");
            // Lets the bot play until the own turn comes. Each pass waits 0.2 seconds, longer than
            // the bot's delay, so each request has turned into a step.
            while (!Me.IsActivePlayer) { Vm.CompleteOpponentMove(); Host.StepSeconds(0.2f); }
            int botKavlos = Analytics.Events.Count(e => e == "roll_kavlo");
            Assert.Equal(0, botKavlos);
            Vm.Roll();
            Assert.Equal(1, Analytics.Events.Count(e => e == "roll_kavlo"));
            // Locking a die publishes another event with the same five fours. The count must stay
            // at 1, so it has to follow roll actions and not the dice in an event.
            Vm.ToggleDice(0);
            Assert.Equal(1, Analytics.Events.Count(e => e == "roll_kavlo"));
            Assert.Equal(GameActionVariant.ToggleDice, Last.Action.ActionVariant);
            Assert.True(Me.DicesCombination[0].Locked);
        }

        [Fact]
        public void The_bot_steps_once_a_tenth_of_a_second_later_and_never_while_a_room_is_connected()
        {
            Create();
            Vm.CreateBotMatch(GameVariant.Classic, false, "");
            while (!Vm.IsOpponentMove()) PlayOwnTurn();
            int before = Events.Count;

            // With a room connected the moves belong to a remote player, so the request has to be
            // ignored however long the host runs.
            Room.Connected = true;
            Vm.CompleteOpponentMove();
            Host.StepSeconds(0.5f);
            Assert.Equal(before, Events.Count);

            Room.Connected = false;
            Vm.CompleteOpponentMove();
            // One step is 0.05 seconds and too early. Another 0.15 brings the total to 0.2, past
            // the tenth of a second, and exactly one event appears. The bot does not go on by
            // itself: each further step needs its own CompleteOpponentMove.
            Host.Step();
            Assert.Equal(before, Events.Count);
            Host.StepSeconds(0.15f);
            Assert.Equal(before + 1, Events.Count);
            Assert.False(Last.Action.IsMe);
        }

        [Fact]
        public void CompleteMove_lets_the_own_seats_bot_finish_the_turn()
        {
            Create();
            Vm.CreateBotMatch(GameVariant.Classic, false, "");
            while (!Me.IsActivePlayer) { Vm.CompleteOpponentMove(); Host.StepSeconds(0.2f); }
            Vm.Roll();
            int before = Events.Count;
            // No host step follows, so the bot finishes the turn inside this call, without the
            // opponent's delay. Its moves carry the own player's id and reach listeners as IsMe.
            Vm.CompleteMove();
            Assert.Contains(Events.Skip(before), e => e.Action.IsMe && e.Action.ActionVariant == GameActionVariant.Play);
            Assert.True(Vm.IsOpponentMove());
        }

        [Fact]
        public void Responses_go_to_the_room_and_room_texts_to_the_engine()
        {
            Create();
            Room.Connected = true;
            Vm.CreateBotMatch(GameVariant.Solo, false, "");   // leaves the room first
            Assert.Equal(1, Room.Leaves);
            // The match start disconnected the fake room, so it is connected again by hand. Posted
            // then holds the roll alone, because the start event found no room.
            Room.Connected = true;
            Vm.Roll();
            Assert.Single(Room.Posted);
            Assert.True(Vm.IsMultiplayerGame());

            // The same move applied by a second engine fed from the room text.
            var peer = new GameViewModel(Services);
            peer.OnCreate();
            var peerEvents = new List<GameEventData>();
            peer.OnGameEvent().Subscribe(peerEvents.Add);
            peer.InvalidateGameData(Room.Posted[0]);  // a move before any start is refused
            Assert.Empty(peerEvents);
            // Dispose destroys only Vm, so this second view model has to be destroyed here.
            peer.OnDestroy();
        }
    }

    public class GameViewModelGameOverTests : GameViewModelTest
    {
        /// <summary>
        /// The upper sum is given separately and need not match the boxes: 63 may stand beside a
        /// lone Kavlo. This lets a test set each figure by itself.
        /// </summary>
        static E.PlayerBoardResults Sheet(string owner, int index, int upper, params (E.CombinationVariant c, int s)[] boxes)
        {
            var b = new E.PlayerBoardResults(owner, index) { UpperSectionSum = upper };
            foreach (var (c, s) in boxes) b.CompletedCombinations.Add(new E.CombinationResult(c) { Score = s });
            return b;
        }

        /// <summary>
        /// Builds the event of a finished game without playing it. It reads the player ids from Vm,
        /// so Create must come first. The score is taken as given and not added up from the sheets;
        /// without sheets, one own sheet holds it in Chance.
        /// </summary>
        GameEvent Over(E.GameVariant game, int score, string winner, params E.PlayerBoardResults[] sheets) => new GameEvent
        {
            EventVariant = E.GameEventVariant.GameOver,
            Result = new GameResult { WinnerID = winner },
            DataSnapshot = new E.GameData
            {
                Game = game,
                GameState = E.TriggerState.Disabled,
                PlayersID = new List<string> { Vm.MainPlayerID, Vm.OpponentPlayerID },
                BoardScoreMultipliers = game == E.GameVariant.Triples ? new List<int> { 1, 2, 3 } : new List<int> { 1 },
                PlayersBoardResults = sheets.Length > 0 ? sheets.ToList() : new List<E.PlayerBoardResults> { Sheet(Vm.MainPlayerID, 0, 0, (E.CombinationVariant.Chance, score)) },
                PlayersScore = new Dictionary<string, int> { [Vm.MainPlayerID] = score, [Vm.OpponentPlayerID] = 0 },
                PlayersUpperSectionSum = new Dictionary<string, int> { [Vm.MainPlayerID] = 0 },
                PlayersLowerSectionSum = new Dictionary<string, int> { [Vm.MainPlayerID] = score },
            },
        };

        /// <summary>
        /// A lost game pays the same 100 coins as a won one, 10 to 110. Only the win counter and
        /// the win flags depend on the winner.
        /// </summary>
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void Every_finished_game_pays_100_coins_and_counts_once(bool won)
        {
            Create();
            Repository.SetUserBalance(10);
            Vm.CreateBotMatch(GameVariant.Classic, false, "");
            Vm.OnGameOver(Over(E.GameVariant.Classic, 120, won ? Vm.MainPlayerID : Vm.OpponentPlayerID));
            Assert.Equal(110, Repository.GetUserBalance());
            Assert.Equal((1, won ? 1 : 0), (Repository.AGetTotalGames(), Repository.AGetTotalWins()));
            Assert.Equal(1, Ads.Properties["games_played"]);
            Assert.Contains("game_end Classic False " + won, Analytics.Events);
            Assert.Equal((GameEventVariant.GameOver, won), (Last.GameEvent, Last.GameResult.IsWin));
            // The saved running game is removed, otherwise a finished game could be continued.
            Assert.Null(Saver.GetSavedGame(E.GameVariant.Classic));
        }

        [Fact]
        public void The_statistics_count_only_the_own_sheets()
        {
            Create();
            Vm.CreateBotMatch(GameVariant.Triples, false, "");
            string me = Vm.MainPlayerID;
            var e = Over(E.GameVariant.Triples, 601, me,
                Sheet(me, 0, 63, (E.CombinationVariant.Kavlo, 50)),
                Sheet(me, 1, 62, (E.CombinationVariant.Kavlo, 50)),
                Sheet(me, 2, 70, (E.CombinationVariant.Chance, 50)),
                Sheet("other", 0, 90, (E.CombinationVariant.Kavlo, 50)));
            // FiguresOf works from the event and the player id alone. Two own sheets complete the
            // upper section, those with 63 and 70; 62 falls one short, and the 90 belongs to
            // someone else.
            var f = GameViewModel.FiguresOf(e, me);
            Assert.Equal((true, 601, 3, 2, 300), (f.Won, f.Score, f.KavloCount, f.UpperSectionCount, f.LogScore));

            Vm.OnGameOver(e);
            var posted = Assert.Single(Remote.PostedStatistics);
            // The posted Score is the LogScore figure, while the best score for Triples carries
            // the full 601.
            Assert.Equal(300, posted["Score"]);
            Assert.Equal(601, posted["TriplesBestScore"]);
            Assert.Equal(3, posted["Kavlo"]);
        }

        /// <summary>
        /// 76 is the score of the default best game, so the first game has to reach 77 to be
        /// stored.
        /// </summary>
        [Theory]
        [InlineData(76, false)]
        [InlineData(77, true)]
        public void A_best_game_is_stored_only_when_it_beats_the_best(int score, bool stored)
        {
            Create();
            Vm.CreateBotMatch(GameVariant.Solo, false, "");
            Vm.OnGameOver(Over(E.GameVariant.Solo, score, Vm.MainPlayerID));
            Assert.Equal(stored, Saver.GetSavedGame("best-solo") != null);
            // A further match shows which best game the next one starts with: the stored 77, or
            // still the default 76.
            Vm.CreateBotMatch(GameVariant.Solo, false, "");
            Assert.Equal(stored ? score : 76, Vm.BestGameResult.Score);
        }

        /// <summary>
        /// The target has to be passed, not met: 250 against 250 is lost.
        /// </summary>
        [Theory]
        [InlineData(250, false)]
        [InlineData(251, true)]
        public void A_level_is_won_only_above_its_target(int score, bool won)
        {
            LiveEvents.Targets["L1"] = 250;
            LiveEvents.Outcome = new LiveEventLevelOutcome { CompletedPostcardID = "pc-2", PostcardRewardID = "e-night-of-museums-2" };
            Create();
            Vm.CreateBotMatch(GameVariant.Solo, false, "L1");
            // The fake answers the level query one step later. Ending the game sooner would leave
            // it without a target.
            Host.Frames(3);
            Vm.OnGameOver(Over(E.GameVariant.Solo, score, Vm.MainPlayerID));
            // Completing the level and granting its reward run as coroutines after the result, so
            // they need steps of their own.
            Host.Frames(5);
            var session = Session.GetSessionData();
            Assert.Equal(won, LiveEvents.Completed.Contains("L1"));
            // The default "none" stands for a key that was not written, which differs from the
            // empty string a win without a postcard leaves.
            Assert.Equal(won ? "pc-2" : "none", session.Get(GameViewModel.CompletedPostcardIdKey, "none"));
            Assert.False(session.Get(GameViewModel.CompletedLiveEventKey, false));
            Assert.Equal(won ? 1 : 0, Grants.Grants.Count);
            if (won) Assert.Equal(("backend-me", "e-night-of-museums-2"), (Grants.Grants[0].user, Grants.Grants[0].items.Single()));
            // The logged number is the target of 250, not the 251 scored.
            Assert.Equal(won, Analytics.Events.Contains("level_finish 250 L1"));
            // In a level game the record is measured against the target: 250 would beat the
            // default best of 76 but is no record here.
            Assert.Equal(won, Last.GameResult.IsNewRecord);
        }

        [Fact]
        public void A_level_that_completes_nothing_leaves_empty_keys_and_one_that_completes_the_event_grants_both()
        {
            LiveEvents.Targets["L1"] = 10;
            Create();
            Vm.CreateBotMatch(GameVariant.Solo, false, "L1");
            Host.Frames(3);
            Vm.OnGameOver(Over(E.GameVariant.Solo, 20, Vm.MainPlayerID));
            Host.Frames(5);
            // The defaults "x" and true differ from the expected values, so the test proves that
            // both keys were really written.
            Assert.Equal(("", false), (Session.GetSessionData().Get(GameViewModel.CompletedPostcardIdKey, "x"), Session.GetSessionData().Get(GameViewModel.CompletedLiveEventKey, true)));
            Assert.Empty(Grants.Grants);

            LiveEvents.Outcome = new LiveEventLevelOutcome { CompletedPostcardID = "pc-4", PostcardRewardID = "p4", EventCompleted = true, EventRewardID = "ev" };
            Vm.CreateBotMatch(GameVariant.Solo, false, "L1");
            Host.Frames(3);
            Vm.OnGameOver(Over(E.GameVariant.Solo, 20, Vm.MainPlayerID));
            Host.Frames(5);
            Assert.True(Session.GetSessionData().Get(GameViewModel.CompletedLiveEventKey, false));
            // Also stored: a run that ends before the event screen opens must not lose it.
            Assert.Equal(1, Kavlo.Runtime.PlayerPrefs.GetInt(GameViewModel.CompletedLiveEventMarkKey, 0));
            // Two view models share this stored mark, one writing and one reading it, so their
            // keys must stay equal.
            Assert.Equal(GameViewModel.CompletedLiveEventMarkKey, Kavlo.Presentation.LiveEvent.LiveEventViewModel.CompletedLiveEventMarkKey);
            // The postcard's reward is granted before the event's.
            Assert.Equal(new[] { "p4", "ev" }, Grants.Grants.Select(g => g.items.Single()));
        }

        [Fact]
        public void Beating_a_level_target_does_not_replace_a_better_best_game()
        {
            // The target used to stand in for the best score, so any win overwrote the best game.
            Create();
            Vm.CreateBotMatch(GameVariant.Solo, false, "");
            Vm.OnGameOver(Over(E.GameVariant.Solo, 300, Vm.MainPlayerID));
            LiveEvents.Targets["L1"] = 250;
            Vm.CreateBotMatch(GameVariant.Solo, false, "L1");
            Host.Frames(3);
            // 260 beats the target of 250 and wins the level but stays below the best of 300,
            // which must survive.
            Vm.OnGameOver(Over(E.GameVariant.Solo, 260, Vm.MainPlayerID));
            Host.Frames(5);
            Assert.Contains("L1", LiveEvents.Completed);
            Vm.CreateBotMatch(GameVariant.Solo, false, "");
            Assert.Equal(300, Vm.BestGameResult.Score);
        }

        /// <summary>
        /// "gone" has no target, so the query answers null. A score of 200 is then compared with
        /// nothing, and neither a completion nor a grant may follow.
        /// </summary>
        [Fact]
        public void A_level_never_loaded_is_not_won()
        {
            Create();
            Vm.CreateBotMatch(GameVariant.Solo, false, "gone");
            Host.Frames(3);
            Vm.OnGameOver(Over(E.GameVariant.Solo, 200, Vm.MainPlayerID));
            Host.Frames(5);
            Assert.Empty(LiveEvents.Completed);
            Assert.Empty(Grants.Grants);
        }

        /// <summary>
        /// Each item gets the class "award", even the one named "not-an-award", so that one can
        /// only be filtered out by its id.
        /// </summary>
        static BackendInventoryItem Item(string instance, string id, int? uses = null) =>
            new BackendInventoryItem { ItemInstanceId = instance, ItemId = id, ItemClass = "award", DisplayName = id, RemainingUses = uses };

        [Fact]
        public void An_award_the_backend_grants_after_the_cached_answer_is_reported_once_with_count_1()
        {
            Remote.Items = new List<BackendInventoryItem> { Item("i1", "top-1-rush") };
            Create();
            var granted = new List<List<Achievement>>();
            Vm.GetAchievementHistory().Subscribe(granted.Add);
            Vm.CreateBotMatch(GameVariant.Solo, false, "");
            Vm.OnGameOver(Over(E.GameVariant.Solo, 10, Vm.MainPlayerID));
            Host.Frames(10);
            // The first game only sets the baseline, with i1 in the cached answer. Both the view
            // model's list and the test's are cleared, so what follows comes from the second game.
            Vm.ClearGrantedAchievements();
            granted.Clear();

            Remote.Items = new List<BackendInventoryItem> { Item("i1", "top-1-rush"), Item("i2", "four-leaf-clover", 3), Item("i3", "not-an-award") };
            Vm.CreateBotMatch(GameVariant.Solo, false, "");
            Vm.OnGameOver(Over(E.GameVariant.Solo, 10, Vm.MainPlayerID));
            Host.Frames(10);
            var list = Assert.Single(granted);
            var award = Assert.Single(list);
            // i1 is already known and i3 is no award, which leaves i2. Its count is 1 although
            // three uses remain: one new grant is reported, not the stack.
            Assert.Equal(("i2", 1), (award.InstanceID, award.ItemCount));
            Assert.Same(list, Session.GetSessionData().Get<List<Achievement>>(GameViewModel.GrantedAchievementsKey, null));

            // Clearing publishes an empty list and stores one in the session, so readers find an
            // empty list and not a missing key.
            Vm.ClearGrantedAchievements();
            Assert.Empty(granted[^1]);
            Assert.Empty(Session.GetSessionData().Get<List<Achievement>>(GameViewModel.GrantedAchievementsKey, null));
        }

        [Fact]
        public void The_rush_hour_board_is_reloaded_after_the_result_and_kept_before_and_after()
        {
            Remote.Boards["ScoreHourly"] = new BackendLeaderboardResult { Leaderboard = new List<BackendLeaderboardEntry> { ScriptedRemote.Entry("a", 0, 90), ScriptedRemote.Entry("me-backend", 1, 50) } };
            Create();
            var boards = new List<LeaderboardData>();
            Vm.GetActiveTournamentState().Subscribe(boards.Add);
            var histories = new List<LeaderboardHistory>();
            Vm.GetActiveTournamentHistory().Subscribe(histories.Add);
            Vm.CreateBotMatch(GameVariant.Solo, false, "");
            Vm.OnGameOver(Over(E.GameVariant.Solo, 10, Vm.MainPlayerID));
            // Nothing may arrive in the first two seconds after the result; by the third the board
            // must be there. The wait lies between those limits.
            Host.StepSeconds(2.0f);
            Assert.Empty(boards);
            Host.StepSeconds(1.0f);
            Assert.NotEmpty(boards);
            // The board the main menu shows: rush hour, not the daily race.
            Assert.All(boards, b => Assert.Equal(LeaderboardType.RushHour, b.ID));
            var history = histories[^1];
            Assert.False(history.IsEmpty);
            Assert.Equal(3, history.RandomUsers.Count);
            // One history is published before the reload and one after it, so a screen can show
            // the change in rank.
            Assert.Equal(2, histories.Count);
        }
    }
}

namespace Kavlo.Tests.Game
{
    public class GameViewModelRoomTests : GameViewModelTest
    {
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void An_opponent_leaving_mid_game_hands_the_seat_to_the_bot(bool autoOffline)
        {
            // Set before Create, so the view model sees the chosen mode from its start.
            Config.Application.AutoOfflineMode = autoOffline;
            Create();
            Vm.CreateBotMatch(GameVariant.Classic, false, "");
            var offline = new List<BooleanState>();
            Vm.OnGoOfflineMode().Subscribe(offline.Add);
            // Connected only now, because starting a bot match leaves the room.
            Room.Connected = true;
            var name = Vm.OpponentPlayerProfileState.GetValue();

            // The list names the own player alone, which is how the room reports that the opponent
            // has gone.
            Vm.InvalidatePlayers(new List<Vesk.Connect.Model.RoomPlayer> { new() { ID = Vm.MainPlayerID, IsMe = true } });
            Assert.False(Room.Connected);
            // In both modes the room is left and the local engine takes charge, since no remote
            // player can supply moves any more.
            Assert.True(Vm.KavloGameManager.IsMasterServer());
            Assert.Equal(autoOffline ? new[] { BooleanState.True } : Array.Empty<BooleanState>(), offline);
            // Compared by reference: automatic mode puts a new opponent profile in place and
            // signals True, while otherwise the old profile stays and nothing is signalled.
            Assert.Equal(autoOffline, !ReferenceEquals(name, Vm.OpponentPlayerProfileState.GetValue()));
        }
    }
}
