/*
 * Splits marked-up text into plain text and colour runs. Parse walks the string once, copying
 * characters, dropping the tags it knows and keeping nested colours on a stack, while its local
 * Close ends a run before the colour changes. Spans index the plain text rather than the source,
 * and go into a list the caller owns and Parse clears first. Strip runs the same parse and
 * discards the spans.
 */
using System.Numerics;
using System.Text;

namespace Kavlo.Runtime.UI
{
    /// <summary>A run of plain text with one colour (HasColor false: the graphic's colour).</summary>
    public struct RichSpan
    {
        public int Start, Length;
        public bool HasColor;
        public Color Color;
    }

    /// <summary>Rich-text tags: &lt;color=#RRGGBBAA&gt; (also #RGB, #RRGGBB, names) colour their text; b, i and size tags are stripped.</summary>
    public static class RichText
    {
        /// <summary>Plain text and its colour spans (adjacent, covering the plain text). Unknown or broken tags stay as text.</summary>
        public static string Parse(string s, List<RichSpan> spans)
        {
            spans.Clear();
            if (string.IsNullOrEmpty(s)) return "";
            // Without a '<' there can be no tag, so the same string comes back with one uncoloured
            // span over all of it.
            if (s.IndexOf('<') < 0)
            {
                spans.Add(new RichSpan { Start = 0, Length = s.Length, Color = Color.White });
                return s;
            }
            var plain = new StringBuilder(s.Length);
            var stack = new List<Color>(2);
            int spanStart = 0;
            // Must run before the stack changes, since the finished run takes the colour on top.
            // Empty runs add nothing. For example "a<color=red>b</color>c" gives "abc" with runs
            // of length 1 at 0, 1 and 2, the middle one red.
            void Close()
            {
                if (plain.Length > spanStart)
                    spans.Add(new RichSpan { Start = spanStart, Length = plain.Length - spanStart, HasColor = stack.Count > 0, Color = stack.Count > 0 ? stack[^1] : Color.White });
                spanStart = plain.Length;
            }
            int i = 0;
            while (i < s.Length)
            {
                if (s[i] == '<')
                {
                    int end = s.IndexOf('>', i + 1);
                    if (end > i)
                    {
                        var tag = s.AsSpan(i + 1, end - i - 1);
                        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
                        {
                            var val = tag.Slice(6).Trim().Trim('"').ToString();
                            // An unreadable colour falls through, so the tag is copied as ordinary
                            // text.
                            if (TryColor(val, out var c)) { Close(); stack.Add(c); i = end + 1; continue; }
                        }
                        else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                        {
                            // A closing tag with no open colour is still removed, but does not
                            // split the run.
                            if (stack.Count > 0) { Close(); stack.RemoveAt(stack.Count - 1); }
                            i = end + 1; continue;
                        }
                        else if (IsStyleTag(tag)) { i = end + 1; continue; }
                    }
                }
                // Just one character is copied, so a rejected '<' does not hide a later tag: "1 <
                // 2 <b>x</b>" becomes "1 < 2 x".
                plain.Append(s[i]);
                i++;
            }
            // Ends the last run; a colour left open reaches to the end of the text.
            Close();
            return plain.ToString();
        }

        /// <summary>The text without its tags.</summary>
        public static string Strip(string s)
        {
            var spans = new List<RichSpan>();
            return Parse(s, spans);
        }

        /// <summary>
        /// A size tag counts only with a number after it, read with the invariant culture, so
        /// "&lt;size=big&gt;" stays as text.
        /// </summary>
        static bool IsStyleTag(ReadOnlySpan<char> t) =>
            t.Equals("b", StringComparison.OrdinalIgnoreCase) || t.Equals("/b", StringComparison.OrdinalIgnoreCase) ||
            t.Equals("i", StringComparison.OrdinalIgnoreCase) || t.Equals("/i", StringComparison.OrdinalIgnoreCase) ||
            t.Equals("/size", StringComparison.OrdinalIgnoreCase) ||
            (t.StartsWith("size=", StringComparison.OrdinalIgnoreCase) && float.TryParse(t.Slice(5), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _));

        static bool TryColor(string v, out Color c)
        {
            // The length includes the '#', so 4, 7 and 9 mean three, six and eight hex digits;
            // other lengths are refused even if the parser takes them.
            if (v.StartsWith('#')) return Color.TryParseHtml(v, out c) && v.Length is 4 or 7 or 9;
            switch (v.ToLowerInvariant())
            {
                case "white": c = Color.White; return true;
                case "black": c = Color.Black; return true;
                case "red": c = Color.Red; return true;
                case "green": c = new Color(0, 0.5f, 0); return true;
                case "blue": c = Color.Blue; return true;
                case "yellow": c = new Color(1, 1, 0); return true;
                case "grey": case "gray": c = Color.Gray; return true;
                case "orange": c = new Color(1, 0.647f, 0); return true;
                default: c = Color.White; return false;
            }
        }
    }
}
