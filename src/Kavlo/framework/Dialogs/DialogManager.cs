using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UI;

namespace Vesk.Dialogs
{
    /// <summary>
    /// The persistent component on the one dialog canvas: opens dialogs from their templates,
    /// keeps one argument bundle per dialog path and keeps the canvas on the interface camera.
    /// </summary>
    public class DialogManager : Component
    {
        /// <summary>Above every scene canvas.</summary>
        public const int CanvasSortOrder = 30000;

        // The argument bundles of the run, one per dialog path.
        sealed class DialogArguments
        {
            public readonly Dictionary<string, ArgsBundle> ByPath = new Dictionary<string, ArgsBundle>(StringComparer.Ordinal);
        }

        static Dictionary<string, ArgsBundle> m_DialogArguments => (Engine.Current?.Hold<DialogArguments>() ?? new DialogArguments()).ByPath;

        public static DialogManager Instance
        {
            get => Engine.Current?.Held<DialogManager>();
            private set => Engine.Current?.Hold(value);
        }

        /// <summary>The engine's camera count when the manager was created.</summary>
        public int LastCamerasCount { get; private set; }

        Canvas m_Canvas;
        // Runtime canvases carry no camera of their own: the manager keeps the canvas's world camera.
        Camera m_WorldCamera;

        public Canvas Canvas => m_Canvas;

        /// <summary>The canvas's world camera.</summary>
        public Camera AttachedCamera => m_WorldCamera.Alive() ? m_WorldCamera : null;

        protected override void Awake()
        {
            if (Instance.Alive() && Instance != this)
            {
                Destroy(Node);
                return;
            }
            Instance = this;
            if (Node.Parent == null) Node.KeepAcrossScenes();
            m_Canvas = GetComponent<Canvas>();
            LastCamerasCount = Engine.Current?.FindAll<Camera>().Count ?? 0;
        }

        protected override void OnDestroy()
        {
            if (Instance == this) Instance = null;
        }

        protected override void Update()
        {
            var ui = UICamera.Current;
            if (ui.Alive() && m_WorldCamera.Alive() && m_WorldCamera != ui) m_WorldCamera = ui;
            if (!m_WorldCamera.Alive()) m_WorldCamera = Camera.Main;
        }

        /// <summary>Switches the canvas to the camera only when it already has a different one.</summary>
        public void RegisterCamera(Camera camera)
        {
            if (camera.Alive() && m_WorldCamera.Alive() && m_WorldCamera != camera) m_WorldCamera = camera;
        }

        public void SetRefereceResolution(int width, int height)
        {
            var scaler = GetComponent<CanvasScaler>();
            if (scaler != null) scaler.ReferenceResolution = new Vector2(width, height);
        }

        /// <summary>The path's bundle, created empty on first request and kept for the engine's run.</summary>
        public static ArgsBundle GetDialogArgs(string dialogPath)
        {
            var key = dialogPath ?? DialogController.CommonArgsKey;
            if (!m_DialogArguments.TryGetValue(key, out var bundle)) m_DialogArguments[key] = bundle = new ArgsBundle();
            return bundle;
        }

        /// <summary>Writes the arguments into the dialog's bundle and shows the dialog above every one opened before.</summary>
        public static T CreateDialog<T>(Action<ArgsBundle> args = null) where T : DialogController
        {
            var path = DialogPrefab.PathOf(typeof(T));
            if (path == null)
            {
                Log.Error("DialogManager: " + typeof(T).Name + " names no dialog template");
                return null;
            }
            args?.Invoke(GetDialogArgs(path));
            DialogTemplates.EnsureRegistered();
            var node = Resources.Instantiate(path, DialogParent());
            if (node == null) return null;
            var dialog = node.GetComponent<T>();
            if (dialog == null) Log.Error("DialogManager: the template \"" + path + "\" has no " + typeof(T).Name);
            return dialog;
        }

        // The dialogs up and not closing, kept by the dialogs themselves: asking costs no tree walk.
        sealed class OpenDialogs
        {
            public readonly HashSet<DialogController> Up = new HashSet<DialogController>();
            public Action AllClosed;
        }

        static OpenDialogs Open => Engine.Current?.Hold<OpenDialogs>();

        /// <summary>Whether a dialog is up and not closing: one the player opened, or a popup already shown.</summary>
        public static bool HasOpenDialog => (Engine.Current?.Held<OpenDialogs>()?.Up.Count ?? 0) > 0;

        /// <summary>Raised when the last dialog up starts to close (or is hidden or destroyed).</summary>
        public static event Action AllDialogsClosed
        {
            add { var open = Open; if (open != null) open.AllClosed += value; }
            remove { var open = Open; if (open != null) open.AllClosed -= value; }
        }

        /// <summary>
        /// A wait that ends on the first frame no dialog is up (at once when none is); it reads a
        /// flag set by the last close, so waiting costs nothing per frame.
        /// </summary>
        public static WaitInstruction WaitForNoDialog() => new NoDialogWait(Open);

        /// <summary>
        /// What a popup started by a late answer, a timer or an animation's end waits on: until no
        /// dialog is up and the caller's own dialog (<paramref name="ownOpen"/>, still closing) is gone,
        /// or until <paramref name="giveUp"/> holds (the screen is being left).
        /// </summary>
        public static System.Collections.IEnumerator WaitUntilFree(Func<bool> giveUp = null, Func<bool> ownOpen = null)
        {
            while (!(giveUp?.Invoke() ?? false) && (HasOpenDialog || (ownOpen?.Invoke() ?? false)))
                yield return HasOpenDialog ? WaitForNoDialog() : null;
        }

        sealed class NoDialogWait : WaitInstruction
        {
            readonly OpenDialogs _open;
            bool _closed;
            public NoDialogWait(OpenDialogs open)
            {
                _open = open;
                _closed = open == null || open.Up.Count == 0;
                if (!_closed) open.AllClosed += OnAllClosed;
            }
            void OnAllClosed()
            {
                _closed = true;
                _open.AllClosed -= OnAllClosed;
            }
            // A dialog opened in the same frame as the last close keeps the wait going.
            public override bool KeepWaiting
            {
                get
                {
                    if (!_closed) return true;
                    if (_open == null || _open.Up.Count == 0) return false;
                    _closed = false;
                    _open.AllClosed += OnAllClosed;
                    return true;
                }
            }
        }

        internal static void MarkOpen(DialogController dialog, bool open)
        {
            var state = open ? Open : Engine.Current?.Held<OpenDialogs>();
            if (state == null) return;
            if (open) { state.Up.Add(dialog); return; }
            if (!state.Up.Remove(dialog) || state.Up.Count > 0) return;
            var closed = state.AllClosed;
            if (closed == null) return;
            foreach (Action h in closed.GetInvocationList())
            {
                try { h(); }
                catch (Exception e) { Log.Warning("DialogManager: a closed-dialogs handler failed: " + e); }
            }
        }

        static Node DialogParent(bool quiet = false)
        {
            var manager = Instance;
            if (manager.Alive() && manager.m_Canvas.Alive()) return manager.Node;
            if (!quiet) Log.Warning("No canvas!");
            return FirstRootCanvas()?.Node;
        }

        // Scene canvases sit under the scene's root nodes here, so a canvas with no canvas above it counts as a root one.
        static Canvas FirstRootCanvas()
        {
            var engine = Engine.Current;
            if (engine == null) return null;
            foreach (var scene in engine.Scenes.LoadedScenes)
            {
                if (!scene.IsLoaded) continue;
                foreach (var root in scene.RootNodes)
                {
                    if (!root.Alive()) continue;
                    foreach (var canvas in root.GetComponentsInChildren<Canvas>())
                        if (canvas.IsRootCanvas) return canvas;
                }
            }
            return null;
        }

        /// <summary>Forgets the bundles and the instance; for tests only.</summary>
        internal static void ResetForTests()
        {
            Engine.Current?.Hold<DialogArguments>(null);
            Engine.Current?.Hold<OpenDialogs>(null);
            Instance = null;
        }
    }
}
