/*
 * Covers how scenes are loaded, activated and unloaded, and how preferences last from one engine
 * to the next. Scenes are registered with a builder that creates their nodes. Loading only asks
 * for the change, and a step of the host carries it out. Marker logs awake and destroy to a static
 * list, which shows the order in which an old and a new scene change places. The preferences test
 * starts several hosts in turn on one folder, each standing for a new run.
 */
using Kavlo.Runtime;
using Kavlo.Testing;

namespace Kavlo.Runtime.Tests
{
    public class SceneAndPrefsTests
    {
        sealed class Marker : Component
        {
            /// <summary>
            /// Static, so entries outlast the components. The test that reads it installs a new
            /// list first.
            /// </summary>
            public static List<string> Log = new();
            public string Id;
            protected override void Awake() => Log.Add(Id + ":awake");
            protected override void OnDestroy() => Log.Add(Id + ":destroy");
        }

        static void Build(Scene s, string id)
        {
            // Id is set after AddComponent, yet the log shows "a:awake". That works because Awake
            // is held back until the builder has returned; run inside AddComponent, it would log
            // an empty id.
            var m = new Node(id).AddComponent<Marker>();
            m.Id = id;
        }

        [Fact]
        public void AdditiveLoadCreatesNewBeforeOldIsDestroyedAndHoldsActivation()
        {
            using var h = new RuntimeTestHost();
            Marker.Log = new();
            var sm = h.Engine.Scenes;
            sm.Register(0, "A", s => Build(s, "a"));
            sm.Register(1, "B", s => Build(s, "b"));
            sm.LoadScene(0);
            h.Step();
            Assert.Equal("A", sm.GetActiveScene().Name);
            var op = sm.LoadSceneAsync("B", LoadSceneMode.Additive);
            // Has to be set before the next step, or the load could complete at once.
            op.AllowSceneActivation = false;
            h.Frames(3);
            // Progress stops at 0.9 while activation is held, and no "b:awake" is logged however
            // many frames pass.
            Assert.Equal(0.9f, op.Progress);
            Assert.Equal(new[] { "a:awake" }, Marker.Log);
            op.AllowSceneActivation = true;
            h.Step();
            Assert.True(op.IsDone);
            Assert.Equal("A", sm.GetActiveScene().Name); // additive keeps the active scene
            sm.UnloadSceneAsync("A");
            h.Step();
            Assert.Equal(new[] { "a:awake", "b:awake", "a:destroy" }, Marker.Log);
            // With A gone, the remaining scene becomes the active one without being asked.
            Assert.Equal("B", sm.GetActiveScene().Name);
        }

        sealed class Starter : Component
        {
            /// <summary>
            /// -1 means not started, as no frame has that number.
            /// </summary>
            public long StartedAt = -1;
            protected override void Start() => StartedAt = Time.FrameCount;
        }

        [Fact]
        public void SceneComponentsStartOnTheFrameAfterActivation()
        {
            using var h = new RuntimeTestHost();
            Starter s = null;
            h.Engine.Scenes.Register(0, "A", _ => s = new Node("s").AddComponent<Starter>());
            h.Engine.Scenes.LoadScene(0);
            h.Step();
            // The first step builds and activates the scene, and Start waits for the second, hence
            // frame 2.
            Assert.Equal(-1, s.StartedAt);
            h.Step();
            Assert.Equal(2, s.StartedAt);
        }

        [Fact]
        public void KeptRootsSurviveSingleLoads()
        {
            using var h = new RuntimeTestHost();
            var sm = h.Engine.Scenes;
            sm.Register(0, "A", s => Build(s, "a"));
            sm.Register(1, "B", s => Build(s, "b"));
            // Both nodes are made before any scene is loaded and differ only in KeepAcrossScenes,
            // so that call alone decides which one survives.
            var kept = new Node("kept");
            kept.KeepAcrossScenes();
            var plain = new Node("plain");
            sm.LoadScene(0); h.Step();
            sm.LoadScene(1); h.Step();
            Assert.True(kept.Alive());
            Assert.False(plain.Alive());
            Assert.Equal("B", sm.GetActiveScene().Name);
        }

        [Fact]
        public void PrefsSurviveRestartAndCorruptFileIsKeptAside()
        {
            var dir = Path.Combine(Path.GetTempPath(), "kavlo-prefs-" + Guid.NewGuid().ToString("N"));
            try
            {
                using (var h = new RuntimeTestHost(new EngineOptions { DataDir = dir }))
                {
                    PlayerPrefs.SetInt("coins", 750);
                    PlayerPrefs.SetFloat("vol", 0.25f);
                    // Letters outside ASCII and quotes check that the text is encoded and escaped
                    // on the way to disk and back.
                    PlayerPrefs.SetString("name", "Ада \"q\"");
                    h.Step();
                }
                using (var h = new RuntimeTestHost(new EngineOptions { DataDir = dir }))
                {
                    Assert.Equal(750, PlayerPrefs.GetInt("coins"));
                    Assert.Equal(0.25f, PlayerPrefs.GetFloat("vol"));
                    Assert.Equal("Ада \"q\"", PlayerPrefs.GetString("name"));
                    Assert.Equal(7, PlayerPrefs.GetInt("name", 7)); // another type reads the default
                }
                // Cut off inside the coins pair, so the text is not complete JSON and the key has
                // to be missing in the next run.
                File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"values\":{\"coins\":[0,");
                using var log = new LogRecorder();
                using (var h = new RuntimeTestHost(new EngineOptions { DataDir = dir }))
                {
                    Assert.False(PlayerPrefs.HasKey("coins"));
                    Assert.True(File.Exists(Path.Combine(dir, "prefs.json.bad")));
                    Assert.True(log.Contains(LogLevel.Error, "unreadable preferences file"));
                }
            }
            finally { try { Directory.Delete(dir, true); } catch { } }
        }
    }
}
