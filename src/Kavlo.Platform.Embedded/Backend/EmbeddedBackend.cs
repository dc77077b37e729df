using Kavlo.Backend;
using Kavlo.Backend.Store;
using Microsoft.Data.Sqlite;

namespace Kavlo.Platform.Embedded.Backend
{
    /// <summary>
    /// The backend inside the game's process: the same rules as the server over a SQLite file in
    /// the data folder, so a single player has a real profile, statistics, awards and boards.
    /// </summary>
    public sealed class EmbeddedBackend
    {
        public const string FileName = "kavlo-backend.db";

        public BackendService Service { get; }
        public CloudUserService Cloud { get; }
        public EmbeddedGameBackend GameBackend { get; }
        public EmbeddedCloudFunctions CloudFunctions { get; }

        public EmbeddedBackend(IBackendStore store, IBackendClock clock = null)
        {
            Service = new BackendService(store, clock);
            Cloud = new CloudUserService(store, clock);
            GameBackend = new EmbeddedGameBackend(Service);
            CloudFunctions = new EmbeddedCloudFunctions(Cloud);
        }

        /// <summary>
        /// A SQLite store at the given file; its schema is made on first use. A damaged file (one that
        /// is no database, or whose pages do not read whole) is set aside with its journal files, and
        /// the rows that still read move into a fresh one.
        /// </summary>
        public static SqlBackendStore OpenSqliteStore(string path)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30 }.ToString();
            var store = new SqlBackendStore(() => new SqliteConnection(cs), SqlFlavor.Sqlite);
            string damage;
            try
            {
                store.EnsureSchema();
                // The schema reads only the first pages: a file cut short or torn deeper down
                // would fail every later call instead.
                damage = SqliteRescue.Check(cs);
            }
            catch (SqliteException e) when (SqliteRescue.IsDamage(e))
            {
                damage = e.Message;
            }
            if (damage == null) return store;
            var rows = SqliteRescue.ReadRows(path);
            SqliteConnection.ClearAllPools();
            var aside = SqliteRescue.SetAside(path);
            Log.Error("EmbeddedBackend: backend database unreadable (" + damage + "), set aside as " + Path.GetFileName(aside));
            store.EnsureSchema();
            int kept = SqliteRescue.WriteRows(cs, rows);
            if (kept > 0) Log.Warning("EmbeddedBackend: rescued " + kept + " rows of the damaged database");
            return store;
        }

        /// <summary>
        /// The embedded backend over the file in the data folder. The schema is made lazily on the
        /// first call, off the main thread, so building this costs start-up nothing.
        /// </summary>
        public static EmbeddedBackend InDataFolder(string dataFolder, IBackendClock clock = null) =>
            new EmbeddedBackend(new LazyStore(() => OpenSqliteStore(Path.Combine(dataFolder, FileName))), clock);
    }
}
