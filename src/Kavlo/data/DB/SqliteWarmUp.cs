using Microsoft.Data.Sqlite;

namespace Kavlo.Core.DB
{
    /// <summary>
    /// SQLite's one-time set-up in a process (loading the native library, the provider, the first
    /// statement), done on a worker while the window opens instead of in the first frame that reads
    /// a database. A database opened meanwhile waits for the same set-up, not for a second one.
    /// </summary>
    public static class SqliteWarmUp
    {
        static readonly Lazy<Task> Job = new Lazy<Task>(() => Task.Run(() =>
        {
            try
            {
                using var connection = new SqliteConnection("Data Source=:memory:");
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = "SELECT count(*) FROM sqlite_master;";
                command.ExecuteScalar();
            }
            catch (Exception e) { Log.Warning("SQLite could not be set up ahead: " + e.Message); }
        }), LazyThreadSafetyMode.ExecutionAndPublication);

        /// <summary>Starts it once per process and returns at once; the task ends when it is done (it never faults).</summary>
        public static Task Start() => Job.Value;
    }
}
