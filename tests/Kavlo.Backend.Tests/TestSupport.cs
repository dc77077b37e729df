using System.Collections;
using Kavlo.Backend;
using Kavlo.Backend.Store;
using Kavlo.Platform.Embedded.Backend;
using Kavlo.Runtime;
using Npgsql;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Kavlo.Backend.Tests
{
    public sealed class ManualClock : IBackendClock
    {
        public DateTime UtcNow { get; set; } = new DateTime(2026, 12, 27, 18, 30, 0, DateTimeKind.Utc);
        public void Advance(TimeSpan by) => UtcNow += by;
    }

    /// <summary>A fresh store of one kind: a SQLite file, or a schema of its own in the test PostgreSQL.</summary>
    public sealed class TestStore : IDisposable
    {
        public const string PgVariable = "KAVLO_TEST_PG";
        public SqlBackendStore Store { get; }
        readonly string _file;

        /// <summary>Runs a statement straight on the SQLite file, as something outside the backend would.</summary>
        public void OnFile(string sql)
        {
            using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + _file + ";Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        readonly NpgsqlDataSource _pg;
        readonly string _schema;

        public static IEnumerable<object[]> Kinds => new[] { new object[] { "sqlite" }, new object[] { "postgres" } };

        /// <summary>The PostgreSQL connection string; skips without one, and fails in CI.</summary>
        public static string PgConnectionString()
        {
            var cs = Environment.GetEnvironmentVariable(PgVariable);
            if (string.IsNullOrEmpty(cs))
            {
                if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail(PgVariable + " is not set: CI must run the PostgreSQL store tests");
                Skip.If(true, PgVariable + " is not set");
            }
            return cs;
        }

        public TestStore(string kind)
        {
            if (kind == "postgres")
            {
                var cs = PgConnectionString();
                _schema = "t_" + Guid.NewGuid().ToString("N");
                using (var admin = new NpgsqlConnection(cs))
                {
                    admin.Open();
                    using var cmd = admin.CreateCommand();
                    cmd.CommandText = "CREATE SCHEMA " + _schema;
                    cmd.ExecuteNonQuery();
                }
                var b = new NpgsqlConnectionStringBuilder(cs) { SearchPath = _schema };
                _pg = NpgsqlDataSource.Create(b.ToString());
                Store = new SqlBackendStore(() => _pg.CreateConnection(), SqlFlavor.PostgreSql);
                Store.EnsureSchema();
            }
            else
            {
                _file = Path.Combine(Path.GetTempPath(), "kavlo-backend-test-" + Guid.NewGuid().ToString("N") + ".db");
                Store = EmbeddedBackend.OpenSqliteStore(_file);
            }
        }

        public void Dispose()
        {
            if (_pg != null)
            {
                _pg.Dispose();
                using var admin = new NpgsqlConnection(PgConnectionString());
                admin.Open();
                using var cmd = admin.CreateCommand();
                cmd.CommandText = "DROP SCHEMA " + _schema + " CASCADE";
                cmd.ExecuteNonQuery();
            }
            if (_file != null)
            {
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                foreach (var f in new[] { _file, _file + "-wal", _file + "-shm" }) try { File.Delete(f); } catch { }
            }
        }
    }

    public sealed class TaskHost : Component { }

    public static class Frames
    {
        /// <summary>Answers come from the thread pool (real I/O): a generous wall-clock limit, never a timing assertion.</summary>
        static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

        static void StepWhile(HeadlessHost host, Func<bool> waiting, string what)
        {
            var deadline = DateTime.UtcNow + Limit;
            int frames = 0;
            while (waiting())
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException(what);
                host.Step();
                if (++frames % 10 == 0) Thread.Sleep(1); // let thread-pool answers land
            }
        }

        /// <summary>Runs a frame task on its own host until it ends.</summary>
        public static void Run(HeadlessHost host, IEnumerator task)
        {
            var node = new Node("test-task-host");
            var handle = node.AddComponent<TaskHost>().StartTask(task);
            StepWhile(host, () => handle != null && handle.IsRunning, "frame task did not end");
            EngineObject.DestroyImmediate(node);
        }

        public static TaskHandle Start(IEnumerator task)
        {
            var node = new Node("test-task-host");
            return node.AddComponent<TaskHost>().StartTask(task);
        }

        public static void Until(HeadlessHost host, Func<bool> condition) => StepWhile(host, () => !condition(), "condition not reached");
    }
}
