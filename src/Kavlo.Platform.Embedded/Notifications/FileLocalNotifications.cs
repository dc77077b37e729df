/*
 * Keeps scheduled and delivered notifications and the badge number in one Store, read from a JSON
 * file on first use and written back after changes. Schedule adds to Pending; Initialize and Tick
 * lead to DeliverDue, which looks for entries whose time has come, and Deliver moves them to
 * Delivered, saves and then shows them through the face. The face should be set before the first
 * of these calls: entries delivered without one still move to Delivered, and a face set later is
 * given just the badge.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kavlo.Platform.Notifications;
using Kavlo.Platform.Services;

namespace Kavlo.Platform.Embedded.Notifications
{
    /// <summary>
    /// Local notifications on a desktop, kept in the data folder ("notifications.json"). One that
    /// falls due while the game runs is shown by the face at once; those that fell due while it
    /// was closed are shown when the game next starts. Times are the device's local time.
    /// </summary>
    public sealed partial class FileLocalNotifications : ILocalNotifications, IFrameDriven, IHasFace<INotificationFace>
    {
        public const string FileName = "notifications.json";
        /// <summary>
        /// Used for both writing and exact parsing, so a change here makes the times in existing
        /// files unreadable, and Deliver drops such entries.
        /// </summary>
        const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss";

        sealed class Entry
        {
            public string Id { get; set; }
            public string Title { get; set; }
            public string Body { get; set; }
            public int Badge { get; set; }
            public string Category { get; set; }
            public Dictionary<string, string> UserInfo { get; set; }
            /// <summary>Local time, without a zone.</summary>
            public string FireTime { get; set; }
        }

        /// <summary>
        /// The whole content of the file. The lists start empty, but a file holding an explicit
        /// null overrides that, which is why Read checks them again.
        /// </summary>
        sealed class Store
        {
            public List<Entry> Pending { get; set; } = new List<Entry>();
            public List<Entry> Delivered { get; set; } = new List<Entry>();
            public int Badge { get; set; }
        }

        // Compiled with the build: the first schedule runs on a frame, and reflection's first use costs tens of ms there.
        [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, PropertyNameCaseInsensitive = true,
            WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
        [JsonSerializable(typeof(Store))]
        sealed partial class StoreJson : JsonSerializerContext { }

        readonly string _path;
        Store _store;
        INotificationFace _face;
        /// <summary>
        /// Negative infinity makes the first Tick check at once, whatever time it is given.
        /// </summary>
        double _lastCheck = double.NegativeInfinity;

        /// <summary>The device's local clock.</summary>
        public Func<DateTime> Now { get; set; } = () => SystemClock.Now;
        public bool IsInitialized { get; private set; }
        public int Badge => Loaded.Badge;

        public INotificationFace Face
        {
            get => _face;
            set
            {
                _face = value;
                // A new face hasn't heard of earlier changes, so it gets the current badge
                // straight away.
                _face?.ShowBadge(Loaded.Badge);
            }
        }

        public FileLocalNotifications(string dataFolder)
        {
            _path = Path.Combine(dataFolder ?? ".", FileName);
        }

        /// <summary>
        /// The file is read once and the memory copy is used from then on; edits made to the file
        /// while the game runs are not seen and the next Save overwrites them.
        /// </summary>
        Store Loaded => _store ??= Read();

        public void Initialize()
        {
            IsInitialized = true;
            DeliverDue();
        }

        public void Tick(double realSeconds)
        {
            // Once a second is enough for a clock of minutes.
            if (realSeconds - _lastCheck < 1.0) return;
            _lastCheck = realSeconds;
            DeliverDue();
        }

        public string Schedule(NotificationContent content, DateTime localFireTime)
        {
            if (content == null) throw new ArgumentNullException(nameof(content));
            // Times are stored without a zone, so UTC is converted first. Local and unspecified
            // times are both taken as local already.
            if (localFireTime.Kind == DateTimeKind.Utc) localFireTime = localFireTime.ToLocalTime();
            var store = Loaded;
            // The category doubles as the id, so scheduling it again replaces the pending entry:
            // "daily" at 09:00 and then "daily" at 10:00 leaves just the one at 10:00. Without a
            // category each call gets a new id and nothing is replaced.
            var id = string.IsNullOrEmpty(content.CategoryId) ? Guid.NewGuid().ToString("N") : content.CategoryId;
            store.Pending.RemoveAll(e => e.Id == id);
            store.Pending.Add(new Entry
            {
                Id = id,
                Title = content.Title,
                Body = content.Body,
                Badge = content.Badge,
                Category = content.CategoryId,
                UserInfo = content.UserInfo == null ? new Dictionary<string, string>() : new Dictionary<string, string>(content.UserInfo),
                FireTime = localFireTime.ToString(TimeFormat, CultureInfo.InvariantCulture),
            });
            Save();
            return id;
        }

        public void GetPendingNotificationRequests(Action<IReadOnlyList<PendingNotification>> answer)
        {
            // An unreadable time is listed as DateTime.MinValue; the entry stays in the list until
            // the next delivery check drops it.
            var list = Loaded.Pending.Select(e => new PendingNotification { Id = e.Id, Content = ContentOf(e), FireTime = TimeOf(e) ?? DateTime.MinValue }).ToList();
            answer?.Invoke(list);
        }

        public void CancelPending(string id)
        {
            if (Loaded.Pending.RemoveAll(e => e.Id == id) > 0) Save();
        }

        public void CancelAllPending()
        {
            if (Loaded.Pending.Count == 0) return;
            Loaded.Pending.Clear();
            Save();
        }

        public void ClearDelivered()
        {
            if (Loaded.Delivered.Count == 0) return;
            Loaded.Delivered.Clear();
            Save();
        }

        public void SetBadge(int count)
        {
            count = Math.Max(0, count);
            // Compared before the assignment, so the file is written just for a real change, while
            // the face is told either way.
            var changed = Loaded.Badge != count;
            Loaded.Badge = count;
            if (changed) Save();
            _face?.ShowBadge(count);
        }

        /// <summary>The notifications delivered and not cleared yet, oldest first.</summary>
        public IReadOnlyList<NotificationContent> Delivered => Loaded.Delivered.Select(ContentOf).ToList();

        void DeliverDue()
        {
            var store = Loaded;
            var now = Now();
            // Looked at every second while the game runs: nothing is built unless something is due (or broken).
            bool any = false;
            // True for a time that has come and for one that can't be read, and the loop stops at
            // the first hit. At 10:00:00 an entry for 10:00:00 counts and one for 10:00:01
            // doesn't.
            for (int i = 0; i < store.Pending.Count && !any; i++) any = !(TimeOf(store.Pending[i]) is DateTime at && at > now);
            if (any) Deliver(store, now);
        }

        // Apart from DeliverDue: the lambdas' captured time would be allocated on every call there.
        void Deliver(Store store, DateTime now)
        {
            // Sorted by time, so what fell due while the game was closed is shown oldest first;
            // equal times keep the order they were scheduled in. ToList takes a copy, which lets
            // the loop below remove from Pending.
            var due = store.Pending.Where(e => TimeOf(e) is DateTime t && t <= now).OrderBy(e => TimeOf(e)).ToList();
            // An entry whose time can't be read would never fire: drop it, said once.
            var broken = store.Pending.Where(e => TimeOf(e) == null).ToList();
            foreach (var b in broken) Log.Warning("FileLocalNotifications: dropped " + b.Id + " with an unreadable time '" + b.FireTime + "'");
            if (due.Count == 0 && broken.Count == 0) return;
            foreach (var e in due.Concat(broken)) store.Pending.Remove(e);
            foreach (var e in due)
            {
                store.Delivered.Add(e);
                // Badges add up, and a negative one counts as zero: a badge of 3 with due entries
                // of 2 and -1 becomes 5.
                store.Badge += Math.Max(0, e.Badge);
            }
            // Saved before anything is shown, so a failure during showing doesn't bring the same
            // notifications back at the next start.
            Save();
            foreach (var e in due)
            {
                // Caught for each notification, so one that the face can't show doesn't hold back
                // the rest.
                try { _face?.ShowNotification(ContentOf(e)); }
                catch (Exception ex) { Log.Warning("FileLocalNotifications: face failed: " + ex.Message); }
            }
            if (due.Count > 0) _face?.ShowBadge(store.Badge);
        }

        /// <summary>
        /// Null when the text is missing or doesn't match TimeFormat exactly; callers treat that as
        /// a broken entry and not as one that is due.
        /// </summary>
        static DateTime? TimeOf(Entry e) =>
            DateTime.TryParseExact(e.FireTime ?? "", TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var t)
                ? DateTime.SpecifyKind(t, DateTimeKind.Local) : null;

        static NotificationContent ContentOf(Entry e) => new NotificationContent
        {
            Title = e.Title,
            Body = e.Body,
            Badge = e.Badge,
            CategoryId = e.Category,
            UserInfo = e.UserInfo == null ? new Dictionary<string, string>() : new Dictionary<string, string>(e.UserInfo),
        };

        Store Read()
        {
            try
            {
                if (!File.Exists(_path)) return new Store();
                var s = JsonSerializer.Deserialize(File.ReadAllText(_path), StoreJson.Default.Store) ?? new Store();
                // Pending entries without an id are dropped, since cancelling and replacing go by
                // id. Delivered ones are cleared as a whole and may lack it.
                s.Pending = (s.Pending ?? new List<Entry>()).Where(e => e != null && e.Id != null).ToList();
                s.Delivered = (s.Delivered ?? new List<Entry>()).Where(e => e != null).ToList();
                s.Badge = Math.Max(0, s.Badge);
                return s;
            }
            catch (Exception e)
            {
                Log.Warning("FileLocalNotifications: unreadable " + _path + " (" + e.Message + "); read as none");
                return new Store();
            }
        }

        void Save()
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path) ?? ".");
                var tmp = _path + ".tmp";
                // Writes the whole store to a side file that then replaces the real one, so a
                // failed write leaves the old file whole. The change stays in memory after a
                // failure, and the next successful save includes it.
                File.WriteAllText(tmp, JsonSerializer.Serialize(Loaded, StoreJson.Default.Store));
                File.Move(tmp, _path, overwrite: true);
            }
            catch (Exception e) { Log.Warning("FileLocalNotifications: can't write " + _path + ": " + e.Message); }
        }
    }
}
