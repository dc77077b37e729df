using System.Numerics;
using Kavlo.Testing;
using Kavlo.Runtime.UI;

namespace Kavlo.Runtime.Tests.UI
{
    /// <summary>Effects made fresh for one throw (a landing burst, a trail) play and draw without allocating once prepared.</summary>
    public class EffectAllocationTests
    {
        [Theory]
        [InlineData("burst")]
        [InlineData("trail")]
        public void A_prepared_effect_plays_and_draws_without_allocating(string effect)
        {
            using var ui = new UIFixture();
            // A first effect of the kind runs every path once (first calls, the batch's buffers).
            Run(ui, effect, 0);
            long bytes = Run(ui, effect, 1);
            Assert.Equal(0, bytes);
        }

        static long Run(UIFixture ui, string effect, int n)
        {
            var node = UIFixture.Box(ui.Root, effect + n, Vector2.Zero, new Vector2(60, 60));
            var mover = UIFixture.Box(ui.Root, "target" + n, Vector2.Zero, new Vector2(10, 10));
            ParticleSystem burst = null;
            if (effect == "burst")
            {
                burst = node.AddComponent<ParticleSystem>();
                burst.BurstCount = 24; burst.Lifetime = 2f;
                burst.Prepare();
            }
            else
            {
                var trail = node.AddComponent<TrailRenderer>();
                trail.Target = mover.Transform; trail.Time = 10f; trail.MinVertexDistance = 1f;
                trail.Prepare();
            }
            ui.Host.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            burst?.Play();
            for (int i = 0; i < 90; i++)
            {
                // The trail's target moves far enough each frame for a point of its own.
                mover.RectTransform.AnchoredPosition = new Vector2(-200 + i * 5, MathF.Sin(i * 0.2f) * 100);
                ui.Host.Step();
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(burst == null || burst.IsAlive, "the burst ended before the frames were counted");
            EngineObject.Destroy(node);
            EngineObject.Destroy(mover);
            ui.Host.Step();
            return bytes;
        }
    }
}
