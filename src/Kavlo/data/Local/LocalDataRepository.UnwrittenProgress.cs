/*
 * Holds level progress that could not be written to the database, as a dictionary in memory backed
 * by JSON in the preferences. KeepUnwritten adds rows after a failed write, WriteUnwritten moves
 * them into the table and then clears both copies, and WithUnwritten lays them over what was read.
 * Both copies must change together, because the preferences are read only once.
 */
using System.Text.Json;
using Quillbrook.LiveOps.Core.Data.Local.Entities;
using Q = Kavlo.Core.Data.Local.SqlQueries.V1;
using Prefs = Kavlo.Runtime.PlayerPrefs;

namespace Kavlo.Core.Data.Local
{
    /// <summary>
    /// Level progress the cache database refused (a full disk, a file made read-only): it has no other
    /// copy, so it is kept in the preferences, read as if written, and written at the next chance.
    /// </summary>
    public sealed partial class LocalDataRepository
    {
        public const string UnwrittenProgressKey = "tcdl-ldr-unwritten-level-progress";

        /// <summary>
        /// Null until first used, then the working copy for the life of the object.
        /// </summary>
        Dictionary<string, int> _unwritten;

        Dictionary<string, int> Unwritten
        {
            get
            {
                if (_unwritten != null) return _unwritten;
                // Assigned before parsing, so unreadable text leaves an empty dictionary and is
                // not parsed again.
                _unwritten = new Dictionary<string, int>(StringComparer.Ordinal);
                var text = Prefs.GetString(UnwrittenProgressKey, "");
                if (text.Length == 0) return _unwritten;
                try
                {
                    foreach (var kv in JsonSerializer.Deserialize<Dictionary<string, int>>(text) ?? new Dictionary<string, int>())
                        if (kv.Key != null) _unwritten[kv.Key] = kv.Value;
                }
                catch (JsonException e) { Log.Error("LocalDataRepo: dropped unreadable unwritten level progress: " + e.Message); }
                return _unwritten;
            }
        }

        void KeepUnwritten(IEnumerable<object[]> rows, string operation, Exception e)
        {
            LogError(operation, e);
            // SQLite rows carry the number as long, others may carry int.
            foreach (var row in rows)
                if (row[0] is string id) Unwritten[id] = row[1] switch { int i => i, long l => (int)l, _ => 0 };
            Prefs.SetString(UnwrittenProgressKey, JsonSerializer.Serialize(Unwritten));
            Prefs.RequestSave();
            Vesk.Core.SaveProblemNotice.Report();
        }

        /// <summary>Writes what an earlier write left; true when nothing is left.</summary>
        bool WriteUnwritten()
        {
            if (Unwritten.Count == 0) return true;
            // Copied to a list because the dictionary is cleared before the count is logged.
            var rows = Unwritten.Select(kv => new object[] { kv.Key, (long)kv.Value }).ToList();
            try
            {
                DbManager.InTransaction(() => { foreach (var row in rows) DbManager.Execute(Q.LiveEventLevelProgress.InsertOrReplace, row); });
            }
            catch (Exception) { return false; }
            // Reached only after the transaction succeeded; a failure leaves everything kept.
            Unwritten.Clear();
            Prefs.DeleteKey(UnwrittenProgressKey);
            Prefs.RequestSave();
            Log.Info("LocalDataRepo: wrote " + rows.Count + " level progress rows kept from a failed write");
            return true;
        }

        /// <summary>The rows read, with what is still unwritten over them.</summary>
        List<LiveEventLevelProgressEntity> WithUnwritten(List<LiveEventLevelProgressEntity> read)
        {
            if (Unwritten.Count == 0) return read;
            // With a:1 and b:2 read and b:5 kept, the result is a:1 and b:5. A null id becomes ""
            // because ContainsKey rejects null.
            var merged = (read ?? new List<LiveEventLevelProgressEntity>()).Where(r => !Unwritten.ContainsKey(r.LevelID ?? "")).ToList();
            merged.AddRange(Unwritten.Select(kv => new LiveEventLevelProgressEntity { LevelID = kv.Key, Progress = kv.Value }));
            return merged;
        }
    }
}
