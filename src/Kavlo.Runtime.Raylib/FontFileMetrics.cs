using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Kavlo.Runtime.Raylib
{
    /// <summary>
    /// The window's text widths without a window: the advances of the same glyphs, read from the
    /// font files at the renderer's measuring size, so a headless layout wraps and fits as drawn.
    /// </summary>
    public sealed unsafe class FontFileMetrics : ITextMetrics
    {
        readonly Dictionary<string, Dictionary<int, float>> _advances = new();
        readonly object _gate = new();

        public Vector2 MeasureText(Font font, string text, float size, float spacing)
        {
            if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
            var advances = AdvancesOf(font?.Path ?? Kavlo.Runtime.UI.UIFonts.Regular.Path);
            float scale = size / RaylibRenderer.MeasureBaseSize;
            float w = 0;
            int n = 0;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
                // A glyph the atlas lacks is drawn as its first one, as the renderer does.
                if (!advances.TryGetValue(cp, out var a)) advances.TryGetValue(RaylibRenderer.GlyphSet[0], out a);
                if (n++ > 0) w += spacing;
                w += a * scale;
            }
            return new Vector2(w, size);
        }

        Dictionary<int, float> AdvancesOf(string path)
        {
            lock (_gate)
            {
                if (_advances.TryGetValue(path, out var known)) return known;
                var map = new Dictionary<int, float>();
                if (File.Exists(path))
                {
                    var data = File.ReadAllBytes(path);
                    var set = RaylibRenderer.GlyphSet;
                    fixed (byte* d = data)
                    fixed (int* cps = set)
                    {
                        var glyphs = RL.LoadFontData(d, data.Length, RaylibRenderer.MeasureBaseSize, cps, set.Length, Raylib_cs.FontType.Default);
                        if (glyphs != null)
                        {
                            for (int i = 0; i < set.Length; i++)
                                map[glyphs[i].Value] = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width;
                            RL.UnloadFontData(glyphs, set.Length);
                        }
                    }
                }
                _advances[path] = map;
                return map;
            }
        }
    }
}
