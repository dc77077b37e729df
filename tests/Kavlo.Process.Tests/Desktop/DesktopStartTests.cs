/*
 * Runs the game program as a child process on a throwaway data folder and judges it from outside,
 * by exit code, output and the files it leaves. xUnit builds a new instance for each test case, so
 * the constructor and Dispose bracket every case with its own root folder, and the tests take
 * named subfolders of it. Tests that signal a running game first wait until its journal shows that
 * a game has started, then signal, then wait for the exit, and only then read the save or start
 * the program again on the same folder.
 */
using System.Security.Cryptography;
using Kavlo.Core.GameSaver;
using Kavlo.Core.GameSaver.Model;
using Kavlo.Desktop;
using Kavlo.Game.Generic;
using Kavlo.Runtime;
using Kavlo.Testing;
using E = Kavlo.Game.Model.Serializable;

namespace Kavlo.Process.Tests.Desktop
{
    /// <summary>The game program started, refused, signalled and killed as a player's system does it.</summary>
    public class DesktopStartTests : IDisposable
    {
        /// <summary>
        /// The GUID keeps cases and test runs that overlap in time from sharing a folder, which
        /// matters because a folder in use refuses a second start.
        /// </summary>
        readonly string _root = Path.Combine(Path.GetTempPath(), "kavlo-desktop-" + Guid.NewGuid().ToString("N"));

        public DesktopStartTests() { Directory.CreateDirectory(_root); }
        /// <summary>
        /// Cleaning up is best effort: a file still held open can make Delete throw, and that must
        /// not turn a passed test into a failed one.
        /// </summary>
        public void Dispose() { try { Directory.Delete(_root, true); } catch { } }

        string Folder(string name)
        {
            var dir = Path.Combine(_root, name);
            Directory.CreateDirectory(dir);
            return dir;
        }

        static string[] Args(string dir, params string[] more) => new[] { "--data-dir", dir }.Concat(more).ToArray();

        // Every file's name, size, time and content (the held lock file can't be read: its size and time).
        static string Snapshot(string dir) => string.Join("\n", Directory.GetFiles(dir).OrderBy(f => f, StringComparer.Ordinal).Select(f =>
            Path.GetFileName(f) + " " + new FileInfo(f).Length + " " + File.GetLastWriteTimeUtc(f).Ticks + " " + Content(f)));

        /// <summary>
        /// A file that is locked yields the same fixed text each time, so two snapshots still
        /// compare equal while the lock is held.
        /// </summary>
        static string Content(string file)
        {
            try { return Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file))); }
            catch (IOException) { return "(held)"; }
        }

        [Fact]
        public void ASecondStartOnAFolderInUseIsRefusedAndLeavesTheFolderAsItWas()
        {
            var dir = Folder("in-use");
            // Gives the folder some content beforehand, so that a refused start that rewrote or
            // reset the preferences would show in the snapshot.
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"version\":1,\"values\":{\"tcdl-ldr-player-balance\":[0,1234]}}");
            // The test process itself holds the lock, so the child meets a holder in another
            // process.
            using (var held = DataFolderLock.Take(dir, out var problem))
            {
                Assert.Null(problem);
                Assert.NotNull(held);
                // Taken after the lock, so that the lock file is part of both snapshots.
                var before = Snapshot(dir);
                using var second = ChildProcess.Game(Args(dir, "--frames", "1"));
                Assert.Equal(Kavlo.Desktop.Program.AlreadyRunningExitCode, second.WaitForExit());
                Assert.Contains("Kavlo is already running with the data folder " + dir, second.Stderr);
                Assert.Equal(before, Snapshot(dir));
                // In the same process too: the lock is the open file, not a mark in it.
                Assert.Null(DataFolderLock.Take(dir, out var again));
                Assert.Contains("already running", again);
            }
            // Let go: the next start is not refused.
            using var next = ChildProcess.Game(Args(dir, "--frames", "1"), Display.Available ? null : new Dictionary<string, string> { ["DISPLAY"] = null });
            // Only the refusal is ruled out here, not every failure: on a machine without a
            // display this start may well end with another exit code.
            Assert.NotEqual(Kavlo.Desktop.Program.AlreadyRunningExitCode, next.WaitForExit());
            Assert.DoesNotContain("already running", next.Stderr);
        }

        /// <summary>
        /// Three ways to have no display: the variable unset (null), set but empty, and naming a
        /// display that nothing serves.
        /// </summary>
        public static TheoryData<string> Displays() => new() { null, "", ":" + DeadDisplay() };

        static int DeadDisplay()
        {
            // Counts up from 4900 past each number that has a socket or a lock file: if X4900
            // exists and 4901 has neither, the result is 4901.
            int n = 4900;
            while (File.Exists("/tmp/.X11-unix/X" + n) || File.Exists("/tmp/.X" + n + "-lock")) n++;
            return n;
        }

        [Theory]
        [MemberData(nameof(Displays))]
        public void WithoutADisplayTheProgramSaysSoAndEndsWithoutACrash(string display)
        {
            // Gives each case its own legal folder name: null becomes "no-display-unset", and
            // ":4900" becomes "no-display-4900".
            var dir = Folder("no-display-" + (display ?? "unset").Replace(":", ""));
            using var game = ChildProcess.Game(Args(dir, "--frames", "1"), new Dictionary<string, string> { ["DISPLAY"] = display });
            int rc = game.WaitForExit();
            Assert.True(rc == Kavlo.Runtime.Raylib.RaylibDriver.NoWindowExitCode, "exit " + rc + "; stderr: " + game.Stderr);
            Assert.Contains("can't open a window: ", game.Stderr);
        }

        /// <summary>
        /// Waits until the journal holds a game_start entry. A journal that is missing, or that
        /// can't be read at that moment, counts as not started yet, so the wait goes on.
        /// </summary>
        static string WaitForGame(ChildProcess game, string dir)
        {
            var journal = Path.Combine(dir, "analytics.jsonl");
            bool Started()
            {
                try { return File.Exists(journal) && File.ReadAllText(journal).Contains("\"name\":\"game_start\"", StringComparison.Ordinal); }
                catch (IOException) { return false; }
            }
            Assert.True(game.WaitUntil(Started), "the game screen never opened; stderr: " + game.Stderr);
            return journal;
        }

        /// <summary>
        /// Reads the save straight from prefs.json, under the save key with "[n]" replaced by
        /// "solo". Null means that nothing was saved there.
        /// </summary>
        static SavedGame ReadSavedSolo(string dir)
        {
            var store = new PrefsStore(Path.Combine(dir, "prefs.json"));
            var text = store.GetString(TavlorinGameSaver.PrefsKeys.SaveTemplate.Replace("[n]", "solo"), null);
            return string.IsNullOrEmpty(text) ? null : PlainJson.Deserialize<SavedGame>(text);
        }

        [SkippableTheory]
        [InlineData(ChildProcess.SIGTERM)]
        [InlineData(ChildProcess.SIGINT)]
        [InlineData(ChildProcess.SIGHUP)]
        public void ASignalMidGameSavesTheGameAndTheNextStartCanContinueIt(int signal)
        {
            Display.Require();
            var dir = Folder("signal-" + signal);
            using var game = ChildProcess.Game(Args(dir, "--open", "game", "--variant", "solo"));
            // A signal sent before this point could arrive while there is no game to save yet.
            WaitForGame(game, dir);
            // While it runs, a second window on the folder is refused.
            using (var second = ChildProcess.Game(Args(dir, "--frames", "1")))
                Assert.Equal(Kavlo.Desktop.Program.AlreadyRunningExitCode, second.WaitForExit());

            game.Signal(signal);
            // Exit code 0 shows that the program handled the signal and ended by itself. The wait
            // also has to come before the save is read, since the program may write it on its way
            // out.
            Assert.Equal(0, game.WaitForExit());
            var saved = ReadSavedSolo(dir);
            Assert.NotNull(saved);
            // Active means that the game was saved as still being played, not as finished, so
            // there is something to continue.
            Assert.Equal(E.TriggerState.Active, saved.GameState.GameState);
            Assert.True(GameManager.IsSound(saved.GameState, out var why), why);

            // The folder is free again.
            using var next = ChildProcess.Game(Args(dir, "--frames", "1"));
            Assert.Equal(0, next.WaitForExit());
        }

        [SkippableFact]
        public void AKilledGameLeavesTheFolderFreeForTheNextStart()
        {
            Display.Require();
            var dir = Folder("killed");
            using (var game = ChildProcess.Game(Args(dir, "--open", "game", "--variant", "solo")))
            {
                WaitForGame(game, dir);
                // SIGKILL can't be caught, so no code of the game runs to let go of the folder;
                // the system closing its files has to be enough.
                game.Signal(ChildProcess.SIGKILL);
                // The exit code doesn't matter here, but the process must be gone before the next
                // start tries the lock.
                game.WaitForExit();
            }
            using var next = ChildProcess.Game(Args(dir, "--frames", "1"));
            Assert.Equal(0, next.WaitForExit());
            Assert.DoesNotContain("already running", next.Stderr);
        }

        [SkippableFact]
        public void TheGameRunsWithASmallGen0Budget()
        {
            // The runtime's own budget follows the CPU's cache (16 MiB and more) and all of it stays resident.
            Display.Require();
            using var game = ChildProcess.Game(Args(Folder("gc"), "--frames", "3", "--perf"));
            Assert.Equal(0, game.WaitForExit());
            var line = game.Stdout.Split('\n').FirstOrDefault(l => l.StartsWith("perf: peak memory", StringComparison.Ordinal));
            Assert.True(line != null, "no memory line in: " + game.Stdout);
            var m = System.Text.RegularExpressions.Regex.Match(line, @"gen0 budget (\d+) bytes");
            Assert.True(m.Success, line);
            long budget = long.Parse(m.Groups[1].Value);
            // 4L << 20 is 4,194,304 bytes, or 4 MiB. The lower bound of 1 rejects a reported
            // budget of zero.
            Assert.InRange(budget, 1, 4L << 20);
        }
    }
}
