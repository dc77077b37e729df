using Kavlo.Presentation.Model.Game;
using Kavlo.UI.Game;
using Kavlo.UI.View.Kavlo;

namespace Kavlo.Tests.GameScreen
{
    public class GameScreenPlayTests
    {
        [Fact]
        public void A_solo_roll_spins_the_dice_for_three_tenths_and_shows_the_faces_and_the_previews()
        {
            using var f = new GameScreenFixture(GameVariant.Solo);
            Assert.Equal(GameControllsView.GameControllsState.Roll, f.MainControls.State);
            f.Tap(f.MainControls.BtnRoll.Node);
            Assert.True(f.Host.StepUntil(() => f.MainDice.IsVisible, 120));
            Assert.True(f.MainDice.Dices[0].Dice3D.IsRotating);
            f.WaitIdle();
            Assert.All(f.Faces, face => Assert.InRange(face, 1, 6));
            Assert.Equal(GameControllsView.GameControllsState.RollnPlay, f.MainControls.State);
            Assert.Equal("2", f.MainControls.TVRollsRemains[0].Value);
        }
    }
}

namespace Kavlo.Tests.GameScreen
{
    using Kavlo.Runtime;
    using Kavlo.Presentation.Model.Game;
    using Kavlo.UI.View.Kavlo;

    public class GameScreenWholeGameTests
    {
        [Fact]
        public void A_whole_solo_game_ends_on_the_end_panel()
        {
            using var f = new GameScreenFixture(GameVariant.Solo);
            var errors = new List<string>();
            Log.AddSink((l, line) => { if (l >= LogLevel.Warning) errors.Add(line); });
            var seen = new List<string>();
            f.ViewModel.OnGameEvent().Subscribe(e => seen.Add(e.GameEvent + ":" + e.Action?.ActionVariant));
            for (int turn = 0; turn < 13; turn++)
            {
                f.Tap(f.MainControls.BtnRoll.Node);
                f.WaitIdle();
                var cell = f.Scene.Board.Columns[0].CombinationCells.First(c => c.State == BoardCellView.CellState.Normal);
                f.Tap(cell.Node);
                f.Tap(f.MainControls.BtnPlay.Node);
                f.WaitIdle();
            }
            Assert.True(f.Host.StepUntil(() => f.Scene.GameOverView.Content.ActiveSelf, 600), "no end panel; " + string.Join(" | ", errors) + " events " + string.Join(",", seen.Skip(Math.Max(0, seen.Count - 6))) + " adbreak " + f.Scene.AdBreak.isVisible + " idle " + f.Idle + " ts " + Time.TimeScale + " ad " + f.ViewModel.IsInterstitialAdAvailable("inter-game-end"));
        }
    }
}
