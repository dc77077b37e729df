using System.Numerics;

namespace Kavlo.Runtime.UI
{
    /// <summary>
    /// Root of a drawn UI tree. Root canvases draw in sort order, then in the order they were
    /// enabled (scenes in load order). World space is reference pixels, origin at the screen centre.
    /// </summary>
    public sealed class Canvas : Component
    {
        int _sortingOrder;
        internal long Sequence;

        public int SortingOrder
        {
            get => _sortingOrder;
            set { if (_sortingOrder != value) { _sortingOrder = value; UISystem.SortDirty = true; } }
        }

        /// <summary>True when no ancestor carries a canvas (only root canvases draw their trees).</summary>
        public bool IsRootCanvas
        {
            get
            {
                for (var n = Node?.Parent; n != null; n = n.Parent)
                    if (n.GetComponent<Canvas>() != null) return false;
                return true;
            }
        }

        /// <summary>Screen pixels per reference pixel.</summary>
        public float ScaleFactor => Mapping.Scale;

        /// <summary>Screen mapping of this canvas for the current screen size.</summary>
        public CanvasMapping Mapping
        {
            get
            {
                var scaler = Node?.GetComponent<CanvasScaler>();
                return scaler != null && scaler.Enabled ? scaler.Compute(Screen.Width, Screen.Height) : CanvasMapping.Identity(Screen.Width, Screen.Height);
            }
        }

        protected override void OnEnable()
        {
            UISystem.Register(this);
            // Sizes are right from the start, so builders and Awake code can read them.
            SyncRootSize(Mapping);
        }

        protected override void OnDisable() => UISystem.Unregister(this);
        protected override void OnDestroy() => UISystem.Unregister(this);

        /// <summary>Sets the root rectangle to the canvas size (reference resolution or screen).</summary>
        internal void SyncRootSize(in CanvasMapping m)
        {
            if (!IsRootCanvas) return;
            var rt = RectTransform;
            if (rt.RootSize != m.CanvasSize)
            {
                rt.RootSize = m.CanvasSize;
                rt.Changed();
            }
        }
    }

    /// <summary>How reference pixels map to screen pixels: screen = centre + world × scale.</summary>
    public readonly struct CanvasMapping
    {
        public readonly float Scale;
        public readonly Vector2 ScreenCentre;
        public readonly Vector2 CanvasSize;
        /// <summary>Screen rectangle the canvas covers when letterboxed; null when it covers the screen.</summary>
        public readonly Rect? Letterbox;

        public CanvasMapping(float scale, Vector2 centre, Vector2 size, Rect? letterbox)
        {
            Scale = scale; ScreenCentre = centre; CanvasSize = size; Letterbox = letterbox;
        }

        public static CanvasMapping Identity(int w, int h) => new CanvasMapping(1f, new Vector2(w / 2f, h / 2f), new Vector2(w, h), null);

        public Vector2 WorldToScreen(Vector2 world) => ScreenCentre + world * Scale;
        public Vector2 ScreenToWorld(Vector2 screen) => (screen - ScreenCentre) / Scale;
    }

    public enum ScaleMode
    {
        /// <summary>The canvas is exactly the reference resolution, scaled to fit inside the screen with bars.</summary>
        Letterbox,
        /// <summary>Scale blends the width and height ratios by <see cref="CanvasScaler.MatchWidthOrHeight"/>; the canvas fills the screen.</summary>
        MatchWidthOrHeight,
        /// <summary>Fits the reference inside the screen; the canvas grows to fill it.</summary>
        Expand,
        /// <summary>Covers the screen with the reference; the canvas shrinks to it.</summary>
        Shrink,
    }

    /// <summary>Reference resolution and scaling of a root canvas into any window size.</summary>
    public sealed class CanvasScaler : Component
    {
        Vector2 _reference = new Vector2(1080, 1920);
        ScaleMode _mode = ScaleMode.Letterbox;
        float _match;

        public Vector2 ReferenceResolution { get => _reference; set { _reference = value; Resync(); } }
        public ScaleMode Mode { get => _mode; set { _mode = value; Resync(); } }
        /// <summary>0 matches the width, 1 the height.</summary>
        public float MatchWidthOrHeight { get => _match; set { _match = Math.Clamp(value, 0f, 1f); Resync(); } }

        protected override void OnEnable() => Resync();

        void Resync()
        {
            Engine.Current?.MarkLayoutDirty();
            var c = Node?.GetComponent<Canvas>();
            if (c != null && c.IsActiveAndEnabled) c.SyncRootSize(c.Mapping);
        }

        public CanvasMapping Compute(int screenW, int screenH)
        {
            var centre = new Vector2(screenW / 2f, screenH / 2f);
            float rw = MathF.Max(1, _reference.X), rh = MathF.Max(1, _reference.Y);
            float sx = screenW / rw, sy = screenH / rh;
            switch (_mode)
            {
                case ScaleMode.Letterbox:
                {
                    float s = MathF.Min(sx, sy);
                    var size = new Vector2(rw, rh) * s;
                    var box = new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
                    return new CanvasMapping(s, centre, new Vector2(rw, rh), box);
                }
                case ScaleMode.MatchWidthOrHeight:
                {
                    float s = MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), _match));
                    return new CanvasMapping(s, centre, new Vector2(screenW, screenH) / s, null);
                }
                case ScaleMode.Expand:
                {
                    float s = MathF.Min(sx, sy);
                    return new CanvasMapping(s, centre, new Vector2(screenW, screenH) / s, null);
                }
                default:
                {
                    float s = MathF.Max(sx, sy);
                    return new CanvasMapping(s, centre, new Vector2(screenW, screenH) / s, null);
                }
            }
        }
    }

    /// <summary>Fades and gates a subtree: alpha multiplies down, interactable and raycast blocking pass down.</summary>
    public sealed class CanvasGroup : Component
    {
        float _alpha = 1f;
        bool _interactable = true;
        public bool BlocksRaycasts = true;
        /// <summary>Ignore the groups above this one.</summary>
        public bool IgnoreParentGroups;

        public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

        public bool Interactable
        {
            get => _interactable;
            set
            {
                if (_interactable == value) return;
                _interactable = value;
                if (Node == null) return;
                foreach (var s in Node.GetComponentsInChildren<Selectable>(includeInactive: true)) s.RefreshVisual();
            }
        }

        /// <summary>Product of the alphas of this node's groups and their ancestors'.</summary>
        public static float AlphaOf(Node node)
        {
            float a = 1f;
            for (var n = node; n != null; n = n.Parent)
            {
                var g = n.GetComponent<CanvasGroup>();
                if (g != null && g.Enabled)
                {
                    a *= g._alpha;
                    if (g.IgnoreParentGroups) break;
                }
            }
            return a;
        }

        /// <summary>False when a group on this node or above forbids interaction.</summary>
        public static bool InteractableAt(Node node)
        {
            for (var n = node; n != null; n = n.Parent)
            {
                var comps = n.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed)
                    {
                        if (!g._interactable) return false;
                        if (g.IgnoreParentGroups) return true;
                    }
                }
            }
            return true;
        }
    }

    /// <summary>
    /// Maps UI world space (reference pixels, origin at the screen centre, y up) to screen pixels
    /// (origin bottom-left, y up) through the primary canvas's scaling.
    /// </summary>
    public sealed class Camera : Component
    {
        static readonly Camera Fallback = new Camera();
        static Camera _main;

        /// <summary>The camera made current last (by enabling), else a camera with no node.</summary>
        public static Camera Main => _main.Alive() && _main.IsActiveAndEnabled ? _main : Fallback;
        public static Camera Current => Main;

        protected override void OnEnable() => _main = this;
        protected override void OnDisable() { if (_main == this) _main = null; }

        public void MakeCurrent() => _main = this;

        static CanvasMapping Map => UISystem.PrimaryMapping();

        /// <summary>Half the visible height in world units.</summary>
        public float OrthographicSize => Screen.Height / (2f * Map.Scale);
        public float Aspect => Screen.Height == 0 ? 1f : Screen.Width / (float)Screen.Height;
        public int PixelWidth => Screen.Width;
        public int PixelHeight => Screen.Height;

        public Vector3 WorldToScreenPoint(Vector3 world)
        {
            var s = Map.WorldToScreen(new Vector2(world.X, world.Y));
            return new Vector3(s, world.Z);
        }

        public Vector3 ScreenToWorldPoint(Vector3 screen)
        {
            var w = Map.ScreenToWorld(new Vector2(screen.X, screen.Y));
            return new Vector3(w, screen.Z);
        }

        public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
            ScreenToWorldPoint(new Vector3(viewport.X * Screen.Width, viewport.Y * Screen.Height, viewport.Z));

        public Vector3 WorldToViewportPoint(Vector3 world)
        {
            var s = WorldToScreenPoint(world);
            return new Vector3(s.X / Math.Max(1, Screen.Width), s.Y / Math.Max(1, Screen.Height), s.Z);
        }

        public Vector3 ScreenToViewportPoint(Vector3 screen) =>
            new Vector3(screen.X / Math.Max(1, Screen.Width), screen.Y / Math.Max(1, Screen.Height), screen.Z);
    }
}
