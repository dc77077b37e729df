/*
 * Builds a real SQLite file through the embedded store, damages its bytes in a named way, and
 * checks that the store still opens on it, takes new writes and keeps at least a set number of
 * players. KilledRun and Closed produce the raw bytes, Cut and Zeroed spoil them, and Lay puts the
 * result back as the only content of the test's own folder. The theory then opens the store twice,
 * with a direct integrity check in between. Each store must be disposed and the connection pools
 * cleared before the files are replaced or inspected.
 */
using Kavlo.Backend.Store;
using Kavlo.Platform.Embedded.Backend;
using Microsoft.Data.Sqlite;

namespace Kavlo.Backend.Tests
{
    /// <summary>The embedded backend's file after a crash, a torn write or a bad copy: it opens, works, and keeps what still reads.</summary>
    public sealed class DamagedBackendFileTests : IDisposable
    {
        const int Players = 2000;
        static readonly DateTime Now = new DateTime(2026, 12, 27, 18, 30, 0, DateTimeKind.Utc);
        readonly string _dir = Path.Combine(Path.GetTempPath(), "kavlo-damaged-backend-" + Guid.NewGuid().ToString("N"));
        string File_ => Path.Combine(_dir, "backend.db");

        public DamagedBackendFileTests() { Directory.CreateDirectory(_dir); }

        public void Dispose()
        {
            // Pooled connections keep the file open after their store is disposed, and on Windows
            // an open file can't be deleted.
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(_dir, true); } catch { }
        }

        static AccountRow Account(int i) => new AccountRow { PlayerId = "p" + i, DeviceHash = "d" + i, DisplayName = "Player " + i, CreatedUtc = Now };

        /// <summary>
        /// Covers from up to but not including to, so two calls that share a bound neither overlap
        /// nor leave a gap. Player i scores i, which makes 1999 the highest score.
        /// </summary>
        void Fill(int from, int to, SqlBackendStore s)
        {
            for (int i = from; i < to; i++)
            {
                s.InsertAccount(Account(i));
                s.ApplyStatistics("p" + i, new[] { new StatisticChange("score", i, StatisticAggregation.Max, 0) }, Now, "b" + i);
            }
        }

        /// <summary>The file as a run killed mid-game leaves it: the last writes only in the journal beside it.</summary>
        (byte[] Db, byte[] Wal) KilledRun()
        {
            var s = EmbeddedBackend.OpenSqliteStore(File_);
            Fill(0, Players / 2, s);
            // Being unpooled and disposed only when the method returns, this connection outlives
            // the store's closing below, yet is gone before Lay deletes the files.
            using var holder = new SqliteConnection("Data Source=" + File_ + ";Pooling=False");
            holder.Open();
            using (var cmd = holder.CreateCommand()) { cmd.CommandText = "PRAGMA wal_autocheckpoint=0;"; cmd.ExecuteNonQuery(); }
            // Another reader holds the journal open, so nothing moves into the file before the "kill".
            using (var cmd = holder.CreateCommand()) { cmd.CommandText = "BEGIN; SELECT count(*) FROM accounts;"; cmd.ExecuteScalar(); }
            Fill(Players / 2, Players, s);
            // Both files are copied while the store is still open, because a normal close may fold
            // the journal into the database and remove it.
            var taken = (File.ReadAllBytes(File_), File.ReadAllBytes(File_ + "-wal"));
            s.Dispose();
            SqliteConnection.ClearAllPools();
            return taken;
        }

        /// <summary>
        /// Closing the last connection moves the journal into the database, so here the one file
        /// holds all the players.
        /// </summary>
        byte[] Closed()
        {
            var s = EmbeddedBackend.OpenSqliteStore(File_);
            Fill(0, Players, s);
            s.Dispose();
            SqliteConnection.ClearAllPools();
            return File.ReadAllBytes(File_);
        }

        void Lay(byte[] db, byte[] wal)
        {
            // Leftovers from building the bytes, such as a journal or its shared-memory index,
            // would otherwise be read together with the damaged file.
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            File.WriteAllBytes(File_, db);
            if (wal != null) File.WriteAllBytes(File_ + "-wal", wal);
        }

        static byte[] Cut(byte[] b, int length) => b.AsSpan(0, length).ToArray();

        static byte[] Zeroed(byte[] b, int from, int count)
        {
            var c = (byte[])b.Clone();
            Array.Clear(c, from, count);
            return c;
        }

        public static IEnumerable<object[]> Damages => new[]
        {
            // damage, damaged (set aside), the least of the first half's players still there, all kept
            new object[] { "killed, whole", false, Players / 2, true },
            new object[] { "empty file", false, 0, false },
            new object[] { "not a database", true, 0, false },
            new object[] { "cut to half", true, 1, false },
            new object[] { "killed, file cut short", true, 1, false },
            new object[] { "killed, file garbage", true, 0, false },
            new object[] { "torn pages deep in the file", true, 1, false },
        };

        [Theory]
        [MemberData(nameof(Damages))]
        public void A_damaged_file_opens_works_and_keeps_what_reads(string damage, bool setAside, int leastKept, bool allKept)
        {
            switch (damage)
            {
                case "killed, whole": { var (db, wal) = KilledRun(); Lay(db, wal); break; }
                case "killed, file cut short": { var (db, wal) = KilledRun(); Lay(Cut(db, db.Length / 2), wal); break; }
                // The bytes start 1, 8, 15, so the file lacks SQLite's header, while the journal
                // beside it is genuine.
                case "killed, file garbage": { var (_, wal) = KilledRun(); Lay(Enumerable.Range(0, 40960).Select(i => (byte)(i * 7 + 1)).ToArray(), wal); break; }
                case "empty file": Lay(Array.Empty<byte>(), null); break;
                case "not a database": Lay(Enumerable.Range(0, 9000).Select(i => (byte)(i * 7)).ToArray(), null); break;
                case "cut to half": { var db = Closed(); Lay(Cut(db, db.Length / 2), null); break; }
                // Rounds the middle down to a 4096-byte boundary and wipes four such blocks. A
                // file of 413,696 bytes has its middle at 206,848, so 204,800 up to 221,184 is
                // zeroed and the header stays intact.
                case "torn pages deep in the file": { var db = Closed(); Lay(Zeroed(db, db.Length / 2 / 4096 * 4096, 4096 * 4), null); break; }
                default: throw new ArgumentException(damage);
            }

            var store = EmbeddedBackend.OpenSqliteStore(File_);
            // Every kind of call works, on a new player and an old one.
            Assert.True(store.InsertAccount(Account(Players + 1)), damage + ": a new account");
            // A million beats the 1999 that Fill reaches at most, so surviving players can't push
            // the new one off the top of the board. Its number, 2001, also lies outside the range
            // counted below.
            store.ApplyStatistics("p" + (Players + 1), new[] { new StatisticChange("score", 1_000_000, StatisticAggregation.Max, 0) }, Now, "new");
            Assert.Contains(store.GetBoard("score", 0, 0, 100), r => r.PlayerId == "p" + (Players + 1));
            // The results of this call and the next are ignored; they only have to run without
            // throwing on whatever rows survived.
            store.GetStatistics(Enumerable.Range(0, Players).Select(i => "p" + i).ToList());
            store.CountBoard("score", 0, false);
            // Looks up players of both halves through the device hash, so a row counts only if the
            // store can still find it that way.
            int kept = Enumerable.Range(0, Players).Count(i => store.FindAccountByDevice("d" + i) != null);
            store.Dispose();
            SqliteConnection.ClearAllPools();

            Assert.True(kept >= leastKept, damage + ": " + kept + " players kept, at least " + leastKept + " expected");
            // The second half was written while the reader held the journal, so reaching 2000
            // means the journal was replayed.
            if (allKept) Assert.Equal(Players, kept);
            Assert.Equal(setAside, File.Exists(File_ + ".bad"));
            // Goes round the store to check the file itself; without pooling the handle is
            // released before the store opens again.
            using (var c = new SqliteConnection("Data Source=" + File_ + ";Pooling=False"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "PRAGMA quick_check;";
                Assert.Equal("ok", cmd.ExecuteScalar() as string);
            }
            // And again on the next start: the rescued file stays whole.
            var again = EmbeddedBackend.OpenSqliteStore(File_);
            // This player was added after the damage, so finding it shows that the new writes
            // outlast a restart.
            Assert.NotNull(again.FindAccountByDevice("d" + (Players + 1)));
            again.Dispose();
            // Only cases that expect no set-aside file can fail here; for the others the condition
            // holds either way.
            Assert.False(File.Exists(File_ + ".bad-wal") && !setAside, damage + ": a journal was set aside from a sound file");
        }
    }
}
