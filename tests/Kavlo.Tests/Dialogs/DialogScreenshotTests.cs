using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;
using Kavlo.Runtime.UI;
using Kavlo.Scenes;
using Vesk.Dialogs;
using RL = Raylib_cs.Raylib;

namespace Kavlo.Tests.Dialogs
{
    public class DialogScreenshotTests
    {
        /// <summary>Folder of the pictures: KAVLO_SHOTS, else a folder under the temporary one (kept for a look).</summary>
        static string ShotsDir => Environment.GetEnvironmentVariable("KAVLO_SHOTS") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "kavlo-dialog-shots");

        /// <summary>The real window: the loading screen, then a two-answer dialog over it in the given style.</summary>
        [Theory]
        [InlineData("Default")]
        [InlineData("Midnight")]
        public void A_dialog_with_its_dim_over_the_loading_screen(string style)
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Assert.True(Environment.GetEnvironmentVariable("CI") != "true", "CI must run the window test on a display");
                return;
            }
            Directory.CreateDirectory(ShotsDir);
            var png = Path.Combine(ShotsDir, "dialog-" + style.ToLowerInvariant() + ".png");
            File.Delete(png);
            var data = Path.Combine(Path.GetTempPath(), "kavlo-dialog-data-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            try
            {
                var driver = new RaylibDriver(new RaylibDriverOptions
                {
                    Frames = 100,
                    ScreenshotPath = png,
                    DataDir = data,
                    Boot = engine =>
                    {
                        GameBoot.Boot(engine);
                        var director = new Node("ScreenshotDirector");
                        director.KeepAcrossScenes();
                        director.AddComponent<OpenDialogOnLauncher>().Style = style;
                    },
                    CreateRenderer = (w, h) => new RaylibRenderer(w, h),
                    Draw = UISystem.RenderFrame,
                });
                Assert.Equal(0, driver.Run());
                Assert.True(File.Exists(png));
                Assert.True(DistinctColours(png) >= 6, "the screenshot looks blank");
            }
            finally { try { Directory.Delete(data, true); } catch { } }
        }

        sealed class OpenDialogOnLauncher : Component
        {
            public string Style;
            bool _opened;

            protected override void Update()
            {
                if (_opened || Engine.Current.Scenes.GetActiveScene().Name != SceneRegistry.LauncherScene || Time.FrameCount < 20) return;
                _opened = true;
                KavloApplication.Instance.StyleManager.SetApplicatinoStyle(Style);
                SimpleDialog.Show("Leave the game?", "Your game is saved. You can come back and finish it later.", "Leave", "Stay");
            }
        }

        static int DistinctColours(string png)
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
