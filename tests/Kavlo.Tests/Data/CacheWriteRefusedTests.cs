/*
 * Makes a healthy, open cache refuse writes and checks that level progress saved meanwhile is
 * still read back and reaches the file later. Refuse turns the refusal on or off on the
 * component's own connection. Progress gives the repository's answer and InFile the table's
 * content, and the test lives on the difference between the two. Refused rows wait in the
 * preferences under UnwrittenProgressKey until a later read in the same run, or the next start,
 * writes them.
 */
using Kavlo.Core.Data.Local;
using Kavlo.Core.DB;
using Kavlo.Runtime;
using Quillbrook.LiveOps.Core.Data.Local.Entities;

namespace Kavlo.Tests.Data
{
    /// <summary>A cache database that refuses a write mid-run: the level progress, which has no other copy, is not lost.</summary>
    public class CacheWriteRefusedTests
    {
        public enum Refusal { DiskFull, ReadOnlyFile }

        static TavlorinDbManager OpenComponent() => Cache.OpenComponent();
        static LocalDataRepository Initialized(HeadlessHost h, TavlorinDbManager db) => Cache.Initialized(h, db);

        static List<LiveEventLevelProgressEntity> Progress(HeadlessHost h, LocalDataRepository local)
        {
            List<LiveEventLevelProgressEntity> rows = null;
            Frames.Run(h, local.GetLiveEventLevelProgress(r => rows = r));
            return rows ?? new List<LiveEventLevelProgressEntity>();
        }

        /// <summary>
        /// Goes past the repository straight to the table. ToDictionary throws on a repeated key,
        /// so this also checks that a level has one row only.
        /// </summary>
        static Dictionary<string, long> InFile(TavlorinDbManager db) =>
            db.Query("SELECT LEVEL_ID, PROGRESS FROM LIVE_EVENT_LEVEL_PROGRESS;").ToDictionary(r => (string)r[0], r => (long)r[1]);

        // The connection's own refusals, as SQLite gives them for a full disk and a read-only file.
        static void Refuse(TavlorinDbManager db, Refusal how, bool on)
        {
            // Both refusals belong to the connection and not to the file: query_only is a
            // connection setting and a TEMP trigger goes when the connection closes. That is why
            // the next start can write without anyone turning them off. The trigger fires on
            // INSERT alone, so the refused change of an existing level relies on the save being an
            // insert too.
            if (how == Refusal.ReadOnlyFile) db.Execute("PRAGMA query_only = " + (on ? "ON" : "OFF") + ";");
            else if (on) db.Execute("CREATE TEMP TRIGGER refuse BEFORE INSERT ON LIVE_EVENT_LEVEL_PROGRESS BEGIN SELECT RAISE(FAIL, 'database or disk is full'); END;");
            else db.Execute("DROP TRIGGER temp.refuse;");
        }

        static void Save(HeadlessHost h, LocalDataRepository local, string level, int progress) =>
            Frames.Run(h, local.SaveLiveEventLevelProgress(new LiveEventLevelProgressEntity { LevelID = level, Progress = progress }));

        [Theory]
        [InlineData(Refusal.DiskFull, false)]
        [InlineData(Refusal.ReadOnlyFile, false)]
        [InlineData(Refusal.DiskFull, true)]
        [InlineData(Refusal.ReadOnlyFile, true)]
        public void A_refused_level_progress_write_is_told_read_as_written_and_written_later(Refusal how, bool untilTheNextStart)
        {
            using var folder = new DataFolder();
            using (var h = folder.Start())
            {
                var db = OpenComponent();
                var local = Initialized(h, db);
                // Written while the cache still works, so that the later save of 2 has an older
                // value in the file to win over.
                Save(h, local, "before", 1);
                Refuse(db, how, on: true);
                using (var log = new LogRecorder())
                {
                    Save(h, local, "won", 1);
                    Save(h, local, "before", 2);
                    Assert.True(log.Contains(LogLevel.Error, "SaveLiveEventLevelProgress failed"));
                }
                Assert.True(Vesk.Core.SaveProblemNotice.Reported, how + ": the player is not told");
                // The event screen of this run shows the level won.
                var read = Progress(h, local).ToDictionary(r => r.LevelID, r => r.Progress);
                Assert.Equal(new Dictionary<string, int> { ["before"] = 2, ["won"] = 1 }, read);
                // The file still holds the old value, so the 2 and the new level read above did
                // not come from the table.
                Assert.Equal(new Dictionary<string, long> { ["before"] = 1 }, InFile(db));

                if (!untilTheNextStart)
                {
                    Refuse(db, how, on: false);
                    // This read is also what writes the waiting rows: no save comes between
                    // lifting the refusal and the check of the file.
                    Assert.Equal(2, Progress(h, local).Count);
                    Assert.Equal(new Dictionary<string, long> { ["before"] = 2, ["won"] = 1 }, InFile(db));
                    Assert.False(PlayerPrefs.HasKey(LocalDataRepository.UnwrittenProgressKey));
                    // With nothing left waiting, a normal save must go straight to the file and
                    // replace the value written late.
                    Save(h, local, "won", 3);
                    Assert.Equal(new Dictionary<string, long> { ["before"] = 2, ["won"] = 3 }, InFile(db));
                    return;
                }
                // Puts the waiting rows on disk before the host ends, since the next start knows
                // them only from the preferences.
                PlayerPrefs.Save();
            }
            using (var h = folder.Start())
            {
                var db = OpenComponent();
                var local = Initialized(h, db);
                // Checked before any call to Progress, so it is the start itself that wrote the
                // rows.
                Assert.Equal(new Dictionary<string, long> { ["before"] = 2, ["won"] = 1 }, InFile(db));
                Assert.Equal(2, Progress(h, local).Count);
                Assert.False(PlayerPrefs.HasKey(LocalDataRepository.UnwrittenProgressKey));
            }
        }
    }
}
