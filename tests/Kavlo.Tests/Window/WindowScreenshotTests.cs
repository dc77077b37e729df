using Kavlo.Runtime.Raylib;
using RL = Raylib_cs.Raylib;

namespace Kavlo.Tests.Window
{
    public class WindowScreenshotTests
    {
        /// <summary>The real window under a (virtual) display: 120 frames, then a PNG that is not blank.</summary>
        [Fact]
        public void RealWindowWritesANonBlankScreenshot()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Assert.True(Environment.GetEnvironmentVariable("CI") != "true", "CI must run the window test on a display");
                return;
            }
            var dir = Path.Combine(Path.GetTempPath(), "kavlo-window-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            var png = Path.Combine(dir, "out.png");
            try
            {
                var driver = new RaylibDriver(WindowFixture.Options(dir, png, frames: 120));
                Assert.Equal(0, driver.Run());
                Assert.True(File.Exists(png));
                Assert.True(WindowFixture.DistinctColours(png) >= 3, "the screenshot looks blank");
            }
            finally { try { Directory.Delete(dir, true); } catch { } }
        }
    }

    static class WindowFixture
    {
        public static RaylibDriverOptions Options(string dataDir, string png, int frames) => new RaylibDriverOptions
        {
            Frames = frames,
            ScreenshotPath = png,
            DataDir = dataDir,
            Boot = Kavlo.GameBoot.Boot,
            CreateRenderer = (w, h) => new RaylibRenderer(w, h),
            Draw = Kavlo.Runtime.UI.UISystem.RenderFrame,
        };

        public static int DistinctColours(string png)
        {
            var img = RL.LoadImage(png);
            try
            {
                var seen = new HashSet<uint>();
                unsafe
                {
                    var colors = RL.LoadImageColors(img);
                    int n = img.Width * img.Height;
                    for (int i = 0; i < n && seen.Count < 64; i += 7)
                    {
                        var c = colors[i];
                        seen.Add((uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A));
                    }
                    RL.UnloadImageColors(colors);
                }
                return seen.Count;
            }
            finally { RL.UnloadImage(img); }
        }
    }
}
