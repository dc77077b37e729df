/*
 * Lays a string out into positioned runs that the canvas batch draws through the renderer's
 * DrawText. Setters only mark the layout stale; reading Runs, LineCount, PlainText,
 * ResolvedFontSize or a preferred size calls EnsureLayout, which does the work when needed. It
 * parses colour tags into plain text and spans, splits the plain text into lines, picks a size
 * under best fit, then cuts each line by the spans into runs. MeasureLines overwrites the shared
 * _lines on each call, so what reads _lines depends on the latest measurement.
 */
using System.Numerics;
using System.Text;

namespace Kavlo.Runtime.UI
{
    /// <summary>A label: font, size, alignment, wrapping, rich colour tags and optional best fit.</summary>
    public sealed class Text : Graphic, ILayoutElement
    {
        string _value = "";
        Font _font;
        int _fontSize = 32;
        TextAnchor _alignment = TextAnchor.UpperLeft;
        HorizontalWrapMode _hWrap = HorizontalWrapMode.Wrap;
        VerticalWrapMode _vWrap = VerticalWrapMode.Overflow;
        bool _rich = true;
        float _lineSpacing = 1f;
        float _charSpacing;
        bool _bestFit, _ellipsis;
        int _minSize = 10, _maxSize = 40;
        FontStyle _style;

        // Layout cache, rebuilt only when an input changes.
        readonly List<TextRun> _runs = new List<TextRun>(2);
        readonly List<RichSpan> _spans = new List<RichSpan>(2);
        /// <summary>
        /// Start and length index into _plain, and trailing spaces are already left out.
        /// </summary>
        readonly List<(int start, int length, float width)> _lines = new List<(int, int, float)>(2);
        string _plain = "";
        // Not copied to a clone: its span list starts empty, so it parses again.
        [NonSerialized] string _parsedValue;
        bool _parsedRich;
        bool _dirty = true;
        float _laidWidth = float.NaN, _laidHeight = float.NaN;
        ITextMetrics _laidMetrics;
        int _resolvedSize;
        float _preferredWidth, _textHeight;

        public string Value
        {
            get => _value;
            // Null becomes empty, so the layout code can use _value without a check.
            set { value ??= ""; if (_value != value) { _value = value; Invalidate(); } }
        }
        public void SetText(string s) => Value = s;

        /// <summary>
        /// An explicitly set font wins over the style; FontStyle only chooses between the two
        /// default fonts.
        /// </summary>
        public Font Font { get => _font ?? (_style == FontStyle.Bold ? UIFonts.Bold : UIFonts.Regular); set { _font = value; Invalidate(); } }
        public int FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = Math.Max(1, value); Invalidate(); } } }
        public FontStyle FontStyle { get => _style; set { if (_style != value) { _style = value; Invalidate(); } } }
        public TextAnchor Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; Invalidate(); } } }
        public HorizontalWrapMode HorizontalOverflow { get => _hWrap; set { if (_hWrap != value) { _hWrap = value; Invalidate(); } } }
        public VerticalWrapMode VerticalOverflow { get => _vWrap; set { if (_vWrap != value) { _vWrap = value; Invalidate(); } } }
        public bool SupportRichText { get => _rich; set { if (_rich != value) { _rich = value; Invalidate(); } } }
        public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; Invalidate(); } }
        public float CharacterSpacing { get => _charSpacing; set { _charSpacing = value; Invalidate(); } }
        public bool ResizeTextForBestFit { get => _bestFit; set { _bestFit = value; Invalidate(); } }
        /// <summary>A line wider than the box is cut and ends in "…" (after best fit has done what it can).</summary>
        public bool Ellipsis { get => _ellipsis; set { if (_ellipsis != value) { _ellipsis = value; Invalidate(); } } }
        public int ResizeTextMinSize { get => _minSize; set { _minSize = value; Invalidate(); } }
        public int ResizeTextMaxSize { get => _maxSize; set { _maxSize = value; Invalidate(); } }

        /// <summary>The size drawn (differs from FontSize under best fit).</summary>
        public int ResolvedFontSize { get { EnsureLayout(); return _resolvedSize; } }
        /// <summary>Laid out runs in local space (for drawing and tests).</summary>
        public IReadOnlyList<TextRun> Runs { get { EnsureLayout(); return _runs; } }
        public int LineCount { get { EnsureLayout(); return _lines.Count; } }
        /// <summary>Text with tags removed.</summary>
        public string PlainText { get { EnsureLayout(); return _plain; } }

        void Invalidate()
        {
            // No layout happens here, so several changes in a row cost one pass at the next read.
            _dirty = true;
            SetLayoutDirty();
        }

        /// <summary>
        /// The mesh stays empty because the glyphs are drawn from Runs, not from triangles.
        /// </summary>
        protected internal override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

        internal void EnsureLayout()
        {
            var r = RectTransform.Rect;
            // The metrics object is part of the key: another renderer may measure the same text
            // differently.
            if (!_dirty && r.Width == _laidWidth && r.Height == _laidHeight && ReferenceEquals(_laidMetrics, UISystem.Metrics)) return;
            _dirty = false; _laidWidth = r.Width; _laidHeight = r.Height; _laidMetrics = UISystem.Metrics;
            // A rectangle that animates lays the same text out again every frame: parse only a new value.
            if (!ReferenceEquals(_parsedValue, _value) || _parsedRich != _rich)
            {
                // Comparing references is enough, as the setter keeps the old instance for an
                // equal string. _parsedValue starts null and _value does not, so the first layout
                // parses.
                _parsedValue = _value; _parsedRich = _rich;
                if (_rich) _plain = RichText.Parse(_value, _spans);
                else
                {
                    _plain = _value; _spans.Clear();
                    // One span without colour covers the whole text; empty text gets no span and
                    // so no runs, though it still has one line.
                    if (_value.Length > 0) _spans.Add(new RichSpan { Start = 0, Length = _value.Length });
                }
            }
            var m = UISystem.Metrics;
            var font = Font;
            // Preferred width is the widest line at FontSize without wrapping, so neither the
            // rectangle nor best fit affects it.
            _preferredWidth = 0;
            MeasureLines(m, font, _fontSize, float.PositiveInfinity);
            for (int i = 0; i < _lines.Count; i++) _preferredWidth = MathF.Max(_preferredWidth, _lines[i].width);

            int size = _fontSize;
            float wrapW = _hWrap == HorizontalWrapMode.Wrap ? r.Width : float.PositiveInfinity;
            if (_bestFit)
            {
                // Tries sizes from the largest down and stops at the first that fits. With 10 and
                // 40 it tests 40 to 11; 10 is then taken untested, even if it overflows. FontSize
                // plays no part here.
                for (size = Math.Max(_minSize, _maxSize); size > _minSize; size--)
                {
                    MeasureLines(m, font, size, wrapW);
                    if (Fits(size, r)) break;
                }
            }
            _resolvedSize = size;
            // Measured again because _lines may hold another size or no wrapping: when the loop
            // above runs out, its last lines belong to the minimum size plus one.
            MeasureLines(m, font, size, wrapW);
            float lineH = size * _lineSpacing;
            int visible = _lines.Count;
            // Only whole lines are kept: height 100 with 32 per line gives 3. The 0.01 keeps a
            // rounding error from dropping a line that just fits.
            if (_vWrap == VerticalWrapMode.Truncate) visible = Math.Min(visible, Math.Max(0, (int)MathF.Floor((r.Height + 0.01f) / lineH)));
            // Counts the truncated lines too, so PreferredHeight asks for room for the full text.
            _textHeight = _lines.Count * lineH;
            // The anchor's number gives column and row: MiddleRight is 5, so 5 % 3 = 2 gives
            // alignX 1 (right), and 5 / 3 = 1 is the middle row.
            float alignX = (int)_alignment % 3 * 0.5f;
            int row = (int)_alignment / 3;
            float blockH = visible * lineH;
            // Y points up, so lines go down from top. For the middle row, a height of 100 and a
            // block of 60 put top 20 below YMax.
            float top = row == 0 ? r.YMax : row == 1 ? r.YMax - (r.Height - blockH) / 2 : r.YMin + blockH;
            _runs.Clear();
            for (int li = 0; li < visible; li++)
            {
                var (start, length, width) = _lines[li];
                float y = top - li * lineH;
                // A cut line becomes a single run in the first span's colour; colours of later
                // spans are not kept on it.
                if (_ellipsis && width > r.Width + 0.01f)
                {
                    var cut = Ellipsize(m, font, size, start, length, r.Width, out float cutWidth);
                    var first = _spans.Count > 0 ? _spans[0] : default;
                    _runs.Add(new TextRun { Text = cut, X = r.XMin + (r.Width - cutWidth) * alignX, Top = y, HasColor = first.HasColor, Color = first.Color });
                    continue;
                }
                float x0 = r.XMin + (r.Width - width) * alignX;
                for (int si = 0; si < _spans.Count; si++)
                {
                    var sp = _spans[si];
                    int a = Math.Max(start, sp.Start), b = Math.Min(start + length, sp.Start + sp.Length);
                    if (b <= a) continue;
                    // The piece starts after the measured text before it, plus one character
                    // spacing for the gap between the two.
                    float dx = a == start ? 0 : m.MeasureText(font, _plain.Substring(start, a - start), size, _charSpacing).X + _charSpacing;
                    _runs.Add(new TextRun { Text = _plain.Substring(a, b - a), X = x0 + dx, Top = y, HasColor = sp.HasColor, Color = sp.Color });
                }
            }
        }

        // The longest start of the line that fits with an ellipsis after it.
        string Ellipsize(ITextMetrics m, Font font, int size, int start, int length, float maxWidth, out float width)
        {
            // Starts one character short, since the full line is known to be too wide. At l == 0
            // the bare ellipsis is returned even if it is too wide itself.
            for (int l = length - 1; l >= 0; l--)
            {
                var s = _plain.Substring(start, l).TrimEnd() + "\u2026";
                width = m.MeasureText(font, s, size, _charSpacing).X;
                if (width <= maxWidth + 0.01f || l == 0) return s;
            }
            // Reached only for a line of length 0, where the loop never runs.
            width = 0;
            return "";
        }

        bool Fits(int size, Rect r)
        {
            // Both checks read _lines, so MeasureLines must have run for this size first. Width is
            // checked under wrapping too, because a line of one character can still be wider than
            // the box.
            if (_lines.Count * size * _lineSpacing > r.Height + 0.01f) return false;
            for (int i = 0; i < _lines.Count; i++) if (_lines[i].width > r.Width + 0.01f) return false;
            return true;
        }

        // Greedy word wrap; a word longer than the width breaks between characters.
        void MeasureLines(ITextMetrics m, Font font, int size, float maxWidth)
        {
            _lines.Clear();
            var s = _plain;
            int para = 0;
            // The <= lets empty text give one empty line, and "a\n" give two: the second pass
            // starts at para 2, equal to the length.
            while (para <= s.Length)
            {
                int nl = s.IndexOf('\n', para);
                int paraEnd = nl < 0 ? s.Length : nl;
                // An infinite width means no wrapping: one line per paragraph.
                if (float.IsPositiveInfinity(maxWidth)) AddLine(m, font, size, para, paraEnd - para);
                else WrapParagraph(m, font, size, para, paraEnd, maxWidth);
                if (nl < 0) break;
                para = nl + 1;
            }
        }

        void AddLine(ITextMetrics m, Font font, int size, int start, int length)
        {
            // Trailing spaces don't count towards the width or the alignment.
            int l = length;
            while (l > 0 && _plain[start + l - 1] == ' ') l--;
            // An empty line is not measured; its width is 0.
            float w = l == 0 ? 0 : m.MeasureText(font, _plain.Substring(start, l), size, _charSpacing).X;
            _lines.Add((start, l, w));
        }

        void WrapParagraph(ITextMetrics m, Font font, int size, int start, int end, float maxWidth)
        {
            var s = _plain;
            int lineStart = start;
            // An empty paragraph still takes up a row.
            if (start == end) { _lines.Add((start, 0, 0)); return; }
            while (lineStart < end)
            {
                // Stays -1 until at least one word fits.
                int lastFit = -1; // end index of the longest fitting prefix ending at a word boundary
                int i = lineStart;
                while (i < end)
                {
                    // A word is taken with the spaces before it, so wordEnd moves past i on each
                    // turn.
                    int wordEnd = i;
                    while (wordEnd < end && s[wordEnd] == ' ') wordEnd++;
                    while (wordEnd < end && s[wordEnd] != ' ') wordEnd++;
                    // Measures the whole line so far, not just the new word, and leaves out
                    // trailing spaces, so a space at the edge never forces a break.
                    float w = m.MeasureText(font, s.Substring(lineStart, TrimEnd(lineStart, wordEnd) - lineStart), size, _charSpacing).X;
                    if (w <= maxWidth + 0.01f) { lastFit = wordEnd; i = wordEnd; }
                    else break;
                }
                if (lastFit < 0)
                {
                    // Not even one word fits: break inside it, at least one character per line.
                    int k = lineStart + 1;
                    while (k < end && s[k] != ' ' && m.MeasureText(font, s.Substring(lineStart, k + 1 - lineStart), size, _charSpacing).X <= maxWidth + 0.01f) k++;
                    // k is at least lineStart + 1, so each turn of the outer loop moves forward,
                    // however narrow the box.
                    lastFit = k;
                }
                AddLine(m, font, size, lineStart, lastFit - lineStart);
                // Spaces at the break are swallowed, so the next line starts with a word. With
                // room for five equal characters, "aa bb cc" gives "aa bb" from 0 and "cc" from 6.
                // Spaces that open the paragraph are kept.
                lineStart = lastFit;
                while (lineStart < end && s[lineStart] == ' ') lineStart++;
            }
        }

        /// <summary>
        /// Returns an end index, not a length; it equals start when the range is all spaces.
        /// </summary>
        int TrimEnd(int start, int end)
        {
            while (end > start && _plain[end - 1] == ' ') end--;
            return end;
        }

        public float MinWidth => 0;
        public float MinHeight => 0;
        public float PreferredWidth { get { EnsureLayout(); return _preferredWidth; } }
        /// <summary>
        /// Under wrapping this depends on the rectangle's current width, so the width must be set
        /// before the height is read.
        /// </summary>
        public float PreferredHeight { get { EnsureLayout(); return _textHeight; } }
        public float FlexibleWidth => -1;
        public float FlexibleHeight => -1;
        public int LayoutPriority => 0;
        /// <summary>
        /// Nothing to prepare, as the preferred sizes lay out on demand.
        /// </summary>
        public void CalculateLayoutInputHorizontal() { }
        public void CalculateLayoutInputVertical() { }
    }
}
