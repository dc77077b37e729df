/*
 * Pins how the mapper translates between the engine's model (alias E) and the presentation's, in
 * both directions for boxes and game variants. Enum tables are driven by raw numbers cast to the
 * enum type, so values outside the enum reach the fallback branches too. Boards, events, results
 * and best games are mapped from snapshots built by hand, with SoloEvent and Sheet supplying the
 * fixtures. The expected numbers also fix scoring rules that other code leans on: 63 points
 * complete the upper section, and 76 is the default best score.
 */
using Kavlo.Game.Model;
using Kavlo.Presentation.Mapper;
using Kavlo.Presentation.Model.Game;
using E = Kavlo.Game.Model.Serializable;

namespace Kavlo.Tests.Game
{
    public class GameDataMapperTests
    {
        readonly GameDataMapper _mapper = new GameDataMapper();

        /// <summary>
        /// The engine counts boxes from 1 to 13. 0, 14 and -3 lie outside that range and come back
        /// as One instead of throwing, so a damaged value still yields a box that can be shown.
        /// </summary>
        [Theory]
        [InlineData(13, CombinationVariant.Kavlo)]
        [InlineData(12, CombinationVariant.Chance)]
        [InlineData(2, CombinationVariant.Two)]
        [InlineData(1, CombinationVariant.One)]
        [InlineData(0, CombinationVariant.One)]
        [InlineData(14, CombinationVariant.One)]
        [InlineData(-3, CombinationVariant.One)]
        public void Engine_boxes_map_to_presentation_by_one_and_anything_else_to_One(int engine, CombinationVariant expected) =>
            Assert.Equal(expected, _mapper.MapCombinationVariant((E.CombinationVariant)engine));

        /// <summary>
        /// Presentation numbers start at 0, so the mapper adds one: 0 gives 1 and 12 gives 13. For
        /// 13 and -1 the sum would be 14 or 0, which are no engine boxes, and the result is 1.
        /// Expected values are plain integers, so renumbering the engine enum breaks this test even
        /// if the names still match.
        /// </summary>
        [Theory]
        [InlineData(12, 13)]
        [InlineData(11, 12)]
        [InlineData(1, 2)]
        [InlineData(0, 1)]
        [InlineData(13, 1)]
        [InlineData(-1, 1)]
        public void Presentation_boxes_map_to_engine_by_one_and_anything_else_to_One(int presentation, int expected) =>
            Assert.Equal(expected, (int)_mapper.MapCombinationVariant((CombinationVariant)presentation));

        /// <summary>
        /// Values 0 to 4 each have their own action. 5 and -1 have none and share Roll with 1, so a
        /// Roll in the result does not prove that the engine sent one.
        /// </summary>
        [Theory]
        [InlineData((sbyte)0, GameActionVariant.ToggleDice)]
        [InlineData((sbyte)1, GameActionVariant.Roll)]
        [InlineData((sbyte)2, GameActionVariant.BonusRoll)]
        [InlineData((sbyte)3, GameActionVariant.ReRoll)]
        [InlineData((sbyte)4, GameActionVariant.Play)]
        [InlineData((sbyte)5, GameActionVariant.Roll)]
        [InlineData((sbyte)-1, GameActionVariant.Roll)]
        public void Actions_follow_the_fixed_table(sbyte engine, GameActionVariant expected) =>
            Assert.Equal(expected, _mapper.MapGameActionVariant((E.GameActionVariant)engine));

        /// <summary>
        /// Engine values 0 and 1 both show as Classic but keep their best games under different
        /// keys, "best" and "best-classic". The unknown value 4 falls back to Classic and "best".
        /// </summary>
        [Theory]
        [InlineData(0, GameVariant.Classic, "best")]
        [InlineData(1, GameVariant.Classic, "best-classic")]
        [InlineData(2, GameVariant.Solo, "best-solo")]
        [InlineData(3, GameVariant.Triples, "best-triples")]
        [InlineData(4, GameVariant.Classic, "best")]
        public void Engine_variants_map_with_their_best_game_keys(byte engine, GameVariant expected, string key)
        {
            Assert.Equal(expected, _mapper.MapGameVariant((E.GameVariant)engine));
            // The key has to come from the engine value. Going through the presentation variant
            // first would merge 0 and 1 and lose one of the two keys.
            Assert.Equal(key, _mapper.MapGameVariantToBestResultSaveKey((E.GameVariant)engine));
        }

        /// <summary>
        /// Three presentation variants exist, and a number beyond them, here 7, falls back to the
        /// engine's Classic.
        /// </summary>
        [Theory]
        [InlineData(0, E.GameVariant.Classic)]
        [InlineData(1, E.GameVariant.Solo)]
        [InlineData(2, E.GameVariant.Triples)]
        [InlineData(7, E.GameVariant.Classic)]
        public void Presentation_variants_map_to_engine(int presentation, E.GameVariant expected) =>
            Assert.Equal(expected, _mapper.MapGameVariant((GameVariant)presentation));

        /// <summary>
        /// The unknown value 9 is read as GameOver, the same result as for the genuine value 1.
        /// </summary>
        [Theory]
        [InlineData((byte)0, GameEventVariant.GameStart)]
        [InlineData((byte)1, GameEventVariant.GameOver)]
        [InlineData((byte)2, GameEventVariant.GameAction)]
        [InlineData((byte)9, GameEventVariant.GameOver)]
        public void Events_map_with_GameOver_as_fallback(byte engine, GameEventVariant expected) =>
            Assert.Equal(expected, _mapper.MapGameEventVariant((E.GameEventVariant)engine));

        /// <summary>
        /// Progress is the upper sum divided by 63: 62/63 = 0.984127 and 84/63 = 1.3333334. It is
        /// not capped at 1, so a progress bar fed with it must cope with larger values. Completion
        /// starts at exactly 63.
        /// </summary>
        [Theory]
        [InlineData(62, false, 0.984127f)]
        [InlineData(63, true, 1f)]
        [InlineData(84, true, 1.3333334f)]
        public void A_sheet_lists_thirteen_boxes_Kavlo_before_Chance_with_the_bonus_progress(int upper, bool completed, float progress)
        {
            // The only filled box is Chance, which is no upper box, so the expected upper sum can
            // only come from UpperSectionSum and not from adding up boxes.
            var board = new E.PlayerBoardResults("me", 1) { UpperSectionSum = upper };
            board.CompletedCombinations.Add(new E.CombinationResult(E.CombinationVariant.Chance) { Score = 22 });
            var mapped = Assert.Single(_mapper.MapBoardResults(new List<E.PlayerBoardResults> { board }, true));

            Assert.Equal(("me", 1, true, upper, completed), (mapped.OwnerID, mapped.BoardIndex, mapped.IsMe, mapped.UpperSectionSum, mapped.IsUpperSectionCompleted));
            Assert.Equal(progress, mapped.UpperSectionProgress, 5);
            // One completed box still gives 13 rows; the mapper fills in the other twelve as
            // unconfirmed with score 0.
            Assert.Equal(13, mapped.Results.Count);
            // List order differs from engine order here: the engine numbers Chance 12 and Kavlo
            // 13, while the sheet puts Kavlo at index 11 and Chance last.
            Assert.Equal(CombinationVariant.Kavlo, mapped.Results[11].Combination);
            Assert.Equal(CombinationVariant.Chance, mapped.Results[12].Combination);
            Assert.Equal((true, 22), (mapped.Results[12].IsConfirmed, mapped.Results[12].Score));
            Assert.All(mapped.Results.Take(12), r => Assert.Equal((false, 0), (r.IsConfirmed, r.Score)));
        }

        /// <summary>
        /// Builds a Classic snapshot for two players, despite the name. The roll count and both
        /// extra-roll flags are stored once for the whole snapshot, not per player, so the mapper
        /// must decide whom they belong to. "me" is the instigator whoever is active, and only "me"
        /// has combination results, which leaves the bot's side to show the missing case.
        /// </summary>
        static GameEvent SoloEvent(string active, int rolls) => new GameEvent
        {
            EventVariant = E.GameEventVariant.GameAction,
            InstigatorAction = E.GameAction.ActionRoll("me"),
            DataSnapshot = new E.GameData
            {
                Game = E.GameVariant.Classic,
                PlayersID = new List<string> { "me", "bot" },
                ActivePlayerID = active,
                ActivePlayerRollsRemains = rolls,
                IsActivePlayerCanBonusRoll = true,
                IsActivePlayerCanReRoll = true,
                PlayersCombination = new List<E.DicesCombination>
                {
                    new E.DicesCombination { OwnerID = "me", Dices = new List<int> { 1, 2, 3, 4, 5 }, Locked = new List<bool> { true, false, false, false, true } },
                    new E.DicesCombination("bot", 5),
                },
                PlayersBoardResults = new List<E.PlayerBoardResults> { new E.PlayerBoardResults("me", 0), new E.PlayerBoardResults("bot", 0) },
                PlayersScore = new Dictionary<string, int> { ["me"] = 10, ["bot"] = 20 },
            },
            PlayersCombinationResults = new List<PlayerCombinationResults>
            {
                new PlayerCombinationResults { OwnerID = "me", Results = new List<E.CombinationResult> { new E.CombinationResult(E.CombinationVariant.LargeStraight) { Score = 40 } } },
            },
        };

        [Fact]
        public void An_event_is_seen_from_the_own_player_and_only_the_active_one_has_rolls_and_extra_rolls()
        {
            var best = new PlayerData { Score = 5 };
            // The bot is active with 2 rolls, while the instigator is "me": the acting and the
            // active player are deliberately different.
            var data = _mapper.MapGameEvent(SoloEvent("bot", 2), best, "me", "bot", true, false);

            Assert.Same(best, data.BestResult);
            Assert.Equal((true, false, GameVariant.Classic, GameEventVariant.GameAction), (data.IsOnlineGame, data.IsEventGame, data.Game, data.GameEvent));
            // A roll names no box, so ResultCombination is One merely as a default. Check
            // ActionVariant before reading it.
            Assert.Equal(("me", true, false, GameActionVariant.Roll, CombinationVariant.One), (data.Action.InstigatorID, data.Action.IsMe, data.Action.IsGameManagerAction, data.Action.ActionVariant, data.Action.ResultCombination));
            Assert.Empty(data.Action.ResultDicesCombination);
            Assert.Equal(2, data.PlayersData.Count);
            var me = data.PlayersData[0];
            var bot = data.PlayersData[1];
            // The snapshot says 2 rolls and true for both flags, yet the inactive own player gets
            // 0 and false.
            Assert.Equal(("me", true, false, 10, 0, false, false), (me.PlayerID, me.IsMe, me.IsActivePlayer, me.Score, me.RollsRemains, me.IsCanBonusRoll, me.IsCanReRoll));
            Assert.Equal(("bot", false, true, 20, 2, true, true), (bot.PlayerID, bot.IsMe, bot.IsActivePlayer, bot.Score, bot.RollsRemains, bot.IsCanBonusRoll, bot.IsCanReRoll));
            Assert.Equal(new[] { (1, true), (2, false), (3, false), (4, false), (5, true) }, me.DicesCombination.Select(d => (d.Side, d.Locked)));
            Assert.Equal((CombinationVariant.LargeStraight, 40, false), (me.RollResults[0].Combination, me.RollResults[0].Score, me.RollResults[0].IsConfirmed));
            // A player without combination results gets an empty list, so callers can enumerate it
            // without a null check.
            Assert.Empty(bot.RollResults);
            Assert.Single(me.BoardsResults);
            // SoloEvent sets no Result, and the mapped event must still carry a GameResult object
            // that reads as not won.
            Assert.False(data.GameResult.IsWin);
        }

        /// <summary>
        /// "ghost" is not in PlayersID, so only "me" is mapped; the snapshot's "bot" is left out as
        /// well, because neither id passed in names it.
        /// </summary>
        [Fact]
        public void An_opponent_the_snapshot_does_not_list_is_left_out_and_a_start_event_has_no_instigator()
        {
            var e = SoloEvent("me", 3);
            e.EventVariant = E.GameEventVariant.GameStart;
            e.InstigatorAction = null;
            var data = _mapper.MapGameEvent(e, new PlayerData(), "me", "ghost", false, true);
            Assert.Single(data.PlayersData);
            Assert.True(data.Action.IsGameManagerAction);
            Assert.Equal(((string)null, false, GameActionVariant.None), (data.Action.InstigatorID, data.Action.IsMe, data.Action.ActionVariant));
            // Without an instigator the dice list is null, whereas a roll action gives an empty
            // list. Code reading it must handle both.
            Assert.Null(data.Action.ResultDicesCombination);
        }

        /// <summary>
        /// A score equal to the best is no record: 76 against 76 fails and 77 passes. "me" wins in
        /// both cases, which shows that winning and setting a record are decided separately.
        /// </summary>
        [Theory]
        [InlineData(76, 76, false)]
        [InlineData(76, 77, true)]
        public void A_record_needs_strictly_more_than_the_best(int best, int score, bool record)
        {
            var e = SoloEvent("me", 0);
            e.Result = new GameResult { WinnerID = "me" };
            e.DataSnapshot.PlayersScore["me"] = score;
            e.DataSnapshot.PlayersUpperSectionSum = new Dictionary<string, int> { ["me"] = 30 };
            e.DataSnapshot.PlayersLowerSectionSum = new Dictionary<string, int> { ["me"] = score - 30 };
            var result = _mapper.MapGameResult(e.DataSnapshot, e.Result, new PlayerData { Score = best }, "me");
            Assert.Equal((true, score, 30, score - 30, record), (result.IsWin, result.ResultScore, result.UpperSectionResult, result.LowerSectionResult, result.IsNewRecord));
        }

        /// <summary>
        /// Sides and locks are paired by index until one list ends: three dice with two locks give
        /// two dice. A null lock list is accepted when there are no dice, and leaving the argument
        /// out gives unlocked dice.
        /// </summary>
        [Fact]
        public void Dice_stop_at_the_shorter_list()
        {
            Assert.Empty(_mapper.MapDicesCombination(new List<int>(), null));
            Assert.Equal(2, _mapper.MapDicesCombination(new List<int> { 1, 2, 3 }, new List<bool> { true, true }).Count);
            Assert.All(_mapper.MapDicesCombination(new List<int> { 4, 5 }), d => Assert.False(d.Locked));
        }

        [Fact]
        public void A_stored_Triples_game_scores_each_sheet_times_its_multiplier()
        {
            // Sheets of 100, 120 and 90 points, bonus included: 100 + 240 + 270.
            var data = new E.GameData
            {
                BoardScoreMultipliers = new List<int> { 1, 2, 3 },
                PlayersBoardResults = new List<E.PlayerBoardResults>
                {
                    Sheet("me", 0, 63, 2),  // 35 + 63 + 2
                    Sheet("me", 1, 10, 110),
                    Sheet("other", 1, 10, 500),
                    Sheet("me", 2, 0, 90),
                },
            };
            // The multiplier goes with the sheet's BoardIndex, not its place in the mixed list:
            // the own sheet 2 sits in fourth place, where no multiplier exists. The other player's
            // 510 points must not count. The first sheet reaches 100 only through the 35 bonus
            // points earned at 63; without them the total would be 575.
            var best = _mapper.MapBestResult(data, "me");
            Assert.Equal(610, best.Score);
            Assert.Equal(("me", true, true, false, 0), (best.PlayerID, best.IsMe, best.IsBestResult, best.IsActivePlayer, best.RollsRemains));
            Assert.Equal(3, best.BoardsResults.Count);
            Assert.True(best.BoardsResults[0].IsUpperSectionCompleted);
            // In a stored best game the listed boxes count as confirmed, unlike on a running
            // sheet, where only completed ones do.
            Assert.All(best.BoardsResults.SelectMany(b => b.Results), r => Assert.True(r.IsConfirmed));
            Assert.Null(best.DicesCombination);
        }

        /// <summary>
        /// Puts the whole upper sum into the Six box, even amounts that sixes cannot make, so that
        /// the boxes and UpperSectionSum agree. An upper sum of 0 adds no Six box; Chance is added
        /// in each case.
        /// </summary>
        static E.PlayerBoardResults Sheet(string owner, int index, int upper, int lower)
        {
            var b = new E.PlayerBoardResults(owner, index) { UpperSectionSum = upper };
            if (upper > 0) b.CompletedCombinations.Add(new E.CombinationResult(E.CombinationVariant.Six) { Score = upper });
            b.CompletedCombinations.Add(new E.CombinationResult(E.CombinationVariant.Chance) { Score = lower });
            return b;
        }

        /// <summary>
        /// 1+2+3+4+5+6 = 21 for the upper section, then 10+10+25+10 = 55 below, which makes 76. The
        /// upper progress is 21/63, a third.
        /// </summary>
        [Fact]
        public void The_default_best_result_scores_76()
        {
            var best = _mapper.CreateBestResult("p");
            Assert.Equal(("p", 76, true, true), (best.PlayerID, best.Score, best.IsMe, best.IsBestResult));
            var sheet = Assert.Single(best.BoardsResults);
            Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 10, 10, 25, 0, 0, 0, 10 }, sheet.Results.Select(r => r.Score));
            // Scores are matched to boxes by position, so reordering DicesCombinations would shift
            // them to other boxes.
            Assert.Equal(_mapper.DicesCombinations, sheet.Results.Select(r => r.Combination));
            Assert.Equal(76, sheet.Results.Sum(r => r.Score));
            Assert.Equal((21, false, 0.33333334f), (sheet.UpperSectionSum, sheet.IsUpperSectionCompleted, sheet.UpperSectionProgress));
        }
    }
}
