using Kavlo.Presentation.Model.Game;

namespace Kavlo.Tests.GameScreen
{
    /// <summary>The game screen's steady frames leave nothing for the garbage collector.</summary>
    public class GameScreenAllocationTests
    {
        bool AllRotating(GameScreenFixture f) => f.MainDice.Dices.All(d => d.Dice3D.IsRotating);

        [Fact]
        public void Frames_while_the_dice_tumble_allocate_nothing()
        {
            using var f = new GameScreenFixture(GameVariant.Solo);
            // A first roll runs every path of a roll once (first calls fill caches and grow buffers).
            f.Tap(f.MainControls.BtnRoll.Node);
            f.WaitIdle();

            // A callback posted from another thread (a backend answer, a picture) may land in the measured
            // frames of a loaded machine; the tumble itself allocates in every roll, so a second roll that
            // allocates nothing clears the first.
            string first = null;
            for (int roll = 2; roll <= 3; roll++)
            {
                if (roll > 2) f.WaitIdle();
                var (frames, bytes) = MeasureTumble(f);
                Assert.True(frames >= 30, "the tumble lasted " + frames + " frames");
                if (bytes == 0) { f.WaitIdle(); return; }
                first ??= bytes + " bytes allocated in " + frames + " frames";
            }
            Assert.Fail(first + ", and again in the next roll");
        }

        (int frames, long bytes) MeasureTumble(GameScreenFixture f)
        {
            // Slow time down so the tumble spans many frames, with the button labels still animating.
            f.Tap(f.MainControls.BtnRoll.Node);
            Assert.True(f.Host.StepUntil(() => AllRotating(f), 60), "the dice never tumbled");
            f.Host.FrameTime = 1f / 600f;
            f.Host.Frames(3);
            var dice = f.MainDice.Dices;
            int frames = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            while (frames < 60)
            {
                bool rotating = true;
                for (int i = 0; i < dice.Length; i++) rotating &= dice[i].Dice3D.IsRotating;
                if (!rotating) break;
                f.Host.Step();
                frames++;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            f.Host.FrameTime = 1f / 60f;
            return (frames, bytes);
        }
    }
}
