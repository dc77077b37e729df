using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Platform.Embedded;
using Kavlo.Runtime.Raylib;
using RL = Raylib_cs.Raylib;

namespace Kavlo.Tests.Window
{
    public class WindowScreenshotTests
    {
        /// <summary>The real window under a (virtual) display: 120 frames of the game, then a PNG that is not blank.</summary>
        [SkippableFact]
        public void RealWindowWritesANonBlankScreenshot()
        {
            Display.Require();
            var png = Path.Combine(WindowRun.ShotsDir("kavlo-window-shots"), "launcher.png");
            WindowRun.Shoot(png, 120, WindowRun.BootGame);
            Assert.True(WindowRun.DistinctColours(png) >= 3, "the screenshot looks blank");
        }

        /// <summary>A last frame whose draw throws is followed by another, so the picture is still written.</summary>
        [SkippableFact]
        public void A_failed_draw_in_the_last_frame_still_leaves_a_screenshot()
        {
            Display.Require();
            var png = Path.Combine(WindowRun.ShotsDir("kavlo-window-shots"), "failed-draw.png");
            File.Delete(png);
            int draws = 0;
            var data = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "kavlo-window-data-" + Guid.NewGuid().ToString("N"))).FullName;
            var driver = new RaylibDriver(new RaylibDriverOptions
            {
                Width = 120, Height = 90, Frames = 3, ScreenshotPath = png, DataDir = data,
                Draw = r =>
                {
                    if (++draws == 3) throw new InvalidOperationException("a draw that fails");
                    Kavlo.Runtime.UI.UISystem.RenderFrame(r);
                },
            });
            Assert.Equal(0, driver.Run());
            Assert.True(File.Exists(png), "no screenshot written");
            Assert.Equal(4, draws);
            try { Directory.Delete(data, true); } catch { }
        }
    }

    /// <summary>Runs the real window driver in this process for a number of frames and keeps the last frame as a PNG.</summary>
    public static class WindowRun
    {
        /// <summary>The game's boot as the desktop program does it: the embedded services over the engine's data folder.</summary>
        public static void BootGame(Engine engine) => BootGame(engine, null);

        /// <summary>The same boot with the roads between screens of the caller's.</summary>
        public static void BootGame(Engine engine, Kavlo.UI.Navigator navigator) => GameBoot.Boot(engine, EmbeddedServices.Create(engine.DataDir), navigator);

        /// <summary>Folder of the pictures: KAVLO_SHOTS, else one under the temporary folder (kept for a look).</summary>
        public static string ShotsDir(string fallback)
        {
            var dir = Environment.GetEnvironmentVariable("KAVLO_SHOTS") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), fallback);
            Directory.CreateDirectory(dir);
            return dir;
        }

        public static void Shoot(string png, int frames, Action<Engine> boot, int width = 540, int height = 960)
        {
            File.Delete(png);
            var data = Path.Combine(Path.GetTempPath(), "kavlo-window-data-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            try
            {
                var driver = new RaylibDriver(new RaylibDriverOptions
                {
                    Width = width,
                    Height = height,
                    Frames = frames,
                    ScreenshotPath = png,
                    DataDir = data,
                    Boot = boot,
                });
                Assert.Equal(0, driver.Run());
                Assert.True(File.Exists(png), "no screenshot written");
            }
            finally { try { Directory.Delete(data, true); } catch { } }
        }

        /// <summary>Colours seen on a sample of the picture's pixels (at most 64).</summary>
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
