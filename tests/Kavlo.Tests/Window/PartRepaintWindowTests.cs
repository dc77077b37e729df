/*
 * Runs RaylibDriver over small scenes and checks that different ways of painting one picture give
 * the same pixels: a part over the kept picture, a whole repaint, the first frame, and drawing
 * straight into the window. Each test saves two screenshots and compares them through Pixels.
 * Where both come from one run, a BeforeFrame callback counts the frames, asks for the shots and
 * calls Recorder.Invalidate to force a whole repaint. Mover.Frozen holds the moving scene still
 * between two shots; it is static, so the tests that use it clear it before and after.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;
using Kavlo.Runtime.UI;
using Kavlo.Testing;
using RL = Raylib_cs.Raylib;

namespace Kavlo.Tests.Window
{
    /// <summary>A frame that repaints only its changed part over the kept picture shows what a whole repaint shows, pixel for pixel.</summary>
    public class PartRepaintWindowTests
    {
        // Moves a picture and counts in a label each frame until frozen.
        sealed class Mover : Component
        {
            public RectTransform Target, Die;
            public Text Label;
            /// <summary>
            /// Static because the component is created inside Boot, where the tests have no hold of
            /// it. This relies on the tests of one class running one after another, as xunit does.
            /// </summary>
            public static bool Frozen;
            int _step;
            protected override void Update()
            {
                // Leaves before _step moves on, so a frozen scene keeps exactly the state of its
                // last step and can be painted again for comparison.
                if (Frozen) return;
                _step++;
                // Goes 3 units to the right each step and swings 30 units around y 120: at step 50
                // x has gone from -100 to 50.
                Target.AnchoredPosition = new Vector2(-100 + _step * 3, 120 + MathF.Sin(_step * 0.2f) * 30);
                Target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _step * 0.1f);
                // The label changes only on every seventh step, to "Roll 7" at step 49; in the
                // steps between, only the picture and the die change.
                if (_step % 7 == 0) Label.Value = "Roll " + _step / 7;
                Die.LocalRotation = Quaternion.CreateFromYawPitchRoll(_step * 0.13f, _step * 0.07f, 0.3f);
            }
        }

        /// <summary>
        /// Neighbouring pixels differ in colour and every fifth column is half transparent, so a
        /// picture shifted by a pixel or blended twice shows up in the comparison.
        /// </summary>
        static Texture2D Gradient(int w, int h, string name)
        {
            var t = new Texture2D(w, h, name);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    t.SetPixel(x, y, new Color32((byte)(x * 255 / w), (byte)(y * 255 / h), (byte)((x ^ y) & 255), (byte)(x % 5 == 0 ? 128 : 255)));
            t.Apply();
            return t;
        }

        /// <summary>
        /// The position counts from the middle of the parent, because the anchor is at 0.5, 0.5.
        /// </summary>
        static Image Picture(Node parent, string name, Vector2 pos, Vector2 size, Texture2D t, Color tint)
        {
            var n = new Node(name, parent);
            n.RectTransform.Place(new Vector2(0.5f, 0.5f), size, pos);
            var img = n.AddComponent<Image>();
            img.Sprite = new Sprite(t);
            img.Color = tint;
            return img;
        }

        static void MovingScene(Engine e)
        {
            var canvas = new Node("Canvas");
            canvas.AddComponent<Canvas>();
            // The same size as the window the tests open, so one canvas unit is one window pixel.
            canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(360, 480);
            Picture(canvas, "Back", Vector2.Zero, new Vector2(360, 480), Gradient(64, 96, "back"), Color.White);
            // Translucent on purpose for the comparison: painting it a second time over itself
            // would change its colours.
            Picture(canvas, "Card", new Vector2(0, -80), new Vector2(300, 160), Gradient(32, 32, "card"), new Color(1, 1, 1, 0.6f));
            var moving = Picture(canvas, "Moving", new Vector2(-100, 120), new Vector2(70, 50), Gradient(16, 16, "moving"), new Color(1, 0.8f, 0.6f, 0.9f));
            var labelNode = new Node("Label", canvas);
            labelNode.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 40), new Vector2(0, -80));
            var label = labelNode.AddComponent<Text>();
            label.FontSize = 24; label.Alignment = TextAnchor.MiddleCenter; label.Value = "Roll 0"; label.Color = Color.Black;
            // A die tumbling in a corner, far from the picture that moves: a part of its own.
            var die = new Node("Die", canvas);
            die.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(60, 60), new Vector2(120, -180));
            die.AddComponent<MeshRenderer>().Mesh = Kavlo.UI.View.Kavlo.DiceModel.Mesh;
            var mover = canvas.AddComponent<Mover>();
            mover.Target = moving.RectTransform; mover.Label = label; mover.Die = die.RectTransform;
        }

        [SkippableFact]
        public void A_part_repainted_over_the_kept_picture_matches_the_whole_repainted()
        {
            Display.Require();
            var dir = WindowRun.ShotsDir("kavlo-window-shots");
            string part = Path.Combine(dir, "part-repaint-part.png"), whole = Path.Combine(dir, "part-repaint-whole.png");
            // Removed first, so that a run which saves nothing cannot pass on pictures left by an
            // earlier one.
            File.Delete(part); File.Delete(whole);
            var data = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "kavlo-window-data-" + Guid.NewGuid().ToString("N"))).FullName;
            Mover.Frozen = false;
            RaylibDriver driver = null;
            int frame = 0;
            long partialBefore = 0, partialAtShot = 0;
            int partsAtShot = 0;
            Rect region = default;
            driver = new RaylibDriver(new RaylibDriverOptions
            {
                Width = 360, Height = 480, DataDir = data, Frames = 70,
                Boot = MovingScene,
            });
            // Attached after construction because the callback uses the driver itself. It counts
            // from 1 and runs before the frame it counts is painted.
            driver.BeforeFrame = () =>
            {
                frame++;
                // Frame 50 is an ordinary moving frame and becomes the part shot. The counter is
                // read before it is painted, so the difference seen at frame 51 tells whether
                // frame 50 itself was painted in part.
                if (frame == 50) { partialBefore = driver.Recorder.FramesPartial; driver.WindowRenderer.SaveScreenshot(part); }
                if (frame == 51)
                {
                    // The recorder still describes frame 50 here. These values have to be read
                    // before the whole repaint below replaces them.
                    partialAtShot = driver.Recorder.FramesPartial - partialBefore;
                    region = driver.Recorder.LastRegion;
                    partsAtShot = driver.Recorder.LastPartCount;
                    // The same picture again, painted whole.
                    Mover.Frozen = true;
                    // A scene that has just been frozen has no changes to repaint; invalidating
                    // makes the recorder paint all of it again.
                    driver.Recorder.Invalidate();
                    driver.WindowRenderer.SaveScreenshot(whole);
                }
            };
            try
            {
                Assert.Equal(0, driver.Run());
                // Exactly one, frame 50 itself. With 0 that frame was painted whole, and the
                // comparison below would set one whole repaint against another.
                Assert.Equal(1, partialAtShot);
                // The limit is 86,400 of the window's 172,800 pixels.
                Assert.True(region.Width * region.Height < 360 * 480 / 2, "the part " + region + " is most of the window");
                Assert.True(partsAtShot >= 2, "the moving picture and the die far from it were painted as " + partsAtShot + " part");
                // Of the 70 frames more than 20 must have been parts, so the frame in the shot is
                // no exception.
                Assert.True(driver.Recorder.FramesPartial > 20, driver.Recorder.FramesPartial + " of " + driver.FramesPainted + " painted frames were parts");
                var a = Pixels(part, out int w, out int h);
                var b = Pixels(whole, out int w2, out int h2);
                Assert.Equal((w, h), (w2, h2));
                int differ = 0, first = -1;
                // The index of the first difference is turned back into a column and a row for the
                // message: in a picture 360 wide, 725 is (5, 2).
                for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) { differ++; if (first < 0) first = i; }
                Assert.True(differ == 0, differ + " pixels differ, the first at (" + (first % w) + ", " + (first / w) + ")");
            }
            finally
            {
                // Cleared even after a failure, or the next moving scene would stand still from
                // its start.
                Mover.Frozen = false;
                // The folder is removed if possible; a failure to delete it must not hide the
                // result of the test.
                try { Directory.Delete(data, true); } catch { }
            }
        }

        // The first picture goes straight into the window, so the frame after it has no kept picture to paint a part over.
        [SkippableFact]
        public void The_frame_after_the_first_picture_shows_what_a_whole_repaint_shows()
        {
            Display.Require();
            var dir = WindowRun.ShotsDir("kavlo-window-shots");
            string second = Path.Combine(dir, "after-first-second.png"), whole = Path.Combine(dir, "after-first-whole.png");
            File.Delete(second); File.Delete(whole);
            var data = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "kavlo-window-data-" + Guid.NewGuid().ToString("N"))).FullName;
            Mover.Frozen = false;
            RaylibDriver driver = null;
            int frame = 0;
            driver = new RaylibDriver(new RaylibDriverOptions { Width = 360, Height = 480, DataDir = data, Frames = 4, Boot = MovingScene });
            driver.BeforeFrame = () =>
            {
                frame++;
                // Frame 2 is the one under test. The mover is frozen only before frame 3, so frame
                // 2 has moved on from the first picture and has something to repaint.
                if (frame == 2) driver.WindowRenderer.SaveScreenshot(second);
                if (frame == 3)
                {
                    Mover.Frozen = true;
                    driver.Recorder.Invalidate();
                    driver.WindowRenderer.SaveScreenshot(whole);
                }
            };
            try
            {
                Assert.Equal(0, driver.Run());
                AssertSamePixels(second, whole);
            }
            finally
            {
                Mover.Frozen = false;
                try { Directory.Delete(data, true); } catch { }
            }
        }

        /// <summary>
        /// Nothing here changes between frames. The back is at 0.8 alpha, unlike in MovingScene, so
        /// what lies under it shows through and is compared as well.
        /// </summary>
        static void StillScene(Engine e)
        {
            var canvas = new Node("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(360, 480);
            Picture(canvas, "Back", Vector2.Zero, new Vector2(360, 480), Gradient(64, 96, "back"), new Color(1, 1, 1, 0.8f));
            Picture(canvas, "Card", new Vector2(0, -80), new Vector2(300, 160), Gradient(32, 32, "card"), new Color(1, 1, 1, 0.6f));
            Picture(canvas, "Chip", new Vector2(-100, 120), new Vector2(71, 53), Gradient(16, 16, "chip"), new Color(1, 0.8f, 0.6f, 0.9f));
            var labelNode = new Node("Label", canvas);
            labelNode.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 40), new Vector2(0, -80));
            var label = labelNode.AddComponent<Text>();
            label.FontSize = 24; label.Alignment = TextAnchor.MiddleCenter; label.Value = "Roll 0"; label.Color = Color.Black;
        }

        // The same still scene as above, painted by a window that keeps its picture or by one that draws straight into it.
        static string StillShot(string dir, bool keepPicture)
        {
            // Each mode has its own file, so the second run leaves the first picture in place for
            // the comparison.
            var png = Path.Combine(dir, keepPicture ? "kept-picture.png" : "straight-picture.png");
            File.Delete(png);
            var data = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "kavlo-window-data-" + Guid.NewGuid().ToString("N"))).FullName;
            try
            {
                var driver = new RaylibDriver(new RaylibDriverOptions
                {
                    Width = 360, Height = 480, DataDir = data, Frames = 12, ScreenshotPath = png,
                    SkipUnchangedFrames = keepPicture,
                    Boot = StillScene,
                });
                Assert.Equal(0, driver.Run());
                // Confirms that the option took effect. If RetainPicture did not follow it, both
                // shots would be painted the same way and would match without proving anything.
                Assert.Equal(keepPicture, driver.WindowRenderer is RaylibRenderer r && r.RetainPicture);
                return png;
            }
            finally { try { Directory.Delete(data, true); } catch { } }
        }

        [SkippableFact]
        public void The_kept_picture_shows_in_the_window_as_the_frame_drawn_straight_into_it()
        {
            Display.Require();
            var dir = WindowRun.ShotsDir("kavlo-window-shots");
            // Each argument is a whole run of its own, and both have finished before the
            // comparison starts.
            AssertSamePixels(StillShot(dir, keepPicture: true), StillShot(dir, keepPicture: false));
        }

        // The first picture is drawn straight into the window, the later ones into the kept picture (the text from
        // the same atlas in both: its own comes in a few frames later).
        [SkippableFact]
        public void The_first_picture_shows_what_the_kept_picture_shows_after_it()
        {
            Display.Require();
            var dir = WindowRun.ShotsDir("kavlo-window-shots");
            string first = Path.Combine(dir, "first-picture.png"), kept = Path.Combine(dir, "first-picture-kept.png");
            File.Delete(first); File.Delete(kept);
            var data = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "kavlo-window-data-" + Guid.NewGuid().ToString("N"))).FullName;
            RaylibDriver driver = null;
            int frame = 0;
            driver = new RaylibDriver(new RaylibDriverOptions { Width = 360, Height = 480, DataDir = data, Frames = 2, Boot = StillScene });
            driver.BeforeFrame = () =>
            {
                if (++frame == 1) driver.WindowRenderer.SaveScreenshot(first);
                else
                {
                    // The scene is still, so without this the second frame would have nothing to
                    // paint.
                    driver.Recorder.Invalidate();
                    driver.WindowRenderer.SaveScreenshot(kept);
                }
            };
            try
            {
                Assert.Equal(0, driver.Run());
                // Both frames must really have been painted; a skipped second one would leave
                // nothing to compare with the first.
                Assert.Equal(2, driver.FramesPainted);
                AssertSamePixels(first, kept);
            }
            finally { try { Directory.Delete(data, true); } catch { } }
        }

        /// <summary>Two pictures of one size, pixel for pixel the same.</summary>
        internal static void AssertSamePixels(string png, string other)
        {
            var a = Pixels(png, out int w, out int h);
            var b = Pixels(other, out int w2, out int h2);
            // Sizes are compared first, because an index stands for the same pixel in both arrays
            // only when the widths agree.
            Assert.Equal((w, h), (w2, h2));
            int differ = 0, first = -1;
            for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) { differ++; if (first < 0) first = i; }
            // The message is built even when the pictures match. The first index is then -1, so
            // the two pixel values may be read only behind the check.
            Assert.True(differ == 0, differ + " pixels differ, the first at (" + (first % w) + ", " + (first / w) + "): "
                                     + (first < 0 ? "" : a[first].ToString("X8") + " in " + Path.GetFileName(png) + ", " + b[first].ToString("X8") + " in " + Path.GetFileName(other)));
        }

        /// <summary>
        /// Reads a PNG row by row into one number a pixel, red in the top byte and alpha in the
        /// lowest: opaque red is FF0000FF. Alpha is part of the number, so it is compared too.
        /// LoadImage only decodes into memory and needs no open window.
        /// </summary>
        static unsafe uint[] Pixels(string png, out int w, out int h)
        {
            // Raylib answers a missing file with an empty image, and two empty images would
            // compare as equal.
            Assert.True(File.Exists(png), "no picture " + png);
            var img = RL.LoadImage(png);
            try
            {
                w = img.Width; h = img.Height;
                var colors = RL.LoadImageColors(img);
                var px = new uint[w * h];
                // The bytes are shifted as int, so a red of 128 or more gives a negative number;
                // the cast to uint keeps its bits.
                for (int i = 0; i < px.Length; i++) { var c = colors[i]; px[i] = (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A); }
                // The colours are a native block separate from the image, so each needs its own
                // release.
                RL.UnloadImageColors(colors);
                return px;
            }
            finally { RL.UnloadImage(img); }
        }
    }
}
