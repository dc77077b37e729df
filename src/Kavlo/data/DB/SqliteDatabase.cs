using Kavlo.Runtime;
using Microsoft.Data.Sqlite;

namespace Kavlo.Core.DB
{
    /// <summary>
    /// The cache database: one SQLite file in the data folder, one connection, WAL journal.
    /// Statements take their values as bound arguments only. A file that SQLite cannot read is
    /// set aside as ".bad" and an empty database takes its place.
    /// </summary>
    public sealed class SqliteDatabase : IDisposable
    {
        

        readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);
        SqliteConnection _connection;
        SqliteTransaction _transaction;

        public string DatabasePath { get; }

        /// <summary>True while the connection is open.</summary>
        public bool Initialized => _connection != null;

        /// <summary>Level-progress rows rescued from an unreadable file, for the schema step to put back.</summary>
        public List<object[]> SalvagedLevelProgress { get; private set; }

        public SqliteDatabase(string databasePath)
        {
            DatabasePath = databasePath;
        }

        public void Open()
        {
            if (_connection != null) return;
            var dir = Path.GetDirectoryName(Path.GetFullPath(DatabasePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Directory.Exists(DatabasePath)) throw new IOException("a folder is in the way of the database file " + DatabasePath);
            try
            {
                OpenConnection();
                CheckReadable();
            }
            catch (SqliteException e) when (CannotReach(e))
            {
                // A folder that can't be written or a file that can't be reached: nothing to set aside.
                CloseConnection();
                throw;
            }
            catch (Exception e)
            {
                Log.Error("SqliteDatabase: cache database " + DatabasePath + " is unreadable (" + e.Message + ")");
                SetAside();
                try { OpenConnection(); }
                catch { CloseConnection(); throw; }
            }
        }

        // SQLITE_PERM, SQLITE_READONLY, SQLITE_IOERR, SQLITE_CANTOPEN: the file is fine, the place is not.
        static bool CannotReach(SqliteException e) => e.SqliteErrorCode is 3 or 8 or 10 or 14;

        void OpenConnection()
        {
            var cs = new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
            var connection = new SqliteConnection(cs);
            try { connection.Open(); }
            catch { connection.Dispose(); throw; }
            _connection = connection;
            Pragma("PRAGMA journal_mode=WAL;");
            // WAL with NORMAL sync: a commit costs no fsync, yet the file stays consistent after a crash.
            Pragma("PRAGMA synchronous=NORMAL;");
        }

        void Pragma(string sql)
        {
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }

        void CheckReadable()
        {
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "PRAGMA quick_check;";
            var result = cmd.ExecuteScalar() as string;
            if (!string.Equals(result, "ok", StringComparison.Ordinal))
                throw new InvalidDataException("integrity check: " + result);
        }

        void SetAside()
        {
            TrySalvageLevelProgress();
            CloseConnection();
            var bad = DatabasePath + ".bad";
            try
            {
                File.Move(DatabasePath, bad, overwrite: true);
                foreach (var side in new[] { "-wal", "-shm" })
                    if (File.Exists(DatabasePath + side)) File.Move(DatabasePath + side, bad + side, overwrite: true);
                Log.Error("SqliteDatabase: kept the unreadable file as " + bad + ", starting with an empty cache");
            }
            catch (Exception e)
            {
                Log.Error("SqliteDatabase: can't set aside " + DatabasePath + ": " + e.Message);
                try { File.Delete(DatabasePath); } catch { }
            }
        }

        const string ProgressQuery = "SELECT LEVEL_ID, PROGRESS FROM LIVE_EVENT_LEVEL_PROGRESS;";

        // The level progress has no other copy, so rescue what is still readable: first through the
        // open connection, then from a copy padded to the size its header claims (a cut-off file
        // is refused whole by SQLite, though its first pages are intact).
        void TrySalvageLevelProgress()
        {
            var rows = TryRead(() => Query(ProgressQuery)) ?? TryRead(ReadProgressFromPaddedCopy);
            if (rows == null || rows.Count == 0) return;
            SalvagedLevelProgress = rows;
            Log.Warning("SqliteDatabase: rescued " + rows.Count + " live-event level progress rows");
        }

        static List<object[]> TryRead(Func<List<object[]>> read)
        {
            try { return read(); }
            catch { return null; }
        }

        List<object[]> ReadProgressFromPaddedCopy()
        {
            var info = new FileInfo(DatabasePath);
            if (!info.Exists || info.Length > Kavlo.Foundation.SqliteFileBytes.LargestRescueCopy) return null;
            var bytes = Kavlo.Foundation.SqliteFileBytes.PaddedToClaimedSize(File.ReadAllBytes(DatabasePath), Kavlo.Foundation.SqliteFileBytes.LargestRescueCopy);
            if (bytes == null) return null;
            var copy = DatabasePath + ".rescue";
            try
            {
                File.WriteAllBytes(copy, bytes);
                var cs = new SqliteConnectionStringBuilder { DataSource = copy, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString();
                using var connection = new SqliteConnection(cs);
                connection.Open();
                using var cmd = connection.CreateCommand();
                cmd.CommandText = ProgressQuery;
                using var reader = cmd.ExecuteReader();
                var rows = new List<object[]>();
                while (reader.Read()) rows.Add(new object[] { reader.IsDBNull(0) ? null : reader.GetValue(0), reader.IsDBNull(1) ? null : reader.GetValue(1) });
                return rows;
            }
            finally
            {
                try { File.Delete(copy); } catch { }
            }
        }

        public void TakeSalvage() => SalvagedLevelProgress = null;

        public int Execute(string sql, params object[] args)
        {
            var cmd = Prepare(sql, args);
            return cmd.ExecuteNonQuery();
        }

        /// <summary>Runs a query and returns every row as its typed cells (long, double, string, byte[] or null).</summary>
        public List<object[]> Query(string sql, params object[] args)
        {
            return SqliteStatements.ReadRows(Prepare(sql, args));
        }

        public void BeginTransaction()
        {
            if (_transaction != null) throw new InvalidOperationException("transaction already open");
            _transaction = Connection.BeginTransaction();
        }

        public void Commit()
        {
            var t = _transaction ?? throw new InvalidOperationException("no transaction");
            _transaction = null;
            t.Commit();
            t.Dispose();
        }

        public void Rollback()
        {
            var t = _transaction;
            if (t == null) return;
            _transaction = null;
            try { t.Rollback(); }
            catch (Exception e) { Log.Error("SqliteDatabase: rollback failed: " + e.Message); }
            finally { t.Dispose(); }
        }

        /// <summary>Runs the statements as one transaction; a failure rolls it back and is rethrown.</summary>
        public void InTransaction(Action body)
        {
            BeginTransaction();
            try
            {
                body();
                Commit();
            }
            catch
            {
                Rollback();
                throw;
            }
        }

        SqliteConnection Connection => _connection ?? throw new InvalidOperationException("database not open");

        SqliteCommand Prepare(string sql, object[] args)
        {
            var cmd = SqliteStatements.Prepare(Connection, _commands, sql, args);
            cmd.Transaction = _transaction;
            return cmd;
        }

        void CloseConnection()
        {
            foreach (var c in _commands.Values) c.Dispose();
            _commands.Clear();
            if (_transaction != null) Rollback();
            _connection?.Dispose();
            _connection = null;
        }

        /// <summary>Closes the connection; an error is logged and otherwise ignored.</summary>
        public void Close()
        {
            try { CloseConnection(); }
            catch (Exception e) { Log.Error("SqliteDatabase: error while closing: " + e.Message); _connection = null; }
        }

        public void Dispose() => Close();
    }
}
