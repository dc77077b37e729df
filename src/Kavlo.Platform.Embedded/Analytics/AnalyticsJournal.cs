using System.Globalization;
using System.Text.Json;

namespace Kavlo.Platform.Embedded.Analytics
{
    /// <summary>
    /// Where the desktop analytics services send what they are given: one JSON line per call in
    /// "analytics.jsonl" (time, sink, kind, name, parameters), kept to a few megabytes by moving
    /// the full file to "analytics.1.jsonl". Nothing leaves the machine.
    /// </summary>
    public sealed class AnalyticsJournal
    {
        public const string FileName = "analytics.jsonl";
        public const string OldFileName = "analytics.1.jsonl";

        readonly object _lock = new object();
        readonly string _path;
        readonly long _maxBytes;
        bool _broken, _repaired;

        /// <summary>UTC clock of the lines.</summary>
        public Func<DateTime> UtcNow { get; set; } = () => SystemClock.UtcNow;

        public string Path => _path;

        public AnalyticsJournal(string folder, long maxBytes = 4 * 1024 * 1024)
        {
            _path = System.IO.Path.Combine(folder, FileName);
            _maxBytes = maxBytes;
        }

        public void Write(string sink, string kind, string name, IEnumerable<KeyValuePair<string, object>> parameters)
        {
            byte[] line;
            try { line = Line(sink, kind, name, parameters); }
            catch (Exception e)
            {
                Log.Warning("AnalyticsJournal: dropped " + sink + " " + kind + " " + name + ": " + e.Message);
                return;
            }
            lock (_lock)
            {
                try
                {
                    var dir = System.IO.Path.GetDirectoryName(_path);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    var info = new FileInfo(_path);
                    if (info.Exists && info.Length + line.Length > _maxBytes)
                        File.Move(_path, System.IO.Path.Combine(dir ?? "", OldFileName), overwrite: true);
                    if (!_repaired) Repair(_path);
                    _repaired = true;
                    // One write of the whole line, so a kill leaves it whole or missing, never half a line glued to the next.
                    using (var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1))
                        file.Write(line, 0, line.Length);
                    if (_broken) Log.Info("AnalyticsJournal: " + _path + " can be written again");
                    _broken = false;
                }
                catch (Exception e)
                {
                    // Once per run of failures; the events themselves are not copied into the log.
                    if (!_broken) Log.Warning("AnalyticsJournal: can't write " + _path + " (" + e.Message + "); analytics events are dropped until it can be written");
                    _broken = true;
                }
            }
        }

        /// <summary>
        /// Before the first line of a run: the byte-order mark earlier builds wrote at the start (a
        /// JSON-lines reader refuses line 1 with it) and a last line cut short by a killed run are removed.
        /// </summary>
        static void Repair(string path)
        {
            if (!File.Exists(path)) return;
            using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            long length = file.Length;
            if (length == 0) return;
            var tail = new byte[(int)Math.Min(length, 64 * 1024)];
            long end = length;
            // The last line's end, searched backwards a block at a time.
            while (end > 0)
            {
                int n = (int)Math.Min(tail.Length, end);
                file.Seek(end - n, SeekOrigin.Begin);
                file.ReadExactly(tail, 0, n);
                int at = Array.LastIndexOf(tail, (byte)'\n', n - 1, n);
                if (at >= 0) { end = end - n + at + 1; break; }
                end -= n;
            }
            var head = new byte[3];
            file.Seek(0, SeekOrigin.Begin);
            bool mark = end >= 3 && file.Read(head, 0, 3) == 3 && head[0] == 0xEF && head[1] == 0xBB && head[2] == 0xBF;
            if (!mark)
            {
                if (end < length) file.SetLength(end);
                return;
            }
            // Rewritten beside and moved over it, so a kill now leaves the old file or the new one.
            var rest = new byte[end - 3];
            file.ReadExactly(rest, 0, rest.Length);
            file.Dispose();
            var tmp = path + ".tmp";
            File.WriteAllBytes(tmp, rest);
            File.Move(tmp, path, overwrite: true);
        }

        // UTF-8 without a byte-order mark: a JSON-lines reader takes every line as JSON.
        byte[] Line(string sink, string kind, string name, IEnumerable<KeyValuePair<string, object>> parameters)
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms))
            {
                w.WriteStartObject();
                w.WriteString("time", UtcNow().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
                w.WriteString("sink", sink);
                w.WriteString("kind", kind);
                w.WriteString("name", name);
                w.WriteStartObject("parameters");
                if (parameters != null)
                    foreach (var kv in parameters) WriteValue(w, kv.Key ?? "", kv.Value);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            ms.WriteByte((byte)'\n');
            return ms.ToArray();
        }

        static void WriteValue(Utf8JsonWriter w, string key, object value)
        {
            switch (value)
            {
                case null: w.WriteNull(key); break;
                case bool b: w.WriteBoolean(key, b); break;
                case int i: w.WriteNumber(key, i); break;
                case long l: w.WriteNumber(key, l); break;
                case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
                case IEnumerable<KeyValuePair<string, object>> map:
                    w.WriteStartObject(key);
                    foreach (var kv in map) WriteValue(w, kv.Key ?? "", kv.Value);
                    w.WriteEndObject();
                    break;
                default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            }
        }
    }
}
