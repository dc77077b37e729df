using Kavlo.Backend.Store;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Kavlo.Server
{
    /// <summary>The server's backend store: PostgreSQL when a connection string is given, else a SQLite file.</summary>
    public static class BackendStores
    {
        public const string SqlitePathKey = "Backend:Sqlite";
        public const string PostgreSqlKey = "Backend:PostgreSql";
        public const string DefaultSqlitePath = "kavlo-backend.db";
        // How long a call waits on a file another connection holds locked before it fails (and says so).
        const int BusySeconds = 10;

        public static SqlBackendStore Sqlite(string path)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = BusySeconds }.ToString();
            var store = new SqlBackendStore(() => new SqliteConnection(cs), SqlFlavor.Sqlite);
            store.EnsureSchema();
            return store;
        }

        public static SqlBackendStore PostgreSql(string connectionString)
        {
            // The same few statements run all day: let Npgsql keep them prepared on each connection.
            var b = new NpgsqlConnectionStringBuilder(connectionString);
            if (b.MaxAutoPrepare == 0) b.MaxAutoPrepare = 64;
            var source = NpgsqlDataSource.Create(b.ToString());
            var store = new SqlBackendStore(() => source.CreateConnection(), SqlFlavor.PostgreSql);
            store.EnsureSchema();
            return store;
        }

        public static SqlBackendStore FromConfiguration(IConfiguration configuration)
        {
            var pg = configuration[PostgreSqlKey];
            if (!string.IsNullOrWhiteSpace(pg)) return PostgreSql(pg);
            return Sqlite(configuration[SqlitePathKey] ?? DefaultSqlitePath);
        }
    }
}
