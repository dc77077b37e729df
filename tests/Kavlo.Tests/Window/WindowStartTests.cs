/*
 * Runs the real window driver for a few frames and checks its start-up order and its text
 * measuring. Each run fills RaylibDriverOptions with callbacks, calls Run, and then asserts on
 * what those callbacks left in captured locals, so the assertions only mean something after Run
 * has returned 0. Each driver gets a fresh data folder with a GUID in its name, deleted
 * afterwards, with any failure to delete it ignored. Shot is the shared helper: it boots one fixed
 * scene either way and returns the path of its screenshot, which lets two boots be compared as
 * pictures.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;
using Kavlo.Runtime.UI;
using Kavlo.Testing;
using RL = Raylib_cs.Raylib;

namespace Kavlo.Tests.Window
{
    /// <summary>A head's start-up work done while the window opens is taken once it is open and before the engine exists.</summary>
    public class WindowStartTests
    {
        [SkippableFact]
        public void The_work_started_while_the_window_opens_is_taken_with_the_window_up_and_before_the_boot()
        {
            Display.Require();
            var data = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "kavlo-window-data-" + Guid.NewGuid().ToString("N"))).FullName;
            var steps = new List<string>();
            // Declared as null first because the WindowOpened callback captures the variable and
            // reads driver.Engine. The callback runs inside Run, when the assignment below is
            // already done.
            RaylibDriver driver = null;
            driver = new RaylibDriver(new RaylibDriverOptions
            {
                Width = 200, Height = 150, DataDir = data, Frames = 3,
                CreateRenderer = (w, h) => { steps.Add("renderer"); return new RaylibRenderer(w, h); },
                WindowOpened = () => steps.Add("opened: window " + (RL.IsWindowReady() ? "ready" : "not ready") + ", engine " + (driver.Engine == null ? "not made" : "made")),
                Boot = e => steps.Add("boot"),
            });
            try
            {
                Assert.Equal(0, driver.Run());
                // The whole list is compared, so a step that is missing, repeated or out of order
                // fails.
                Assert.Equal(new[] { "opened: window ready, engine not made", "renderer", "boot" }, steps);
            }
            finally { try { Directory.Delete(data, true); } catch { } }
        }

        // A still scene whose text is placed by its measured width, booted on this thread or while the window opens.
        static string Shot(string dir, bool whileOpening, List<string> steps = null)
        {
            // The two modes write to different names, so the second picture doesn't overwrite the
            // first before they are compared.
            var png = Path.Combine(dir, whileOpening ? "booted-while-opening.png" : "booted-after-opening.png");
            // A picture kept from an earlier run must not pass for this one's. Deleting a file
            // that isn't there does not throw.
            File.Delete(png);
            var data = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "kavlo-window-data-" + Guid.NewGuid().ToString("N"))).FullName;
            // Set just before Run, on the thread that calls it. The callbacks compare their own
            // thread with it; -1 matches no managed thread id.
            int frameThread = -1;
            RaylibDriver driver = null;
            driver = new RaylibDriver(new RaylibDriverOptions
            {
                Width = 360, Height = 480, DataDir = data, Frames = 8, ScreenshotPath = png, BootWhileWindowOpens = whileOpening,
                WindowOpened = () => steps?.Add("opened"),
                Boot = e =>
                {
                    steps?.Add("boot on " + (Environment.CurrentManagedThreadId == frameThread ? "the thread that runs the window" : "another thread"));
                    var canvas = new Node("Canvas");
                    canvas.AddComponent<Canvas>();
                    canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(360, 480);
                    var back = new Node("Back", canvas);
                    back.RectTransform.Stretch();
                    back.AddComponent<Image>().Color = Color.Hex("#14213D");
                    foreach (var (text, y, size, bold) in new[] { ("Kavlo", 120f, 64, true), ("Loading…", 0f, 22, false), ("Привет, €5 — ok", -80f, 18, false) })
                    {
                        var node = new Node(text, canvas);
                        node.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(340, 90), new Vector2(0, y));
                        var label = node.AddComponent<Text>();
                        // Centred text starts where its measured width puts it, so a width
                        // measured differently before the window is open would shift pixels in the
                        // screenshot.
                        label.Value = text; label.FontSize = size; label.Alignment = TextAnchor.MiddleCenter; label.Color = Color.Hex("#FCA311");
                        if (bold) label.FontStyle = FontStyle.Bold;
                    }
                },
            });
            frameThread = Environment.CurrentManagedThreadId;
            // Only the first of the 8 frames is recorded; otherwise the expected list would need
            // an entry for each frame.
            bool first = true;
            driver.BeforeFrame = () =>
            {
                if (first) steps?.Add("first frame on " + (Environment.CurrentManagedThreadId == frameThread ? "the thread that runs the window" : "another thread"));
                first = false;
            };
            try
            {
                Assert.Equal(0, driver.Run());
                return png;
            }
            finally { try { Directory.Delete(data, true); } catch { } }
        }

        [SkippableFact]
        public void A_boot_run_while_the_window_opens_shows_what_a_boot_after_it_shows()
        {
            Display.Require();
            var dir = WindowRun.ShotsDir("kavlo-window-shots");
            var steps = new List<string>();
            var early = Shot(dir, whileOpening: true, steps);
            Assert.Equal(new[] { "boot on another thread", "opened", "first frame on the thread that runs the window" }, steps);
            // The second shot passes no list, so its steps are not recorded, and it starts only
            // after the first driver has finished.
            PartRepaintWindowTests.AssertSamePixels(early, Shot(dir, whileOpening: false));
        }

        [SkippableTheory]
        [InlineData("Kavlo", 200f, true)]
        [InlineData("Loading…", 56f, false)]
        [InlineData("Привет, €5 — ok", 18f, false)]
        [InlineData("Guest123 → 1 500 coins", 31f, true)]
        public void Text_measured_before_the_window_opens_is_as_wide_as_after(string text, float size, bool bold)
        {
            Display.Require();
            var data = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "kavlo-window-data-" + Guid.NewGuid().ToString("N"))).FullName;
            var font = bold ? UIFonts.Bold : UIFonts.Regular;
            // Measured by a renderer of its own before any driver runs here, so this has to stay
            // above Run.
            var before = new RaylibRenderer(100, 100).MeasureText(font, text, size, 1f);
            Vector2 after = default;
            var driver = new RaylibDriver(new RaylibDriverOptions
            {
                Width = 120, Height = 90, DataDir = data, Frames = 2,
                Boot = e => after = e.TextMetrics.MeasureText(font, text, size, 1f),
            });
            try
            {
                Assert.Equal(0, driver.Run());
                // Without this, two empty measurements would agree with each other and pass.
                Assert.True(before.X > 0, "nothing measured");
                // Both sides are rounded to two decimals before comparing: 12.341 and 12.344
                // agree, 12.344 and 12.346 do not.
                Assert.Equal(after.X, before.X, 2);
                Assert.Equal(after.Y, before.Y, 2);
            }
            finally { try { Directory.Delete(data, true); } catch { } }
        }

        [SkippableFact]
        public void Measuring_text_with_the_window_open_uploads_no_atlas()
        {
            Display.Require();
            var data = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "kavlo-window-data-" + Guid.NewGuid().ToString("N"))).FullName;
            // Starts at -1, so a Boot that never ran can't be taken for a count of zero atlases.
            int atlases = -1;
            float width = 0;
            RaylibDriver driver = null;
            driver = new RaylibDriver(new RaylibDriverOptions
            {
                Width = 120, Height = 90, DataDir = data, Frames = 1,
                // Nothing is drawn: whatever atlas is in video memory after this was uploaded to measure.
                Draw = r => { },
                Boot = e =>
                {
                    width = e.TextMetrics.MeasureText(UIFonts.Bold, "Kavlo → 1 500", 40f, 1f).X + e.TextMetrics.MeasureText(UIFonts.Regular, "Привет", 18f, 0f).X;
                    // Read in Boot straight after both measurements, so the count reflects
                    // measuring alone.
                    atlases = ((RaylibRenderer)driver.WindowRenderer).FontAtlases;
                },
            });
            try
            {
                Assert.Equal(0, driver.Run());
                Assert.True(width > 0, "nothing measured");
                Assert.Equal(0, atlases);
            }
            finally { try { Directory.Delete(data, true); } catch { } }
        }
    }
}
