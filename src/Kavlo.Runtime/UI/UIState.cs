namespace Kavlo.Runtime.UI
{
    /// <summary>
    /// The UI of one engine: its root canvases, the pointers' presses, the selection and the draw
    /// batch. Made with the engine's first canvas, which also hooks the UI into its phases.
    /// </summary>
    internal sealed class UIState
    {
        internal readonly List<Canvas> Canvases = new List<Canvas>(8);
        internal long Sequence;
        internal bool SortDirty;
        internal readonly CanvasBatch Batch = new CanvasBatch();
        internal readonly PointerDispatch Pointers = new PointerDispatch();
        /// <summary>True while a layout pass runs, so a pass it sets off waits for the next.</summary>
        internal bool LayoutRunning;
        /// <summary>The layout pass's parts in the order it runs them, reused from pass to pass.</summary>
        internal LayoutRebuilder.Ordered[] LayoutOrder = new LayoutRebuilder.Ordered[64];
        /// <summary>The camera made current last (by enabling).</summary>
        internal Camera MainCamera;

        /// <summary>The engine's UI, made and hooked in on first use; a blank one where there is no engine.</summary>
        internal static UIState Of(Engine e)
        {
            if (e == null) return new UIState();
            if (e.Ui != null) return e.Ui;
            var s = new UIState();
            e.Ui = s;
            e.InputPhase += s.Pointers.ProcessFrame;
            e.LayoutPhase += LayoutRebuilder.RunLayoutPass;
            return s;
        }

        internal void Sort()
        {
            if (!SortDirty) return;
            SortDirty = false;
            // Insertion sort: stable, allocation-free, lists are short.
            for (int i = 1; i < Canvases.Count; i++)
            {
                var c = Canvases[i];
                int j = i - 1;
                while (j >= 0 && Before(c, Canvases[j])) { Canvases[j + 1] = Canvases[j]; j--; }
                Canvases[j + 1] = c;
            }
        }

        static bool Before(Canvas a, Canvas b) =>
            a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder : a.Sequence < b.Sequence;
    }
}
