/*
 * Draws one line of text from the same font twice in a real window, first from a grey-and-alpha
 * atlas and then from a one-byte atlas, and compares the two frames. The local function Draw does
 * a whole pass, from loading the font to copying the pixels out and unloading it, so the passes
 * differ only in the atlas format. The window has to be open before the first pass and is closed
 * after the second, even when an assertion fails.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;
using Kavlo.Testing;
using RL = Raylib_cs.Raylib;

namespace Kavlo.Tests.Window
{
    /// <summary>Atlases kept at one byte a pixel draw text exactly as grey-and-alpha ones did.</summary>
    public class FontAtlasWindowTests
    {
        [SkippableFact]
        public unsafe void Text_from_a_one_byte_atlas_is_pixel_for_pixel_the_text_from_a_grey_and_alpha_one()
        {
            Display.Require();
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            Assert.Null(RaylibWindow.Open(420, 200, "atlas formats")); // never drawn into unless it opened
            try
            {
                var path = Path.Combine(Resources.AssetsRoot, "fonts", "DejaVuSans-Bold.ttf");
                // Split into runes so that each entry is one whole code point, which is what
                // DrawTextCodepoints takes.
                var cps = "Kavlo 123 · Щедрый €".EnumerateRunes().Select(r => r.Value).ToArray();
                Raylib_cs.Color[] Draw(bool oneByte)
                {
                    var font = RaylibRenderer.LoadAtlasFont(path, 30, oneByte);
                    try
                    {
                        Assert.Equal(oneByte ? Raylib_cs.PixelFormat.UncompressedGrayscale : Raylib_cs.PixelFormat.UncompressedGrayAlpha, font.Texture.Format);
                        RL.BeginDrawing();
                        RL.ClearBackground(new Raylib_cs.Color(20, 33, 61, 255));
                        fixed (int* p = cps)
                        {
                            // Drawn at its size, scaled up and down (filtered samples between texels), in two colours.
                            RL.DrawTextCodepoints(font, p, cps.Length, new Vector2(10, 10), 30, 0, new Raylib_cs.Color(255, 255, 255, 255));
                            RL.DrawTextCodepoints(font, p, cps.Length, new Vector2(10, 60), 41, 1, new Raylib_cs.Color(255, 200, 40, 220));
                            RL.DrawTextCodepoints(font, p, cps.Length, new Vector2(10, 130), 17, 0, new Raylib_cs.Color(90, 160, 255, 255));
                        }
                        // Raylib collects draws in a batch; without this flush the text might not
                        // be in the frame yet when the screen is read. The read also comes before
                        // EndDrawing, which swaps the buffers.
                        Raylib_cs.Rlgl.DrawRenderBatchActive();
                        var shot = RL.LoadImageFromScreen();
                        RL.EndDrawing();
                        try
                        {
                            var px = new Raylib_cs.Color[shot.Width * shot.Height];
                            var src = (Raylib_cs.Color*)RL.LoadImageColors(shot);
                            // Copied to a managed array because the native colours are freed on
                            // the next line, while the result is compared after both passes.
                            for (int i = 0; i < px.Length; i++) px[i] = src[i];
                            RL.UnloadImageColors(src);
                            return px;
                        }
                        finally { RL.UnloadImage(shot); }
                    }
                    finally { RL.UnloadFont(font); }
                }

                var before = Draw(oneByte: false);
                var after = Draw(oneByte: true);
                // Keeps two empty frames from passing as equal: the background is 20, 33, 61, so
                // only text can exceed 200 in red and green.
                Assert.Contains(before, c => c.R > 200 && c.G > 200); // the text is there
                int differing = 0;
                for (int i = 0; i < before.Length; i++)
                    if (before[i].R != after[i].R || before[i].G != after[i].G || before[i].B != after[i].B) differing++;
                Assert.Equal(0, differing);
            }
            finally { RaylibWindow.Close(); }
        }
    }
}
