/*
 * Takes the local cache through starts that go wrong, each test in a data folder of its own: a run
 * that stops early, a deleted, overwritten or halved file, a dropped table, lost preferences, and
 * a directory sitting at the file's path. Several tests run more than one host on the same
 * DataFolder, so that what one start leaves behind is what the next one finds. Within a start the
 * order matters: the host first, then OpenComponent, then Initialized, and only then saves and
 * reads. Those are enumerators that need Frames.Run to step them, and reads answer through a
 * callback.
 */
using Kavlo.Core.Data.Local;
using Kavlo.Core.Data.Local.Entities;
using Kavlo.Core.Data.Local.Entities.Embed;
using Kavlo.Core.DB;
using Kavlo.Runtime;
using Quillbrook.LiveOps.Core.Data.Local.Entities;

namespace Kavlo.Tests.Data
{
    /// <summary>Starts that end early, files that are gone or damaged, and a cache that cannot be opened at all.</summary>
    public class CacheOpenFaultTests
    {
        static TavlorinDbManager OpenComponent() => Cache.OpenComponent();
        static LocalDataRepository Initialized(HeadlessHost h, TavlorinDbManager db) => Cache.Initialized(h, db);

        /// <summary>
        /// The callback stores its argument in a captured local, which is returned once the frames
        /// have run. A callback that never ran gives default(T), the same as an answer of null.
        /// </summary>
        static T Read<T>(HeadlessHost h, Func<Action<T>, System.Collections.IEnumerator> op)
        {
            T result = default;
            Frames.Run(h, op(r => result = r));
            return result;
        }

        /// <summary>
        /// Counts the rows of type table in the file's own catalogue, so the expected 5 covers the
        /// whole database and goes up with any table added to the schema.
        /// </summary>
        static int TableCount(TavlorinDbManager db) =>
            db.Query("SELECT name FROM sqlite_master WHERE type='table';").Count;

        public enum Damage { Deleted, Garbage }

        // A run that opens the file and ends before the schema step (a quit, a crash, a launcher
        // that never got there) must not leave the next start with a table-less cache.
        [Theory]
        [InlineData(Damage.Deleted)]
        [InlineData(Damage.Garbage)]
        public void AStartThatEndsBeforeTheSchemaStepLeavesNoTablelessCache(Damage damage)
        {
            // Declared outside the host blocks, so the folder outlives each host and carries the
            // files from start to start.
            using var folder = new DataFolder();
            string path;
            // A complete first run: it builds the schema, saves one row and hands out the path of
            // the file to damage. The block ends the host before the file is touched.
            using (var h = folder.Start())
            {
                var db = OpenComponent();
                path = db.DatabasePath;
                var local = Initialized(h, db);
                Frames.Run(h, local.SaveLiveEventLevelProgress(new LiveEventLevelProgressEntity { LevelID = "l1", Progress = 2 }));
            }
            // The text has no SQLite header, so the file exists but cannot be read as a database;
            // the other case leaves no file at all.
            if (damage == Damage.Deleted) File.Delete(path);
            else File.WriteAllText(path, "not a database, only text that someone wrote here");

            // The start that ends early: the component opens and one frame passes, but Initialized
            // is not called, so the schema step is not reached.
            using (var h = folder.Start()) { OpenComponent(); h.Step(); }

            // The first pass must build the tables after the broken start, the second must keep
            // them. Pass 0 saves l2 and reads 1 row, pass 1 saves l3 and reads 2. The l1 row went
            // with the damaged file, so it is not in either count.
            for (int start = 0; start < 2; start++)
            {
                using var h = folder.Start();
                var db = OpenComponent();
                var local = Initialized(h, db);
                Assert.Equal(5, TableCount(db));
                // SQLite integers arrive as 64-bit values, hence 4L: a boxed int 4 would not equal
                // it. The number must agree with the schema version kept in the preferences.
                Assert.Equal(4L, db.Query("PRAGMA user_version;")[0][0]);
                using var log = new LogRecorder();
                Frames.Run(h, local.SaveLiveEventLevelProgress(new LiveEventLevelProgressEntity { LevelID = "l" + (start + 2), Progress = 1 }));
                Assert.False(log.Contains(LogLevel.Error, "no such table"));
                Assert.Equal(start + 1, Read<List<LiveEventLevelProgressEntity>>(h, local.GetLiveEventLevelProgress).Count);
            }
        }

        // Opened on a worker, as a window's head has it: the frame that makes the component does not open the file
        // (a first start creates it), and what reads the cache waits for it, as it would on a slow open.
        [Theory]
        [InlineData("new file")]
        [InlineData("damaged file")]
        [InlineData("folder in the way")]
        public void Opened_on_a_worker_the_cache_is_taken_on_a_later_frame_and_read_as_before(string file)
        {
            using var folder = new DataFolder();
            // Built by hand because the damaged file or the folder has to be in place before the
            // component exists to give its DatabasePath. The "new file" case puts nothing there.
            var path = System.IO.Path.Combine(folder.Path, "kavlo-cache.db");
            if (file == "damaged file") File.WriteAllText(path, "not a database, only text that someone wrote here");
            if (file == "folder in the way") Directory.CreateDirectory(path);
            using var h = folder.Start();
            // Must be held before OpenComponent, so that the component finds it when it is made.
            h.Engine.Hold(new TavlorinDbManager.OpenOnWorker());
            var db = OpenComponent();
            // Both flags false means the open is still undecided: neither taken nor failed. The
            // tests without a worker see OpenFailed as soon as OpenComponent returns.
            Assert.False(db.Initialized);
            Assert.False(db.OpenFailed);
            var local = Initialized(h, db);
            // Initialized has waited for the worker by now, so a failed open shows here as a flag
            // and a missing cache, not as a wait without end.
            if (file == "folder in the way")
            {
                Assert.True(db.OpenFailed);
                Assert.False(local.HasCache);
                return;
            }
            Assert.True(db.Initialized);
            // The damaged file must end with the same five tables as a new one, although it was
            // opened on the worker.
            Assert.Equal(5, TableCount(db));
            Frames.Run(h, local.SaveLiveEventLevelProgress(new LiveEventLevelProgressEntity { LevelID = "l1", Progress = 2 }));
            Assert.Single(Read<List<LiveEventLevelProgressEntity>>(h, local.GetLiveEventLevelProgress));
        }

        [Fact]
        public void TablesDroppedBehindTheStoredKeysAreBuiltAgain()
        {
            using var folder = new DataFolder();
            using (var h = folder.Start())
            {
                var db = OpenComponent();
                Initialized(h, db);
                // Dropped after the schema step, so user_version and the stored preference keys
                // still say that the schema is complete. Only a look at the tables themselves can
                // show the loss.
                db.Execute("DROP TABLE LIVE_EVENT_LEVEL_PROGRESS;");
            }
            using (var h = folder.Start())
            {
                var db = OpenComponent();
                var local = Initialized(h, db);
                Assert.Equal(5, TableCount(db));
                // The count alone would pass with a table of the wrong shape; a save and a read
                // show that the rebuilt one takes the entity's columns.
                Frames.Run(h, local.SaveLiveEventLevelProgress(new LiveEventLevelProgressEntity { LevelID = "x", Progress = 3 }));
                Assert.Equal(3, Assert.Single(Read<List<LiveEventLevelProgressEntity>>(h, local.GetLiveEventLevelProgress)).Progress);
            }
        }

        // Lost preferences are not another build: the file says which schema it holds.
        [Fact]
        public void LostPreferencesKeepAnIntactCache()
        {
            using var folder = new DataFolder();
            using (var h = folder.Start())
            {
                var local = Initialized(h, OpenComponent());
                Frames.Run(h, local.SaveUserData(new UserEntity { ID = "u1", Nickname = "Ann" }));
            }
            // Removed between the two hosts, so the second start has no stored version and only
            // the cache file can tell which schema it holds.
            File.Delete(Path.Combine(folder.Path, "prefs.json"));
            using (var h = folder.Start())
            {
                var local = Initialized(h, OpenComponent());
                Assert.Equal("Ann", Read<UserEntity>(h, cb => local.GetPlayerProfile("u1", cb)).Nickname);
                // The key was lost with prefs.json, so a value of 4 here means that the second
                // start wrote it again.
                Assert.Equal(4, PlayerPrefs.GetInt("tcdl-ldr-db-version"));
            }
        }

        // A folder where the file should be cannot be opened, ever: start-up must not wait on it.
        [Fact]
        public void ACacheThatCannotBeOpenedEndsTheStartAndEveryReadAnswersEmpty()
        {
            using var folder = new DataFolder();
            // SQLite cannot open a directory as a database file, so this open fails however often
            // it is tried.
            Directory.CreateDirectory(Path.Combine(folder.Path, "kavlo-cache.db"));
            using var h = folder.Start();
            using var log = new LogRecorder();
            var db = OpenComponent();
            Assert.True(db.OpenFailed);
            var local = Initialized(h, db);
            Assert.False(local.HasCache);
            Assert.True(log.Contains(LogLevel.Error, "LocalDataRepo: no cache database"));
            // What blocks the path is not a damaged cache file, so the start must not log that it
            // set one aside.
            Assert.False(log.Contains("set aside"));
            Assert.True(Vesk.Core.SaveProblemNotice.Reported);

            // Counted after the start has logged its own error. The equal count at the end shows
            // that two saves and four reads without a cache add no further errors.
            int errorsBefore = log.Lines.Count(l => l.level == LogLevel.Error);
            Frames.Run(h, local.SaveUserData(new UserEntity { ID = "u", Nickname = "n" }));
            Frames.Run(h, local.SaveLiveEventLevelProgress(new LiveEventLevelProgressEntity { LevelID = "l", Progress = 1 }));
            Assert.Null(Read<UserEntity>(h, cb => local.GetPlayerProfile("u", cb)));
            Assert.Null(Read<List<AchievementEntity>>(h, cb => local.GetPlayerAchievements("u", cb)));
            Assert.Null(Read<List<LiveEventLevelProgressEntity>>(h, local.GetLiveEventLevelProgress));
            // The starting values are the reverse of the expected ones: board is not null and
            // members is null. The asserts can pass only if the callback really ran with a null
            // board and an empty list.
            LeaderboardEntity board = new LeaderboardEntity(); List<LeaderboardUserEntity> members = null;
            Frames.Run(h, local.GetLeaderboard("Score", (b, m) => { board = b; members = m; }));
            Assert.Null(board);
            Assert.Empty(members);
            Assert.Equal(errorsBefore, log.Lines.Count(l => l.level == LogLevel.Error));

            // The player values in the preferences still work.
            local.SetPlayerBalance(40);
            Assert.Equal(40, local.GetPlayerBalance());
        }

        [Fact]
        public void TheRepositoryStartsWithoutACacheAndAnswersFromItsDefaults()
        {
            using var folder = new DataFolder();
            Directory.CreateDirectory(Path.Combine(folder.Path, "kavlo-cache.db"));
            using var h = folder.Start();
            var repo = Frames.Repository(h);
            var profiles = new List<Kavlo.Core.Data.Model.UserProfileModel>();
            // The list's Add is the callback, so Assert.Single also proves that the profile was
            // answered exactly once.
            Frames.Run(h, repo.GetUserProfile(profiles.Add));
            Assert.StartsWith("Guest", Assert.Single(profiles).Nickname);
        }

        // The level progress has no other copy: rows still readable in a damaged file come back.
        [Fact]
        public void LevelProgressReadableInADamagedFileIsPutBack()
        {
            using var folder = new DataFolder();
            string path;
            using (var h = folder.Start())
            {
                var db = OpenComponent();
                path = db.DatabasePath;
                var local = Initialized(h, db);
                // The two progress rows go in before the bulk data, which keeps them near the
                // front of the file, in the part that survives the cut.
                Frames.Run(h, local.SaveLiveEventLevelProgress(new LiveEventLevelProgressEntity { LevelID = "lvl-a", Progress = 3 }));
                Frames.Run(h, local.SaveLiveEventLevelProgress(new LiveEventLevelProgressEntity { LevelID = "lvl-b", Progress = 7 }));
                // Filler: 400 names of 200 characters add at least 80,000 characters, so that half
                // of the file can be lost without reaching the progress rows.
                for (int i = 0; i < 400; i++) Frames.Run(h, local.SaveUserData(new UserEntity { ID = "u" + i, Nickname = new string('n', 200) }));
            }
            var bytes = File.ReadAllBytes(path);
            // Keeps the first half of the bytes, so the SQLite header is still there while later
            // pages are gone. This is a different fault from the text files above, where nothing
            // could be read.
            File.WriteAllBytes(path, bytes.Take(bytes.Length / 2).ToArray());
            using (var h = folder.Start())
            using (var log = new LogRecorder())
            {
                var db = OpenComponent();
                var local = Initialized(h, db);
                Assert.True(log.Contains(LogLevel.Warning, "rescued 2 live-event level progress rows"), string.Join("\n", log.Lines.Select(l => l.line)));
                var rows = Read<List<LiveEventLevelProgressEntity>>(h, local.GetLiveEventLevelProgress);
                // Sorted by level because the order in which rescued rows come back is not part of
                // the promise.
                Assert.Equal("lvl-a:3 lvl-b:7", string.Join(" ", rows.OrderBy(r => r.LevelID).Select(r => r.LevelID + ":" + r.Progress)));
                // Only level progress is rescued. User rows are not carried over, so u1 answers
                // null.
                Assert.Null(Read<UserEntity>(h, cb => local.GetPlayerProfile("u1", cb)));
            }
        }
    }
}
