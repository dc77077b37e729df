/*
 * Draws a packed picture and a plain copy of it side by side in a real window, saves a screenshot
 * and compares the two squares pixel by pixel. The copy is made from the packed picture's own
 * pixels, so a difference can only come from uploading or drawing. The packed texture must also
 * still be packed after it was drawn.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;
using Kavlo.Testing;
using Kavlo.UI.Art.Drawing;
using RL = Raylib_cs.Raylib;

namespace Kavlo.Tests.Window
{
    /// <summary>Painted art is held packed; on screen it is the same picture, and it stays packed once uploaded.</summary>
    public class PackedTextureWindowTests
    {
        [SkippableFact]
        public void A_packed_picture_draws_as_its_plain_copy_and_stays_packed()
        {
            Display.Require();
            var packed = ArtKit.Draw(64, "packed-badge", c =>
            {
                ArtKit.Body(c, Shapes.RoundRect(10, 10, 90, 90, 18), Color.Hex("#3A7BD5"));
                c.Fill(Shapes.Ellipse(50, 50, 20, 20), Color.Hex("#FFC857"));
            });
            // Without this the test could end up comparing two plain textures.
            Assert.True(packed.IsPacked);
            var plain = new Texture2D(64, 64, packed.CopyPixels(), "plain-badge");

            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            Assert.Null(RaylibWindow.Open(200, 100, "packed textures")); // never drawn into unless it opened
            var r = new RaylibRenderer(200, 100);
            var png = Path.Combine(Path.GetTempPath(), "kavlo-packed-texture-" + Guid.NewGuid().ToString("N") + ".png");
            try
            {
                var white = new Color32(255, 255, 255, 255);
                // The two squares are 80 by 80 and exactly 100 pixels apart, so a pixel at x in
                // the plain one belongs to x + 100 in the packed one.
                Vertex[] Quad(float x) => new[]
                {
                    new Vertex(new Vector2(x, 10), new Vector2(0, 0), white), new Vertex(new Vector2(x + 80, 10), new Vector2(1, 0), white),
                    new Vertex(new Vector2(x + 80, 90), new Vector2(1, 1), white), new Vertex(new Vector2(x, 90), new Vector2(0, 1), white),
                };
                var six = new[] { 0, 1, 2, 0, 2, 3 };
                // The shot is taken in the second frame, when both textures have been drawn once
                // already.
                for (int frame = 0; frame < 2; frame++)
                {
                    r.BeginFrame(Color.Black);
                    r.DrawTriangles(Quad(10), six, plain);
                    r.DrawTriangles(Quad(110), six, packed);
                    if (frame == 1) r.SaveScreenshot(png);
                    r.EndFrame();
                }
                Assert.True(r.LastScreenshotOk);
                Assert.True(packed.IsPacked, "uploading unpacked it");
                var shot = Kavlo.Runtime.UI.ImageDecoder.Decode(File.ReadAllBytes(png), "shot");
                int differ = 0, painted = 0;
                for (int y = 10; y < 90; y++)
                    for (int x = 0; x < 80; x++)
                    {
                        Color32 a = shot.GetPixel(10 + x, y), b = shot.GetPixel(110 + x, y);
                        if (a.R != b.R || a.G != b.G || a.B != b.B) differ++;
                        // Anything but the black background counts as painted. The square has 6400
                        // pixels, so asking for more than 1000 keeps two empty squares from
                        // passing as equal.
                        if (a.R + a.G + a.B > 0) painted++;
                    }
                Assert.True(painted > 1000, $"only {painted} pixels of the picture show");
                Assert.Equal(0, differ);
            }
            finally
            {
                // The renderer goes before the window, while the GL context that holds its
                // textures still exists.
                r.Dispose();
                RaylibWindow.Close();
                File.Delete(png);
            }
        }
    }
}
