/*
 * Checks the glyph layouts that RaylibRenderer.AtlasLayout makes for the shipped fonts at six
 * pixel sizes: glyphs stay inside the atlas, share no pixels, raise no font warning and leave
 * little empty space below them. Both layout tests take their cases from Fonts. The last test
 * needs no font; it checks how RaylibLog.LevelOf picks a log level from raylib's number and the
 * text of the line.
 */
using Kavlo.Foundation;
using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;

namespace Kavlo.Tests.Window
{
    // Atlases are built on the CPU: no window needed.
    public class FontAtlasTests
    {
        /// <summary>
        /// The folder is read when the tests run, so a font added there is covered without a change
        /// here.
        /// </summary>
        public static IEnumerable<object[]> Fonts()
        {
            foreach (var file in Directory.GetFiles(Path.Combine(Resources.AssetsRoot, "fonts"), "*.ttf"))
                foreach (var px in new[] { 14, 30, 44, 64, 77, 150 })
                    yield return new object[] { Path.GetFileName(file), px };
        }

        [Theory]
        [MemberData(nameof(Fonts))]
        public void Every_glyph_of_a_shipped_font_gets_its_own_place_in_the_atlas_without_a_warning(string file, int px)
        {
            var lines = new List<string>();
            // Other threads may log while this test listens, hence the lock around the list.
            Log.Sink sink = (level, line) => { if (level >= LogLevel.Warning) lock (lines) lines.Add(line); };
            RaylibLog.Install();
            Log.AddSink(sink);
            try
            {
                var (glyphs, width, height) = RaylibRenderer.AtlasLayout(Path.Combine(Resources.AssetsRoot, "fonts", file), px);
                Assert.NotEmpty(glyphs);
                foreach (var g in glyphs)
                    Assert.True(g.x >= 0 && g.y >= 0 && g.x + g.w <= width && g.y + g.h <= height, $"glyph 0x{g.codepoint:X} lies outside the atlas");
                // Glyphs without area cover no pixels and are left out. Sorting by x lets the
                // inner loop stop early: for a glyph at x 10 that is 8 wide, the first one at x 18
                // or beyond ends the search.
                var drawn = glyphs.Where(g => g.w > 0 && g.h > 0).OrderBy(g => g.x).ToList();
                for (int i = 0; i < drawn.Count; i++)
                    for (int j = i + 1; j < drawn.Count && drawn[j].x < drawn[i].x + drawn[i].w; j++)
                    {
                        var a = drawn[i]; var b = drawn[j];
                        // The pair already overlaps in x here, so sharing a row as well means a
                        // collision. Touching is allowed: a glyph on rows 0 to 9 and one starting
                        // at row 10 pass.
                        bool overlap = b.y < a.y + a.h && a.y < b.y + b.h;
                        Assert.False(overlap, $"glyphs 0x{a.codepoint:X} and 0x{b.codepoint:X} share atlas pixels");
                    }
            }
            finally { Log.RemoveSink(sink); }
            // Only this test's messages: the log is process-wide and other tests may write warnings of their own.
            Assert.DoesNotContain(lines, l => l.StartsWith("raylib: FONT", StringComparison.Ordinal));
        }

        [Theory]
        [MemberData(nameof(Fonts))]
        public void An_atlas_ends_below_its_lowest_glyph(string file, int px)
        {
            // Raylib sizes an atlas to a power of two from a generous guess: the empty rows below would be memory for nothing.
            var (glyphs, width, height) = RaylibRenderer.AtlasLayout(Path.Combine(Resources.AssetsRoot, "fonts", file), px);
            int bottom = glyphs.Max(g => g.y + g.h);
            Assert.True(height <= bottom + 8, $"{width}x{height} atlas, its glyphs end at row {bottom}");
        }

        [Theory]
        [InlineData(4, "FONT: Character [0x00000134] size is bigger than expected font size", LogLevel.Debug)]
        [InlineData(4, "FONT: Failed to package character (12)", LogLevel.Warning)]
        [InlineData(3, "TEXTURE: loaded", LogLevel.Info)]
        [InlineData(2, "a debug line", LogLevel.Debug)]
        [InlineData(5, "GLFW: failed", LogLevel.Error)]
        [InlineData(6, "fatal", LogLevel.Error)]
        public void Raylib_messages_keep_their_level_but_a_glyph_overshoot_is_only_debug(int raylibLevel, string line, LogLevel expected)
            => Assert.Equal(expected, RaylibLog.LevelOf(raylibLevel, line));
    }
}
