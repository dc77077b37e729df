using Kavlo.Foundation;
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

        /// <summary>
        /// Held by the engine where the file is opened on a worker: a first run creates it and a damaged one is
        /// checked and set aside, which no frame of a window should wait on. Those who read it wait for Initialized.
        /// </summary>
        public sealed class OpenOnWorker { }

        Task<SqliteDatabase> _opening;

        protected override void Awake()
        {
            if (Engine.Current?.Held<OpenOnWorker>() == null || !Node.ActiveInHierarchy) { OpenDatabase(); return; }
            var path = Path;
            _opening = Task.Run(() =>
            {
                var db = new SqliteDatabase(path);
                db.Open();
                return db;
            });
            StartTask(TakeOpened());
        }

        string Path => System.IO.Path.Combine(Application.PersistentDataPath, DatabaseName);

        System.Collections.IEnumerator TakeOpened()
        {
            // Taken on a later frame, never within the one that woke this.
            do yield return null; while (!_opening.IsCompleted);
            var opening = _opening;
            _opening = null;
            if (opening.IsCompletedSuccessfully) Database = opening.CompletedResult();
            else Failed(Path, opening.Exception?.GetBaseException() ?? new IOException("the open was cancelled"));
        }

        void OpenDatabase()
        {
            if (Database != null) return;
            var path = Path;
            var db = new SqliteDatabase(path);
            try
            {
                db.Open();
                Database = db;
            }
            catch (Exception e) { Failed(path, e); }
        }

        void Failed(string path, Exception e)
        {
            OpenFailed = true;
            OpenError = e.Message;
            Log.Error("TavlorinDbManager: can't open " + path + ": " + e.Message);
            Vesk.Core.SaveProblemNotice.Report();
        }

        protected override void OnDestroy()
        {
            // Gone before its open finished: the connection it makes is closed once it is made.
            _opening?.ContinueWith(t => { if (t.IsCompletedSuccessfully) CloseQuietly(t.CompletedResult()); }, TaskScheduler.Default);
            _opening = null;
            CloseQuietly(Database);
            Database = null;
        }

        static void CloseQuietly(SqliteDatabase db)
        {
            try { db?.Close(); }
            catch (Exception e) { Log.Error("TavlorinDbManager: error while closing: " + e.Message); }
        }

        public void TakeSalvage() => Database?.TakeSalvage();
        public int Execute(string sql, params object[] args) => Db.Execute(sql, args);
        public List<object[]> Query(string sql, params object[] args) => Db.Query(sql, args);
        public void InTransaction(Action body) => Db.InTransaction(body);

        SqliteDatabase Db => Database ?? throw new InvalidOperationException("cache database is not open");
    }
}
