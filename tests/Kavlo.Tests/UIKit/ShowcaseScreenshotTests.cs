using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Tests.Window;
using Kavlo.UI.Showcase;
using Kavlo.UI.View;

namespace Kavlo.Tests.UIKit
{
    public class ShowcaseScreenshotTests
    {
        /// <summary>The widget showcase in the real window, once per style; the PNGs stay for a look (KAVLO_SHOTS sets the folder).</summary>
        [SkippableTheory]
        [InlineData("Default")]
        [InlineData("Midnight")]
        public void ShowcaseRendersInTheRealWindow(string style)
        {
            Display.Require();
            var png = Path.Combine(WindowRun.ShotsDir("kavlo-showcase"), "showcase-" + style + ".png");
            var previous = ViewEnvironment.Resolve;
            ViewEnvironment.Resolve = () => null; // the showcase installs its own
            WidgetShowcase.HeldFlight = 0.45f;
            try
            {
                WindowRun.Shoot(png, 62, engine =>
                {
                    WidgetShowcase.Register(engine.Scenes, style);
                    engine.Scenes.LoadScene(WidgetShowcase.SceneName, LoadSceneMode.Single);
                });
                Assert.True(WindowRun.DistinctColours(png) >= 16, "the showcase looks blank");
            }
            finally
            {
                ViewEnvironment.Resolve = previous;
                WidgetShowcase.HeldFlight = null;
            }
        }
    }
}
