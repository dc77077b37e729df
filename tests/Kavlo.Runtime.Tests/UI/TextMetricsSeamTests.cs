/*
 * Checks which text metrics the UI layout uses and when it measures, by building a small canvas
 * under a RuntimeTestHost and stepping frames. A counting ITextMetrics handed over through
 * EngineOptions shows both that it is the one in use and that idle frames measure nothing again.
 * The other tests cover a host without options and a changed screen size.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.Testing;

namespace Kavlo.Runtime.Tests.UI
{
    public class TextMetricsSeamTests
    {
        /// <summary>Measures every character a full font size wide and counts the calls.</summary>
        sealed class WideMetrics : ITextMetrics
        {
            public int Calls;
            public Vector2 MeasureText(Font font, string text, float size, float spacing)
            {
                Calls++;
                // Spacing is ignored, so "four" at size 20 is 4 * 20 = 80 wide; null text is 0
                // wide but still one size high.
                return new Vector2((text?.Length ?? 0) * size, size);
            }
        }

        [Fact]
        public void The_first_layout_uses_the_drivers_metrics_and_is_the_last()
        {
            var metrics = new WideMetrics();
            using var host = new RuntimeTestHost(new EngineOptions { TextMetrics = metrics });
            var canvas = new Node("Canvas");
            canvas.AddComponent<Canvas>();
            var label = new Node("Label", canvas);
            label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 40));
            var text = label.AddComponent<Text>();
            text.FontSize = 20;
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            text.Value = "four";
            host.Step();

            Assert.Same(metrics, UISystem.Metrics);
            Assert.Equal(80f, text.PreferredWidth, 3);
            // Taken after PreferredWidth is read, so any measuring done by that read is not blamed
            // on the idle frames.
            int afterFirstFrame = metrics.Calls;
            Assert.True(afterFirstFrame > 0);
            host.Frames(3);
            Assert.Equal(afterFirstFrame, metrics.Calls);
        }

        [Fact]
        public void Without_driver_metrics_layout_is_the_deterministic_headless_one()
        {
            using var host = new RuntimeTestHost();
            Assert.IsType<NullRenderer>(UISystem.Metrics);
        }
    
        [Fact]
        public void A_new_surface_size_rescales_the_canvases_at_the_next_layout()
        {
            using var host = new RuntimeTestHost();
            var canvas = new Node("Canvas").AddComponent<Canvas>();
            host.Step();
            host.Engine.SetScreenSize(800, 600);
            host.Step();
            Assert.Equal((800, 600), (Screen.Width, Screen.Height));
            Assert.Equal(new Vector2(800, 600), canvas.Node.RectTransform.Rect.Size);
        }
    }
}
