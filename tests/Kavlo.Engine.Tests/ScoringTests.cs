/*
 * Checks the scoring rules of the engine: what a hand is worth in each box, when the joker
 * applies, and how boxes add up to sheet, player and highest possible totals. Some tests pass
 * hand-built dice or sheets straight to the scoring methods, without a move being made. Others
 * play through TestEngine with forced rolls and read the packed snapshot. Box scores are kept raw;
 * the upper bonus of 35 and the sheet multiplier come in only when a sheet's score is worked out.
 */
using Kavlo.Game.Generic;
using Kavlo.Game.Model.Serializable;
using C = Kavlo.Game.Model.Serializable.CombinationVariant;

namespace Kavlo.Engine.Tests
{
    public class ScoringTests
    {
        // expected scores in the engine's order: One..Six, ThreeKind, FourKind, FullHouse, SmallStraight, LargeStraight, Kavlo, Chance
        [Theory]
        [InlineData(new[] { 3, 3, 3, 5, 5 }, new[] { 0, 0, 9, 0, 10, 0, 19, 0, 25, 0, 0, 0, 19 })]
        [InlineData(new[] { 4, 4, 4, 4, 4 }, new[] { 0, 0, 0, 20, 0, 0, 20, 20, 0, 0, 0, 50, 20 })]
        [InlineData(new[] { 1, 2, 3, 4, 5 }, new[] { 1, 2, 3, 4, 5, 0, 0, 0, 0, 30, 40, 0, 15 })]
        [InlineData(new[] { 6, 5, 4, 3, 2 }, new[] { 0, 2, 3, 4, 5, 6, 0, 0, 0, 30, 40, 0, 20 })]
        [InlineData(new[] { 1, 2, 2, 3, 4 }, new[] { 1, 4, 3, 4, 0, 0, 0, 0, 0, 30, 0, 0, 12 })]
        [InlineData(new[] { 6, 3, 4, 1, 5 }, new[] { 1, 0, 3, 4, 5, 6, 0, 0, 0, 30, 0, 0, 19 })]
        [InlineData(new[] { 1, 2, 3, 5, 6 }, new[] { 1, 2, 3, 0, 5, 6, 0, 0, 0, 0, 0, 0, 17 })]
        [InlineData(new[] { 2, 2, 2, 2, 6 }, new[] { 0, 8, 0, 0, 0, 6, 14, 14, 0, 0, 0, 0, 14 })]
        [InlineData(new[] { 5, 1, 5, 1, 5 }, new[] { 2, 0, 0, 0, 15, 0, 17, 0, 25, 0, 0, 0, 17 })]
        [InlineData(new[] { 6, 6, 1, 1, 2 }, new[] { 2, 2, 0, 0, 0, 12, 0, 0, 0, 0, 0, 0, 16 })]
        public void Dice_score_in_each_of_the_thirteen_boxes(int[] dice, int[] expected)
        {
            var e = TestEngine.Started(GameVariant.Solo);
            var results = e.GetCombinationsResult(Dice.Of("p1", dice));
            // Expected scores are matched by position, so the box order is checked first. For
            // 3,3,3,5,5 position 2 (Three) gives 9, position 4 (Five) 10, position 8 (FullHouse)
            // 25.
            Assert.Equal(GameManager.AllCombinations, results.Select(r => r.Combination));
            Assert.Equal(expected, results.Select(r => r.Score));
        }

        [Theory]
        [InlineData(GameVariant.Solo, 0, 50, true)]
        [InlineData(GameVariant.Solo, 0, 0, false)]
        [InlineData(GameVariant.Triples, 2, 50, true)]
        [InlineData(GameVariant.Triples, 1, 0, false)]
        public void Five_of_a_kind_is_a_joker_only_after_a_scored_Kavlo_on_any_own_sheet(GameVariant game, int sheet, int kavloScore, bool joker)
        {
            var e = TestEngine.Started(game);
            // The Kavlo is written straight onto the sheet, so its score can be 50 or a sacrificed
            // 0. Only a scored one turns later five of a kinds into jokers.
            e.PlayersBoardResults[sheet].CompletedCombinations.Add(new CombinationResult(C.Kavlo) { Score = kavloScore });
            var results = e.GetCombinationsResult(Dice.Of("p1", 4, 4, 4, 4, 4));
            // A joker is worth 50 in each box. Without it five fours give 20 in Four, ThreeKind,
            // FourKind and Chance, 50 in Kavlo, and nothing as a full house.
            if (joker) Assert.All(results, r => Assert.Equal(50, r.Score));
            else Assert.Equal(new[] { 0, 0, 0, 20, 0, 0, 20, 20, 0, 0, 0, 50, 20 }, results.Select(r => r.Score));
        }

        [Fact]
        public void Another_players_Kavlo_gives_no_joker()
        {
            var e = TestEngine.Started(GameVariant.Classic);
            e.PlayersBoardResults.Single(b => b.OwnerID == "p2").CompletedCombinations.Add(new CombinationResult(C.Kavlo) { Score = 50 });
            // Index 3 is the Four box: 5 x 4 = 20, where a joker would show 50.
            Assert.Equal(20, e.GetCombinationsResult(Dice.Of("p1", 4, 4, 4, 4, 4))[3].Score);
        }

        [Theory]
        [InlineData(new[] { 0, 3, 3, 3, 3 })]
        [InlineData(new[] { 1, 2, 3, 4 })]
        [InlineData(new[] { 1, 2, 3, 4, 7 })]
        public void Unrolled_or_impossible_dice_score_nothing(int[] dice)
        {
            var e = TestEngine.Started(GameVariant.Solo);
            Assert.Empty(e.GetCombinationsResult(Dice.Of("p1", dice)));
            // This call looks at the engine's own dice, which are still unrolled, rather than the
            // hand passed above. Solo has one player, hence the single entry.
            Assert.Empty(e.PackPlayersCombinationsResults().Single().Results);
        }

        [Theory]
        [InlineData(0, 62, 0, 62, 20)]
        [InlineData(0, 63, 35, 63, 20)]
        [InlineData(1, 63, 35, 63, 20)]
        [InlineData(2, 63, 35, 63, 20)]
        [InlineData(2, 62, 0, 62, 20)]
        public void Sheet_scores_add_the_bonus_from_63_and_apply_the_multiplier(int sheet, int upper, int bonus, int upperBoxes, int lowerBoxes)
        {
            // Triples supplies multipliers 1, 2 and 3 for sheets 0, 1 and 2.
            var e = TestEngine.Started(GameVariant.Triples);
            var board = new PlayerBoardResults("p1", sheet);
            // One box carries the whole upper sum, even a figure dice can't give, because the sums
            // work from booked scores.
            board.CompletedCombinations.Add(new CombinationResult(C.Six) { Score = upperBoxes });
            board.CompletedCombinations.Add(new CombinationResult(C.Chance) { Score = lowerBoxes });
            board.UpperSectionSum = e.GetUpperSectionSum(board.CompletedCombinations);
            Assert.Equal(upper, board.UpperSectionSum);
            int m = sheet + 1;
            // The bonus is multiplied too. Sheet 2 with 63 above and 20 below gives 3 x (35 + 63)
            // = 294 and 3 x 20 = 60, together 354.
            Assert.Equal(m * (bonus + upperBoxes), e.GetUpperSectionScore(board));
            Assert.Equal(m * lowerBoxes, e.GetLowerSectionScore(board));
            Assert.Equal(e.GetUpperSectionScore(board) + e.GetLowerSectionScore(board), e.GetBoardScore(board));
        }

        [Fact]
        public void Snapshot_totals_add_up_every_sheet_of_a_player()
        {
            var e = TestEngine.Started(GameVariant.Triples);
            e.Roll(6, 6, 6, 6, 6);
            // Six is played before a Kavlo is booked, so the roll counts 30. After the Kavlo on
            // sheet 0, the same dice are a joker on sheet 1 too.
            e.Play(C.Six, 2);       // 30 x 3
            e.Roll(6, 6, 6, 6, 6);
            e.Play(C.Kavlo, 0);     // 50 x 1
            e.Roll(6, 6, 6, 6, 6);
            e.Play(C.Chance, 1);    // joker 50 x 2
            var data = e.PackGameData();
            Assert.Equal(90 + 50 + 100, data.PlayersScore["p1"]);
            Assert.Equal(90, data.PlayersUpperSectionSum["p1"]);
            Assert.Equal(150, data.PlayersLowerSectionSum["p1"]);
            // The sheet keeps the raw 30, while the snapshot's upper total above is already
            // tripled to 90.
            Assert.Equal(30, e.PlayersBoardResults[2].UpperSectionSum);
        }

        // The backend refuses a posted game above these figures: they must be the rules' own.
        [Theory]
        [InlineData(GameVariant.Classic, Kavlo.Backend.GameLimits.HighestClassicScore)]
        [InlineData(GameVariant.Solo, Kavlo.Backend.GameLimits.HighestSoloScore)]
        [InlineData(GameVariant.Triples, Kavlo.Backend.GameLimits.HighestTriplesScore)]
        public void The_highest_score_of_a_variant_is_the_backends_cap_and_a_game_of_five_of_a_kinds_reaches_it(GameVariant game, int backendCap)
        {
            Assert.Equal(backendCap, GameManager.HighestScore(game));
            // The variants are numbered from 1 and the limits table from 0, so Triples (3) reads
            // entry 2.
            var limits = Kavlo.Backend.GameLimits.Variants[(int)game - 1];
            Assert.Equal(GameManager.SheetsOf(game) * GameManager.CombinationsPerBoard, limits.MostKavlos);
            Assert.Equal(GameManager.SheetsOf(game), limits.MostUpperBonuses);

            // Kavlo first, then every other box through the joker: the bound is reached.
            var e = TestEngine.Started(game);
            // A Solo sheet filled this way gives 13 x 50 + 35 = 685, since six upper boxes of 50
            // are far beyond 63. In Classic each player has to book an own Kavlo first, so the
            // sheets are looked up again for whoever is active.
            while (e.IsGameStarted())
            {
                Assert.Equal(ErrorVariant.None, e.Roll(6, 6, 6, 6, 6));
                var sheets = e.GetPlayerBoardResults(e.Active);
                var kavlo = sheets.FirstOrDefault(b => b.Contains(C.Kavlo));
                var sheet = kavlo == null ? sheets[0] : sheets.First(b => b.CompletedCombinations.Count < GameManager.CombinationsPerBoard);
                var box = kavlo == null ? C.Kavlo : GameManager.AllCombinations.First(c => !sheet.Contains(c));
                Assert.Equal(ErrorVariant.None, e.Play(box, sheet.BoardIndex));
            }
            Assert.All(e.PackGameData().PlayersScore.Values, score => Assert.Equal(backendCap, score));
        }
    }
}
