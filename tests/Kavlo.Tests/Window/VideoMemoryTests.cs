using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;
using Kavlo.Testing;
using RL = Raylib_cs.Raylib;

namespace Kavlo.Tests.Window
{
    /// <summary>What a long session leaves in video memory: only what the screens still show.</summary>
    public class VideoMemoryTests
    {
        static readonly Color32 White = new Color32(255, 255, 255, 255);
        static readonly Vertex[] Quad =
        {
            new Vertex(new Vector2(10, 10), new Vector2(0, 0), White), new Vertex(new Vector2(60, 10), new Vector2(1, 0), White),
            new Vertex(new Vector2(60, 60), new Vector2(1, 1), White), new Vertex(new Vector2(10, 60), new Vector2(0, 1), White),
        };
        static readonly int[] QuadIndices = { 0, 1, 2, 0, 2, 3 };

        [SkippableFact]
        public void Textures_dropped_unfreed_and_text_sizes_passed_through_leave_video_memory_bounded()
        {
            Display.Require();
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            Assert.Null(RaylibWindow.Open(320, 240, "video memory")); // never drawn into unless it opened
            var r = new RaylibRenderer(320, 240) { FontBudgetBytes = 6L * 1024 * 1024 };
            try
            {
                var font = new Font(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf"), "DejaVuSans");
                void Frame(Texture2D t, float size)
                {
                    r.TakeFinishedFonts();
                    r.SweepDroppedTextures();
                    r.BeginFrame(Color.Black);
                    if (t != null) r.DrawTriangles(Quad, QuadIndices, t);
                    r.DrawText(font, "Score 123", new Vector2(10, 200), size, 0, White);
                    r.EndFrame();
                }

                // A picture replaced every frame by a new one, the old one let go without being destroyed.
                for (int i = 0; i < 120; i++) Frame(new Texture2D(64, 64, "picture " + i), 20);
                GC.Collect();
                GC.WaitForPendingFinalizers();
                r.SweepDroppedTextures(now: true);
                Assert.True(r.TexturesLive <= 2, r.TexturesLive + " textures still in video memory");

                // A text whose size animates (a score counting up, a panel zooming in), over and over.
                for (int round = 0; round < 3; round++)
                    for (float size = 12; size < 160; size += 1.5f) Frame(null, size);
                // Then it settles at one size: that size is drawn from an atlas of its own.
                var clock = System.Diagnostics.Stopwatch.StartNew();
                while (!r.FontSizes.Split(',').Contains("41") && clock.Elapsed.TotalSeconds < 60) Frame(null, 41);
                Assert.Contains("41", r.FontSizes.Split(','));
                for (int i = 0; i < 5; i++) Frame(null, 41);
                Assert.True(r.FontAtlasBytes <= r.FontBudgetBytes, r.FontAtlases + " font atlases take " + r.FontAtlasBytes / 1024 + " KiB (sizes " + r.FontSizes + ")");
            }
            finally
            {
                r.Dispose();
                RaylibWindow.Close();
            }
        }
    }
}
