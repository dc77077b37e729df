/*
 * Puts PrefsStore in front of damaged files, blocked writes, interrupted writes and competing
 * threads, and checks which values survive and what is logged. A stored value is a pair of kind
 * and content: 0 for an int, 1 for a float, 2 for a string. A write goes to prefs.json.tmp first
 * and then takes the place of prefs.json, while a damaged file is kept as prefs.json.bad and as a
 * copy with a time in its name. Some tests drive the store directly and pass the time in, others
 * go through a host and PlayerPrefs.
 */
using Kavlo.Runtime;
using Kavlo.Testing;

namespace Kavlo.Runtime.Tests
{
    /// <summary>Damaged preferences files and a data folder that refuses writes.</summary>
    public class PrefsFaultTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance for each test case, so no case sees another's files.
        /// </summary>
        readonly string _dir = Path.Combine(Path.GetTempPath(), "kavlo-prefs-fault-" + Guid.NewGuid().ToString("N"));

        public PrefsFaultTests() { Directory.CreateDirectory(_dir); }

        public void Dispose()
        {
            // A folder that cannot be removed must not turn a passed test into a failed one.
            try { Directory.Delete(_dir, true); } catch { }
        }

        /// <summary>
        /// The underscore keeps the property from hiding the File class used all through these
        /// tests. The path is also the one an engine uses when its DataDir is this folder.
        /// </summary>
        string File_ => Path.Combine(_dir, "prefs.json");

        /// <summary>
        /// The cases break the pair in different ways: 99999999999 is above the int limit of
        /// 2147483647, and [2,5] claims a string but holds a number. The second argument only
        /// labels a failure.
        /// </summary>
        [Theory]
        [InlineData("[0,99999999999]", "out of range")]
        [InlineData("[2,5]", "text that is not text")]
        [InlineData("[7,1]", "unknown kind")]
        [InlineData("[0]", "short pair")]
        [InlineData("{\"x\":1}", "object for a pair")]
        [InlineData("[1,\"many\"]", "float that is no number")]
        public void OneBadValueIsDroppedAloneAndTheFileIsKept(string badValue, string what)
        {
            // The bad value stands first, so the three good ones are found only if reading goes on
            // past it.
            var text = "{\"version\":1,\"values\":{\"tcdl-ldr-player-balance\":" + badValue
                + ",\"tcdl-ldr-player-app-styles\":[2,\"dark|\"],\"tcdl-ldr-default-nickname\":[2,\"Guest12\"],\"vol\":[1,0.5]}}";
            File.WriteAllText(File_, text);
            using var log = new LogRecorder();
            var store = new PrefsStore(File_);
            Assert.False(store.HasKey("tcdl-ldr-player-balance"), what);
            Assert.Equal("dark|", store.GetString("tcdl-ldr-player-app-styles"));
            Assert.Equal("Guest12", store.GetString("tcdl-ldr-default-nickname"));
            Assert.Equal(0.5f, store.GetFloat("vol"));
            Assert.True(log.Contains(LogLevel.Error, "dropped the unreadable value \"tcdl-ldr-player-balance\""), what);
            // The kept copy must match the damaged text exactly, including the value that was
            // dropped.
            Assert.Equal(text, File.ReadAllText(File_ + ".bad"));
            Assert.Single(Directory.GetFiles(_dir, "prefs.json.bad-*"));
        }

        /// <summary>
        /// States the files can be left in. In the last one nothing is damaged: prefs.json is
        /// missing and the finished write still sits under its temp name.
        /// </summary>
        public enum Damage { CutShort, Garbage, Empty, NotAnObject, CoinsUnreadable, StoppedBetweenTheMoves }

        // Coins, saved games and settings have no other copy: a damaged file falls back on the one before the last write.
        [Theory]
        [InlineData(Damage.CutShort, 100, "first")]
        [InlineData(Damage.Garbage, 100, "first")]
        [InlineData(Damage.Empty, 100, "first")]
        [InlineData(Damage.NotAnObject, 100, "first")]
        [InlineData(Damage.CoinsUnreadable, 100, "second")]
        [InlineData(Damage.StoppedBetweenTheMoves, 250, "second")]
        public void A_damaged_file_takes_what_it_lost_from_the_file_before_the_last_write(Damage damage, int coins, string name)
        {
            // Two saves are needed: the first becomes the older copy with 100 and "first", the
            // second is the current file with 250 and "second". The expected values tell which of
            // the two was read.
            var store = new PrefsStore(File_);
            store.SetInt("tcdl-ldr-player-balance", 100);
            store.SetString("tcdl-ldr-default-nickname", "first");
            Assert.True(store.Save());
            store.SetInt("tcdl-ldr-player-balance", 250);
            store.SetString("tcdl-ldr-default-nickname", "second");
            Assert.True(store.Save());
            var text = File.ReadAllText(File_);
            switch (damage)
            {
                // Half of the text is no complete JSON, so nothing is taken from it and both
                // values come from the older copy.
                case Damage.CutShort: File.WriteAllText(File_, text[..(text.Length / 2)]); break;
                case Damage.Garbage: File.WriteAllBytes(File_, Enumerable.Range(0, 300).Select(i => (byte)(i * 13 + 5)).ToArray()); break;
                case Damage.Empty: File.WriteAllText(File_, ""); break;
                case Damage.NotAnObject: File.WriteAllText(File_, "[1,2,3]"); break;
                // Only the coins are spoiled, so the result is mixed: the name "second" from the
                // current file and 100 coins from the older one.
                case Damage.CoinsUnreadable: File.WriteAllText(File_, text.Replace("[0,250]", "[0,1e99]")); break;
                // The temp file is whole and newer than the older copy, so its 250 and "second"
                // win.
                case Damage.StoppedBetweenTheMoves: File.Move(File_, File_ + ".tmp"); break;
            }

            var rescued = new PrefsStore(File_);
            Assert.Equal((coins, name), (rescued.GetInt("tcdl-ldr-player-balance"), rescued.GetString("tcdl-ldr-default-nickname")));
            // Taking over a whole temp file is no damage, so that case leaves no .bad file.
            Assert.Equal(damage != Damage.StoppedBetweenTheMoves, File.Exists(File_ + ".bad"));
            rescued.SetInt("vol", 1);
            Assert.True(rescued.Save());
            // No file was damaged in this case, so the rule checked below does not apply to it.
            if (damage == Damage.StoppedBetweenTheMoves) return;

            // The write after a rescue keeps the whole copy, not the damaged file, as the one before it.
            File.WriteAllText(File_, "{\"values\":");
            // The name is "first" even after CoinsUnreadable, where the rescue had given "second":
            // this read comes from the older whole copy, not from the rescued mix.
            var second = new PrefsStore(File_);
            Assert.Equal((100, "first"), (second.GetInt("tcdl-ldr-player-balance"), second.GetString("tcdl-ldr-default-nickname")));
        }

        [Fact]
        public void DamagedFilesOfSeveralStartsKeepTheNewestFewCopies()
        {
            for (int start = 0; start < 5; start++)
            {
                // Each start gets its own minute through the clock passed to the store, so the
                // copies have different names that sort by age.
                var at = new DateTime(2026, 12, 27, 18, 0, 0, DateTimeKind.Utc).AddMinutes(start);
                // "gone" is out of range and makes the file count as damaged, while coins stays
                // readable as 10 to 14 and marks which start a copy came from.
                File.WriteAllText(File_, "{\"values\":{\"coins\":[0,1" + start + "],\"gone\":[0,1e99]}}");
                var store = new PrefsStore(File_, () => at);
                Assert.Equal(10 + start, store.GetInt("coins"));
                store.SetInt("coins", 1);
                Assert.True(store.Save());
            }
            var copies = Directory.GetFiles(_dir, "prefs.json.bad-*").Select(Path.GetFileName).OrderBy(f => f, StringComparer.Ordinal).ToArray();
            Assert.Equal(PrefsStore.BadCopiesKept, copies.Length);
            // The fifth start is at 18:04:00, so the newest copy sorts last and holds 14. The
            // oldest one kept holds 12, so those of the first two starts were removed.
            Assert.EndsWith("-180400-000", copies[^1]);
            Assert.Contains("[0,14]", File.ReadAllText(Path.Combine(_dir, copies[^1])));
            Assert.Contains("[0,12]", File.ReadAllText(Path.Combine(_dir, copies[0])));
        }

        // The write goes through "prefs.json.tmp": a folder of that name makes every write fail.
        [Fact]
        public void AFailingWriteIsLoggedOncePerChangeOfStateAndTriedAgainAfterAPause()
        {
            var blocker = Directory.CreateDirectory(File_ + ".tmp");
            using var h = new RuntimeTestHost(new EngineOptions { DataDir = _dir });
            var states = new List<bool>();
            // Subscribed before the first write, so the list shows each change: true when writing
            // starts to fail, false when it works again.
            h.Engine.Prefs.WriteStateChanged += states.Add;
            using var log = new LogRecorder();
            PlayerPrefs.SetInt("coins", 5);
            h.Frames(60);
            h.Engine.QueuePause(true);
            // A new value in each step gives the store something to save all the time, and still
            // only one line may be logged. The last value set is 6 + 59 = 65, the one looked for
            // on disk at the end.
            for (int i = 0; i < 60; i++) { PlayerPrefs.SetInt("coins", 6 + i); h.Step(); }
            h.Engine.QueuePause(false);
            h.Frames(120);
            Assert.Equal(1, log.Lines.Count(l => l.line.StartsWith("Prefs:", StringComparison.Ordinal)));
            Assert.True(log.Contains(LogLevel.Error, "progress is not saved"));
            Assert.Equal(new[] { true }, states);

            blocker.Delete();
            // Enough frames for the pause between attempts to run out, after which the write
            // succeeds without any new change.
            h.Frames(60 * 31);
            Assert.Equal(new[] { true, false }, states);
            Assert.True(log.Contains(LogLevel.Info, "can be written again"));
            Assert.Contains("[0,65]", File.ReadAllText(File_));
        }

        // The periodic flush on a worker (as a window has it): a save by name right after it leaves the newest values on
        // disk whichever writes first, and a failing write is found and told from the worker, not the frame's thread.
        [Fact]
        public void A_flush_aside_writes_on_a_worker_and_never_lands_an_older_snapshot_over_a_newer_one()
        {
            var store = new PrefsStore(File_);
            // Waits for the worker to finish and gives false after 60 seconds, so a stuck write
            // fails the test and does not hang it.
            bool Written() => SpinWait.SpinUntil(() => !store.WritingAside, TimeSpan.FromSeconds(60));
            // Forty rounds give the two writers many chances to finish in either order. The index
            // is also the time passed in, so it moves on with each round.
            for (int i = 0; i < 40; i++)
            {
                store.SetInt("n", i);
                store.SaveIfDueAside(i);
                store.SetInt("n", 1000 + i);
                Assert.True(store.Save());
                Assert.True(Written());
                // In round 3 the worker's snapshot may hold 3 while Save writes 1003. Only 1003
                // may be left, even if the worker ends last.
                Assert.Contains("[0," + (1000 + i) + "]", File.ReadAllText(File_));
                Assert.False(store.IsDirty);
            }
            Directory.CreateDirectory(File_ + ".tmp");
            // -1 means nobody told. The two checks at the end show that the event came, and that
            // it came on another thread.
            int teller = -1;
            store.WriteStateChanged += failing => { if (failing) teller = Environment.CurrentManagedThreadId; };
            using var log = new LogRecorder();
            store.SetInt("n", 1);
            store.SaveIfDueAside(100);
            Assert.True(Written());
            Assert.True(store.WriteFailing);
            // A failed write leaves the store dirty, so the value still counts as unsaved.
            Assert.True(store.IsDirty);
            Assert.NotEqual(-1, teller);
            Assert.NotEqual(Environment.CurrentManagedThreadId, teller);
        }

        // A window's engine flushes aside: a save asked for reaches the disk without a pause or an exit.
        [Fact]
        public void An_engine_that_writes_aside_still_writes_a_save_asked_for()
        {
            using var h = new RuntimeTestHost(new EngineOptions { DataDir = _dir, WritePrefsAside = true });
            PlayerPrefs.SetInt("coins", 42);
            PlayerPrefs.RequestSave();
            h.Step();
            // Polled, because the write happens on a worker after the step. The file is read only
            // once it exists.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(File_) && File.ReadAllText(File_).Contains("[0,42]"), TimeSpan.FromSeconds(60)));
        }

        // Between attempts the file is not touched at all; a forced save (pause, exit) still tries once.
        [Fact]
        public void ThePeriodicFlushWaitsOutItsPause()
        {
            Directory.CreateDirectory(File_ + ".tmp");
            var store = new PrefsStore(File_);
            store.SetInt("a", 1);
            // The attempt at 0 fails and starts a pause that lasts until 1.0.
            Assert.False(store.SaveIfDue(0));
            Assert.False(store.SaveIfDue(0.5));
            Assert.True(store.IsDirty);
            Directory.Delete(File_ + ".tmp");
            // The folder is gone by now, so an attempt would succeed: false here proves that none
            // was made.
            Assert.False(store.SaveIfDue(0.9));
            Assert.True(store.SaveIfDue(1.0));
            Assert.False(store.WriteFailing);
        }

        /// <summary>
        /// A whole file, one cut inside a pair and an empty one. Only the first may be used.
        /// </summary>
        [Theory]
        [InlineData("{\"version\":1,\"values\":{\"tcdl-ldr-player-balance\":[0,77]}}", true)]
        [InlineData("{\"version\":1,\"values\":{\"tcdl-ldr-player-balance\":[0,7", false)]
        [InlineData("", false)]
        public void ATempFileWithoutTheFileIsTakenOnlyWhenItReadsWhole(string tmp, bool taken)
        {
            // A first write killed before its rename: only the temp file is there.
            File.WriteAllText(File_ + ".tmp", tmp);
            using var log = new LogRecorder();
            var store = new PrefsStore(File_);
            Assert.Equal(taken ? 77 : 0, store.GetInt("tcdl-ldr-player-balance"));
            // A temp file that is taken ends up as prefs.json. One that is refused leaves the
            // store empty, so the coins read as 0.
            Assert.Equal(taken, File.Exists(File_));
            // A first write that never finished is no damage to report, so there is neither a .bad
            // file nor an error.
            Assert.False(File.Exists(File_ + ".bad"));
            Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Error);
        }

        [Fact]
        public void SavesFromTwoThreadsLandInOrderAndNeverShareTheTempFile()
        {
            var store = new PrefsStore(File_);
            using var log = new LogRecorder();
            int failures = 0;
            // Each thread has its own key, but every save writes the whole store, so the two
            // compete for the same files. Failures are counted, as an exception thrown on these
            // threads would end the test process.
            void Writer(string key)
            {
                for (int i = 1; i <= 300; i++)
                {
                    store.SetInt(key, i);
                    if (!store.Save()) Interlocked.Increment(ref failures);
                }
            }
            var a = new Thread(() => Writer("a"));
            var b = new Thread(() => Writer("b"));
            a.Start(); b.Start();
            a.Join(); b.Join();
            Assert.Equal(0, failures);
            Assert.False(store.WriteFailing);
            Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Error);
            // The last write holds the last values of both: no older snapshot landed after it.
            var disk = new PrefsStore(File_);
            // Read by a new store, so the values come from disk and not from the memory of the
            // first one.
            Assert.Equal((300, 300), (disk.GetInt("a"), disk.GetInt("b")));
        }
    }
}
