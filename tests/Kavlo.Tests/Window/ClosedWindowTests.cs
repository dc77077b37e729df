using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;
using Kavlo.Testing;

namespace Kavlo.Tests.Window
{
    /// <summary>
    /// After its window closed, raylib's GL entry points lead into libraries that went with it: the
    /// renderer refuses to draw or upload, and lets go of what it held without calling them.
    /// </summary>
    public class ClosedWindowTests
    {
        static readonly Color32 White = new Color32(255, 255, 255, 255);
        static readonly Vertex[] Quad =
        {
            new Vertex(new Vector2(0, 0), new Vector2(0, 0), White), new Vertex(new Vector2(40, 0), new Vector2(1, 0), White),
            new Vertex(new Vector2(40, 40), new Vector2(1, 1), White), new Vertex(new Vector2(0, 40), new Vector2(0, 1), White),
        };
        static readonly int[] Six = { 0, 1, 2, 0, 2, 3 };

        static Texture2D Picture(string name)
        {
            var picture = new Texture2D(16, 16, name);
            Array.Fill(picture.Pixels, new Color32(10, 200, 90, 255));
            picture.Apply();
            return picture;
        }

        [SkippableFact]
        public void Windows_opened_one_after_another_each_open_though_the_screen_resets_as_each_closes()
        {
            Display.Require();
            // A virtual screen with no other client resets as a window closes and refuses the next
            // one for a moment; a window drawn into after it was refused took the process down.
            var picture = Picture("each window");
            for (int i = 0; i < 20; i++)
            {
                Assert.Null(RaylibWindow.Open(100, 80, "one after another"));
                var r = new RaylibRenderer(100, 80);
                try
                {
                    r.BeginFrame(Color.Black);
                    r.DrawTriangles(Quad, Six, picture);
                    r.EndFrame();
                }
                finally
                {
                    r.Dispose();
                    RaylibWindow.Close();
                }
            }
        }

        [SkippableFact]
        public void A_renderer_after_its_window_closed_refuses_to_draw_and_lets_go_without_gl()
        {
            Display.Require();
            var picture = Picture("late picture");
            var white = White;
            var quad = Quad;
            var six = Six;

            Assert.Null(RaylibWindow.Open(120, 90, "closed window")); // never drawn into unless it opened
            var r = new RaylibRenderer(120, 90);
            try
            {
                r.BeginFrame(Color.Black);
                r.DrawTriangles(quad, six, picture);
                r.DrawText(null, "held", new Vector2(4, 80), 20, 0, white);
                r.EndFrame();
                Assert.True(r.TexturesLive > 0 && r.FontAtlases > 0);
            }
            finally { RaylibWindow.Close(); }
            Assert.False(RaylibWindow.IsOpen);

            // A texture destroyed late, and the renderer let go of after the window, free no GL names.
            picture.ReleaseNative();
            Assert.Equal(0, r.TexturesLive);
            r.Dispose();
            Assert.Equal(0, r.FontAtlases);

            var late = new RaylibRenderer(120, 90);
            Assert.Throws<InvalidOperationException>(() => late.BeginFrame(Color.Black));
            Assert.Throws<InvalidOperationException>(() => late.DrawTriangles(quad, six, new Texture2D(4, 4, "never uploaded")));
            Assert.Equal(new Vector2(0, 20), late.MeasureText(new Font("no-such-font.ttf", "missing"), "text", 20, 0));
            late.Dispose();
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }
}
