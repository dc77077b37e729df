using Kavlo.Core.DB;
using Kavlo.Runtime;
using Microsoft.Data.Sqlite;

namespace Quillbrook.LiveOps.Core.Data.Local
{
    /// <summary>
    /// The event database component, made from the template "Data/LiveOpsDbManager": the shipped
    /// SQLite file, opened read-only when the component is created. A missing or unreadable file
    /// leaves it closed (logged), which the readers treat as "no live event".
    /// </summary>
    public sealed class LiveOpsDbManager : Component
    {
        public const string TemplatePath = "Data/LiveOpsDbManager";

        /// <summary>The shipped file, relative to the game's assets folder.</summary>
        public const string ShippedDatabase = "liveevents/live-events.db";

        /// <summary>
        /// The file the template names when nothing else is asked: the shipped one, unless the
        /// command line or a test points the game at another file.
        /// </summary>
        public static string DefaultDatabaseFile
        {
            get => Engine.Current?.Held<Named>()?.File ?? ShippedDatabase;
            set { if (Engine.Current != null) Engine.Current.Hold<Named>().File = value; }
        }

        // The file this engine run was pointed at.
        sealed class Named { public string File; }

        /// <summary>Template setting: the database file; a relative path is under the assets folder.</summary>
        public string DatabaseFile;

        SqliteConnection _connection;
        readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

        /// <summary>True while the component holds an open connection.</summary>
        public bool Initialized => _connection != null;

        /// <summary>True when the last attempt to open the file failed; nothing will open it by itself.</summary>
        public bool Failed { get; private set; }

        public string DatabasePath => ResolvePath(DatabaseFile ?? DefaultDatabaseFile);

        /// <summary>How many times the file was opened by this component (diagnostics).</summary>
        public int OpenCount { get; private set; }

        /// <summary>Registers the default template unless the application registered its own.</summary>
        public static void RegisterTemplate()
        {
            if (Resources.HasTemplate(TemplatePath)) return;
            Resources.RegisterTemplate(TemplatePath, () =>
            {
                var node = new Node("LiveOpsDbManager");
                node.AddComponent<LiveOpsDbManager>().DatabaseFile = DefaultDatabaseFile;
                return node;
            });
        }

        public static string ResolvePath(string file) =>
            string.IsNullOrEmpty(file) ? "" : Path.IsPathRooted(file) ? file : Path.Combine(Resources.AssetsRoot, file);

        protected override void Awake() => Open();

        protected override void OnDestroy() => Close();

        /// <summary>Closes the connection and opens the file named by the template anew.</summary>
        public void OverrideData()
        {
            Close();
            Open();
        }

        void Open()
        {
            if (_connection != null) return;
            Failed = false;
            var path = DatabasePath;
            if (!File.Exists(path))
            {
                Failed = true;
                Log.Error("LiveOpsDbManager: no live-events database at " + path + "; there is no live event");
                return;
            }
            SqliteConnection connection = null;
            try
            {
                var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
                connection = new SqliteConnection(cs);
                connection.Open();
                // SQLite opens any file lazily; reading the schema is what finds garbage bytes.
                using (var check = connection.CreateCommand())
                {
                    check.CommandText = "SELECT count(*) FROM sqlite_master;";
                    check.ExecuteScalar();
                }
                _connection = connection;
                OpenCount++;
            }
            catch (Exception e)
            {
                connection?.Dispose();
                Failed = true;
                Log.Error("LiveOpsDbManager: can't read the live-events database " + path + " (" + e.Message + "); there is no live event");
            }
        }

        void Close()
        {
            try
            {
                foreach (var c in _commands.Values) c.Dispose();
                _commands.Clear();
                _connection?.Dispose();
            }
            catch (Exception e)
            {
                Log.Error("LiveOpsDbManager: error while closing: " + e.Message);
            }
            _connection = null;
        }

        /// <summary>Runs a query with positional "?" arguments; every row as its cells (long, double, string, byte[] or null).</summary>
        public List<object[]> Query(string sql, params object[] args)
        {
            var connection = _connection ?? throw new InvalidOperationException("the live-events database is not open");
            return SqliteStatements.ReadRows(SqliteStatements.Prepare(connection, _commands, sql, args));
        }
    }
}
