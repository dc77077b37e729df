using System.Text.Json;

namespace Kavlo.Runtime
{
    /// <summary>
    /// The key-value preferences store: int, float and string values per key, kept in one JSON
    /// file in the data folder. Writes are atomic (temp file, fsync, rename), one at a time, so a
    /// write leaves the old file or the new one and the file on disk is always one whole snapshot:
    /// an operation whose values change together is durable in one <see cref="Save"/>. A value that does not
    /// read is dropped alone; a file that does not read at all leaves the store empty. Either way
    /// the file is first copied aside as ".bad", and under a dated ".bad-" name (the newest few are kept),
    /// and what it lost is taken from the last whole file, kept as ".prev" by each write.
    /// A write that fails is tried again after a growing pause, and logged once per change of state.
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
        readonly object _writeGate = new object();
        bool _dirty;
        double _retryAt, _backoff;
        // The file on disk read whole or was written here: the next write keeps it as the previous copy.
        bool _fileWhole;

        /// <summary>Dated copies of damaged files kept beside the file.</summary>
        public const int BadCopiesKept = 3;
        /// <summary>Longest pause between two attempts at a failing write, in seconds.</summary>
        public const double LongestBackoff = 30;

        /// <summary>Clock of the dated copies' names.</summary>
        readonly Func<DateTime> _utcNow;

        /// <summary>True from a failed write until a write succeeds again.</summary>
        public bool WriteFailing { get; private set; }

        /// <summary>Raised with true when writing starts to fail and with false when it works again.</summary>
        public event Action<bool> WriteStateChanged;

        /// <summary>File path, or null for a store that lives only in memory.</summary>
        public string FilePath { get; }

        /// <summary>The last whole file before the newest write.</summary>
        public string PreviousPath => FilePath + ".prev";

        /// <summary>The store of that file (none: in memory); the clock names the dated copies (none: the machine's).</summary>
        public PrefsStore(string filePath, Func<DateTime> utcNow = null)
        {
            FilePath = filePath;
            _utcNow = utcNow ?? (() => SystemClock.UtcNow);
            if (filePath != null) Load();
        }

        public static PrefsStore InMemory() => new PrefsStore(null);

        public bool IsDirty { get { lock (_gate) return _dirty; } }

        bool _saveRequested;

        /// <summary>
        /// Asks for the changes to be written at the end of this frame instead of at the next
        /// periodic flush: coins, purchases and saved games are not left in memory for long.
        /// </summary>
        public void RequestSave() { lock (_gate) _saveRequested = true; }

        /// <summary>True from <see cref="RequestSave"/> until the changes are written.</summary>
        public bool SaveRequested { get { lock (_gate) return _saveRequested && _dirty; } }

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

        /// <summary>Writes the store when it changed since the last write; true when nothing is left unwritten.</summary>
        public bool Save() => Write(now: null);

        /// <summary>The periodic flush: like <see cref="Save"/>, but a failing write waits out its pause first.</summary>
        public bool SaveIfDue(double realNow) => Write(realNow);

        Task _aside = Task.CompletedTask;

        /// <summary>
        /// The periodic flush on a worker, one at a time: while one still writes, this lets the changes wait for the
        /// next. The snapshot is taken inside the write gate, so a <see cref="Save"/> meanwhile waits for it and then
        /// writes what came after; an older snapshot never lands over a newer one.
        /// </summary>
        public void SaveIfDueAside(double realNow)
        {
            if (!_aside.IsCompleted) return;
            _aside = Task.Run(() => Write(realNow));
        }

        /// <summary>Whether a flush on a worker is still writing.</summary>
        public bool WritingAside => !_aside.IsCompleted;

        bool Write(double? now)
        {
            if (FilePath == null) { lock (_gate) _dirty = false; return true; }
            // One writer at a time, from taking the snapshot to the rename: a writer on another thread
            // (a signal, a worker) can't land an older snapshot over a newer one, nor share the temp file.
            lock (_writeGate) return WriteSnapshot(now);
        }

        bool WriteSnapshot(double? now)
        {
            byte[] bytes;
            lock (_gate)
            {
                if (!_dirty) { _saveRequested = false; return true; }
                if (now.HasValue && WriteFailing && now.Value < _retryAt) return false;
                bytes = Serialize();
                _dirty = false;
                _saveRequested = false;
            }
            try
            {
                AtomicFile.Write(FilePath, bytes, _fileWhole ? PreviousPath : null);
                _fileWhole = true;
            }
            catch (Exception e)
            {
                bool first;
                lock (_gate)
                {
                    _dirty = true;
                    _backoff = _backoff <= 0 ? 1 : Math.Min(LongestBackoff, _backoff * 2);
                    if (now.HasValue) _retryAt = now.Value + _backoff;
                    first = !WriteFailing;
                    WriteFailing = true;
                }
                if (first)
                {
                    Log.Error("Prefs: can't write " + FilePath + " (" + e.Message + "); progress is not saved until it can be written");
                    RaiseWriteState(true);
                }
                return false;
            }
            if (WriteFailing)
            {
                lock (_gate) { WriteFailing = false; _backoff = 0; _retryAt = 0; }
                Log.Info("Prefs: " + FilePath + " can be written again");
                RaiseWriteState(false);
            }
            return true;
        }

        void RaiseWriteState(bool failing)
        {
            var handler = WriteStateChanged;
            if (handler == null) return;
            foreach (Action<bool> h in handler.GetInvocationList())
            {
                try { h(failing); }
                catch (Exception e) { Log.Error("Prefs: write-state listener failed: " + e); }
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
                // A temp file without the file: a first write was cut before its rename, or the file
                // was removed. Taken only when it reads whole: a write cut short is no file at all.
                var tmp = FilePath + ".tmp";
                if (!File.Exists(tmp)) return;
                try
                {
                    ReadValues(File.ReadAllBytes(tmp), new Dictionary<string, Entry>(StringComparer.Ordinal), new List<(string, string)>());
                    File.Move(tmp, FilePath);
                }
                catch (Exception e)
                {
                    Log.Warning("Prefs: left aside the unfinished " + tmp + " (" + e.Message + ")");
                    return;
                }
            }
            byte[] bytes;
            try { bytes = File.ReadAllBytes(FilePath); }
            catch (Exception e)
            {
                Log.Error("Prefs: can't read " + FilePath + " (" + e.Message + "); starting empty");
                return;
            }
            var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
            var dropped = new List<(string Key, string Why)>();
            string wholeFailure = null;
            try { ReadValues(bytes, loaded, dropped); }
            catch (Exception e) { wholeFailure = e.Message; loaded.Clear(); }
            _fileWhole = wholeFailure == null && dropped.Count == 0;
            if (!_fileWhole)
            {
                var bad = KeepBadCopy();
                var previous = ReadPrevious();
                if (wholeFailure != null)
                {
                    if (previous == null)
                        Log.Error("Prefs: unreadable preferences file " + FilePath + " (" + wholeFailure + "); kept as " + bad + ", starting empty");
                    else
                    {
                        foreach (var kv in previous) loaded[kv.Key] = kv.Value;
                        Log.Error("Prefs: unreadable preferences file " + FilePath + " (" + wholeFailure + "); kept as " + bad + ", starting from the copy before the last write");
                    }
                }
                else
                    foreach (var (key, why) in dropped)
                    {
                        if (previous != null && previous.TryGetValue(key, out var was))
                        {
                            loaded[key] = was;
                            Log.Error("Prefs: the unreadable value \"" + key + "\" (" + why + ") is taken from the copy before the last write; the file is kept as " + bad);
                        }
                        else Log.Error("Prefs: dropped the unreadable value \"" + key + "\" (" + why + "); the file is kept as " + bad);
                    }
            }
            lock (_gate)
            {
                _map.Clear();
                foreach (var kv in loaded) _map[kv.Key] = kv.Value;
            }
        }

        /// <summary>The values of the last whole file, or null when there is none that reads whole.</summary>
        Dictionary<string, Entry> ReadPrevious()
        {
            try
            {
                if (!File.Exists(PreviousPath)) return null;
                var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
                var dropped = new List<(string, string)>();
                ReadValues(File.ReadAllBytes(PreviousPath), values, dropped);
                return dropped.Count == 0 ? values : null;
            }
            catch (Exception e)
            {
                Log.Warning("Prefs: the copy before the last write does not read either (" + e.Message + ")");
                return null;
            }
        }

        // Reads every value that can be read; one that can't is left out and named in dropped.
        static void ReadValues(byte[] bytes, Dictionary<string, Entry> loaded, List<(string Key, string Why)> dropped)
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file is not a JSON object");
            if (!doc.RootElement.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("the file has no values");
            foreach (var p in values.EnumerateObject())
            {
                try { loaded[p.Name] = ReadEntry(p.Value); }
                catch (Exception e) when (e is InvalidOperationException || e is FormatException || e is InvalidDataException
                                          || e is OverflowException || e is IndexOutOfRangeException || e is KeyNotFoundException)
                {
                    dropped.Add((p.Name, e.Message));
                }
            }
        }

        static Entry ReadEntry(JsonElement arr)
        {
            if (arr.ValueKind != JsonValueKind.Array || arr.GetArrayLength() != 2) throw new InvalidDataException("not a [kind, value] pair");
            var kind = (Kind)arr[0].GetInt32();
            var v = arr[1];
            switch (kind)
            {
                case Kind.Int: return new Entry(v.GetInt32());
                case Kind.Float:
                    return new Entry(v.ValueKind == JsonValueKind.String
                        ? float.Parse(v.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture)
                        : v.GetSingle());
                case Kind.String:
                    if (v.ValueKind != JsonValueKind.String) throw new InvalidDataException("a text value that is not text");
                    return new Entry(v.GetString());
                default: throw new InvalidDataException("unknown value kind " + (int)kind);
            }
        }

        string KeepBadCopy() => DamagedFile.KeepCopy(FilePath, _utcNow(), BadCopiesKept, "Prefs");
    }

    /// <summary>Copies of a damaged store file, kept for a look later.</summary>
    public static class DamagedFile
    {
        /// <summary>
        /// ".bad" holds the latest damaged file; dated copies beside it keep the earlier ones, so a
        /// second damaged start does not overwrite the first one's evidence. Returns the ".bad" path.
        /// </summary>
        public static string KeepCopy(string path, DateTime utc, int datedCopiesKept, string owner)
        {
            var bad = path + ".bad";
            var dated = bad + "-" + utc.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                File.Copy(path, bad, overwrite: true);
                File.Copy(path, dated, overwrite: true);
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                var old = Directory.GetFiles(dir, Path.GetFileName(path) + ".bad-*").OrderByDescending(f => f, StringComparer.Ordinal).Skip(datedCopiesKept);
                foreach (var f in old) { try { File.Delete(f); } catch { } }
            }
            catch (Exception e) { Log.Warning(owner + ": can't keep a copy of the damaged file: " + e.Message); }
            return bad;
        }
    }

    /// <summary>Crash-safe whole-file writes.</summary>
    public static class AtomicFile
    {
        /// <summary>Writes the file whole or not at all; the file it replaces is kept at <paramref name="previous"/> when given.</summary>
        public static void Write(string path, byte[] bytes, string previous = null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            // A stop between the two moves leaves no file but the whole temp file, which the next load takes.
            if (previous != null && File.Exists(path)) File.Move(path, previous, overwrite: true);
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
        /// <summary>The changes are written at the end of this frame (see <see cref="PrefsStore.RequestSave"/>).</summary>
        public static void RequestSave() => Store.RequestSave();
    }
}
