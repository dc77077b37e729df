/*
 * Keeps profiles, achievements, leaderboards and live-event level progress in a SQLite file, and
 * brings its schema to the expected version at start-up. Initialize must finish first: it waits
 * for DbManager to open or fail, builds or rebuilds the tables, puts back rescued progress and
 * writes progress kept from failed saves. The read and save coroutines then share that one
 * DbManager and check HasCache after their frame wait. Profiles, achievements and boards can come
 * from the backend again, but level progress has no other copy, so its failed writes go to the
 * preferences through KeepUnwritten.
 */
using System.Collections;
using Kavlo.Core.Data.Local.Entities;
using Kavlo.Core.Data.Local.Entities.Embed;
using Kavlo.Core.DB;
using Kavlo.Runtime;
using Quillbrook.LiveOps.Core.Data.Local.Entities;
using Q = Kavlo.Core.Data.Local.SqlQueries.V1;

namespace Kavlo.Core.Data.Local
{
    /// <summary>
    /// The cache database half: every operation waits one frame, then runs all its statements in
    /// that one step. Errors are logged; readers answer what they had read, writers stop.
    /// </summary>
    public sealed partial class LocalDataRepository : ILocalDataRepository
    {
        /// <summary>
        /// Raising this rebuilds existing files at the next start. With 5 here, a file stamped 4
        /// counts as another version, so its tables are dropped and made anew and only the level
        /// progress is carried over.
        /// </summary>
        public const int ActualDBVersion = 4;

        public TavlorinDbManager DbManager { get; }

        public LocalDataRepository(TavlorinDbManager dbManager)
        {
            // The database may still be opening here, so the constructor only stores the manager.
            // The balance comes from the preferences, which must therefore be readable before this
            // object is built.
            DbManager = dbManager;
            UserBalanceState = new Vesk.Flow.Generic.DataSource<int>();
            UserBalanceState.Accept(GetPlayerBalance());
        }

        int ActiveDBVersion
        {
            get => Kavlo.Runtime.PlayerPrefs.GetInt(PrefsKeys.ActiveDBVersion, 0);
            set => Kavlo.Runtime.PlayerPrefs.SetInt(PrefsKeys.ActiveDBVersion, value);
        }

        /// <summary>
        /// Records how the last schema step ended. ActivateDatabase does not use it to choose a
        /// branch, because the tables and version in the file decide that.
        /// </summary>
        bool DBInitialized
        {
            get => Kavlo.Runtime.PlayerPrefs.GetInt(PrefsKeys.DBInitialized, 0) == 1;
            set => Kavlo.Runtime.PlayerPrefs.SetInt(PrefsKeys.DBInitialized, value ? 1 : 0);
        }

        /// <summary>
        /// Must match the tables made by CreateAllTablesStatements. A name listed here but not
        /// created there would keep the schema incomplete and run InitializeDatabase at every
        /// start; a created table not listed here would not be noticed when missing.
        /// </summary>
        static readonly string[] TableNames = { "USERS", "ACHIEVEMENTS", "LEADERBOARDS", "LEADERBOARDS_USERS", "LIVE_EVENT_LEVEL_PROGRESS" };

        /// <summary>False when the cache file could not be opened: every read answers empty, every write is dropped.</summary>
        public bool HasCache => DbManager.Initialized;

        /// <summary>
        /// Ends normally with or without a database, so start-up goes on in both cases and callers
        /// learn the outcome from HasCache.
        /// </summary>
        public IEnumerator Initialize()
        {
            // An open that failed will never succeed: waiting on would keep start-up waiting for good.
            while (!DbManager.Initialized && !DbManager.OpenFailed) yield return null;
            if (!DbManager.Initialized)
            {
                Log.Error("LocalDataRepo: no cache database (" + DbManager.OpenError + "); going on without one, "
                    + "profiles, awards and boards come from the backend only and live-event progress is not kept");
                Vesk.Core.SaveProblemNotice.Report();
                yield return null;
                yield break;
            }
            // The tables must exist before kept progress can be written. ActivateDatabase also
            // restores the rescued rows, so where both hold the same level, the value kept in the
            // preferences is written last and stays.
            ActivateDatabase();
            WriteUnwritten();
            yield return null;
        }

        // The schema is judged by the file itself, its tables and its user_version: a file that was
        // opened but never set up, or deleted and made anew, has no tables whatever the stored keys say.
        void ActivateDatabase()
        {
            // An empty set stands for both a new file and a schema that could not be read; both
            // lead to the creating branch, not to a rebuild.
            var present = ExistingTables();
            int fileVersion = FileVersion();
            int stored = Kavlo.Runtime.PlayerPrefs.HasKey(PrefsKeys.ActiveDBVersion) ? ActiveDBVersion : 0;
            bool any = present.Count > 0;
            bool all = TableNames.All(present.Contains);
            // A version of 0 means unknown, and one known version that differs from
            // ActualDBVersion is enough. Stored 4 with file 3 counts as another version, and so
            // does stored 3 with file 0. When both are 0, tables that exist have an unknown shape
            // and are treated as old, while stored 4 with file 0 is not, and is only stamped in
            // the next branch.
            bool otherVersion = (stored != 0 && stored != ActualDBVersion)
                || (fileVersion != 0 && fileVersion != ActualDBVersion)
                || (stored == 0 && fileVersion == 0);
            // Without tables there is nothing to convert, so a fresh file skips the rebuild even
            // when the stored key names an old version.
            if (any && otherVersion)
            {
                // Prefers the file's own version when that is the one that differs: file 3 and
                // stored 4 gives 3, file 0 and stored 2 gives 2. It is used only in the failure
                // message.
                int current = fileVersion != 0 && fileVersion != ActualDBVersion ? fileVersion : stored;
                bool handled = OnDBVersionChanged(current, ActualDBVersion);
                ActiveDBVersion = ActualDBVersion;
                DBInitialized = handled;
                if (!handled) Log.Warning("LocalDataRepo: db verstion diff not handled");
            }
            else if (!all || fileVersion != ActualDBVersion)
            {
                // Reached when there are no tables, when some are missing, or when the file lacks
                // the current stamp. Nothing is dropped here, so rows in existing tables are left
                // alone.
                DBInitialized = InitializeDatabase();
                ActiveDBVersion = ActualDBVersion;
                if (!DBInitialized) Log.Warning("LocalDataRepo: db not initialized");
            }
            else
            {
                // The file is already complete and current, so only the preference keys are
                // brought in line, for instance after the preferences were cleared but the file
                // survived.
                if (!DBInitialized) DBInitialized = true;
                if (stored != ActualDBVersion) ActiveDBVersion = ActualDBVersion;
            }
            // Comes last in all branches, because the rescued rows need a table to go into and a
            // rebuild after them would have to carry them over.
            RestoreSalvage();
        }

        HashSet<string> ExistingTables()
        {
            try
            {
                // SQLite treats table names without regard to case, so the set does too.
                return DbManager.Query("SELECT name FROM sqlite_master WHERE type = 'table';")
                    .Select(r => r[0] as string).Where(n => n != null).ToHashSet(StringComparer.OrdinalIgnoreCase);
            }
            catch (Exception e)
            {
                LogError("reading the schema", e);
                return new HashSet<string>();
            }
        }

        int FileVersion()
        {
            // SQLite reports 0 for a file whose user_version was never set. A failed read gives
            // the same 0, meaning unknown.
            try { return (int)DbCells.Long(DbManager.Query("PRAGMA user_version;")[0], 0); }
            catch (Exception e) { LogError("reading the schema version", e); return 0; }
        }

        void StampVersion() => DbManager.Execute("PRAGMA user_version = " + ActualDBVersion + ";");

        /// <summary>Rebuilds the schema; the level progress, whose only copy is here, is carried over.</summary>
        bool OnDBVersionChanged(int current, int actual)
        {
            try
            {
                // One transaction holds all the steps, and their order matters: the progress is
                // read into memory before its table is dropped and inserted only once the new
                // table exists. The stamp comes last.
                DbManager.InTransaction(() =>
                {
                    var progress = ReadProgressForCarryOver();
                    DropAllTablesStatements();
                    CreateAllTablesStatements();
                    foreach (var row in progress) DbManager.Execute(Q.LiveEventLevelProgress.InsertOrReplace, row);
                    StampVersion();
                });
                return true;
            }
            catch (Exception e)
            {
                Log.Error("LocalDataRepo: schema change " + current + " -> " + actual + " failed: " + e.Message);
                return false;
            }
        }

        List<object[]> ReadProgressForCarryOver()
        {
            try
            {
                // The column order is part of the contract: these rows go unchanged into
                // InsertOrReplace as its arguments, level id first and progress second.
                var rows = DbManager.Query("SELECT LEVEL_ID, PROGRESS FROM LIVE_EVENT_LEVEL_PROGRESS;");
                // A row without a text id cannot be tied to a level and is left behind.
                return rows.Where(r => r[0] is string).ToList();
            }
            catch
            {
                // No such table (first start) or another shape: nothing to carry over.
                return new List<object[]>();
            }
        }

        void RestoreSalvage()
        {
            var rows = DbManager.SalvagedLevelProgress;
            // Null means that DbManager rescued nothing.
            if (rows == null) return;
            try
            {
                DbManager.InTransaction(() =>
                {
                    foreach (var row in rows.Where(r => r[0] is string))
                        DbManager.Execute(Q.LiveEventLevelProgress.InsertOrReplace, row);
                });
                // The rescued rows are given up only after the transaction has gone through. On
                // failure they are first copied to the preferences, so at each moment some copy
                // exists.
                DbManager.TakeSalvage();
            }
            catch (Exception e)
            {
                KeepUnwritten(rows, "restoring rescued level progress", e);
                DbManager.TakeSalvage();
            }
        }

        /// <summary>
        /// Unlike a version change, this saves no level progress and creates no tables afterwards.
        /// InitializeDatabase has to run before the cache can be used again.
        /// </summary>
        public void DropAllTables() => DbManager.InTransaction(DropAllTablesStatements);

        /// <summary>
        /// Opens no transaction of its own, so callers wrap it in one. A new table needs a line
        /// here, one in CreateAllTablesStatements and a name in TableNames.
        /// </summary>
        void DropAllTablesStatements()
        {
            DbManager.Execute(Q.Users.DropTable);
            DbManager.Execute(Q.Achievements.DropTable);
            DbManager.Execute(Q.Leaderboards.DropTable);
            DbManager.Execute(Q.LeaderboardsUsers.DropTable);
            DbManager.Execute(Q.LiveEventLevelProgress.DropTable);
        }

        void CreateAllTablesStatements()
        {
            DbManager.Execute(Q.Users.CreateTable);
            DbManager.Execute(Q.Achievements.CreateTable);
            DbManager.Execute(Q.Leaderboards.CreateTable);
            DbManager.Execute(Q.LeaderboardsUsers.CreateTable);
            DbManager.Execute(Q.LiveEventLevelProgress.CreateTable);
        }

        /// <summary>
        /// Returns false instead of throwing, so start-up continues with a logged error. The tables
        /// and the version stamp share one transaction.
        /// </summary>
        public bool InitializeDatabase()
        {
            try
            {
                DbManager.InTransaction(() =>
                {
                    CreateAllTablesStatements();
                    StampVersion();
                });
                return true;
            }
            catch (Exception e)
            {
                Log.Error("LocalDataRepo: can't create tables: " + e.Message);
                return false;
            }
        }

        public IEnumerator GetPlayerProfile(string remoteId, Action<UserEntity> callback)
        {
            yield return null;
            UserEntity user = null;
            if (!HasCache) { callback?.Invoke(null); yield break; }
            try
            {
                var rows = DbManager.Query(Q.Users.SelectByID, remoteId);
                if (rows.Count > 0) user = UserEntity.FromDataRow(rows[0]);
            }
            catch (Exception e) { LogError("GetPlayerProfile", e); user = null; }
            // Called outside the try, so an exception thrown by the receiver is not logged as a
            // failed read.
            callback?.Invoke(user);
        }

        public IEnumerator GetPlayerAchievements(string remoteId, Action<List<AchievementEntity>> callback)
        {
            yield return null;
            // Stays null when there are no rows. If the third of five rows cannot be converted,
            // the callback gets the two already added.
            List<AchievementEntity> result = null;
            if (!HasCache) { callback?.Invoke(null); yield break; }
            try
            {
                var rows = DbManager.Query(Q.Achievements.SelectByOwnerID, remoteId);
                if (rows.Count > 0)
                {
                    result = new List<AchievementEntity>(rows.Count);
                    foreach (var row in rows) result.Add(AchievementEntity.FromDataRow(row));
                }
            }
            catch (Exception e) { LogError("GetPlayerAchievements", e); }
            callback?.Invoke(result);
        }

        public IEnumerator SetPlayerProfile() => throw new NotImplementedException();
        public IEnumerator SetPlayerAchievements() => throw new NotImplementedException();

        public IEnumerator GetLeaderboard(string id, Action<LeaderboardEntity, List<LeaderboardUserEntity>> callback)
        {
            yield return null;
            LeaderboardEntity board = null;
            // Created up front so that the callback never gets a null list.
            var members = new List<LeaderboardUserEntity>();
            List<object[]> boardRows = null, memberRows = null;
            if (!HasCache) { callback?.Invoke(null, members); yield break; }
            try
            {
                // Both queries run in the same step, with no yield between them. If either fails,
                // boardRows is cleared and the answer is no board, not a board that wrongly looks
                // empty.
                boardRows = DbManager.Query(Q.Leaderboards.SelectByID, id);
                memberRows = DbManager.Query(Q.LeaderboardsUsers.InnerJoinUsesByLeaderboardID, id);
            }
            catch (Exception e) { LogError("GetLeaderboard", e); boardRows = null; }
            if (boardRows != null && boardRows.Count > 0)
            {
                try
                {
                    // Converted apart from the queries: when a member row fails here, the board
                    // and the members before it are still delivered.
                    board = LeaderboardEntity.FromDataRow(boardRows[0]);
                    foreach (var row in memberRows) members.Add(LeaderboardUserEntity.FromDataRow(row));
                }
                catch (Exception e) { LogError("GetLeaderboard", e); }
            }
            callback?.Invoke(board, members);
        }

        public IEnumerator SaveLeaderboardData(LeaderboardEntity leaderboard, List<UserEntity> users, List<LeaderboardUsersCrossRefEntity> crossRefs)
        {
            if (leaderboard == null || string.IsNullOrEmpty(leaderboard.Id))
            {
                Log.Warning("SaveLeaderboardData called with null leaderobard id!");
                yield break;
            }
            // The arguments are read only after this wait, so the caller must not change the board
            // or its lists until the save has finished.
            yield return null;
            if (!HasCache) yield break;
            try
            {
                DbManager.InTransaction(() =>
                {
                    // Old links go first, or players who left the board would remain on it. With
                    // A, B and C stored and B and C saved, A loses its link, but its row in the
                    // users table stays.
                    DbManager.Execute(Q.LeaderboardsUsers.DeleteAllByLeaderboardID, leaderboard.Id);
                    DbManager.Execute(Q.Leaderboards.InsertOrReplace, leaderboard.InsertArgs);
                    if (users != null) foreach (var u in users) DbManager.Execute(Q.Users.InsertOrReplace, u.InsertArgs);
                    if (crossRefs != null) foreach (var c in crossRefs) DbManager.Execute(Q.LeaderboardsUsers.InsertOrReplace, c.InsertArgs);
                });
            }
            catch (Exception e) { LogError("SaveLeaderboardData", e); }
        }

        public IEnumerator SaveUserData(UserEntity user)
        {
            if (user == null || string.IsNullOrEmpty(user.ID))
            {
                Log.Warning("SaveUserData called with null user id!");
                yield break;
            }
            yield return null;
            if (!HasCache) yield break;
            // A single statement is atomic in SQLite by itself, so no transaction is opened.
            try { DbManager.Execute(Q.Users.InsertOrReplace, user.InsertArgs); }
            catch (Exception e) { LogError("SaveUserData", e); }
        }

        public IEnumerator SaveAchievements(string userId, List<AchievementEntity> achievements)
        {
            yield return null;
            if (string.IsNullOrEmpty(userId) || achievements == null)
            {
                Log.Warning("ILocalDataRepository.SaveAchievements called with null user id");
                yield break;
            }
            if (!HasCache) yield break;
            try
            {
                DbManager.InTransaction(() =>
                {
                    // The new list replaces the owner's old one: an empty list clears it, while a
                    // null list was turned away above and changes nothing.
                    DbManager.Execute(Q.Achievements.DeleteByOwnerID, userId);
                    foreach (var a in achievements) DbManager.Execute(Q.Achievements.InsertOrReplace, a.InsertArgs);
                });
            }
            catch (Exception e) { LogError("SaveAchievements", e); }
        }

        public IEnumerator GetLiveEventLevelProgress(Action<List<LiveEventLevelProgressEntity>> callback)
        {
            yield return null;
            List<LiveEventLevelProgressEntity> result = null;
            if (!HasCache) { callback?.Invoke(null); yield break; }
            // The result can be ignored: whatever still cannot be written is laid over the rows by
            // WithUnwritten before the callback.
            WriteUnwritten();
            try
            {
                var rows = DbManager.Query(Q.LiveEventLevelProgress.SelectAll);
                if (rows.Count > 0)
                {
                    result = new List<LiveEventLevelProgressEntity>(rows.Count);
                    foreach (var row in rows) result.Add(LiveEventLevelProgressEntity.FromDataRow(row));
                }
            }
            catch (Exception e) { LogError("GetLiveEventLevelProgress", e); }
            callback?.Invoke(WithUnwritten(result));
        }

        public IEnumerator SaveLiveEventLevelProgress(LiveEventLevelProgressEntity levelProgress)
        {
            yield return null;
            if (levelProgress == null)
            {
                Log.Warning("ILocalDataRepository.SaveLiveEventLevelProgress called with null levelProgress");
                yield break;
            }
            if (!HasCache) yield break;
            // Taken outside the try so that the catch can keep it. If level "a" is kept with 2 and
            // 5 is saved while writes still fail, the exception leads to KeepUnwritten, which
            // replaces the 2 with 5.
            var row = levelProgress.InsertArgs;
            try
            {
                // What an earlier write left goes first, so this one is not undone by it.
                if (!WriteUnwritten()) throw new IOException("earlier level progress is still unwritten");
                DbManager.InTransaction(() => DbManager.Execute(Q.LiveEventLevelProgress.InsertOrReplace, row));
            }
            catch (Exception e) { KeepUnwritten(new[] { row }, "SaveLiveEventLevelProgress", e); }
        }

        static void LogError(string operation, Exception e) => Log.Error("LocalDataRepo: " + operation + " failed: " + e);
    }
}
