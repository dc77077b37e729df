/*
 * Pins down the rules of the data classes that the engine and its peers exchange. The dice tests
 * fix when a set counts as unrolled and which dice a roll may change. The clone tests change a
 * copy and look at the source, and the last test feeds a start request to a second engine and
 * compares the two states.
 */
using Kavlo.Game.Model.Serializable;

namespace Kavlo.Engine.Tests
{
    public class ModelTests
    {
        [Fact]
        public void A_single_zero_makes_a_dice_set_unrolled()
        {
            var dice = Dice.Of("p", 3, 3, 0, 3, 3);
            dice.Locked[0] = true;
            Assert.True(dice.IsEmpty);
            Assert.Equal(0, dice.Length);
            Assert.False(dice.IsFullyLocked);
            // Clear leaves a set that already counts as unrolled untouched, so the four threes and
            // the lock stay.
            dice.Clear();
            Assert.Equal(new[] { 3, 3, 0, 3, 3 }, dice.Dices);
            Assert.True(dice.Locked[0]);
            Assert.True(new DicesCombination { Dices = new List<int> { 1 }, Locked = new List<bool>() }.IsEmpty);
            Assert.True(new DicesCombination().IsEmpty);
        }

        /// <summary>
        /// Die 1 is held and keeps its 2. Values are matched by position: three values reach dice 0
        /// to 2 only, the sixth and seventh are ignored, and an empty list changes nothing.
        /// </summary>
        [Theory]
        [InlineData(new[] { 6, 6, 6 }, new[] { 6, 2, 6, 4, 5 })]
        [InlineData(new[] { 6, 6, 6, 6, 6, 6, 6 }, new[] { 6, 2, 6, 6, 6 })]
        [InlineData(new int[0], new[] { 1, 2, 3, 4, 5 })]
        public void RollTo_changes_only_unheld_dice_within_the_first_five(int[] values, int[] expected)
        {
            var dice = Dice.Of("p", 1, 2, 3, 4, 5);
            dice.Locked[1] = true;
            dice.RollTo(values.ToList());
            Assert.Equal(expected, dice.Dices);
        }

        [Fact]
        public void Clones_share_no_lists()
        {
            var dice = Dice.Of("p", 1, 2, 3, 4, 5);
            var copy = dice.Clone();
            copy.Dices[0] = 6;
            copy.Locked[0] = true;
            Assert.Equal((1, false), (dice.Dices[0], dice.Locked[0]));

            var board = new PlayerBoardResults("p", 2) { UpperSectionSum = 9 };
            board.CompletedCombinations.Add(new CombinationResult(CombinationVariant.Three) { Score = 9 });
            var boardCopy = board.Clone();
            // A shallow copy of the list would share this result object and turn the source's 9
            // into 0.
            boardCopy.CompletedCombinations[0].Score = 0;
            Assert.Equal((9, 2, 9), (board.CompletedCombinations[0].Score, boardCopy.BoardIndex, boardCopy.UpperSectionSum));

            var action = GameAction.ActionPlay("p", 1, CombinationVariant.Kavlo);
            Assert.Empty(action.RollResult);
            Assert.Equal((1, CombinationVariant.Kavlo, 0), (action.Clone().BoardIndex, action.Clone().Combination, action.DiceIndex));
        }

        [Fact]
        public void The_action_inside_a_start_request_is_never_acted_on()
        {
            var master = TestEngine.Started(GameVariant.Solo);
            var start = new Request
            {
                InstigatorID = "gm",
                Variant = RequestVariant.StartGame,
                DataSnapshot = master.PackGameData(),
                RequestAction = new GameAction { InstigatorID = "p1", ActionVariant = GameActionVariant.Roll, RollResult = new List<int> { 6, 6, 6, 6, 6 } },
            };
            var peer = new TestEngine();
            peer.OnResponse(PlainJson.Serialize(new Response(new[] { start })));
            Assert.Equal(master.StateJson, peer.StateJson);
        }
    }
}
