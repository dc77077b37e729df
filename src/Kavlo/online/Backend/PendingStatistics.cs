using System.Text.Json;
using Kavlo.Core.Data.Remote.Model;
using Kavlo.Runtime;

namespace Vesk.Connect
{
    /// <summary>
    /// Statistics of finished games, and award items granted, that did not reach the backend, kept
    /// in the preferences store until the next login. Each batch keeps its id so the backend applies
    /// it once even when an answer was lost on the way back; an item is granted once however often it is sent.
    /// </summary>
    internal sealed class PendingStatistics
    {
        public const string Key = "kavlo-backend-pending-stats";
        public const int MaxBatches = 200;

        public sealed class Batch
        {
            public string Id { get; set; }
            public List<BackendStatistic> Statistics { get; set; }
            /// <summary>Award items to grant to the player's own account; then there are no statistics.</summary>
            public List<string> Items { get; set; }
        }

        List<Batch> _batches;

        public static string NewBatchId() => Guid.NewGuid().ToString("N");

        List<Batch> Batches
        {
            get
            {
                if (_batches != null) return _batches;
                _batches = new List<Batch>();
                var text = PlayerPrefs.GetString(Key, "");
                if (string.IsNullOrEmpty(text)) return _batches;
                try
                {
                    var read = JsonSerializer.Deserialize<List<Batch>>(text, BackendConnect.Json);
                    if (read != null) _batches = read.Where(b => !string.IsNullOrEmpty(b?.Id) && (b.Statistics != null || b.Items is { Count: > 0 })).ToList();
                }
                catch (JsonException e)
                {
                    Log.Warning("BackendConnect: unreadable queued statistics dropped (" + e.Message + ")");
                    PlayerPrefs.DeleteKey(Key);
                }
                return _batches;
            }
        }

        public int Count => Batches.Count;

        public IReadOnlyList<Batch> Snapshot() => Batches.ToList();

        public void Add(string id, List<BackendStatistic> statistics) => Add(new Batch { Id = id, Statistics = statistics });

        public void AddGrant(IEnumerable<string> items) => Add(new Batch { Id = NewBatchId(), Items = items.ToList() });

        void Add(Batch batch)
        {
            var list = Batches;
            if (list.Any(b => b.Id == batch.Id)) return;
            list.Add(batch);
            if (list.Count > MaxBatches)
            {
                Log.Warning("BackendConnect: too many queued statistics, the oldest game is dropped");
                list.RemoveAt(0);
            }
            Save();
        }

        public void Remove(string id)
        {
            if (Batches.RemoveAll(b => b.Id == id) > 0) Save();
        }

        void Save()
        {
            if (_batches.Count == 0) PlayerPrefs.DeleteKey(Key);
            else PlayerPrefs.SetString(Key, JsonSerializer.Serialize(_batches, BackendConnect.Json));
        }
    }
}
