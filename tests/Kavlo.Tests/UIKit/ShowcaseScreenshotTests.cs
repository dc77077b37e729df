using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;
using Kavlo.Runtime.UI;
using Kavlo.UI.Showcase;
using Kavlo.UI.View;

namespace Kavlo.Tests.UIKit
{
    public class ShowcaseScreenshotTests
    {
        /// <summary>The widget showcase in the real window, once per style; the PNGs stay for a look (KAVLO_SHOTS sets the folder).</summary>
        [Theory]
        [InlineData("Default")]
        [InlineData("Midnight")]
        public void ShowcaseRendersInTheRealWindow(string style)
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
            var dir = Environment.GetEnvironmentVariable("KAVLO_SHOTS") ?? Path.Combine(Path.GetTempPath(), "kavlo-showcase");
            Directory.CreateDirectory(dir);
            var png = Path.Combine(dir, "showcase-" + style + ".png");
            var data = Path.Combine(Path.GetTempPath(), "kavlo-showcase-data-" + Guid.NewGuid().ToString("N"));
            var previous = ViewEnvironment.Resolve;
            ViewEnvironment.Resolve = () => null; // the showcase installs its own
            WidgetShowcase.HeldFlight = 0.45f;
            try
            {
                var driver = new RaylibDriver(new RaylibDriverOptions
                {
                    Width = 540,
                    Height = 960,
                    Frames = 62,
                    ScreenshotPath = png,
                    DataDir = data,
                    Boot = engine =>
                    {
                        Resources.AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets");
                        WidgetShowcase.Register(engine.Scenes, style);
                        engine.Scenes.LoadScene(WidgetShowcase.SceneName, LoadSceneMode.Single);
                    },
                    CreateRenderer = (w, h) => new RaylibRenderer(w, h),
                    Draw = UISystem.RenderFrame,
                });
                Assert.Equal(0, driver.Run());
                Assert.True(File.Exists(png));
            }
            finally
            {
                ViewEnvironment.Resolve = previous;
                WidgetShowcase.HeldFlight = null;
                try { Directory.Delete(data, true); } catch { }
            }
        }
    }
}
