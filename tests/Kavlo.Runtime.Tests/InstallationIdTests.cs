/*
 * Starts the engine again and again over one data folder and damages the stored installation id in
 * between. The id lives in two places, its own file and the preferences, and a start repairs one
 * from the other; a new id is made when both are gone. Start plays one run and shuts the engine
 * down, which writes the preferences. The log is checked as well, since a repair should be
 * reported and an undamaged start should stay quiet.
 */
using Kavlo.Runtime;

namespace Kavlo.Runtime.Tests
{
    /// <summary>The installation id, the key of the backend account, across starts over a damaged data folder.</summary>
    public class InstallationIdTests : IDisposable
    {
        readonly string _dir = Path.Combine(Path.GetTempPath(), "kavlo-install-id-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// PlayerPrefs.Store is shared by the whole process, so it is remembered before the test
        /// and put back in Dispose.
        /// </summary>
        readonly PrefsStore _oldStore = PlayerPrefs.Store;

        public InstallationIdTests() { Directory.CreateDirectory(_dir); }

        public void Dispose()
        {
            // Shutdown comes first because it writes the preferences into the folder deleted
            // below. An engine is still running here if a test failed inside Start.
            Engine.Current?.Shutdown();
            PlayerPrefs.Store = _oldStore;
            try { Directory.Delete(_dir, true); } catch { }
        }

        string IdFile => Path.Combine(_dir, SystemInfo.InstallationIdFile);
        string PrefsFile => Path.Combine(_dir, "prefs.json");

        // One run of the game over the folder: its id, then the preferences written at the end.
        string Start()
        {
            var engine = Engine.Create(new EngineOptions { DataDir = _dir });
            Assert.Equal(Path.GetFullPath(PrefsFile), Path.GetFullPath(engine.Prefs.FilePath));
            var id = SystemInfo.DeviceUniqueIdentifier;
            // The same string object must come back, so the id is kept for the run and not read
            // from disk again.
            Assert.Same(id, SystemInfo.DeviceUniqueIdentifier);
            engine.Shutdown();
            return id;
        }

        [Theory]
        [InlineData("file deleted", "file was missing; restored the id from the preferences")]
        [InlineData("file garbage", "set aside as installation-id.bad")]
        [InlineData("file empty", "set aside as installation-id.bad")]
        [InlineData("file a null id", "set aside as installation-id.bad")]
        [InlineData("prefs deleted", null)]
        [InlineData("file and prefs deleted", "made a new one")]
        public void A_damaged_or_missing_id_comes_back_from_its_second_place(string damage, string logged)
        {
            // The first start finds an empty folder and fills both places; the second shows that
            // the id stays the same before any damage is done.
            var first = Start();
            Assert.Equal(first, File.ReadAllText(IdFile));
            Assert.Equal(first, Start());

            // The damage is picked by matching text. "file and prefs deleted" doesn't contain
            // "file deleted", so it is compared by name here, while the "prefs deleted" test below
            // matches it without help.
            if (damage.Contains("file deleted") || damage == "file and prefs deleted") File.Delete(IdFile);
            if (damage == "file garbage") File.WriteAllText(IdFile, "\u0000\u0001not an id");
            if (damage == "file empty") File.WriteAllText(IdFile, "");
            // An all-zero Guid is well formed, yet it must be refused as an id just like garbage.
            if (damage == "file a null id") File.WriteAllText(IdFile, Guid.Empty.ToString());
            if (damage.Contains("prefs deleted")) File.Delete(PrefsFile);
            // Read before the next start, because that start rewrites the file. Null means the
            // file was deleted.
            var damaged = File.Exists(IdFile) ? File.ReadAllText(IdFile) : null;

            using var log = new LogRecorder();
            var next = Start();
            if (damage == "file and prefs deleted") Assert.NotEqual(first, next);
            else Assert.Equal(first, next);
            if (logged != null) Assert.True(log.Contains(logged), string.Join("\n", log.Lines.Select(l => l.line)));
            // Applies when a file with unusable text was there: the text must survive unchanged
            // beside the new file. Deleted files leave null, and "prefs deleted" leaves the id
            // file intact.
            if (damage.StartsWith("file ") && damaged != null && damaged != first)
                Assert.Equal(damaged, File.ReadAllText(IdFile + ".bad"));

            // Both places hold the id again: the next start reads it without a word.
            Assert.Equal(next, File.ReadAllText(IdFile));
            using var quiet = new LogRecorder();
            Assert.Equal(next, Start());
            Assert.DoesNotContain(quiet.Lines, l => l.line.Contains("SystemInfo"));
        }
    }
}
