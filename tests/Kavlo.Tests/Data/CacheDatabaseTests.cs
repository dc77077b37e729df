/*
 * Exercises the local cache against a real SQLite file: creation, schema change, rollback, strict
 * reading, refused input and recovery from a damaged or deleted file. Each test owns a DataFolder
 * and starts one or more hosts on it; a second start on the same folder plays the part of
 * restarting the game. Open builds the database manager and runs the repository's initialisation,
 * which must finish before other calls. Repository work comes as coroutines, so Frames.Run drives
 * writes, while Read also collects the value passed to the callback. Direct SQL through the
 * manager is used to inspect tables or to plant values the entities cannot hold.
 */
using Kavlo.Core.Data.Local;
using Kavlo.Core.Data.Local.Entities;
using Kavlo.Core.Data.Local.Entities.Embed;
using Kavlo.Core.DB;
using Kavlo.Runtime;
using Quillbrook.LiveOps.Core.Data.Local.Entities;
using Q = Kavlo.Core.Data.Local.SqlQueries.V1;

namespace Kavlo.Tests.Data
{
    public class CacheDatabaseTests
    {
        /// <summary>
        /// The template has to be registered before it is instantiated. Both objects are returned:
        /// the repository for normal calls, the manager for raw SQL and the file's path.
        /// </summary>
        static (LocalDataRepository local, TavlorinDbManager db) Open(HeadlessHost h)
        {
            TavlorinDbManager.RegisterTemplate();
            var db = Resources.Instantiate(TavlorinDbManager.TemplatePath).GetComponent<TavlorinDbManager>();
            var local = new LocalDataRepository(db);
            Frames.Run(h, local.Initialize());
            return (local, db);
        }

        static List<string> Tables(TavlorinDbManager db) =>
            db.Query("SELECT name FROM sqlite_master WHERE type='table' ORDER BY name;").Select(r => (string)r[0]).ToList();

        /// <summary>
        /// Returns the last value given to the callback. If the callback is not called, the default
        /// is returned, so for a class a null result does not tell "answered null" from "did not
        /// answer".
        /// </summary>
        static T Read<T>(HeadlessHost h, Func<Action<T>, System.Collections.IEnumerator> op)
        {
            T result = default;
            Frames.Run(h, op(r => result = r));
            return result;
        }

        [Fact]
        public void FirstStartCreatesEmptyTablesInWalMode()
        {
            // Declared before the host, so the folder is disposed after it, when the host no
            // longer needs the files.
            using var folder = new DataFolder();
            using var h = folder.Start();
            var (local, db) = Open(h);
            Assert.Equal(new[] { "ACHIEVEMENTS", "LEADERBOARDS", "LEADERBOARDS_USERS", "LIVE_EVENT_LEVEL_PROGRESS", "USERS" }, Tables(db));
            Assert.Equal(4, PlayerPrefs.GetInt("tcdl-ldr-db-version"));
            Assert.Equal(1, PlayerPrefs.GetInt("tcdl-ldr-db-initialized"));
            Assert.Equal("wal", db.Query("PRAGMA journal_mode;")[0][0]);
            Assert.StartsWith(folder.Path, db.DatabasePath);
            // An empty table is answered with null and not with an empty list, so callers must
            // check for null.
            Assert.Null(Read<List<AchievementEntity>>(h, cb => local.GetPlayerAchievements("nobody", cb)));
            Assert.Null(Read<List<LiveEventLevelProgressEntity>>(h, cb => local.GetLiveEventLevelProgress(cb)));
        }

        [Fact]
        public void SchemaVersionChangeKeepsLevelProgressAndDropsTheRest()
        {
            using var folder = new DataFolder();
            using (var h = folder.Start())
            {
                var (local, _) = Open(h);
                Frames.Run(h, local.SaveUserData(new UserEntity { ID = "u1", Nickname = "A" }));
                Frames.Run(h, local.SaveLiveEventLevelProgress(new LiveEventLevelProgressEntity { LevelID = "lvl-1", Progress = 1 }));
                // Pretends that the data was written by schema version 3; the next start finds a
                // number other than 4 and has to rebuild.
                PlayerPrefs.SetInt("tcdl-ldr-db-version", 3);
            }
            using (var h = folder.Start())
            {
                var (local, _) = Open(h);
                // The cached profile is gone while the level progress is still there, and the
                // stored version is 4 again, so the rebuild does not repeat at the next start.
                Assert.Null(Read<UserEntity>(h, cb => local.GetPlayerProfile("u1", cb)));
                var progress = Read<List<LiveEventLevelProgressEntity>>(h, cb => local.GetLiveEventLevelProgress(cb));
                Assert.Equal("lvl-1", Assert.Single(progress).LevelID);
                Assert.Equal(4, PlayerPrefs.GetInt("tcdl-ldr-db-version"));
            }
        }

        [Fact]
        public void FailedStatementRollsBackItsTransactionAndLaterWritesWork()
        {
            using var folder = new DataFolder();
            using var h = folder.Start();
            var (local, db) = Open(h);
            Frames.Run(h, local.SaveAchievements("owner", new List<AchievementEntity> { new AchievementEntity { InstanceID = "i0", OwnerID = "owner", ItemID = "a" } }));
            using (var log = new LogRecorder())
            {
                // The trigger refuses item 'c' alone, so in the save below the row for 'b' is
                // accepted first and the failure comes in the middle of the transaction.
                db.Execute("CREATE TRIGGER FAIL_C BEFORE INSERT ON ACHIEVEMENTS WHEN NEW.ITEM_ID = 'c' BEGIN SELECT RAISE(ABORT, 'refused'); END;");
                Frames.Run(h, local.SaveAchievements("owner", new List<AchievementEntity>
                {
                    new AchievementEntity { InstanceID = "i1", OwnerID = "owner", ItemID = "b" },
                    new AchievementEntity { InstanceID = "i2", OwnerID = "owner", ItemID = "c" },
                }));
                Assert.True(log.Contains(LogLevel.Error, "LocalDataRepo: SaveAchievements failed"));
            }
            // Finding just i0 shows two things: i1, already inserted, was undone, and the row from
            // the earlier save was not lost.
            var kept = Read<List<AchievementEntity>>(h, cb => local.GetPlayerAchievements("owner", cb));
            Assert.Equal("i0", Assert.Single(kept).InstanceID);
            // A transaction left open by the failure would disturb this write, so its success
            // shows that the connection is usable again.
            Frames.Run(h, local.SaveLiveEventLevelProgress(new LiveEventLevelProgressEntity { LevelID = "after", Progress = 1 }));
            Assert.Single(Read<List<LiveEventLevelProgressEntity>>(h, cb => local.GetLiveEventLevelProgress(cb)));
        }

        [Fact]
        public void CellsAreReadStrictlyAndResetDatesKeepSixtyFourBits()
        {
            using var folder = new DataFolder();
            using var h = folder.Start();
            var (local, db) = Open(h);
            // This is 2219443200 seconds, above the 32-bit limit of 2147483647; cut to 32 bits it
            // would come back as -2075524096.
            long after2038 = new DateTimeOffset(2040, 5, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
            Frames.Run(h, local.SaveLeaderboardData(new LeaderboardEntity { Id = "Score", ResetTime = after2038 },
                new List<UserEntity> { new UserEntity { ID = "p", Country = null } },
                new List<LeaderboardUsersCrossRefEntity>
                {
                    new() { UserID = "p", LeaderboardID = "Score", Score = 10, Position = 3 },
                    new() { UserID = "p", LeaderboardID = "Score", Score = 20, Position = 4 },
                }));
            LeaderboardEntity board = null; List<LeaderboardUserEntity> members = null;
            Frames.Run(h, local.GetLeaderboard("Score", (b, m) => { board = b; members = m; }));
            Assert.Equal(after2038, board.ResetTime);
            var only = Assert.Single(members);
            Assert.Equal((20, 4), (only.Score, only.Position));
            Assert.Null(only.User.Country);

            // SQLite can keep text in a number column, so 'lots' is stored as it is. This count
            // reads as 0 and the achievement is still returned.
            db.Execute("REPLACE INTO ACHIEVEMENTS(INSTANCE_ID,OWNER_ID,ITEM_ID,ITEM_NAME,ITEM_CLASS,ITEM_COUNT) VALUES('x','o','i',NULL,NULL,'lots');");
            Assert.Equal(0, Read<List<AchievementEntity>>(h, cb => local.GetPlayerAchievements("o", cb))[0].ItemCount);

            // The same kind of damage in TOTAL_GAMES is handled more strictly: the profile is
            // answered as null and an error is logged, instead of a profile with a made-up number.
            db.Execute("UPDATE USERS SET TOTAL_GAMES = 'many' WHERE ID = 'p';");
            using var log = new LogRecorder();
            Assert.Null(Read<UserEntity>(h, cb => local.GetPlayerProfile("p", cb)));
            Assert.True(log.Contains(LogLevel.Error, "expected a 32-bit integer"));
        }

        /// <summary>
        /// The first id would end a quoted string and add a statement if it were pasted into the
        /// SQL; the second holds a question mark, which could be mistaken for a parameter
        /// placeholder.
        /// </summary>
        [Theory]
        [InlineData("'; DROP TABLE USERS; --")]
        [InlineData("a?b")]
        public void IdsFromOutsideAreBoundNotPasted(string id)
        {
            using var folder = new DataFolder();
            using var h = folder.Start();
            var (local, db) = Open(h);
            Frames.Run(h, local.SaveUserData(new UserEntity { ID = id, Nickname = "n" }));
            Assert.Equal("n", Read<UserEntity>(h, cb => local.GetPlayerProfile(id, cb)).Nickname);
            Assert.Contains("USERS", Tables(db));
        }

        [Fact]
        public void RefusedWritesLeaveTheCacheAsItWas()
        {
            using var folder = new DataFolder();
            using var h = folder.Start();
            var (local, _) = Open(h);
            using var log = new LogRecorder();
            // The board has an empty id but its user list is valid; looking up "z" afterwards
            // shows that the refusal covers the users as well, not just the board.
            Frames.Run(h, local.SaveLeaderboardData(new LeaderboardEntity { Id = "" }, new List<UserEntity> { new() { ID = "z" } }, null));
            Frames.Run(h, local.SaveUserData(new UserEntity()));
            Frames.Run(h, local.SaveAchievements(null, new List<AchievementEntity>()));
            Frames.Run(h, local.SaveLiveEventLevelProgress(null));
            Assert.Null(Read<UserEntity>(h, cb => local.GetPlayerProfile("z", cb)));
            // Each refused call must leave its own warning; the text is passed as the assert
            // message, so a failure names the one that is missing.
            foreach (var w in new[] { "SaveLeaderboardData called with null leaderobard id!", "SaveUserData called with null user id!",
                         "ILocalDataRepository.SaveAchievements called with null user id", "ILocalDataRepository.SaveLiveEventLevelProgress called with null levelProgress" })
                Assert.True(log.Contains(LogLevel.Warning, w), w);
        }

        [Theory]
        [InlineData("garbage")]
        [InlineData("truncated")]
        public void UnreadableDatabaseIsSetAsideAndTheGameStartsEmpty(string damage)
        {
            using var folder = new DataFolder();
            string dbPath;
            using (var h = folder.Start())
            {
                var (local, db) = Open(h);
                dbPath = db.DatabasePath;
                // At least 80000 characters of nicknames make the file large enough that cutting
                // it in half removes real content.
                for (int i = 0; i < 400; i++) Frames.Run(h, local.SaveUserData(new UserEntity { ID = "u" + i, Nickname = new string('n', 200) }));
                Frames.Run(h, local.SaveLiveEventLevelProgress(new LiveEventLevelProgressEntity { LevelID = "lvl", Progress = 1 }));
                // The balance is read back after the database has been replaced, which shows that
                // it does not depend on that file.
                local.SetPlayerBalance(321);
            }
            // The damage is done after the first host has been disposed, so the running game
            // neither holds the file nor writes over the change.
            var bytes = File.ReadAllBytes(dbPath);
            // "garbage" replaces the whole content with plain text, so not even the header is
            // valid; "truncated" keeps the first half, so the file still begins like a database.
            if (damage == "garbage") File.WriteAllBytes(dbPath, System.Text.Encoding.ASCII.GetBytes("this is not a database at all, just text"));
            else File.WriteAllBytes(dbPath, bytes.Take(bytes.Length / 2).ToArray());

            using (var h = folder.Start())
            using (var log = new LogRecorder())
            {
                var (local, db) = Open(h);
                Assert.True(log.Contains(LogLevel.Error, "is unreadable"));
                // The damaged file is kept beside the new one under the added ending ".bad", and
                // the fresh database must have its tables and accept writes.
                Assert.True(File.Exists(dbPath + ".bad"));
                Assert.Contains("USERS", Tables(db));
                Assert.Equal(321, local.GetPlayerBalance());
                Frames.Run(h, local.SaveUserData(new UserEntity { ID = "new" }));
                Assert.NotNull(Read<UserEntity>(h, cb => local.GetPlayerProfile("new", cb)));
            }
        }

        [Fact]
        public void DeletedDatabaseFileIsRebuiltDespiteStoredFlags()
        {
            using var folder = new DataFolder();
            string dbPath;
            using (var h = folder.Start()) dbPath = Open(h).db.DatabasePath;
            // The preferences still say that the database is initialised at version 4, so a start
            // that relied on them alone would find no tables.
            File.Delete(dbPath);
            using (var h = folder.Start())
            {
                var (local, db) = Open(h);
                Assert.Contains("LEADERBOARDS", Tables(db));
            }
        }
    }
}
