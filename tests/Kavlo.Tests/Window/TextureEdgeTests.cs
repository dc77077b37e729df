using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;
using Kavlo.Testing;
using RL = Raylib_cs.Raylib;

namespace Kavlo.Tests.Window
{
    /// <summary>A smooth picture drawn larger than it is keeps its own edges: nothing of the opposite edge bleeds in.</summary>
    public class TextureEdgeTests
    {
        static readonly Color32 White = new Color32(255, 255, 255, 255), Red = new Color32(255, 0, 0, 255), Blue = new Color32(0, 0, 255, 255);

        // Stripes across the axis: the first row (or column) red, the last blue, white between.
        static Texture2D Stripes(bool rows)
        {
            var t = new Texture2D(4, 4, "stripes") { Smooth = true };
            for (int y = 0; y < 4; y++)
                for (int x = 0; x < 4; x++)
                {
                    int i = rows ? y : x;
                    t.SetPixel(x, y, i == 0 ? Red : i == 3 ? Blue : White);
                }
            t.Apply();
            return t;
        }

        [SkippableTheory]
        [InlineData(true)]
        [InlineData(false)]
        public void A_scaled_up_smooth_picture_shows_no_colour_of_its_opposite_edge(bool rows)
        {
            Display.Require();
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            Assert.Null(RaylibWindow.Open(240, 240, "texture edges")); // never drawn into unless it opened
            var r = new RaylibRenderer(240, 240);
            var png = Path.Combine(Path.GetTempPath(), "kavlo-texture-edges-" + Guid.NewGuid().ToString("N") + ".png");
            try
            {
                var quad = new[]
                {
                    new Vertex(new Vector2(40, 40), new Vector2(0, 0), White), new Vertex(new Vector2(200, 40), new Vector2(1, 0), White),
                    new Vertex(new Vector2(200, 200), new Vector2(1, 1), White), new Vertex(new Vector2(40, 200), new Vector2(0, 1), White),
                };
                var texture = Stripes(rows);
                for (int frame = 0; frame < 2; frame++)
                {
                    r.BeginFrame(Color.Black);
                    r.DrawTriangles(quad, new[] { 0, 1, 2, 0, 2, 3 }, texture);
                    if (frame == 1) r.SaveScreenshot(png);
                    r.EndFrame();
                }
                Assert.True(r.LastScreenshotOk);
                var img = RL.LoadImage(png);
                try
                {
                    unsafe
                    {
                        var colors = RL.LoadImageColors(img);
                        try
                        {
                            // The first and last pixel inside the picture, across the stripes, at its middle.
                            Raylib_cs.Color At(int along, int across) => rows ? colors[along * img.Width + across] : colors[across * img.Width + along];
                            foreach (int along in new[] { 41, 198 })
                            {
                                var c = At(along, 120);
                                // Each edge is its own stripe's colour alone (red or blue, whichever way up).
                                bool pure = c.R > 200 && c.B < 40 || c.B > 200 && c.R < 40;
                                Assert.True(pure, $"the edge at {along} shows ({c.R}, {c.G}, {c.B}): the opposite edge bleeds in");
                            }
                        }
                        finally { RL.UnloadImageColors(colors); }
                    }
                }
                finally { RL.UnloadImage(img); }
            }
            finally
            {
                r.Dispose();
                RaylibWindow.Close();
                File.Delete(png);
            }
        }
    }
}
