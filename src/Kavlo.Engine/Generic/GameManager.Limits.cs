using Kavlo.Game.Model.Serializable;

namespace Kavlo.Game.Generic
{
    public partial class GameManager
    {
        /// <summary>How many sheets each player fills in a game of the variant.</summary>
        public static int SheetsOf(GameVariant variant)
        {
            var e = new GameManager();
            e.Setup(new[] { "a", "b" }, variant, true, true);
            return e.BoardsCount;
        }

        /// <summary>
        /// The most one player can score in a game of the variant: every box at the best any roll
        /// gives it (a joker included), the upper bonus where the upper boxes can reach it, each
        /// sheet times its multiplier. Found by scoring every roll of five dice, so it follows the
        /// scoring rules wherever they change.
        /// </summary>
        public static int HighestScore(GameVariant variant)
        {
            var e = new GameManager();
            e.Setup(new[] { "a", "b" }, variant, true, true);
            var best = new Dictionary<CombinationVariant, int>();
            var sheet = e.PlayersBoardResults[0];
            var dice = new DicesCombination("a", DefaultDicesCount);
            foreach (var joker in new[] { false, true })
            {
                sheet.Clear();
                if (joker) sheet.CompletedCombinations.Add(new CombinationResult(CombinationVariant.Kavlo) { Score = KavloScore });
                for (int roll = 0; roll < 7776; roll++)
                {
                    for (int i = 0, r = roll; i < DefaultDicesCount; i++, r /= 6) dice.Dices[i] = r % 6 + 1;
                    foreach (var box in e.GetCombinationsResult(dice))
                        if (!best.TryGetValue(box.Combination, out var b) || box.Score > b) best[box.Combination] = box.Score;
                }
            }
            int upper = 0, lower = 0;
            foreach (var c in AllCombinations)
            {
                int v = best.GetValueOrDefault(c);
                if (c >= CombinationVariant.One && c <= CombinationVariant.Six) upper += v; else lower += v;
            }
            int perSheet = upper + lower + (upper >= DefaultUpperSectionBonusSum ? UpperSectionBonus : 0);
            int total = 0;
            foreach (var m in e.BoardScoreMultipliers) total += m * perSheet;
            return total;
        }
    }
}
