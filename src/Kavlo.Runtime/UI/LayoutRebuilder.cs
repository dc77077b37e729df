using System.Numerics;

namespace Kavlo.Runtime.UI
{
    /// <summary>
    /// Runs layout over the canvases in the engine's layout phase (only when something changed):
    /// sizes bottom-up then placement top-down, horizontal before vertical.
    /// </summary>
    public static class LayoutRebuilder
    {
        /// <summary>Asks for a layout pass before the next render.</summary>
        public static void MarkLayoutForRebuild(RectTransform rt) => Engine.Current?.MarkLayoutDirty();

        /// <summary>Lays out this subtree now, so positions read in the same frame are current.</summary>
        public static void ForceRebuildLayoutImmediate(RectTransform rt)
        {
            if (rt == null) return;
            UISystem.SyncCanvasSizes();
            Rebuild(rt.Node);
        }

        /// <summary>Runs the pending layout pass now when one is due.</summary>
        internal static void EnsureUpToDate()
        {
            var e = Engine.Current;
            if (e != null && e.LayoutDirty && !UIState.Of(e).LayoutRunning) e.RunLayout();
        }

        internal static void RunLayoutPass()
        {
            var state = UIState.Of(Engine.Current);
            if (state.LayoutRunning) return;
            state.LayoutRunning = true;
            try
            {
                UISystem.SyncCanvasSizes();
                var list = UISystem.CanvasList;
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.Alive() && c.IsActiveAndEnabled && c.IsRootCanvas) Rebuild(c.Node);
                }
            }
            finally { state.LayoutRunning = false; }
        }

        static void Rebuild(Node root)
        {
            if (!root.ActiveInHierarchy) return;
            CalcH(root); SetH(root); CalcV(root); SetV(root);
        }

        static void CalcH(Node n)
        {
            for (int i = 0; i < n.ChildCount; i++) { var c = n.GetChild(i); if (c.ActiveInHierarchy) CalcH(c); }
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is ILayoutElement le && comps[i].IsActiveAndEnabled) Guard(le, true);
        }

        static void CalcV(Node n)
        {
            for (int i = 0; i < n.ChildCount; i++) { var c = n.GetChild(i); if (c.ActiveInHierarchy) CalcV(c); }
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is ILayoutElement le && comps[i].IsActiveAndEnabled) Guard(le, false);
        }

        static void SetH(Node n)
        {
            Controllers(n, true);
            for (int i = 0; i < n.ChildCount; i++) { var c = n.GetChild(i); if (c.ActiveInHierarchy) SetH(c); }
        }

        static void SetV(Node n)
        {
            Controllers(n, false);
            for (int i = 0; i < n.ChildCount; i++) { var c = n.GetChild(i); if (c.ActiveInHierarchy) SetV(c); }
        }

        // Self controllers (fitters) size the node before groups place its children.
        static void Controllers(Node n, bool horizontal)
        {
            var comps = n.Components;
            for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController lc || !comps[i].IsActiveAndEnabled) continue;
                bool group = lc is LayoutGroup;
                if (group != (pass == 1)) continue;
                try { if (horizontal) lc.SetLayoutHorizontal(); else lc.SetLayoutVertical(); }
                catch (Exception e) { Log.Error(comps[i].GetType().Name + " layout failed: " + e); }
            }
        }

        static void Guard(ILayoutElement le, bool horizontal)
        {
            try { if (horizontal) le.CalculateLayoutInputHorizontal(); else le.CalculateLayoutInputVertical(); }
            catch (Exception e) { Log.Error(le.GetType().Name + " layout input failed: " + e); }
        }
    }
}
