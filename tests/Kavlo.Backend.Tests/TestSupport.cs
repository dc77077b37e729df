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
        /// <summary>Runs a frame task until it ends, stepping frames; real I/O gets a generous allowance.</summary>
        public static int Run(HeadlessHost host, IEnumerator task, int maxFrames = 5000)
        {
            var node = new Node("test-task-host");
            var runner = node.AddComponent<TaskHost>();
            var handle = runner.StartTask(task);
            int frames = 0;
            while (handle != null && handle.IsRunning)
            {
                if (frames++ >= maxFrames) throw new TimeoutException("frame task did not end");
                host.Step();
                if (frames % 50 == 0) Thread.Sleep(1); // let thread-pool answers land
            }
            EngineObject.DestroyImmediate(node);
            return frames;
        }

        public static TaskHandle Start(IEnumerator task)
        {
            var node = new Node("test-task-host");
            return node.AddComponent<TaskHost>().StartTask(task);
        }

        public static void Until(HeadlessHost host, Func<bool> condition, int maxFrames = 5000)
        {
            for (int i = 0; i < maxFrames && !condition(); i++)
            {
                host.Step();
                if (i % 50 == 49) Thread.Sleep(1);
            }
            Assert.True(condition(), "condition not reached");
        }
    }
}
