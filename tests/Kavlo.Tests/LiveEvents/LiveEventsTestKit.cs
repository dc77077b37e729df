/*
 * Supplies what the live-event tests share: throwaway SQLite files, helpers that run the
 * repository's coroutine calls to their end, and an in-memory notification service. A typical test
 * builds a file with EventFiles, hands its path to LiveOps.Open and reads models back through
 * LiveOps.Event. The helpers also check that a callback answers exactly once, so tests get a plain
 * return value. EventFiles owns its folder and has to be disposed after the databases in it are
 * closed.
 */
using System.Collections;
using Kavlo.Runtime;
using Kavlo.Tests.Data;
using Microsoft.Data.Sqlite;
using Quillbrook.LiveOps.Core.Data;
using Quillbrook.LiveOps.Core.Data.Local;
using Kavlo.Platform.Notifications;
using Quillbrook.LiveOps.Data.Model;

namespace Kavlo.Tests.LiveEvents
{
    /// <summary>Small event-database files made for one test, in a folder removed afterwards.</summary>
    public sealed class EventFiles : IDisposable
    {
        /// <summary>
        /// The random part gives each instance a folder of its own, so tests running side by side
        /// cannot see or delete each other's files.
        /// </summary>
        readonly string _dir = Path.Combine(Path.GetTempPath(), "kavlo-live-events-" + Guid.NewGuid().ToString("N"));

        public EventFiles() { Directory.CreateDirectory(_dir); }

        /// <summary>
        /// Test rows are inserted without column names, so the column order here is part of the
        /// contract. For example, ('p1', 'E', 'pic', 'a') in POSTCARDS means ID p1, event E,
        /// picture pic and reward a.
        /// </summary>
        public const string Schema = @"
CREATE TABLE LIVE_EVENTS (ID TEXT PRIMARY KEY, START_DATE INTEGER, END_DATE INTEGER, NAME_STRING_ID TEXT, DESCRIPTION_STRING_ID TEXT, REWARD_ID TEXT);
CREATE TABLE POSTCARDS (ID TEXT PRIMARY KEY, LIVE_EVENT_ID TEXT, POSTCARD_URL TEXT, REWARD_ID TEXT);
CREATE TABLE EVENT_LEVELS (ID TEXT PRIMARY KEY, LIVE_EVENT_ID TEXT, POSTCARD_ID TEXT, SCORE INTEGER);
";
        /// <summary>
        /// Kept apart from Schema so that a test can build a database without the texts table.
        /// </summary>
        public const string Strings = "CREATE TABLE STRINGS (ID TEXT PRIMARY KEY, EN TEXT, RU TEXT, PT TEXT, ES TEXT, IT TEXT, FR TEXT, GE TEXT);";

        /// <summary>One event "E" from 1000 to 2000 with two texts in every column, then the given rows.</summary>
        public const string Event = @"
INSERT INTO LIVE_EVENTS VALUES ('E', 1000, 2000, 'name', 'desc', 'event-award');
INSERT INTO STRINGS VALUES ('name', 'Name', 'Имя', 'Nome', 'Nombre', 'Nome-it', 'Nom', 'Name-de');
INSERT INTO STRINGS VALUES ('desc', 'Desc', 'Описание', 'Descricao', 'Descripcion', 'Descrizione', 'Description', 'Beschreibung');
";

        /// <summary>A database file built from SQL statements.</summary>
        public string Build(string sql)
        {
            var path = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".db");
            // Pooling is off so that disposing the connection really closes the file. A pooled
            // connection would keep it open, which can stop the folder from being deleted.
            using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = sql;
                // One command runs the whole script, since the SQLite provider executes all the
                // statements in its text in turn.
                cmd.ExecuteNonQuery();
            }
            return path;
        }

        /// <summary>The standard schema and event "E" plus the given rows.</summary>
        public string WithEvent(string rows) => Build(Schema + Strings + Event + rows);

        /// <summary>
        /// Makes a file that exists but is not a database. The fixed seed gives the same 8192 bytes
        /// on each call, so a failure can be repeated.
        /// </summary>
        public string Garbage()
        {
            var path = Path.Combine(_dir, "garbage.db");
            var bytes = new byte[8192];
            new System.Random(7).NextBytes(bytes);
            File.WriteAllBytes(path, bytes);
            return path;
        }

        /// <summary>
        /// A path inside the existing folder at which this class creates nothing, for the case of a
        /// database that is not there.
        /// </summary>
        public string Missing => Path.Combine(_dir, "absent.db");

        /// <summary>
        /// A failed delete is ignored, so leftover temporary files cannot fail a test that has
        /// otherwise passed.
        /// </summary>
        public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }
    }

    public static class LiveOps
    {
        /// <summary>A repository over the given file, made the way its template makes it, and initialised.</summary>
        public static LiveOpsDataRepository Open(HeadlessHost host, string file, bool initialize = true)
        {
            var node = new Node("LiveOpsDataRepository");
            var repository = node.AddComponent<LiveOpsDataRepository>();
            // The file path is set while the template is being built, so the manager already has
            // it when Setup hands it to the repository and Initialize runs.
            var dbNode = Templating.Build(() =>
            {
                var n = new Node("LiveOpsDbManager");
                n.AddComponent<LiveOpsDbManager>().DatabaseFile = file;
                return n;
            }, node);
            repository.Setup(dbNode.GetComponent<LiveOpsDbManager>());
            if (initialize) Frames.Run(host, repository.Initialize());
            return repository;
        }

        /// <summary>
        /// Returns null when the answer is null, as for an unknown ID, while the call count
        /// separates that from a callback that did not come or came twice.
        /// </summary>
        public static LiveEventModel Event(HeadlessHost host, ILiveOpsDataRepository repository, string id = "E", string tag = "EN")
        {
            LiveEventModel result = null;
            int calls = 0;
            Frames.Run(host, repository.GetLiveEvent(id, tag, m => { result = m; calls++; }));
            Assert.Equal(1, calls);
            return result;
        }

        /// <summary>
        /// Runs any operation that reports through a callback. Collecting into a list makes no
        /// answer and a repeated answer both fail in Assert.Single.
        /// </summary>
        public static T One<T>(HeadlessHost host, Func<Action<T>, IEnumerator> op)
        {
            var answers = new List<T>();
            Frames.Run(host, op(answers.Add));
            return Assert.Single(answers);
        }
    }

    /// <summary>A local-notification service in memory; the pending list can be held back to arrive later.</summary>
    public sealed class FakeNotifications : ILocalNotifications
    {
        public bool IsInitialized { get; private set; }
        public int InitializeCalls;
        /// <summary>
        /// While true, list requests are queued until Answer is called, which lets a test change
        /// Pending between the question and its reply.
        /// </summary>
        public bool AnswerLater;
        public readonly List<PendingNotification> Pending = new();
        public readonly List<string> Cancelled = new();
        readonly List<Action<IReadOnlyList<PendingNotification>>> _waiting = new();
        int _next;

        public void Initialize() { IsInitialized = true; InitializeCalls++; }

        public void GetPendingNotificationRequests(Action<IReadOnlyList<PendingNotification>> answer)
        {
            // The caller gets a copy, so cancelling entries while walking through the answer does
            // not disturb its loop.
            if (AnswerLater) _waiting.Add(answer);
            else answer(Pending.ToList());
        }

        /// <summary>Answers the held-back list requests with what is pending now.</summary>
        public void Answer()
        {
            // The queue is copied and emptied before any callback runs. A callback that asks again
            // is then queued for the next Answer instead of changing the list being looped over.
            var waiting = _waiting.ToList();
            _waiting.Clear();
            foreach (var w in waiting) w(Pending.ToList());
        }

        public void CancelPending(string id)
        {
            // The ID is recorded even if nothing pending has it, so tests can see the request as
            // well as its effect.
            Cancelled.Add(id);
            Pending.RemoveAll(p => p.Id == id);
        }

        public void CancelAllPending() => Pending.Clear();
        public void ClearDelivered() { }
        public void SetBadge(int count) { }

        /// <summary>Each request gets a new id, so replacing is the manager's work, not the service's.</summary>
        public string Schedule(NotificationContent content, DateTime localFireTime)
        {
            // IDs count up as n1, n2 and so on and are not reused after a cancel, so scheduling
            // the same content twice leaves two pending entries.
            var id = "n" + (++_next);
            Pending.Add(new PendingNotification { Id = id, Content = content, FireTime = localFireTime });
            return id;
        }

        public string[] Categories => Pending.Select(p => p.Content.CategoryId).ToArray();
        /// <summary>
        /// Throws unless exactly one pending notification has the category, so reading a time also
        /// checks for duplicates.
        /// </summary>
        public DateTime TimeOf(string category) => Pending.Single(p => p.Content.CategoryId == category).FireTime;
    }
}
