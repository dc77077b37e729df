/*
 * Keeps the registered scene builders and the scenes made from them, and turns load and unload
 * requests into work done in the frame's scene phase. A request only joins a queue; RunPhase then
 * builds each queued scene while it is not yet live, activates it when allowed, and runs the
 * unloads last. BuildQueued can do the build step earlier, and the Built flag keeps it from
 * happening twice. While a scene is built or activated, _building sends new roots to it; at other
 * times they go to the active scene. A scene must be registered before it is requested by name, or
 * the load returns null.
 */
namespace Kavlo.Runtime
{
    public enum LoadSceneMode { Single = 0, Additive = 1 }

    public sealed class SceneManager
    {
        sealed class Entry { public int Index; public string Name; public Action<Scene> Build; }

        readonly Engine _engine;
        readonly List<Entry> _registry = new List<Entry>();
        readonly List<Scene> _loaded = new List<Scene>();
        readonly List<SceneLoadOp> _loads = new List<SceneLoadOp>();
        /// <summary>
        /// Each scene is paired with the operation its caller holds, so RunPhase can complete that
        /// one after the scene is destroyed.
        /// </summary>
        readonly List<(Scene scene, AsyncOp op)> _unloads = new List<(Scene, AsyncOp)>();
        internal Scene _building;
        /// <summary>
        /// Null after the last loaded scene was destroyed; SceneForNewRoot then makes an empty
        /// "Untitled" scene on demand.
        /// </summary>
        Scene _active;

        /// <summary>Roots kept across scene loads: never active, never searched by name.</summary>
        public Scene Persistent { get; } = new Scene("KeptAcrossScenes", -1, true) { Hidden = true };

        public event Action<Scene, LoadSceneMode> SceneLoaded;
        public event Action<Scene> SceneUnloaded;

        internal SceneManager(Engine engine)
        {
            _engine = engine;
            _active = new Scene("Untitled", -1, true);
            _loaded.Add(_active);
        }

        /// <summary>Registers a scene, built in code, under its build index and name.</summary>
        public void Register(int buildIndex, string name, Action<Scene> build)
        {
            // Index and name are both unique keys, so one call can displace two entries:
            // registering (1, "B") over (1, "A") and (2, "B") removes both.
            _registry.RemoveAll(e => e.Index == buildIndex || e.Name == name);
            _registry.Add(new Entry { Index = buildIndex, Name = name, Build = build });
        }

        public bool IsRegistered(string name) => _registry.Any(e => e.Name == name);
        public string NameOf(int buildIndex) => _registry.FirstOrDefault(e => e.Index == buildIndex)?.Name;

        public Scene GetActiveScene() => _active ?? SceneForNewRoot();
        public IReadOnlyList<Scene> LoadedScenes => _loaded;
        public Scene GetSceneByName(string name) => _loaded.FirstOrDefault(s => s.Name == name && s.IsLoaded);
        /// <summary>
        /// A load held by AllowSceneActivation stays in the list, so it counts as pending until it
        /// is activated.
        /// </summary>
        public bool HasPendingWork => _loads.Count > 0 || _unloads.Count > 0;

        internal Scene SceneForNewRoot()
        {
            if (_building != null) return _building;
            if (_active == null)
            {
                _active = new Scene("Untitled", -1, true);
                _loaded.Add(_active);
            }
            return _active;
        }

        public SceneLoadOp LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
        {
            var name = NameOf(buildIndex);
            if (name == null) { Log.Error("SceneManager: no scene with build index " + buildIndex); return null; }
            return LoadSceneAsync(name, mode);
        }

        /// <summary>
        /// Only queues, like LoadSceneAsync, so the scene is not there yet on return; the
        /// difference is the default mode, Single here and Additive there.
        /// </summary>
        public SceneLoadOp LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(name, mode);

        /// <summary>Queues a load; it is built and (when allowed) activated in the next scene phase.</summary>
        public SceneLoadOp LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
        {
            if (!IsRegistered(name)) { Log.Error("SceneManager: scene '" + name + "' is not registered"); return null; }
            var op = new SceneLoadOp { SceneName = name, Mode = mode };
            _loads.Add(op);
            return op;
        }

        public AsyncOp UnloadSceneAsync(string name)
        {
            var s = GetSceneByName(name);
            if (s == null) { Log.Warning("SceneManager: scene '" + name + "' is not loaded"); return null; }
            return UnloadSceneAsync(s);
        }

        public AsyncOp UnloadSceneAsync(Scene scene)
        {
            var op = new AsyncOp();
            _unloads.Add((scene, op));
            return op;
        }

        public void SetActiveScene(Scene scene)
        {
            if (scene != null && scene.IsLoaded && !scene.Hidden) _active = scene;
        }

        /// <summary>Builds the queued loads now; the scene phase activates them (a head builds its first scene while the window opens).</summary>
        public void BuildQueued()
        {
            // Indexed rather than foreach, because a builder may queue another load and grow the
            // list during the loop.
            for (int i = 0; i < _loads.Count; i++) if (!_loads[i].Built) BuildScene(_loads[i]);
        }

        /// <summary>The scene phase of the frame: builds, activates and unloads.</summary>
        internal void RunPhase()
        {
            if (_loads.Count > 0)
            {
                for (int i = 0; i < _loads.Count; i++)
                {
                    var op = _loads[i];
                    if (!op.Built) BuildScene(op);
                    if (op.AllowSceneActivation && !op.IsDone)
                    {
                        // Activations happen in request order: a later scene waits for an earlier held one.
                        bool earlierHeld = false;
                        // Finished loads stay in the list until the loop ends, hence the IsDone
                        // test. With A held and B allowed, B is built but waits; once A is
                        // allowed, both activate in the same phase, A first.
                        for (int j = 0; j < i; j++) if (!_loads[j].IsDone) { earlierHeld = true; break; }
                        if (earlierHeld) continue;
                        Activate(op);
                    }
                }
                _loads.RemoveAll(o => o.IsDone);
            }
            if (_unloads.Count > 0)
            {
                // Works on a copy, so an unload requested by a destroy callback or a SceneUnloaded
                // handler joins the emptied list and runs in the next phase.
                var work = _unloads.ToArray();
                _unloads.Clear();
                foreach (var (scene, op) in work)
                {
                    DestroyScene(scene);
                    op.Complete();
                }
            }
        }

        void BuildScene(SceneLoadOp op)
        {
            var entry = _registry.First(e => e.Name == op.SceneName);
            var scene = new Scene(entry.Name, entry.Index, live: false) { IsLoaded = false };
            op.Scene = scene;
            // Saved and restored rather than set to null, so a build that runs inside another
            // hands new roots back to the outer scene.
            var previous = _building;
            _building = scene;
            try { entry.Build(scene); }
            catch (Exception e) { Log.Error("SceneManager: building scene '" + entry.Name + "' failed: " + e); }
            finally { _building = previous; }
            // Set after a failed build too, so the builder is not run again each frame; the scene
            // goes on to activation with the roots it got.
            op.Built = true;
        }

        void Activate(SceneLoadOp op)
        {
            var scene = op.Scene;
            if (op.Mode == LoadSceneMode.Single)
            {
                // Iterates a copy because DestroyScene removes from _loaded. Persistent is not in
                // that list, so its roots survive.
                foreach (var old in _loaded.ToArray()) DestroyScene(old);
            }
            scene.IsLoaded = true;
            scene.IsLive = true;
            _loaded.Add(scene);
            // An additive load takes over as the active scene only when no loaded scene holds that
            // place.
            if (op.Mode == LoadSceneMode.Single || _active == null || !_active.IsLoaded) _active = scene;
            var previous = _building;
            _building = scene; // nodes made by Awake of this scene's components belong to it
            try
            {
                foreach (var root in scene.RootList.ToArray())
                    if (!root.IsDestroyed) root.SceneActivated();
            }
            finally { _building = previous; }
            try { SceneLoaded?.Invoke(scene, op.Mode); } catch (Exception e) { Log.Error("SceneLoaded handler failed: " + e); }
            op.Complete();
        }

        void DestroyScene(Scene scene)
        {
            // A scene already destroyed is skipped, so a second unload raises no second event,
            // though its operation still completes.
            if (!scene.IsLoaded && !_loaded.Contains(scene)) return;
            foreach (var root in scene.RootList.ToArray()) root.DestroyNow();
            scene.IsLoaded = false;
            scene.IsLive = false;
            _loaded.Remove(scene);
            // Falls back to the most recently added scene that is left, or to null when none is.
            if (_active == scene) _active = _loaded.LastOrDefault(s => !s.Hidden);
            try { SceneUnloaded?.Invoke(scene); } catch (Exception e) { Log.Error("SceneUnloaded handler failed: " + e); }
        }
    }
}
