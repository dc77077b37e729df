using System.Collections.Concurrent;

namespace Kavlo.Foundation
{
    public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }

    /// <summary>The engine log: plain text lines at three levels (debug lines only when asked for).</summary>
    public static class Log
    {
        public delegate void Sink(LogLevel level, string line);

        static readonly object Gate = new object();
        static Sink[] _sinks = new Sink[] { ConsoleSink };

        /// <summary>Lowest level that reaches the sinks.</summary>
        public static readonly LogLevel MinLevel = LogLevel.Info;

        public static void Debug(string line) => Write(LogLevel.Debug, line);
        public static void Info(string line) => Write(LogLevel.Info, line);
        public static void Warning(string line) => Write(LogLevel.Warning, line);
        public static void Error(string line) => Write(LogLevel.Error, line);
        public static void Exception(Exception e) => Write(LogLevel.Error, e?.ToString() ?? "null exception");

        public static void Write(LogLevel level, string line)
        {
            if (level < MinLevel) return;
            var sinks = _sinks;
            for (int i = 0; i < sinks.Length; i++)
            {
                try { sinks[i](level, line ?? ""); }
                catch { /* a broken sink must never break the caller */ }
            }
        }

        public static void AddSink(Sink sink)
        {
            lock (Gate) { _sinks = _sinks.Append(sink).ToArray(); }
        }

        public static void RemoveSink(Sink sink)
        {
            lock (Gate) { _sinks = _sinks.Where(s => s != sink).ToArray(); }
        }

        /// <summary>Longest excerpt of outside text in a log line, in characters.</summary>
        public const int ExcerptLength = 120;

        /// <summary>
        /// Text from outside (a server's answer, a peer's message, a file) as it may stand in a log
        /// line: at most <paramref name="max"/> characters, control, format and undecodable characters
        /// and backslashes escaped (\n, \xNN, \uNNNN), the length named when it was cut.
        /// </summary>
        public static string Excerpt(string text, int max = ExcerptLength)
        {
            if (text == null) return "(none)";
            var sb = new System.Text.StringBuilder(Math.Min(text.Length, max) + 16);
            int i = 0;
            for (; i < text.Length && i < max; i++)
            {
                char c = text[i];
                switch (c)
                {
                    case '\\': sb.Append("\\\\"); continue;
                    case '\n': sb.Append("\\n"); continue;
                    case '\r': sb.Append("\\r"); continue;
                    case '\t': sb.Append("\\t"); continue;
                }
                if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    sb.Append(c).Append(text[++i]);
                    continue;
                }
                var category = char.GetUnicodeCategory(c);
                bool plain = category != System.Globalization.UnicodeCategory.Control
                             && category != System.Globalization.UnicodeCategory.Format
                             && category != System.Globalization.UnicodeCategory.Surrogate
                             && category != System.Globalization.UnicodeCategory.OtherNotAssigned
                             && category != System.Globalization.UnicodeCategory.LineSeparator
                             && category != System.Globalization.UnicodeCategory.ParagraphSeparator
                             && c != '\uFFFD';
                if (plain) sb.Append(c);
                else if (c <= 0xFF) sb.Append("\\x").Append(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
                else sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            }
            if (i < text.Length) sb.Append("… (").Append(text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" characters)");
            return sb.ToString();
        }

        /// <summary>Console output on or off (tests and the headless driver keep it quiet).</summary>
        public static bool ConsoleEnabled = true;

        static void ConsoleSink(LogLevel level, string line)
        {
            if (!ConsoleEnabled) return;
            var w = level >= LogLevel.Warning ? Console.Error : Console.Out;
            w.WriteLine(level switch
            {
                LogLevel.Debug => "[debug] ",
                LogLevel.Info => "[info] ",
                LogLevel.Warning => "[warn] ",
                _ => "[error] ",
            } + line);
        }
    }

    /// <summary>Collects log lines; used by tests and diagnostics.</summary>
    public sealed class LogRecorder : IDisposable
    {
        readonly ConcurrentQueue<(LogLevel level, string line)> _lines = new();
        readonly Log.Sink _sink;

        public LogRecorder()
        {
            _sink = (l, s) => _lines.Enqueue((l, s));
            Log.AddSink(_sink);
        }

        public IReadOnlyList<(LogLevel level, string line)> Lines => _lines.ToArray();
        public bool Contains(string fragment) => _lines.Any(l => l.line.Contains(fragment, StringComparison.Ordinal));
        public bool Contains(LogLevel level, string fragment) => _lines.Any(l => l.level == level && l.line.Contains(fragment, StringComparison.Ordinal));
        public void Dispose() => Log.RemoveSink(_sink);
    }
}
