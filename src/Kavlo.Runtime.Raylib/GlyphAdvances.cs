using System.Collections.Concurrent;
using RL = Raylib_cs.Raylib;

namespace Kavlo.Runtime.Raylib
{
    /// <summary>
    /// A font file's glyph advances at the measuring size, the numbers text is measured with. They come
    /// with the glyphs, before any atlas texture: text is measured the same way with or without a window,
    /// and measuring never uploads an atlas.
    /// </summary>
    internal sealed unsafe class GlyphAdvances
    {
        static readonly ConcurrentDictionary<string, Lazy<GlyphAdvances>> Known = new(StringComparer.Ordinal);
        static readonly ConcurrentDictionary<string, GlyphAdvances> FromAtlases = new(StringComparer.Ordinal);

        readonly Dictionary<int, float> _advance;
        readonly float _fallback;

        GlyphAdvances(Dictionary<int, float> advance, float fallback) { _advance = advance; _fallback = fallback; }

        /// <summary>Null when the file can't be read as a font.</summary>
        public static GlyphAdvances Of(string fullPath) => Known.GetOrAdd(fullPath, p => new Lazy<GlyphAdvances>(() => Read(p))).Value;

        /// <summary>Kept from glyphs rasterised for an atlas (their pictures may be gone: the atlas rectangles give the widths).</summary>
        public static void Remember(string fullPath, Raylib_cs.GlyphInfo* glyphs, Raylib_cs.Rectangle* recs, int count)
        {
            if (glyphs != null) FromAtlases[fullPath] = From(glyphs, recs, count);
        }

        static GlyphAdvances Read(string fullPath)
        {
            // An atlas building since before the window opened brings the same glyphs: wait for it.
            if (FromAtlases.TryGetValue(fullPath, out var built)) return built;
            RaylibRenderer.WaitForMeasuringAtlas(fullPath);
            if (FromAtlases.TryGetValue(fullPath, out built)) return built;
            if (!File.Exists(fullPath)) return null;
            var data = File.ReadAllBytes(fullPath);
            var set = RaylibRenderer.GlyphSet;
            fixed (byte* d = data)
            fixed (int* cps = set)
            {
                var glyphs = RL.LoadFontData(d, data.Length, RaylibRenderer.MeasureBaseSize, cps, set.Length, Raylib_cs.FontType.Default);
                if (glyphs == null) return null;
                try { return From(glyphs, null, set.Length); }
                finally { RL.UnloadFontData(glyphs, set.Length); }
            }
        }

        static GlyphAdvances From(Raylib_cs.GlyphInfo* glyphs, Raylib_cs.Rectangle* recs, int count)
        {
            var advance = new Dictionary<int, float>(count);
            for (int i = 0; i < count; i++)
                advance[glyphs[i].Value] = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : recs != null ? recs[i].Width : glyphs[i].Image.Width;
            // A codepoint the font lacks is drawn as the glyph Raylib picks for it: measured as that one.
            var font = new Raylib_cs.Font { BaseSize = RaylibRenderer.MeasureBaseSize, GlyphCount = count, Glyphs = glyphs, Recs = recs };
            int fallback = RL.GetGlyphIndex(font, 0x10FFFF);
            if (fallback < 0 || fallback >= count) fallback = 0;
            return new GlyphAdvances(advance, advance[glyphs[fallback].Value]);
        }

        public System.Numerics.Vector2 Measure(string text, float size, float spacing)
        {
            float scale = size / RaylibRenderer.MeasureBaseSize;
            float w = 0;
            int n = 0;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
                if (n++ > 0) w += spacing;
                w += (_advance.TryGetValue(cp, out var a) ? a : _fallback) * scale;
            }
            return new System.Numerics.Vector2(w, size);
        }
    }
}
