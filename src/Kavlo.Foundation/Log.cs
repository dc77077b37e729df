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
        public static LogLevel MinLevel = LogLevel.Info;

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
