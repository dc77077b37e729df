/*
 * Runs a one-picture scene in a real window for about three seconds, once still and once with a
 * colour that keeps changing, and then reads the driver's counters. The still run must have
 * counted idle steps and the animated run none. Boot builds the scene, StopWhen ends the run, and
 * the Pulse component is the only difference between the two cases.
 */
using System.Diagnostics;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;
using Kavlo.Runtime.UI;
using Kavlo.Testing;

namespace Kavlo.Tests.Window
{
    /// <summary>A window whose picture stands still waits between steps instead of stepping every display frame.</summary>
    public class IdleWindowTests
    {
        sealed class Pulse : Component
        {
            public Image Target;
            /// <summary>
            /// The alpha swings between 0 and 1: frame 0 gives 0.5 and frame 5 almost 1, so the
            /// picture differs from one frame to the next.
            /// </summary>
            protected override void Update() => Target.Color = new Color(1, 1, 1, 0.5f + 0.5f * MathF.Sin(Time.FrameCount * 0.3f));
        }

        [SkippableTheory]
        [InlineData(false)]
        [InlineData(true)]
        public void Only_a_still_picture_lets_the_window_step_at_its_idle_rate(bool animating)
        {
            Display.Require();
            var data = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "kavlo-window-data-" + Guid.NewGuid().ToString("N"))).FullName;
            var wall = Stopwatch.StartNew();
            var driver = new RaylibDriver(new RaylibDriverOptions
            {
                Width = 200, Height = 150, DataDir = data,
                Boot = e =>
                {
                    var canvas = new Node("Canvas");
                    canvas.AddComponent<Canvas>();
                    var picture = new Node("Picture", canvas);
                    picture.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(80, 60));
                    var image = picture.AddComponent<Image>();
                    if (animating) picture.AddComponent<Pulse>().Target = image;
                },
                // Long enough for the still picture to be noticed on a busy machine.
                StopWhen = () => wall.Elapsed.TotalSeconds > 3,
            });
            try
            {
                Assert.Equal(0, driver.Run());
                if (animating) Assert.Equal(0, driver.IdleSteps);
                else Assert.True(driver.IdleSteps > 0, "the still window never waited (" + driver.FramesRun + " frames)");
                // Rules out a run that met the idle check without painting anything.
                Assert.True(driver.FramesPainted > 0);
            }
            finally { try { Directory.Delete(data, true); } catch { } }
        }
    }
}
