/*
 * Steps a Floater through a headless host for 90 frames and checks that its node climbs to the
 * curve's peak and then comes back to about its start.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Testing;
using Vesk.Utils;

namespace Kavlo.Tests.Framework
{
    public class FloaterTests
    {
        [Fact]
        public void RunsTheCurveForwardThenBackFromWhereItEnded()
        {
            using var h = new TestHost();
            var node = new Node("f");
            var f = node.AddComponent<Floater>();
            f.FloatingCurve = AnimationCurve.Linear(0f, 0f, 0.5f, 1f);
            f.FloatingDirection = new Vector3(0, 10, 0);
            float max = float.MinValue, min = float.MaxValue;
            for (int i = 0; i < 90; i++)
            {
                h.Step();
                var y = node.Transform.LocalPosition.Y;
                // Early steps feed only the peak and later ones only the low point, so the climb's
                // own start cannot pass as the descent.
                if (i < 33) max = Math.Max(max, y); else min = Math.Min(min, y);
            }
            Assert.InRange(max, 9.5f, 10.5f);   // up along the curve
            Assert.InRange(min, -0.5f, 0.7f);   // and back down from where it ended
        }
    }
}
