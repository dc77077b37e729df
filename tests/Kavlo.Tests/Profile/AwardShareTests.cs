/*
 * Checks that the toast shown after sharing an award matches what became of its screenshot.
 * PictureRenderer wraps the engine's renderer, passes drawing through and answers screenshot
 * requests itself: SaveScreenshot remembers the path unless it refuses, and FrameDrawn, hooked to
 * the engine's RenderPhase, writes the file or drops the request. The test boots the menu,
 * installs the wrapper, shares from the award dialog and steps the host until a toast appears. The
 * Picture value decides which of the three outcomes is played.
 */
using System.Numerics;
using Kavlo.Faces;
using Kavlo.Presentation.AwardDetails;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.Testing;
using Kavlo.Tests.Menu;
using Kavlo.UI.AwardDetails;

namespace Kavlo.Tests.Profile
{
    /// <summary>The share's toast says what happened to the picture, once it happened.</summary>
    public class AwardShareTests : IDisposable
    {
        readonly TestHost Host = new TestHost();
        public void Dispose() => Host.Dispose();

        public enum Picture { WrittenAtFrameEnd, AskedButNotWritten, Refused }

        /// <summary>A window renderer as far as pictures go: it takes a request and writes it (or not) when the frame is drawn.</summary>
        sealed class PictureRenderer : IRenderer
        {
            readonly IRenderer _inner;
            readonly Picture _kind;
            string _pending;
            public PictureRenderer(IRenderer inner, Picture kind) { _inner = inner; _kind = kind; }
            public int Width => _inner.Width;
            public int Height => _inner.Height;
            public void BeginFrame(Color clear) => _inner.BeginFrame(clear);
            public void DrawTriangles(ReadOnlySpan<Vertex> v, ReadOnlySpan<int> i, Texture2D t) => _inner.DrawTriangles(v, i, t);
            public void DrawText(Font f, string text, Vector2 p, float size, float spacing, Color32 c) => _inner.DrawText(f, text, p, size, spacing, c);
            public void DrawMesh(in MeshDraw draw) => _inner.DrawMesh(draw);
            public void PushClip(Rect r) => _inner.PushClip(r);
            public void PopClip() => _inner.PopClip();
            public void EndFrame() => _inner.EndFrame();
            public Vector2 MeasureText(Font f, string text, float size, float spacing) => _inner.MeasureText(f, text, size, spacing);
            /// <summary>
            /// The region is dropped, so both overloads share one request path and the same Picture
            /// rule.
            /// </summary>
            public bool SaveScreenshot(string path, Rect region) => SaveScreenshot(path);
            public bool SaveScreenshot(string path)
            {
                // A refusal leaves _pending null, so FrameDrawn later finds nothing to write.
                if (_kind == Picture.Refused) return false;
                _pending = path;
                return true;
            }
            /// <summary>The end of a drawn frame, where a window renderer writes what was asked for.</summary>
            public void FrameDrawn()
            {
                // Four bytes are enough here: the test only asks for a length above zero and a
                // content other than "old".
                if (_pending != null && _kind == Picture.WrittenAtFrameEnd) File.WriteAllBytes(_pending, new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' });
                // Cleared whether or not the file was written, so one request leads to at most one
                // write.
                _pending = null;
            }
        }

        /// <summary>
        /// A toast without a Title node or a Text on it gives a null entry instead of being
        /// skipped, so the list still counts it.
        /// </summary>
        static List<string> ToastTitles() => PlatformServicesHost.Instance.Faces.Notifications.Toasts
            .Select(t => t.FindDeep("Title")?.GetComponent<Text>()?.Value).ToList();

        [Theory]
        [InlineData(Picture.WrittenAtFrameEnd, AwardDetailsViewModel.SavedTitle)]
        [InlineData(Picture.AskedButNotWritten, AwardDetailsViewModel.NotSavedTitle)]
        [InlineData(Picture.Refused, AwardDetailsViewModel.NotSavedTitle)]
        public void The_toast_comes_after_the_picture_is_on_disk_and_says_so_when_it_is_not(Picture kind, string title)
        {
            MenuTestKit.BootToMainMenu(Host);
            // Wraps the renderer that the boot left in place, so this comes after BootToMainMenu;
            // without the RenderPhase hook below, no request would ever be written.
            var renderer = new PictureRenderer(Host.Engine.Renderer, kind);
            Host.Engine.Renderer = renderer;
            Host.Engine.RenderPhase += renderer.FrameDrawn;
            var path = AwardDetailsViewModel.ScreenshotPath;
            // A picture of an earlier share must not pass for this one.
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            File.WriteAllText(path, "old");

            var dialog = AwardDetailsDialog.Show("Gold", "", "Won the rush hour", true);
            Host.StepSeconds(0.5f);
            var vm = (AwardDetailsViewModel)dialog.ViewModel;
            vm.ShareAward(0, 0, 10, 10, "Won the rush hour");
            bool written = false;
            Assert.True(Host.StepUntil(() =>
            {
                var titles = ToastTitles();
                // Seen on the frame it shows: a "saved" toast with no picture on disk is the fault.
                if (titles.Contains(AwardDetailsViewModel.SavedTitle)) Assert.True(File.Exists(path) && File.ReadAllText(path) != "old", "saved was said before the picture was written");
                written = File.Exists(path) && new FileInfo(path).Length > 0 && File.ReadAllText(path) != "old";
                // Stops at the first toast whatever its title, so written keeps the state of the
                // file at that moment.
                return titles.Count > 0;
            }, 120), "no toast");
            // Comparing the whole list also rules out a second toast.
            Assert.Equal(new[] { title }, ToastTitles());
            Assert.Equal(kind == Picture.WrittenAtFrameEnd, written);
            Assert.Equal(kind == Picture.WrittenAtFrameEnd ? path : null, vm.LastScreenshotPath);
        }
    }
}
