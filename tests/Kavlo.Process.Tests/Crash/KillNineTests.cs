/*
 * Checks what is left on disk after a worker process is killed, over and over, in several data
 * folders at once. Each Lane owns a folder, a ledger file the worker reports to, and the state it
 * expects, so lanes share nothing while they run. Lane.Run starts the worker, kills it after a
 * random wait and calls Check. Check reads the new ledger lines, applies the finished operations
 * to the expected state, reads the disk through OpenStores, and decides from it whether the
 * interrupted operation took place. The expected state carries over from one kill to the next, so
 * checks must run in order and only after the worker has ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Kavlo.Core.Data.Local;
using Kavlo.Core.GameSaver;
using Kavlo.Core.GameSaver.Model;
using Kavlo.Presentation.LiveEvent;
using Kavlo.Runtime;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Kavlo.Process.Tests.Crash
{
    /// <summary>
    /// The game's stores under kill -9, after SQLite's crash tests: a worker process spends and
    /// earns coins over a data folder (extra rolls, booked boxes of a saved game, style purchases,
    /// the daily gift, live-event rewards) and is killed at a random moment, hundreds of times over
    /// a few folders. After every kill each store opens, the balance is the start balance plus what
    /// the worker's ledger says was done (the one operation under way either whole or absent), a
    /// purchase is whole or absent, a reward is paid once, and the saved game is the one the next
    /// start resumes.
    /// </summary>
    public class KillNineTests : IDisposable
    {
        /// <summary>
        /// Both the balance each lane writes into its new preferences and the one its expected
        /// balance starts from.
        /// </summary>
        const int StartBalance = 100_000;
        readonly string _root = Path.Combine(Path.GetTempPath(), "kavlo-kill9-" + Guid.NewGuid().ToString("N"));
        readonly ITestOutputHelper _out;

        public KillNineTests(ITestOutputHelper output) { _out = output; Directory.CreateDirectory(_root); }
        /// <summary>
        /// Cleaning up is best effort: a folder that can't be deleted does not fail the test.
        /// </summary>
        public void Dispose() { try { Directory.Delete(_root, true); } catch { } }

        /// <summary>
        /// An unset, unreadable, zero or negative value falls back, so the lane count stays at
        /// least 1 and can be divided by.
        /// </summary>
        static int Setting(string name, int fallback) =>
            int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;

        [Fact]
        public void EveryStoreSurvivesAKillAtAnyMoment()
        {
            int kills = Setting("KAVLO_CRASH_KILLS", 240);
            // At most half the processors, but at least one lane, since each lane also keeps a
            // worker process busy: 4 asked for on 6 processors gives 3, on 1 processor gives 1.
            int lanes = Math.Min(Setting("KAVLO_CRASH_LANES", 4), Math.Max(1, Environment.ProcessorCount / 2));
            int seed = Setting("KAVLO_CRASH_SEED", 28);
            var clock = Stopwatch.StartNew();
            // Each lane writes only its own slot, so no lock is needed.
            var results = new Lane[lanes];
            Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, i =>
            {
                // Every lane gets its own seed, 28000, 28001 and so on by default. The random
                // draws repeat for a given seed; the point a kill hits still depends on the timing
                // of the machine.
                results[i] = new Lane(Path.Combine(_root, "lane-" + i), seed * 1000 + i);
                // The first lanes take the remainder: 10 kills over 4 lanes are 3, 3, 2 and 2.
                results[i].Run(kills / lanes + (i < kills % lanes ? 1 : 0));
            });
            // Reached only when every lane passed, because Parallel.For throws if one of them
            // failed.
            var all = results.Sum(r => r.Ops);
            _out.WriteLine(kills + " kills in " + clock.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s over " + lanes
                + " folders; " + all + " operations done, " + results.Sum(r => r.PendingApplied) + " cut by the kill and found whole, "
                + results.Sum(r => r.PendingAbsent) + " found absent; kinds: " + string.Join(", ", results.SelectMany(r => r.Kinds).GroupBy(k => k.Key)
                    .Select(g => g.Key + " " + g.Sum(k => k.Value))));
            // The kills must have hit operations, not only start-ups.
            Assert.True(results.Sum(r => r.PendingApplied + r.PendingAbsent) > kills / 4, "too few kills hit an operation");
        }

        /// <summary>
        /// An operation from the ledger: its B line gives the number, kind, expected change in
        /// coins (negative when spending) and detail; its E line fills in the fields below.
        /// </summary>
        sealed record Op(int N, string Kind, int Expected, string Detail)
        {
            public int Moved;
            /// <summary>
            /// Stays at -1 until an E line reports a count; Apply treats a negative value as
            /// unknown.
            /// </summary>
            public int Boxes = -1;
            public bool Ended;
        }

        /// <summary>One data folder, restarted and killed again and again, and what its ledger says should be there.</summary>
        sealed class Lane
        {
            /// <summary>
            /// The ledger lies beside the data folder, not in it, so it is no part of the stores
            /// under test.
            /// </summary>
            readonly string _dir, _ledger;
            readonly Random _random;
            /// <summary>
            /// Byte position in the ledger up to which earlier checks have read.
            /// </summary>
            long _read;
            int _balance = StartBalance;
            /// <summary>
            /// What the finished operations should have left behind: the styles owned and the
            /// postcards paid for.
            /// </summary>
            readonly HashSet<string> _owned = new(StringComparer.Ordinal), _paid = new(StringComparer.Ordinal);
            /// <summary>
            /// Payments per gift kind and detail, kept over all runs of the lane so that a second
            /// payment after a restart shows.
            /// </summary>
            readonly Dictionary<string, int> _gifts = new(StringComparer.Ordinal);
            int? _savedBoxes; // null: no running game is saved
            string _installation;
            public int Ops, PendingApplied, PendingAbsent;
            public readonly Dictionary<string, int> Kinds = new(StringComparer.Ordinal);

            public Lane(string dir, int seed)
            {
                _dir = dir;
                _ledger = dir + ".ledger";
                _random = new Random(seed);
                Directory.CreateDirectory(dir);
                // The start balance has to be on disk before the first worker opens the folder.
                var prefs = new PrefsStore(Path.Combine(dir, "prefs.json"));
                prefs.SetInt(LocalDataRepository.PrefsKeys.PlayerBalance, StartBalance);
                Assert.True(prefs.Save());
                // The file must exist from the start, because Run reads it while the worker may
                // not have opened it yet.
                File.WriteAllText(_ledger, "");
            }

            public void Run(int kills)
            {
                for (int run = 0; run < kills; run++)
                {
                    // Two runs share a day, 0 and 1 the first, 2 and 3 the next, so a restarted
                    // worker meets a day whose gift may already have been paid.
                    var day = new DateTime(2030, 1, 1).AddDays(run / 2).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
                    using (var worker = ChildProcess.Start("tests/Kavlo.CrashWorker", "Kavlo.CrashWorker.dll",
                        new[] { "--data-dir", _dir, "--ledger", _ledger, "--day", day, "--seed", _random.Next().ToString(CultureInfo.InvariantCulture) }))
                    {
                        // Mostly while it works; now and then while it starts and opens the stores.
                        if (_random.Next(5) == 0) worker.Process.WaitForExit(_random.Next(1500));
                        else
                        {
                            // Only lines past _read count, so the READY of an earlier run is not
                            // taken for this one's.
                            Assert.True(worker.WaitUntil(() => File.ReadAllText(_ledger).Length > _read && LinesSinceRead().Any(l => l.StartsWith("READY", StringComparison.Ordinal)), 120),
                                "the worker never got ready: " + worker.Stderr);
                            // Serves as a sleep of up to 399 ms that ends early if the worker
                            // exits.
                            worker.Process.WaitForExit(_random.Next(400));
                        }
                        // A worker that stopped before the signal has failed or run out of work,
                        // and the run would test no kill.
                        Assert.False(worker.Process.HasExited, "the worker ended by itself: " + worker.Stderr);
                        worker.Signal(ChildProcess.SIGKILL);
                        // The stores and the ledger may be read only once the process is gone and
                        // can write no more.
                        worker.WaitForExit();
                    }
                    Check("run " + run + " on " + day);
                }
            }

            List<string> LinesSinceRead()
            {
                // Shared for reading and writing, because the worker can still have the ledger
                // open while Run polls it.
                using var f = new FileStream(_ledger, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                f.Seek(_read, SeekOrigin.Begin);
                var text = new StreamReader(f).ReadToEnd();
                // The worker writes whole lines; a line without its end was cut by the kill and is left out.
                int end = text.LastIndexOf('\n');
                // Of "B 1 ...\nE 1" only the B line is returned; the piece after the last line end
                // is dropped.
                return end < 0 ? new List<string>() : text.Substring(0, end).Split('\n').ToList();
            }

            void Check(string when)
            {
                var lines = LinesSinceRead();
                // Goes to the end of the file, past a line cut by the kill, so the next check does
                // not join that piece to the first line of the next run.
                _read = new FileInfo(_ledger).Length;
                var ops = new List<Op>();
                int? resumed = null;
                foreach (var line in lines)
                {
                    var p = line.Split(' ');
                    switch (p[0])
                    {
                        case "I":
                            // The first id seen is kept for the lane, and each later start must
                            // report the same one.
                            _installation ??= p[1];
                            Assert.True(_installation == p[1], when + ": the installation id changed from " + _installation + " to " + p[1]);
                            break;
                        case "R": resumed = int.Parse(p[1], CultureInfo.InvariantCulture); break;
                        // "B 7 buy -500 x" becomes operation 7, a purchase expected to take 500
                        // coins, with detail x. The line is split at spaces, so the detail must
                        // not contain one.
                        case "B": ops.Add(new Op(int.Parse(p[1], CultureInfo.InvariantCulture), p[2], int.Parse(p[3], CultureInfo.InvariantCulture), p[4])); break;
                        case "E":
                            // An E line closes the operation begun last, as the number check
                            // confirms; operations do not overlap in the ledger.
                            var op = ops[^1];
                            Assert.Equal(op.N, int.Parse(p[1], CultureInfo.InvariantCulture));
                            op.Moved = int.Parse(p[2], CultureInfo.InvariantCulture);
                            op.Boxes = int.Parse(p[4], CultureInfo.InvariantCulture);
                            op.Ended = true;
                            Assert.True(op.Moved == op.Expected, when + ": operation " + op.N + " " + op.Kind + " moved " + op.Moved + " coins, not " + op.Expected);
                            break;
                    }
                }
                // The saved game this start found is the one the last run left.
                if (resumed.HasValue) Assert.True((_savedBoxes ?? 0) == resumed.Value, when + ": resumed a game of " + resumed + " boxes, the saved one had " + _savedBoxes);

                // Comes after the resume check, which needs the state the previous run left, and
                // before the interrupted operation is judged, which needs the balance just before
                // it.
                foreach (var op in ops.Where(o => o.Ended)) Apply(op, op.Boxes);
                var disk = OpenStores(when);
                // A begun operation without its end was under way at the kill. It may even be
                // complete on disk, if only its E line was lost.
                var pending = ops.LastOrDefault(o => !o.Ended);
                if (pending != null)
                {
                    Count(pending.Kind);
                    // With 99,500 expected and a purchase of -500 cut short, 99,000 on disk means
                    // done and 99,500 means not done, unless Effect finds the style there. Then
                    // the operation counts as done and the unpaid balance fails the next
                    // assertion, as would any amount in between.
                    bool applied = disk.Balance != _balance || Effect(pending, disk);
                    Assert.True(disk.Balance == _balance + (applied ? pending.Expected : 0),
                        when + ": balance " + disk.Balance + " is neither " + _balance + " nor " + (_balance + pending.Expected) + " (operation " + pending.N + " " + pending.Kind + " cut by the kill)");
                    // With no E line to tell the count, a booking found on disk must have added
                    // exactly one box; other kinds pass -1 for unknown.
                    if (applied) { PendingApplied++; Apply(pending, pending.Kind == "book" ? (_savedBoxes ?? 0) + 1 : -1); }
                    else PendingAbsent++;
                }
                // By now the expected state includes the interrupted operation if it took effect,
                // so everything on disk must match exactly.
                Assert.True(disk.Balance == _balance, when + ": the balance on disk is " + disk.Balance + ", the ledger says " + _balance);
                Assert.True(_owned.SetEquals(disk.Owned), when + ": styles on disk " + string.Join(",", disk.Owned) + ", bought " + string.Join(",", _owned));
                Assert.True(_paid.SetEquals(disk.Paid), when + ": postcards paid on disk " + string.Join(",", disk.Paid) + ", paid " + string.Join(",", _paid));
                // Null equals only null here, so a saved game without booked boxes differs from no
                // saved game.
                Assert.True(_savedBoxes == disk.SavedBoxes, when + ": the saved game has " + disk.SavedBoxes + " boxes, the ledger says " + _savedBoxes);
                Ops += ops.Count(o => o.Ended);
            }

            void Count(string kind) => Kinds[kind] = Kinds.GetValueOrDefault(kind) + 1;

            // What an operation cut by the kill left, when its coins alone don't tell.
            bool Effect(Op op, Stores disk) => op.Kind switch
            {
                "buy" => !_owned.Contains(op.Detail) && disk.Owned.Contains(op.Detail),
                "postcard" => !_paid.Contains(op.Detail) && disk.Paid.Contains(op.Detail),
                "book" => disk.SavedBoxes != _savedBoxes,
                _ => false,
            };

            /// <summary>
            /// Moves the expected state on by one operation, either finished or found whole on disk
            /// after the kill.
            /// </summary>
            void Apply(Op op, int boxes)
            {
                Count(op.Kind);
                _balance += op.Expected;
                switch (op.Kind)
                {
                    // An expected change of 0 means nothing was bought, so the style is not added.
                    // Add returns false for one already owned, which exposes a second purchase.
                    case "buy": if (op.Expected != 0) Assert.True(_owned.Add(op.Detail), "bought twice: " + op.Detail); break;
                    case "postcard": if (op.Expected != 0) Assert.True(_paid.Add(op.Detail), "postcard paid twice: " + op.Detail); break;
                    case "gift":
                    case "gift-extra":
                        if (op.Expected == 0) break;
                        // The kind is part of the key, so a gift and its extra for the same detail
                        // may each be paid once.
                        var key = op.Kind + " " + op.Detail;
                        _gifts[key] = _gifts.GetValueOrDefault(key) + 1;
                        Assert.True(_gifts[key] == 1, "the " + op.Kind + " of " + op.Detail + " was paid " + _gifts[key] + " times");
                        break;
                    // Booking the last box ends the game, so no running game should remain saved.
                    case "book": _savedBoxes = op.Detail == "last" ? null : boxes; break;
                    // A paid roll saves the game it was bought in (a new game has no booked box yet).
                    case "bonus":
                    // Without a reported count the earlier one stays, or 0 if no game was saved:
                    // the roll books no box, but a saved game must now exist.
                    case "reroll": _savedBoxes = boxes >= 0 ? boxes : _savedBoxes ?? 0; break;
                }
            }

            sealed class Stores
            {
                public int Balance;
                public HashSet<string> Owned, Paid;
                public int? SavedBoxes;
            }

            /// <summary>
            /// Reads the stores as a fresh start would find them, and fails on damage before any
            /// values are compared.
            /// </summary>
            Stores OpenStores(string when)
            {
                var prefsPath = Path.Combine(_dir, "prefs.json");
                PrefsStore prefs;
                // Records what the store logs while it opens, so a warning fails the check even if
                // the constructor returns normally.
                using (var log = new LogRecorder())
                {
                    prefs = new PrefsStore(prefsPath);
                    var errors = log.Lines.Where(l => l.level >= LogLevel.Warning).Select(l => l.line).ToList();
                    Assert.True(errors.Count == 0, when + ": the preferences did not open whole: " + string.Join("; ", errors));
                }
                Assert.False(File.Exists(prefsPath + ".bad"), when + ": the preferences were set aside as damaged");
                foreach (var db in new[] { "kavlo-cache.db", "kavlo-backend.db" })
                {
                    var path = Path.Combine(_dir, db);
                    // A kill during start-up can come before the database was created, so a
                    // missing file is accepted.
                    if (!File.Exists(path)) continue;
                    // Without pooling, disposing the connection really closes the file, so none of
                    // this test's handles are left open when the next worker starts.
                    using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // SQLite answers with the single row "ok" when it finds no damage, otherwise
                    // with descriptions of the problems.
                    cmd.CommandText = "PRAGMA quick_check;";
                    Assert.True("ok" == cmd.ExecuteScalar() as string, when + ": " + db + " is damaged");
                }
                var journal = Path.Combine(_dir, "analytics.jsonl");
                if (File.Exists(journal))
                {
                    var bytes = File.ReadAllBytes(journal);
                    int start = 0;
                    for (int i = 0; i < bytes.Length; i++)
                    {
                        // Only lines that have their line end are parsed, each from start up to
                        // the byte before it.
                        if (bytes[i] != '\n') continue;
                        try { using var _ = JsonDocument.Parse(new ReadOnlyMemory<byte>(bytes, start, i - start)); }
                        catch (JsonException e) { Assert.Fail(when + ": analytics.jsonl has a broken line at byte " + start + ": " + e.Message); }
                        start = i + 1;
                    }
                    // A line cut by the kill is what the next run removes before it writes.
                }
                // A key that is not there yet yields an empty set below, which matches a lane that
                // has bought or been paid nothing.
                string List(string key) => prefs.GetString(key, "");
                var saved = prefs.GetString(TavlorinGameSaver.PrefsKeys.SaveTemplate.Replace("[n]", "solo"), null);
                // Stays null when no game is saved; a saved game with nothing booked gives 0.
                int? boxes = null;
                if (!string.IsNullOrEmpty(saved))
                {
                    var game = PlainJson.Deserialize<SavedGame>(saved);
                    // Counts the booked boxes over all boards of the game; a board without a list
                    // adds 0.
                    boxes = game.GameState.PlayersBoardResults.Sum(b => b.CompletedCombinations?.Count ?? 0);
                }
                return new Stores
                {
                    Balance = prefs.GetInt(LocalDataRepository.PrefsKeys.PlayerBalance),
                    Owned = List(LocalDataRepository.PrefsKeys.PlayerApplicationStyles).Split('|', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal),
                    Paid = List(LiveEventViewModel.PaidPostcardsKey).Split('|', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal),
                    SavedBoxes = boxes,
                };
            }
        }
    }
}
