using Kavlo.Runtime;

namespace Kavlo.Core.DB
{
    /// <summary>
    /// The cache database component, made from the template "Core/Data/DBManager". It opens its
    /// database file in the data folder when created and closes it when destroyed.
    /// </summary>
    public sealed class TavlorinDbManager : Component
    {
        public const string TemplatePath = "Core/Data/DBManager";

        /// <summary>Template setting: the database file's name in the data folder.</summary>
        public string DatabaseName = "kavlo-cache.db";

        public SqliteDatabase Database { get; private set; }

        public bool Initialized => Database != null && Database.Initialized;

        /// <summary>Set when the file could not be opened; nothing waiting for the connection should wait on.</summary>
        public bool OpenFailed { get; private set; }
        public string OpenError { get; private set; }
        public List<object[]> SalvagedLevelProgress => Database?.SalvagedLevelProgress;
        public string DatabasePath => Database?.DatabasePath;

        /// <summary>Registers the default template unless the application registered its own.</summary>
        public static void RegisterTemplate()
        {
            if (Resources.HasTemplate(TemplatePath)) return;
            Resources.RegisterTemplate(TemplatePath, () =>
            {
                var node = new Node("DBManager");
                node.AddComponent<TavlorinDbManager>();
                return node;
            });
        }

        protected override void Awake() => OpenDatabase();

        void OpenDatabase()
        {
            if (Database != null) return;
            var path = Path.Combine(Application.PersistentDataPath, DatabaseName);
            var db = new SqliteDatabase(path);
            try
            {
                db.Open();
                Database = db;
            }
            catch (Exception e)
            {
                OpenFailed = true;
                OpenError = e.Message;
                Log.Error("TavlorinDbManager: can't open " + path + ": " + e.Message);
                Vesk.Core.SaveProblemNotice.Report();
            }
        }

        protected override void OnDestroy()
        {
            try { Database?.Close(); }
            catch (Exception e) { Log.Error("TavlorinDbManager: error while closing: " + e.Message); }
            Database = null;
        }

        public void TakeSalvage() => Database?.TakeSalvage();
        public int Execute(string sql, params object[] args) => Db.Execute(sql, args);
        public List<object[]> Query(string sql, params object[] args) => Db.Query(sql, args);
        public void InTransaction(Action body) => Db.InTransaction(body);

        SqliteDatabase Db => Database ?? throw new InvalidOperationException("cache database is not open");
    }
}
