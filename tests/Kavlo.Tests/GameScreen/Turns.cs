using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.UI.Game;
using Kavlo.UI.View.Kavlo;

namespace Kavlo.Tests.GameScreen
{
    /// <summary>Turns of one roll each, booked in the first free box, on any screen with the player's controls and sheet.</summary>
    public static class Turns
    {
        public static void Play(TestHost host, GameControllsView controls, BoardView board, Func<bool> idle, int turns, bool waitLast)
        {
            void Tap(Node node) => Assert.True(host.Tap(node), node.Name + " is not on screen");
            void WaitIdle() => Assert.True(host.StepUntil(idle, 1800), "the animations never ended");
            for (int turn = 0; turn < turns; turn++)
            {
                Tap(controls.BtnRoll.Node);
                WaitIdle();
                var cell = board.Columns[0].CombinationCells.First(c => c.State == BoardCellView.CellState.Normal);
                Tap(cell.Node);
                Tap(controls.BtnPlay.Node);
                if (waitLast || turn < turns - 1) WaitIdle();
            }
        }
    }
}
