using System.Text.Json;

namespace Kavlo.Runtime
{
    /// <summary>
    /// The key-value preferences store: int, float and string values per key, kept in one JSON
    /// file in the data folder. Writes are atomic (temp file, fsync, rename); an unreadable file
    /// is set aside as ".bad" and the store starts empty.
    /// </summary>
    public sealed class PrefsStore
    {
        enum Kind : byte { Int = 0, Float = 1, String = 2 }

        readonly struct Entry
        {
            public readonly Kind Kind;
            public readonly int I;
            public readonly float F;
            public readonly string S;
            public Entry(int i) { Kind = Kind.Int; I = i; F = 0; S = null; }
            public Entry(float f) { Kind = Kind.Float; I = 0; F = f; S = null; }
            public Entry(string s) { Kind = Kind.String; I = 0; F = 0; S = s ?? ""; }
        }

        readonly Dictionary<string, Entry> _map = new(StringComparer.Ordinal);
        readonly object _gate = new object();
        bool _dirty;

        /// <summary>File path, or null for a store that lives only in memory.</summary>
        public string FilePath { get; }

        public PrefsStore(string filePath)
        {
            FilePath = filePath;
            if (filePath != null) Load();
        }

        public static PrefsStore InMemory() => new PrefsStore(null);

        public bool IsDirty { get { lock (_gate) return _dirty; } }

        public int GetInt(string key, int defaultValue = 0)
        {
            lock (_gate) return _map.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.I : defaultValue;
        }

        public float GetFloat(string key, float defaultValue = 0f)
        {
            lock (_gate) return _map.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.F : defaultValue;
        }

        public string GetString(string key, string defaultValue = "")
        {
            lock (_gate) return _map.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.S : defaultValue;
        }

        public void SetInt(string key, int value) => Put(key, new Entry(value));
        public void SetFloat(string key, float value) => Put(key, new Entry(value));
        public void SetString(string key, string value) => Put(key, new Entry(value));

        void Put(string key, Entry e)
        {
            if (key == null) return;
            lock (_gate) { _map[key] = e; _dirty = true; }
        }

        public bool HasKey(string key)
        {
            if (key == null) return false;
            lock (_gate) return _map.ContainsKey(key);
        }

        public void DeleteKey(string key)
        {
            if (key == null) return;
            lock (_gate) { if (_map.Remove(key)) _dirty = true; }
        }

        public void DeleteAll()
        {
            lock (_gate) { _map.Clear(); _dirty = true; }
        }

        public IReadOnlyList<string> Keys { get { lock (_gate) return _map.Keys.ToList(); } }

        /// <summary>Writes the store when it changed since the last write.</summary>
        public void Save()
        {
            if (FilePath == null) { lock (_gate) _dirty = false; return; }
            byte[] bytes;
            lock (_gate)
            {
                if (!_dirty) return;
                bytes = Serialize();
                _dirty = false;
            }
            try
            {
                AtomicFile.Write(FilePath, bytes);
            }
            catch (Exception e)
            {
                lock (_gate) _dirty = true;
                Log.Error("Prefs: can't write " + FilePath + ": " + e.Message);
            }
        }

        byte[] Serialize()
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms))
            {
                w.WriteStartObject();
                w.WriteNumber("version", 1);
                w.WriteStartObject("values");
                foreach (var kv in _map.OrderBy(k => k.Key, StringComparer.Ordinal))
                {
                    w.WriteStartArray(kv.Key);
                    var e = kv.Value;
                    w.WriteNumberValue((int)e.Kind);
                    switch (e.Kind)
                    {
                        case Kind.Int: w.WriteNumberValue(e.I); break;
                        case Kind.Float:
                            if (float.IsFinite(e.F)) w.WriteNumberValue(e.F); else w.WriteStringValue(e.F.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
                            break;
                        default: w.WriteStringValue(e.S); break;
                    }
                    w.WriteEndArray();
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            return ms.ToArray();
        }

        void Load()
        {
            if (!File.Exists(FilePath))
            {
                // A crash between rename steps can leave only the temp file behind.
                var tmp = FilePath + ".tmp";
                if (!File.Exists(tmp)) return;
                try { File.Move(tmp, FilePath); } catch { return; }
            }
            try
            {
                var bytes = File.ReadAllBytes(FilePath);
                using var doc = JsonDocument.Parse(bytes);
                var values = doc.RootElement.GetProperty("values");
                var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
                foreach (var p in values.EnumerateObject())
                {
                    var arr = p.Value;
                    var kind = (Kind)arr[0].GetInt32();
                    var v = arr[1];
                    loaded[p.Name] = kind switch
                    {
                        Kind.Int => new Entry(v.GetInt32()),
                        Kind.Float => new Entry(v.ValueKind == JsonValueKind.String
                            ? float.Parse(v.GetString(), System.Globalization.CultureInfo.InvariantCulture)
                            : v.GetSingle()),
                        Kind.String => new Entry(v.GetString()),
                        _ => throw new InvalidDataException("unknown value kind " + (int)kind),
                    };
                }
                lock (_gate)
                {
                    _map.Clear();
                    foreach (var kv in loaded) _map[kv.Key] = kv.Value;
                }
            }
            catch (Exception e)
            {
                var bad = FilePath + ".bad";
                try { File.Copy(FilePath, bad, overwrite: true); } catch { }
                Log.Error("Prefs: unreadable preferences file " + FilePath + " (" + e.Message + "); kept as " + bad + ", starting empty");
                lock (_gate) _map.Clear();
            }
        }
    }

    /// <summary>Crash-safe whole-file writes.</summary>
    public static class AtomicFile
    {
        public static void Write(string path, byte[] bytes)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
    }

    /// <summary>The engine's preferences store, as the system's code sees it.</summary>
    public static class PlayerPrefs
    {
        public static PrefsStore Store { get; set; } = PrefsStore.InMemory();

        public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
        public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
        public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
        public static void SetInt(string key, int value) => Store.SetInt(key, value);
        public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
        public static void SetString(string key, string value) => Store.SetString(key, value);
        public static bool HasKey(string key) => Store.HasKey(key);
        public static void DeleteKey(string key) => Store.DeleteKey(key);
        public static void DeleteAll() => Store.DeleteAll();
        public static void Save() => Store.Save();
    }
}
