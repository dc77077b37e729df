/*
 * Runs a window for 30 frames with a picture and a text in it, then checks that the renderer holds
 * no textures or font atlases once the driver has returned. The test creates the renderer itself
 * through CreateRenderer and keeps the reference, so it can read the counters both during the run,
 * in BeforeFrame, and after shutdown.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;
using Kavlo.Runtime.UI;
using Kavlo.Testing;

namespace Kavlo.Tests.Window
{
    /// <summary>What the window's renderer put in video memory goes before the window does.</summary>
    public class RendererShutdownTests
    {
        [SkippableTheory]
        [InlineData(true)]  // frames recorded and skipped when unchanged: the engine draws into the recorder
        [InlineData(false)] // the engine draws into the window's renderer itself
        public void Closing_the_window_frees_the_renderers_textures_and_font_atlases(bool skipUnchanged)
        {
            Display.Require();
            var data = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "kavlo-window-data-" + Guid.NewGuid().ToString("N"))).FullName;
            RaylibRenderer renderer = null;
            // Peaks over the run, taken before each frame.
            int texturesShown = 0, atlasesShown = 0;
            var picture = new Texture2D(64, 64, "picture");
            // Filled with an opaque colour and applied before the run, so the sprite has pixels to
            // draw.
            Array.Fill(picture.Pixels, new Color32(200, 40, 40, 255));
            picture.Apply();
            var driver = new RaylibDriver(new RaylibDriverOptions
            {
                Width = 200, Height = 150, DataDir = data, Frames = 30, SkipUnchangedFrames = skipUnchanged,
                CreateRenderer = (w, h) => renderer = new RaylibRenderer(w, h),
                Boot = e =>
                {
                    // The image makes the renderer load a texture and the label makes it build a
                    // font atlas, so each kind of resource is there to be freed.
                    var canvas = new Node("Canvas");
                    canvas.AddComponent<Canvas>();
                    var node = new Node("Picture", canvas);
                    node.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(80, 60));
                    node.AddComponent<Image>().Sprite = new Sprite(picture, "picture");
                    var label = new Node("Label", canvas);
                    label.RectTransform.Place(new Vector2(0.5f, 0.2f), new Vector2(180, 30));
                    var text = label.AddComponent<Text>();
                    text.FontSize = 24; text.Value = "Score 123"; text.Color = Color.Black;
                },
            });
            driver.BeforeFrame = () =>
            {
                // The renderer is null until the driver has called CreateRenderer.
                if (renderer == null) return;
                texturesShown = Math.Max(texturesShown, renderer.TexturesLive);
                atlasesShown = Math.Max(atlasesShown, renderer.FontAtlases);
            };
            try
            {
                Assert.Equal(0, driver.Run());
                // Zeros after shutdown prove something only if the counters were above zero
                // before.
                Assert.True(texturesShown > 0 && atlasesShown > 0, $"nothing was drawn ({texturesShown} textures, {atlasesShown} atlases)");
                Assert.True(renderer.IsDisposed, "the window's renderer was not disposed at shutdown");
                // Counts and bytes are separate counters, so both are checked: either could be
                // left over without the other.
                Assert.Equal(0, renderer.TexturesLive);
                Assert.Equal(0L, renderer.TextureBytes);
                Assert.Equal(0, renderer.FontAtlases);
                Assert.Equal(0L, renderer.FontAtlasBytes);
            }
            finally { try { Directory.Delete(data, true); } catch { } }
        }
    }
}
