/*
 * Serves event, postcard and level reads from the SQLite component as coroutines that answer
 * through callbacks. Initialize comes first: it waits until the component has opened or failed,
 * then uses two PlayerPrefs values to decide whether the file must be reopened. The reads go
 * through Db, which throws when the component is gone; their catch blocks absorb that, so the
 * caller sees a null entity instead of an exception. GetLiveEvent gathers an event with its
 * postcards, levels and texts, while the two single-row reads share ReadOne.
 */
using System.Collections;
using Kavlo.Runtime;
using Quillbrook.LiveOps.Core.Data.Local.Entities;

namespace Quillbrook.LiveOps.Core.Data.Local
{
    /// <summary>
    /// Reads the event database: every table with SELECT * and every column by position. Each
    /// operation waits one frame, then runs its queries in one step; a failed query is logged and
    /// the callback gets what was read before it.
    /// </summary>
    public sealed class LiveOpsLocalDataRepository : ILiveOpsLocalDataRepository
    {
        /// <summary>
        /// Compared with the stored version in ActivateDatabase; changing it makes the next
        /// Initialize with an open database reopen the file and store the new number.
        /// </summary>
        public const int DatabaseVersion = 1;

        public static class PrefsKeys
        {
            public const string ActiveDBVersion = "qblo-ldr-db-version";
            public const string DBInitialized = "qblo-ldr-db-initialized";
        }

        public static class Queries
        {
            public const string LiveEventByID = "SELECT * FROM LIVE_EVENTS WHERE ID = ?;";
            public const string PostcardsByLiveEventID = "SELECT * FROM POSTCARDS WHERE LIVE_EVENT_ID = ?;";
            public const string LevelsByLiveEventID = "SELECT * FROM EVENT_LEVELS WHERE LIVE_EVENT_ID = ?;";
            public const string PostcardByID = "SELECT * FROM POSTCARDS WHERE ID = ?;";
            public const string LevelByID = "SELECT * FROM EVENT_LEVELS WHERE ID = ?;";
            /// <summary>
            /// A "?" can bind a value but not a column name, so [LANG] is replaced in the text
            /// before the query runs. The ID comes first because StringEntity reads cell 0 as the
            /// id and cell 1 as the text.
            /// </summary>
            public const string StringByID = "SELECT ID, [LANG] FROM STRINGS WHERE ID = ?";
        }

        /// <summary>The text columns of STRINGS; nothing else is ever put into the text query.</summary>
        public static readonly IReadOnlyList<string> LanguageTags = new[] { "EN", "RU", "PT", "ES", "IT", "FR", "GE" };

        public LiveOpsDbManager DbManager { get; }

        public LiveOpsLocalDataRepository(LiveOpsDbManager dbManager)
        {
            DbManager = dbManager;
        }

        public int ActiveDBVersion
        {
            get => PlayerPrefs.GetInt(PrefsKeys.ActiveDBVersion, 0);
            private set => PlayerPrefs.SetInt(PrefsKeys.ActiveDBVersion, value);
        }

        public bool DBInitialized
        {
            // A missing key or a stored number other than 1 reads as false.
            get => PlayerPrefs.GetInt(PrefsKeys.DBInitialized, 0) == 1;
            private set => PlayerPrefs.SetInt(PrefsKeys.DBInitialized, value ? 1 : 0);
        }

        public IEnumerator Initialize()
        {
            if (!DbManager.Alive())
            {
                Log.Error("LocalDataRepo: no live-events database component; there is no live event");
                yield break;
            }
            // A file that could not be opened will not open by waiting; the queries then find no event.
            while (!DbManager.Initialized && !DbManager.Failed) yield return null;
            // After a failed open the stored version and flag stay as they were, because
            // activation is skipped.
            if (DbManager.Initialized) ActivateDatabase();
            yield return null;
        }

        /// <summary>
        /// With nothing stored, the version reads 0, which differs from 1: the file is reopened,
        /// the flag becomes true, version 1 is stored and the method returns at the flag check. If
        /// that reopening fails, the flag is false and a second attempt follows below. With version
        /// 1 and the flag already stored, the connection is left as it is.
        /// </summary>
        void ActivateDatabase()
        {
            if (ActiveDBVersion != DatabaseVersion)
            {
                bool handled = OnDBVersionChanged(ActiveDBVersion, DatabaseVersion);
                ActiveDBVersion = DatabaseVersion;
                if (!handled) Log.Warning("LocalDataRepo: db version diff not handled");
            }
            if (DBInitialized) return;
            DBInitialized = InitializeDatabase();
            ActiveDBVersion = DatabaseVersion;
            if (!DBInitialized) Log.Warning("LocalDataRepo: db not initialized");
        }

        bool OnDBVersionChanged(int oldVersion, int newVersion)
        {
            try
            {
                DBInitialized = InitializeDatabase();
            }
            catch (Exception e)
            {
                Log.Error("LocalDataRepo: " + e);
                DBInitialized = false;
            }
            return DBInitialized;
        }

        bool InitializeDatabase()
        {
            try
            {
                DbManager.OverrideData();
                // OverrideData logs a failed open instead of throwing it, so success has to be
                // read from the component's state.
                return DbManager.Initialized;
            }
            catch (Exception e)
            {
                Log.Error("LocalDataRepo: " + e);
                return false;
            }
        }

        public IEnumerator GetLiveEvent(string eventId, string localization, Action<LiveEventEntity, List<PostcardEntity>, List<EventLevelEntity>, List<StringEntity>> callback)
        {
            yield return null;
            LiveEventEntity liveEvent = null;
            var postcards = new List<PostcardEntity>();
            var levels = new List<EventLevelEntity>();
            var strings = new List<StringEntity>();
            try
            {
                // The three queries finish before anything is mapped, so if one of them throws,
                // the callback gets a null event and empty lists.
                var eventRows = Db.Query(Queries.LiveEventByID, eventId);
                var postcardRows = Db.Query(Queries.PostcardsByLiveEventID, eventId);
                var levelRows = Db.Query(Queries.LevelsByLiveEventID, eventId);
                if (eventRows.Count > 0)
                {
                    liveEvent = LiveEventEntity.FromDataRow(eventRows[0]);
                    // Column throws on an unknown tag, and by now liveEvent is set while the lists
                    // are still empty. With the tag "DE" the callback therefore gets the event
                    // without texts, postcards or levels; a non-null event does not prove a
                    // complete read.
                    var textQuery = Queries.StringByID.Replace("[LANG]", Column(localization), StringComparison.Ordinal);
                    var nameRows = Db.Query(textQuery, liveEvent.NameStringId);
                    var descriptionRows = Db.Query(textQuery, liveEvent.DescriptionStringId);
                    if (nameRows.Count > 0) strings.Add(StringEntity.FromDataRow(nameRows[0]));
                    if (descriptionRows.Count > 0) strings.Add(StringEntity.FromDataRow(descriptionRows[0]));
                    foreach (var row in postcardRows) postcards.Add(PostcardEntity.FromDataRow(row));
                    foreach (var row in levelRows) levels.Add(EventLevelEntity.FromDataRow(row));
                }
            }
            catch (Exception e)
            {
                Log.Error("LocalDataRepo: GetLiveEvent " + eventId + ": " + e);
            }
            // Invoked outside the try, so an exception from the callback is not logged as a failed
            // read.
            callback?.Invoke(liveEvent, postcards, levels, strings);
        }

        public IEnumerator GetPostcard(string postcardId, Action<PostcardEntity> callback) =>
            ReadOne(nameof(GetPostcard), Queries.PostcardByID, postcardId, PostcardEntity.FromDataRow, callback);

        public IEnumerator GetLiveEventLevel(string levelId, Action<EventLevelEntity> callback) =>
            ReadOne(nameof(GetLiveEventLevel), Queries.LevelByID, levelId, EventLevelEntity.FromDataRow, callback);

        // One frame later, the entity of the first row with the id; none when there is no row or the read fails.
        IEnumerator ReadOne<T>(string what, string query, string id, Func<object[], T> fromRow, Action<T> callback) where T : class
        {
            yield return null;
            T entity = null;
            try
            {
                var rows = Db.Query(query, id);
                if (rows.Count > 0) entity = fromRow(rows[0]);
            }
            catch (Exception e)
            {
                Log.Error("LocalDataRepo: " + what + " " + id + ": " + e);
            }
            callback?.Invoke(entity);
        }

        LiveOpsDbManager Db => DbManager.Alive() ? DbManager : throw new InvalidOperationException("no live-events database component");

        // The tag becomes a column name in the statement text, so only the known tags may pass.
        static string Column(string tag)
        {
            // Matching is exact: "en" throws just as "DE" does, with no fallback to EN. The tags
            // from ModelDataMapper.MapSystemLanguageToTag are all in the list.
            foreach (var known in LanguageTags)
                if (string.Equals(known, tag, StringComparison.Ordinal)) return known;
            throw new ArgumentException("unknown language tag \"" + tag + "\"");
        }
    }
}
