using System.Globalization;
using System.Text;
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
        bool _broken;

        /// <summary>UTC clock of the lines.</summary>
        public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

        public string Path => _path;

        public AnalyticsJournal(string folder, long maxBytes = 4 * 1024 * 1024)
        {
            _path = System.IO.Path.Combine(folder, FileName);
            _maxBytes = maxBytes;
        }

        public void Write(string sink, string kind, string name, IEnumerable<KeyValuePair<string, object>> parameters)
        {
            string line;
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
                    File.AppendAllText(_path, line + "\n", Encoding.UTF8);
                    _broken = false;
                }
                catch (Exception e)
                {
                    // Dropped events go to the log only; one warning per run of failures.
                    if (!_broken) Log.Warning("AnalyticsJournal: can't write " + _path + ": " + e.Message);
                    _broken = true;
                    Log.Info("analytics (dropped): " + line);
                }
            }
        }

        string Line(string sink, string kind, string name, IEnumerable<KeyValuePair<string, object>> parameters)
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
            return Encoding.UTF8.GetString(ms.ToArray());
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
