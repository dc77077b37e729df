/*
 * Starts the whole game once to fill a data folder, spoils the files in it in one chosen way, then
 * starts again on the same folder and waits for the main menu or the tutorial. The files are
 * touched only after the first host has ended. The log recorder opens before the second start, so
 * exceptions are caught from boot onwards. The consent form may appear on the way, and the test
 * answers it with its first button to get on.
 */
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Tests.Menu;
using Kavlo.UI.MainMenu;

namespace Kavlo.Tests.Data
{
    /// <summary>Every file the game keeps in its data folder damaged the same way at once: the next start still reaches a screen the player can use.</summary>
    public class DamagedDataFolderTests
    {
        public enum Damage { Empty, CutShort, Garbage, WrongShape, FolderInTheWay }

        static void Spoil(string file, Damage damage)
        {
            // Read before the delete because two of the cases are built from the old length or
            // content. The delete itself is needed for FolderInTheWay: a directory cannot be made
            // where a file still stands.
            var bytes = File.ReadAllBytes(file);
            File.Delete(file);
            switch (damage)
            {
                case Damage.Empty: File.WriteAllBytes(file, Array.Empty<byte>()); break;
                case Damage.CutShort: File.WriteAllBytes(file, bytes.AsSpan(0, bytes.Length / 2).ToArray()); break;
                // The bytes follow a fixed pattern, 7, 38, 69 and so on, wrapping at 256, so a
                // failure can be repeated. At least 64 are written even when the file was shorter.
                case Damage.Garbage: File.WriteAllBytes(file, Enumerable.Range(0, Math.Max(64, bytes.Length)).Select(i => (byte)(i * 31 + 7)).ToArray()); break;
                // Well-formed JSON of an unexpected shape: an array at the root, a null, a number
                // beyond the range of a double, deep nesting and an escaped NUL. It gets past a
                // parser's syntax check and reaches the code that uses the result.
                case Damage.WrongShape: File.WriteAllText(file, "[null, 1e999, {\"a\": [[[[]]]]}, \"\\u0000\"]"); break;
                case Damage.FolderInTheWay: Directory.CreateDirectory(file); break;
            }
        }

        /// <summary>
        /// Any missing link in the chain counts as not open, so this can be asked from the first
        /// frames on, before the services exist.
        /// </summary>
        static bool ConsentOpen => Kavlo.Faces.PlatformServicesHost.Instance?.Faces?.Consent?.Open != null;

        [Theory]
        [InlineData(Damage.Empty)]
        [InlineData(Damage.CutShort)]
        [InlineData(Damage.Garbage)]
        [InlineData(Damage.WrongShape)]
        [InlineData(Damage.FolderInTheWay)]
        public void Every_kept_file_damaged_at_once_still_starts_to_a_screen_the_player_can_use(Damage damage)
        {
            using var folder = new DataFolder();
            using (var h = new TestHost(new EngineOptions { DataDir = folder.Path }))
            {
                MenuTestKit.BootToMainMenu(h);
                Assert.True(h.AwaitMenuSettled());
                PlayerPrefs.Save();
            }
            var files = Directory.GetFiles(folder.Path, "*", SearchOption.AllDirectories)
                .Where(f => Path.GetFileName(f) != "kavlo.lock").ToList();
            // Each kind the game keeps: preferences, both databases and their journals, ids, services' files.
            foreach (var kept in new[] { "prefs.json", "kavlo-cache.db", "kavlo-backend.db", "installation-id", "consent.json", "notifications.json", "analytics.jsonl" })
                Assert.Contains(files, f => Path.GetFileName(f) == kept);
            foreach (var f in files) Spoil(f, damage);

            using var log = new LogRecorder();
            using (var h = new TestHost(new EngineOptions { DataDir = folder.Path }))
            {
                h.BootGame();
                bool Usable() => MenuTestKit.ActiveScene(h) is MainMenuScene.SceneName or Kavlo.UI.Tutorial.TutorialScene.SceneName;
                // Ends at whichever comes first, a usable screen or the consent form, because the
                // form holds up the way to the screen.
                Assert.True(h.StepUntilAnswered(() => Usable() || ConsentOpen, 3000), damage + ": the start stopped at " + MenuTestKit.ActiveScene(h));
                // The consent answer was among the damaged files: the form asks again.
                if (ConsentOpen)
                {
                    h.Frames(30);
                    Assert.True(h.Tap(Kavlo.Faces.PlatformServicesHost.Instance.Faces.Consent.Buttons[0].Node));
                }
                Assert.True(h.StepUntilAnswered(Usable, 3000), damage + ": the start stopped at " + MenuTestKit.ActiveScene(h) + " consent=" + ConsentOpen
                    + " dialogs=" + string.Join(",", h.All<Vesk.Dialogs.DialogController>().Where(d => d.Alive() && d.Node.ActiveInHierarchy).Select(d => d.GetType().Name))
                    + " state=" + MenuTestKit.Launcher()?.AppInitializationState.GetValue()?.State);
                // A few more frames, so that an exception thrown just after the screen appears is
                // still recorded.
                h.Frames(30);
            }
            // A line break followed by "   at " is how .NET prints a stack trace, so such a log
            // entry means a logged exception. Only its first line, the message, is kept for the
            // report.
            var traces = log.Lines.Where(l => l.line.Contains("\n   at ", StringComparison.Ordinal)).Select(l => l.line.Split('\n')[0]).ToList();
            Assert.True(traces.Count == 0, damage + ": an exception went up to the top: " + string.Join(" | ", traces));
        }
    }
}
