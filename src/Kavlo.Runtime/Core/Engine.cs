using System.Reflection;

namespace Kavlo.Runtime
{
    public sealed class EngineOptions
    {
        /// <summary>Data folder; null for a fresh temporary folder.</summary>
        public string DataDir;
        public int ScreenWidth = 540;
        public int ScreenHeight = 960;
        public float Dpi = 160f;
        public int? Seed;
        /// <summary>The driver's text measurement (its renderer); null for the deterministic headless metrics.</summary>
        public ITextMetrics TextMetrics;
        /// <summary>Where pictures and fonts are read from; null for the assets folder beside the program.</summary>
        public string AssetsRoot;
        /// <summary>
        /// The periodic preferences flush writes on a worker, as a window has it: a flush to disk can hold a frame
        /// for a tenth of a second on a busy machine. A pause and the shutdown still write before they go on.
        /// </summary>
        public bool WritePrefsAside;
    }

    /// <summary>
    /// The engine host: owns the frame loop. One frame, in this order:
    /// time → focus/pause events → pending starts → input → update → frame tasks →
    /// scene activations/unloads → late update (dispatcher drain) → destroy flush →
    /// layout → render → end-of-frame tasks → destroy flush → prefs flush.
    /// </summary>
    public sealed class Engine
    {
        public static Engine Current { get; private set; }

        public TimeState Time { get; } = new TimeState();
        public InputState Input { get; } = new InputState();
        /// <summary>Frame pacing, the window's title and where links go, for this engine's run.</summary>
        public ApplicationState App { get; } = new ApplicationState();
        public FrameTaskScheduler Tasks { get; }
        public SceneManager Scenes { get; }
        public PrefsStore Prefs { get; }
        public string DataDir { get; }
        /// <summary>Where pictures and fonts are read from.</summary>
        public string AssetsRoot { get; }
        /// <summary>The driver's renderer; the canvas draws into it during the render phase.</summary>
        public IRenderer Renderer { get; set; }
        /// <summary>Text measurement for layout, fixed when the engine is made; null for the headless metrics.</summary>
        public ITextMetrics TextMetrics { get; }
        /// <summary>The UI's state for this engine (canvases, pointers, draw batch), made by the UI on first use.</summary>
        internal UI.UIState Ui;
        /// <summary>What this engine's audio sources play through (the silent backend until a device is installed).</summary>
        public Audio.IAudioBackend Audio { get; set; }
        /// <summary>The installation id read from this engine's data folder.</summary>
        internal string DeviceId;
        /// <summary>True when the data folder is a temporary one made for this engine.</summary>
        public bool TemporaryDataDir { get; }

        /// <summary>Input phase: the UI's event system plugs in here.</summary>
        public event Action InputPhase;
        /// <summary>Layout phase: layout groups, fitters and mesh rebuilds.</summary>
        public event Action LayoutPhase;
        /// <summary>Render phase: the canvas draws through the driver's renderer.</summary>
        public event Action RenderPhase;

        readonly List<Component> _all = new List<Component>(1024);
        readonly List<Component> _updaters = new List<Component>(256);
        readonly List<Component> _lateUpdaters = new List<Component>(64);
        readonly List<Component> _rectListeners = new List<Component>(16);
        readonly List<Component> _layoutParts = new List<Component>(64);
        List<Component> _startQueue = new List<Component>(64);
        List<Component> _startSpare = new List<Component>(64);
        List<EngineObject> _destroyQueue = new List<EngineObject>(16);
        List<EngineObject> _destroySpare = new List<EngineObject>(16);
        // Sized for the flights of a few bookings at once (each die and label goes a moment after it lands).
        readonly List<(EngineObject obj, double at)> _delayedDestroy = new List<(EngineObject, double)>(64);
        readonly List<bool> _focusEvents = new List<bool>(2);
        readonly List<bool> _pauseEvents = new List<bool>(2);
        readonly List<Action> _nextFrame = new List<Action>();
        readonly List<Action> _nextFrameRun = new List<Action>();
        readonly Scene _holding;
        bool _layoutDirty = true;
        double _lastPrefsSave;
        readonly bool _writePrefsAside;
        int _updating;

        /// <summary>The surface drawn on, in pixels.</summary>
        public int ScreenWidth { get; private set; }
        public int ScreenHeight { get; private set; }
        public float Dpi { get; set; }

        public bool LayoutDirty => _layoutDirty;
        public bool HasFocus { get; private set; } = true;
        public bool IsPaused { get; private set; }

        Engine(EngineOptions o)
        {
            Tasks = new FrameTaskScheduler(this);
            Scenes = new SceneManager(this);
            _holding = new Scene("Holding", -2, live: false) { Hidden = true };
            TemporaryDataDir = o.DataDir == null;
            DataDir = o.DataDir ?? Path.Combine(Path.GetTempPath(), "kavlo-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(DataDir);
            App.PersistentDataPath = Path.GetFullPath(DataDir).TrimEnd('/', '\\');
            Prefs = new PrefsStore(Path.Combine(DataDir, "prefs.json"));
            _writePrefsAside = o.WritePrefsAside;
            PlayerPrefs.Store = Prefs;
            TextMetrics = o.TextMetrics;
            AssetsRoot = o.AssetsRoot ?? Resources.DefaultAssetsRoot;
            ScreenWidth = o.ScreenWidth; ScreenHeight = o.ScreenHeight; Dpi = o.Dpi;
            if (o.Seed.HasValue) Rng.Seed(o.Seed.Value);
        }

        /// <summary>Creates the engine (ending any previous one) and makes it current.</summary>
        public static Engine Create(EngineOptions options = null)
        {
            Current?.Shutdown();
            var e = new Engine(options ?? new EngineOptions());
            Current = e;
            return e;
        }

        /// <summary>The surface drawn on changed size: the canvases rescale at the next layout.</summary>
        public void SetScreenSize(int width, int height)
        {
            if (width <= 0 || height <= 0 || (ScreenWidth == width && ScreenHeight == height)) return;
            ScreenWidth = width; ScreenHeight = height;
            _layoutDirty = true;
        }

        /// <summary>Ends the engine: every object is destroyed and the preferences are written.</summary>
        public void Shutdown()
        {
            if (Current != this) return;
            try
            {
                foreach (var s in Scenes.LoadedScenes.ToArray()) foreach (var r in s.RootList.ToArray()) r.DestroyNow();
                foreach (var r in Scenes.Persistent.RootList.ToArray()) r.DestroyNow();
            }
            catch (Exception e) { Log.Error("Engine shutdown: " + e); }
            Prefs.Save();
            Current = null;
        }

        static readonly Dictionary<Type, (bool update, bool late, bool rect)> Overrides = new();

        static (bool, bool, bool) OverridesOf(Type t)
        {
            lock (Overrides)
            {
                if (Overrides.TryGetValue(t, out var v)) return v;
                bool Has(string name)
                {
                    var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
                    return m != null && m.DeclaringType != typeof(Component);
                }
                v = (Has("Update"), Has("LateUpdate"), Has("OnRectDimensionsChanged"));
                Overrides[t] = v;
                return v;
            }
        }

        internal void Register(Component c)
        {
            c.RegistryIndex = _all.Count;
            _all.Add(c);
            var (u, l, r) = OverridesOf(c.GetType());
            if (u) _updaters.Add(c);
            if (l) _lateUpdaters.Add(c);
            if (r) _rectListeners.Add(c);
            if (UI.LayoutRebuilder.TakesPart(c)) _layoutParts.Add(c);
        }

        /// <summary>Every component that computes or places something in a layout pass (groups, fitters), alive or not yet compacted.</summary>
        internal List<Component> LayoutParts => _layoutParts;

        internal void Unregister(Component c)
        {
            // Lists are compacted lazily in the frame passes.
            c.RegistryIndex = -1;
        }

        internal void QueueStart(Component c) => _startQueue.Add(c);
        internal void MarkLayoutDirty() => _layoutDirty = true;

        internal void ScheduleDestroy(EngineObject obj, float delay)
        {
            if (delay > 0) _delayedDestroy.Add((obj, Time.GameTimeD + delay));
            else if (!_destroyQueue.Contains(obj)) _destroyQueue.Add(obj);
        }

        public void PostNextFrame(Action a) { lock (_nextFrame) _nextFrame.Add(a); }

        public void QueueFocus(bool focused) => _focusEvents.Add(focused);
        public void QueuePause(bool paused) => _pauseEvents.Add(paused);

        internal Node BuildHeld(Func<Node> build)
        {
            var previous = Scenes._building;
            Scenes._building = _holding;
            try { return build(); }
            finally { Scenes._building = previous; }
        }

        internal void ReleaseHeld(Node root, Node parent)
        {
            if (root.Parent != null || root.IsDestroyed) return;
            if (root.Scene != _holding) { if (parent != null) root.SetParent(parent, keepWorld: false); return; }
            _holding.RemoveRoot(root);
            var scene = Scenes.SceneForNewRoot();
            root._scene = scene;
            scene.AddRoot(root);
            if (parent != null) root.SetParent(parent, keepWorld: false);
            else if (scene.IsLive) root.SceneActivated();
        }

        /// <summary>Runs one frame. rawDelta is the real time since the previous frame; realNow the real clock.</summary>
        public void Step(float rawDelta, double realNow)
        {
            Current = this;
            Time.Advance(rawDelta, realNow);

            // Focus and pause events.
            if (_focusEvents.Count > 0 || _pauseEvents.Count > 0)
            {
                for (int i = 0; i < _focusEvents.Count; i++)
                {
                    // Only changes are told: focus a press already gave back is not given twice.
                    if (_focusEvents[i] == HasFocus) continue;
                    HasFocus = _focusEvents[i];
                    Broadcast(true, HasFocus);
                }
                for (int i = 0; i < _pauseEvents.Count; i++)
                {
                    IsPaused = _pauseEvents[i];
                    Broadcast(false, _pauseEvents[i]);
                    if (_pauseEvents[i]) Prefs.Save();
                }
                _focusEvents.Clear(); _pauseEvents.Clear();
            }

            RunStarts();

            lock (_nextFrame) { if (_nextFrame.Count > 0) { _nextFrameRun.AddRange(_nextFrame); _nextFrame.Clear(); } }
            for (int i = 0; i < _nextFrameRun.Count; i++)
            {
                try { _nextFrameRun[i](); } catch (Exception e) { Log.Error("Posted engine action failed: " + e); }
            }
            _nextFrameRun.Clear();

            Input.BeginFrame();
            // A window system may hand a click or a key to a window it has not focused: that is the
            // player back at the game, so what stood still for their absence runs before the press acts.
            if (!HasFocus && Input.HasPress) { HasFocus = true; Broadcast(true, true); }
            InvokeSafe(InputPhase, "input");

            RunPass(_updaters, late: false);
            Tasks.RunFramePhase();
            Scenes.RunPhase();
            RunPass(_lateUpdaters, late: true);
            FlushDestroy();

            RunLayout();
            InvokeSafe(RenderPhase, "render");
            Tasks.RunEndOfFramePhase();
            FlushDestroy();

            if (Prefs.IsDirty && (realNow - _lastPrefsSave >= 0.5 || IsPaused || Prefs.SaveRequested))
            {
                if (_writePrefsAside) Prefs.SaveIfDueAside(realNow);
                else Prefs.SaveIfDue(realNow);
                _lastPrefsSave = realNow;
            }
            CompactRegistry();
        }

        public void RunLayout()
        {
            for (int i = 0; i < _rectListeners.Count; i++)
            {
                var c = _rectListeners[i];
                if (c.RegistryIndex < 0 || !c.IsActiveAndEnabled) continue;
                if (c.RectTransform.ConsumeSizeChange()) c.Guard(Component.Hook.OnRectDimensionsChanged);
            }
            if (_layoutDirty)
            {
                _layoutDirty = false;
                InvokeSafe(LayoutPhase, "layout");
            }
        }

        void InvokeSafe(Action phase, string what)
        {
            if (phase == null) return;
            try { phase(); }
            catch (Exception e) { Log.Error("Engine " + what + " phase failed: " + e); }
        }

        void RunStarts()
        {
            // Components enabled while this pass runs start in the same pass.
            while (_startQueue.Count > 0)
            {
                var batch = _startQueue;
                _startQueue = _startSpare;
                for (int i = 0; i < batch.Count; i++) batch[i].RunStart();
                batch.Clear();
                _startSpare = batch;
            }
        }

        void RunPass(List<Component> list, bool late)
        {
            _updating++;
            int n = list.Count; // components added during the pass update next frame
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                if (c.RegistryIndex < 0 || !c.Started || !c.IsActiveAndEnabled) continue;
                try { if (late) c.CallLateUpdate(); else c.CallUpdate(); }
                catch (Exception e) { Log.Error(c.GetType().Name + (late ? ".LateUpdate" : ".Update") + " failed: " + e); }
            }
            _updating--;
        }

        void Broadcast(bool focus, bool value)
        {
            int n = _all.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _all[i];
                if (c.RegistryIndex < 0 || !c.IsActiveAndEnabled) continue;
                try { if (focus) c.CallFocus(value); else c.CallPause(value); }
                catch (Exception e) { Log.Error(c.GetType().Name + (focus ? ".OnApplicationFocus" : ".OnApplicationPause") + " failed: " + e); }
            }
        }

        void FlushDestroy()
        {
            if (_delayedDestroy.Count > 0)
            {
                for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
                {
                    if (Time.GameTimeD >= _delayedDestroy[i].at)
                    {
                        var o = _delayedDestroy[i].obj;
                        _delayedDestroy.RemoveAt(i);
                        if (!_destroyQueue.Contains(o)) _destroyQueue.Add(o);
                    }
                }
            }
            while (_destroyQueue.Count > 0)
            {
                // Swapped, not copied: destroys queued by these go in the next batch.
                var batch = _destroyQueue;
                _destroyQueue = _destroySpare;
                for (int i = 0; i < batch.Count; i++)
                {
                    var o = batch[i];
                    try { if (o.Alive()) o.DestroyNow(); }
                    catch (Exception e) { Log.Error("Destroy of " + o + " failed: " + e); }
                }
                batch.Clear();
                _destroySpare = batch;
            }
        }

        int _compactCounter;
        void CompactRegistry()
        {
            if (++_compactCounter < 120) return;
            _compactCounter = 0;
            Compact(_all); Compact(_updaters); Compact(_lateUpdaters); Compact(_rectListeners); Compact(_layoutParts);
            for (int i = 0; i < _all.Count; i++) _all[i].RegistryIndex = i;
        }

        static void Compact(List<Component> list)
        {
            int w = 0;
            for (int r = 0; r < list.Count; r++) if (list[r].RegistryIndex >= 0) list[w++] = list[r];
            if (w < list.Count) list.RemoveRange(w, list.Count - w);
        }

        readonly Dictionary<Type, object> _held = new Dictionary<Type, object>();

        /// <summary>
        /// This run's one object of type T, or null: the managers the game keeps for a run (the
        /// dialog canvas, the scene transitions, ...) live here, so a new engine starts without them.
        /// </summary>
        public T Held<T>() where T : class
        {
            lock (_held) return _held.TryGetValue(typeof(T), out var o) ? (T)o : null;
        }

        /// <summary>This run's one T, made on first use.</summary>
        public T Hold<T>() where T : class, new()
        {
            lock (_held)
            {
                if (!_held.TryGetValue(typeof(T), out var o)) _held[typeof(T)] = o = new T();
                return (T)o;
            }
        }

        /// <summary>Holds this run's one T; null lets it go.</summary>
        public void Hold<T>(T value) where T : class
        {
            lock (_held)
            {
                if (value == null) _held.Remove(typeof(T));
                else _held[typeof(T)] = value;
            }
        }

        /// <summary>Every live component of type T in loaded scenes (including kept ones).</summary>
        public List<T> FindAll<T>() where T : class
        {
            var r = new List<T>();
            foreach (var c in _all) if (c.RegistryIndex >= 0 && c is T t) r.Add(t);
            return r;
        }
    }
}
