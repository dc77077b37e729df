/*
 * Turns dice into box scores, box scores into sheet and player totals, and the live state into
 * snapshots. GetCombinationsResult offers a score for thirteen boxes; when a box is played, its
 * score is stored on a sheet together with a refreshed UpperSectionSum. The sheet scores read
 * both, so the stored sum has to be current before they run. PackGameData gathers those scores per
 * player into the copy that events carry. IsGameEnded tells when the sheets are full, and
 * ExecuteEndGame closes the state first and then picks the winner from the same scores.
 */
using Kavlo.Game.Model;
using Kavlo.Game.Model.Serializable;

namespace Kavlo.Game.Generic
{
    public partial class GameManager
    {
        public const int UpperSectionBonus = 35;
        public const int FullHouseScore = 25;
        public const int SmallStraightScore = 30;
        public const int LargeStraightScore = 40;
        public const int KavloScore = 50;
        /// <summary>
        /// Replaces the score of all thirteen boxes, upper ones and Chance included, when a player
        /// who has already scored a Kavlo rolls another.
        /// </summary>
        public const int JokerScore = 50;
        public const int CombinationsPerBoard = 13;

        /// <summary>
        /// Upper and Lower must stay above AllCombinations in this same file: static initialisers
        /// run in the order of the text, and Concat would otherwise be given null and throw.
        /// </summary>
        static readonly CombinationVariant[] Upper =
        {
            CombinationVariant.One, CombinationVariant.Two, CombinationVariant.Three,
            CombinationVariant.Four, CombinationVariant.Five, CombinationVariant.Six,
        };

        static readonly CombinationVariant[] Lower =
        {
            CombinationVariant.ThreeKind, CombinationVariant.FourKind, CombinationVariant.FullHouse,
            CombinationVariant.SmallStraight, CombinationVariant.LargeStraight, CombinationVariant.Kavlo, CombinationVariant.Chance,
        };

        /// <summary>All thirteen boxes in the order in which the engine lists them (Kavlo before Chance).</summary>
        public static readonly IReadOnlyList<CombinationVariant> AllCombinations = Upper.Concat(Lower).ToArray();

        /// <summary>The thirteen candidate scores of a dice set; empty when it is not rolled.</summary>
        public List<CombinationResult> GetCombinationsResult(DicesCombination combination)
        {
            var results = new List<CombinationResult>(CombinationsPerBoard);
            // A null, unrolled or wrongly sized set gives an empty list rather than thirteen
            // zeros, so callers must not index into the result blindly.
            if (combination == null || combination.IsEmpty || combination.Dices.Count != DefaultDicesCount) return results;

            Span<int> counts = stackalloc int[7];
            int sum = 0;
            foreach (var v in combination.Dices)
            {
                if (v < 1 || v > 6) return results; // not a die face: nothing to score
                counts[v]++;
                sum += v;
            }

            int maxCount = 0;
            bool three = false, two = false;
            for (int f = 1; f <= 6; f++)
            {
                if (counts[f] > maxCount) maxCount = counts[f];
                // The test is for exactly three, and the next for exactly two, so 4-4-4-2-2 is a
                // full house while 4-4-4-4-4 sets neither flag and scores 0 there unless it is a
                // joker.
                if (counts[f] == 3) three = true;
                if (counts[f] == 2) two = true;
            }
            bool c1 = counts[1] > 0, c2 = counts[2] > 0, c3 = counts[3] > 0, c4 = counts[4] > 0, c5 = counts[5] > 0, c6 = counts[6] > 0;
            // Four faces in a row anywhere count: 2-3-4-5-5 gives 30 for the small straight and 0
            // for the large one.
            bool small = (c1 && c2 && c3 && c4) || (c2 && c3 && c4 && c5) || (c3 && c4 && c5 && c6);
            bool large = (c1 && c2 && c3 && c4 && c5) || (c2 && c3 && c4 && c5 && c6);
            bool kavlo = maxCount >= 5;
            bool joker = kavlo && HasScoredKavlo(combination.OwnerID);

            // The cast needs One to Six to have the values 1 to 6. Two fours give 4 * 2 = 8 in
            // Four, and a face not rolled gives 0.
            for (int f = 1; f <= 6; f++) results.Add(Result((CombinationVariant)f, f * counts[f], joker));
            results.Add(Result(CombinationVariant.ThreeKind, maxCount >= 3 ? sum : 0, joker));
            results.Add(Result(CombinationVariant.FourKind, maxCount >= 4 ? sum : 0, joker));
            results.Add(Result(CombinationVariant.FullHouse, three && two ? FullHouseScore : 0, joker));
            results.Add(Result(CombinationVariant.SmallStraight, small ? SmallStraightScore : 0, joker));
            results.Add(Result(CombinationVariant.LargeStraight, large ? LargeStraightScore : 0, joker));
            results.Add(Result(CombinationVariant.Kavlo, kavlo ? KavloScore : 0, joker));
            results.Add(Result(CombinationVariant.Chance, sum, joker));
            return results;
        }

        static CombinationResult Result(CombinationVariant variant, int score, bool joker) =>
            new CombinationResult(variant) { Score = joker ? JokerScore : score };

        bool HasScoredKavlo(string ownerId)
        {
            foreach (var board in PlayersBoardResults)
            {
                if (board.OwnerID != ownerId || board.CompletedCombinations == null) continue;
                foreach (var box in board.CompletedCombinations)
                {
                    // A Kavlo on any of the player's sheets opens jokers on all of them; a Kavlo
                    // box given up for 0 does not.
                    if (box.Combination == CombinationVariant.Kavlo && box.Score > 0) return true;
                }
            }
            return false;
        }

        /// <summary>
        /// CarryOut stores this result on the sheet after a box is filled. Jokers count with their
        /// full 50, so one joker in One brings 50 towards the bonus.
        /// </summary>
        public int GetUpperSectionSum(List<CombinationResult> results)
        {
            int sum = 0;
            if (results == null) return sum;
            foreach (var r in results)
            {
                if (r.Combination >= CombinationVariant.One && r.Combination <= CombinationVariant.Six) sum += r.Score;
            }
            return sum;
        }

        /// <summary>
        /// A sheet index without a multiplier counts once. In Triples, Setup gives sheets 0, 1 and
        /// 2 the multipliers 1, 2 and 3.
        /// </summary>
        int MultiplierOf(PlayerBoardResults board)
        {
            var m = BoardScoreMultipliers;
            return m != null && board.BoardIndex >= 0 && board.BoardIndex < m.Count ? m[board.BoardIndex] : 1;
        }

        /// <summary>
        /// Reads the sum stored on the sheet instead of adding the boxes again; a change to the
        /// boxes that skips UpperSectionSum would leave the bonus stale.
        /// </summary>
        static int BonusOf(PlayerBoardResults board) => board.UpperSectionSum >= DefaultUpperSectionBonusSum ? UpperSectionBonus : 0;

        static int SumOf(PlayerBoardResults board, bool upper, bool lower)
        {
            int sum = 0;
            if (board.CompletedCombinations == null) return sum;
            foreach (var box in board.CompletedCombinations)
            {
                bool isUpper = box.Combination >= CombinationVariant.One && box.Combination <= CombinationVariant.Six;
                if (isUpper ? upper : lower) sum += box.Score;
            }
            return sum;
        }

        /// <summary>
        /// With 63 in the upper boxes, 100 in the lower ones and multiplier 2 this is 2 * (35 +
        /// 163) = 396.
        /// </summary>
        public int GetBoardScore(PlayerBoardResults boardResults) =>
            MultiplierOf(boardResults) * (BonusOf(boardResults) + SumOf(boardResults, true, true));

        /// <summary>
        /// Includes the bonus, so this and the lower score add up to GetBoardScore: 196 + 200 for
        /// the sheet worked out above.
        /// </summary>
        public int GetUpperSectionScore(PlayerBoardResults boardResults) =>
            MultiplierOf(boardResults) * (BonusOf(boardResults) + SumOf(boardResults, true, false));

        public int GetLowerSectionScore(PlayerBoardResults boardResults) =>
            MultiplierOf(boardResults) * SumOf(boardResults, false, true);

        public virtual GameData PackGameData() => PackGameData(true);

        /// <summary>A snapshot that later changes of the engine never reach.</summary>
        public GameData PackGameData(bool includeRuntimeData)
        {
            var data = new GameData
            {
                Game = Game,
                GameState = GameState,
                BoardsCount = BoardsCount,
                BoardScoreMultipliers = new List<int>(BoardScoreMultipliers),
                IsBonusRollAllowed = IsBonusRollAllowed,
                IsReRollAllowed = IsReRollAllowed,
                ActivePlayerID = ActivePlayerID,
                ActivePlayerRollsRemains = ActivePlayerRollsRemains,
                IsActivePlayerCanBonusRoll = IsActivePlayerCanBonusRoll,
                IsActivePlayerCanReRoll = IsActivePlayerCanReRoll,
                IsSavedGame = IsSavedGame,
                PlayersID = new List<string>(PlayersID),
                PlayersCombination = new List<DicesCombination>(PlayersCombination.Count),
                PlayersBoardResults = new List<PlayerBoardResults>(PlayersBoardResults.Count),
                ActionsHistory = new List<GameAction>(ActionsHistory.Count),
            };
            // New lists alone would still share their elements with the engine, so the elements
            // are cloned as well.
            foreach (var dice in PlayersCombination) data.PlayersCombination.Add(dice.Clone());
            foreach (var board in PlayersBoardResults) data.PlayersBoardResults.Add(board.Clone());
            foreach (var action in ActionsHistory) data.ActionsHistory.Add(action.Clone());

            if (includeRuntimeData)
            {
                data.PlayersScore = new Dictionary<string, int>(PlayersID.Count);
                data.PlayersUpperSectionSum = new Dictionary<string, int>(PlayersID.Count);
                data.PlayersLowerSectionSum = new Dictionary<string, int>(PlayersID.Count);
                foreach (var id in PlayersID)
                {
                    data.PlayersScore[id] = 0;
                    data.PlayersUpperSectionSum[id] = 0;
                    data.PlayersLowerSectionSum[id] = 0;
                }
                foreach (var board in PlayersBoardResults)
                {
                    string owner = board.OwnerID;
                    data.PlayersScore[owner] = data.PlayersScore.GetValueOrDefault(owner) + GetBoardScore(board);
                    // Despite the name this holds the multiplied section score with its bonus, not
                    // the raw sum that BonusOf compares with 63.
                    data.PlayersUpperSectionSum[owner] = data.PlayersUpperSectionSum.GetValueOrDefault(owner) + GetUpperSectionScore(board);
                    data.PlayersLowerSectionSum[owner] = data.PlayersLowerSectionSum.GetValueOrDefault(owner) + GetLowerSectionScore(board);
                }
            }
            return data;
        }

        public List<PlayerCombinationResults> PackPlayersCombinationsResults()
        {
            var list = new List<PlayerCombinationResults>(PlayersCombination.Count);
            foreach (var dice in PlayersCombination)
            {
                list.Add(new PlayerCombinationResults { OwnerID = dice.OwnerID, Results = GetCombinationsResult(dice) });
            }
            return list;
        }

        /// <summary>
        /// Counting boxes is enough because CheckMove and IsSound refuse a repeated box. Without
        /// players the answer is true.
        /// </summary>
        public bool IsGameEnded()
        {
            foreach (var id in PlayersID)
            {
                foreach (var board in PlayersBoardResults)
                {
                    if (board.OwnerID != id) continue;
                    if (board.CompletedCombinations == null || board.CompletedCombinations.Count < CombinationsPerBoard) return false;
                }
            }
            return true;
        }

        /// <summary>Ends the game and names the winner; a tie goes to the player set up first.</summary>
        public GameEvent ExecuteEndGame()
        {
            // The state is closed before packing, so the snapshot shows Disabled and no active
            // player, and CheckMove refuses later moves. CheckStart objects to a running game, not
            // to Disabled, so a new start stays possible.
            GameState = TriggerState.Disabled;
            ActivePlayerID = null;
            string winner = null;
            int best = 0;
            foreach (var id in PlayersID)
            {
                int total = 0;
                foreach (var board in PlayersBoardResults)
                {
                    if (board.OwnerID == id) total += GetBoardScore(board);
                }
                // The null test lets the first player lead even with 0 points; the strict
                // comparison keeps the earlier one on a tie, so 210, 245, 245 goes to the second
                // player.
                if (winner == null || total > best)
                {
                    winner = id;
                    best = total;
                }
            }
            return GameEvent.BuildGameOverEvent(PackGameData(true), new GameResult { WinnerID = winner });
        }
    }
}
