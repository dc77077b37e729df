using System.Numerics;

namespace Kavlo.Runtime.Raylib
{
    /// <summary>
    /// The window's text widths without a window: the advances of the same glyphs, read from the
    /// font files at the renderer's measuring size, so a headless layout wraps and fits as drawn.
    /// </summary>
    public sealed class FontFileMetrics : ITextMetrics
    {
        readonly Dictionary<string, GlyphAdvances> _fonts = new(StringComparer.Ordinal);
        readonly object _gate = new();

        public Vector2 MeasureText(Font font, string text, float size, float spacing)
        {
            if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
            var path = font?.Path ?? Kavlo.Runtime.UI.UIFonts.Regular.Path;
            GlyphAdvances advances;
            lock (_gate)
                if (!_fonts.TryGetValue(path, out advances)) _fonts[path] = advances = GlyphAdvances.Of(Path.GetFullPath(path));
            return advances?.Measure(text, size, spacing) ?? new Vector2(0, size);
        }
    }
}
