/*
 * Checks that an unusable data folder is reported before the game starts. DataFolderCheck.Problem
 * returns null for a usable folder and a message otherwise, and is called directly first. Two
 * further tests start the built desktop program as a child process through RunProgram and read its
 * exit code and error text. The tests work under a temporary root that the constructor makes and
 * Dispose removes.
 */
using Kavlo.Runtime;

namespace Kavlo.Runtime.Tests
{
    public class DataFolderCheckTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance for each test case, so the fresh Guid gives each one its own
        /// folder.
        /// </summary>
        readonly string _root = Path.Combine(Path.GetTempPath(), "kavlo-folder-check-" + Guid.NewGuid().ToString("N"));

        public DataFolderCheckTests() { Directory.CreateDirectory(_root); }
        /// <summary>
        /// A file still held open must not turn a passed test into a failure, so errors in the
        /// clean-up are swallowed.
        /// </summary>
        public void Dispose() { try { Directory.Delete(_root, true); } catch { } }

        [Fact]
        public void AMissingFolderIsMadeAndAnExistingOneIsTaken()
        {
            var nested = Path.Combine(_root, "a", "b");
            // The check has a side effect: it creates the folder along with its missing parents.
            // The second call then takes the path where the folder exists.
            Assert.Null(DataFolderCheck.Problem(nested));
            Assert.True(Directory.Exists(nested));
            Assert.Null(DataFolderCheck.Problem(nested));
        }

        [Theory]
        [InlineData("file", "is a file")]
        [InlineData("file/below", "can't be created")]
        [InlineData("", "no data folder")]
        public void AFolderThatCannotBeUsedIsNamedBeforeAnythingStarts(string relative, string expected)
        {
            // The same plain file serves two cases: as the path itself, and as the parent of
            // "file/below", where no folder can be made.
            File.WriteAllText(Path.Combine(_root, "file"), "x");
            // The empty path is passed on as it is, because combining it with the root would give
            // the root, a folder that can be used.
            var path = relative.Length == 0 ? "" : Path.Combine(_root, relative);
            Assert.Contains(expected, DataFolderCheck.Problem(path));
        }

        // The program itself, as a player starts it: no window, a message, a non-zero exit.
        [Fact]
        public void TheProgramRefusesADataFolderThatIsAFileBeforeOpeningItsWindow()
        {
            var file = Path.Combine(_root, "not-a-folder");
            File.WriteAllText(file, "x");
            var (code, stderr) = RunProgram("--data-dir", file, "--frames", "1");
            Assert.Equal(73, code);
            Assert.Contains("is a file, not a folder", stderr);
        }

        // Without a display the window library fails its start-up; the program says so instead of crashing.
        [Fact]
        public void WithoutADisplayTheProgramNamesTheVirtualScreenAndEnds()
        {
            if (!OperatingSystem.IsLinux()) return;
            // The data folder here can be created, so the run gets past the folder check and fails
            // at the window.
            var (code, stderr) = RunProgram("--data-dir", Path.Combine(_root, "data"), "--frames", "1");
            Assert.Equal(2, code);
            Assert.Contains("no display", stderr);
            Assert.Contains("xvfb-run", stderr);
        }

        static (int code, string stderr) RunProgram(params string[] args)
        {
            // The test's own output path ends in configuration and framework, such as
            // bin/Debug/(framework). Both names are reused below to find the game built the same
            // way.
            var bin = Path.GetDirectoryName(typeof(DataFolderCheckTests).Assembly.Location);
            var tfm = Path.GetFileName(bin);
            var configuration = Path.GetFileName(Path.GetDirectoryName(bin));
            // Climbs until the folder with the solution file is found. Above the root
            // GetDirectoryName gives null, which ends the loop and fails the assert.
            var repo = bin;
            while (repo != null && !File.Exists(Path.Combine(repo, "Kavlo.slnx"))) repo = Path.GetDirectoryName(repo);
            Assert.NotNull(repo);
            var game = Path.Combine(repo, "src", "Kavlo.Desktop", "bin", configuration, tfm, "KavloGame.dll");
            Assert.True(File.Exists(game), "build the solution first: " + game);
            var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(game);
            foreach (var a in args) start.ArgumentList.Add(a);
            // This changes the child's environment and not the test's own, so the program finds no
            // display even on a desktop machine.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            using var p = System.Diagnostics.Process.Start(start);
            // Both streams are drained at the same time: read one after the other, a full error
            // pipe could block the child while the test waits for its output.
            var stderr = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000), "the program did not end");
            return (p.ExitCode, stderr.GetAwaiter().GetResult());
        }
    }
}
