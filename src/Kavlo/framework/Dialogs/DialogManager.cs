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

        /// <summary>Whether a dialog is up and not closing: one the player opened, or a popup already shown.</summary>
        public static bool HasOpenDialog
        {
            get
            {
                var parent = DialogParent(quiet: true);
                if (parent == null) return false;
                foreach (var d in parent.GetComponentsInChildren<DialogController>())
                    if (d.Alive() && d.Node.ActiveInHierarchy && !d.Sleeping) return true;
                return false;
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
            Instance = null;
        }
    }
}
