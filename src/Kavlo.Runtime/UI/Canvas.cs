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
            set { if (_sortingOrder != value) { _sortingOrder = value; UISystem.MarkSortDirty(); } }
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
}
