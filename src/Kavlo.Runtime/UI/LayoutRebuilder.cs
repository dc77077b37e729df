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

        /// <summary>
        /// Whether a component does work in a layout pass. Graphics and layout elements only answer
        /// their sizes when asked (their inputs' calculation is empty), so the pass need not visit them.
        /// </summary>
        internal static bool TakesPart(Component c) => c is ILayoutController || (c is ILayoutElement && c is not Graphic && c is not LayoutElement);

        internal static void RunLayoutPass()
        {
            var engine = Engine.Current;
            var state = UIState.Of(engine);
            if (state.LayoutRunning) return;
            state.LayoutRunning = true;
            try
            {
                UISystem.SyncCanvasSizes();
                // Only the parts under a drawn root canvas, as a walk of each canvas would find them: deepest
                // first for the sizes (a group sums its children's), shallowest first for placing (a parent
                // places its children before they place theirs), fitters of a node before its groups.
                int n = Gather(engine.LayoutParts, state);
                var parts = state.LayoutOrder;
                for (int i = 0; i < n; i++) if (parts[i].Part is ILayoutElement le) Guard(le, true);
                ControlAll(parts, n, true);
                for (int i = 0; i < n; i++) if (parts[i].Part is ILayoutElement le) Guard(le, false);
                ControlAll(parts, n, false);
            }
            finally { state.LayoutRunning = false; }
        }

        internal struct Ordered
        {
            public Component Part;
            // Depth times two, plus one for a group: sorted descending, deepest first and, within a node, groups before fitters.
            public int Key;
        }

        static int Gather(List<Component> registered, UIState state)
        {
            var order = state.LayoutOrder;
            int n = 0;
            for (int i = 0; i < registered.Count; i++)
            {
                var c = registered[i];
                if (c.RegistryIndex < 0 || !c.IsActiveAndEnabled) continue;
                var root = UISystem.RootCanvasOf(c.Node);
                if (root == null || !UISystem.Drawable(root)) continue;
                int depth = 0;
                for (var p = c.Node.Parent; p != null; p = p.Parent) depth++;
                if (n == order.Length) Array.Resize(ref state.LayoutOrder, order.Length * 2);
                order = state.LayoutOrder;
                var item = new Ordered { Part = c, Key = depth * 2 + (c is LayoutGroup ? 1 : 0) };
                // Insertion sort, stable: few parts, and registration order is the component order of a node.
                int j = n - 1;
                while (j >= 0 && order[j].Key < item.Key) { order[j + 1] = order[j]; j--; }
                order[j + 1] = item;
                n++;
            }
            for (int i = n; i < order.Length && order[i].Part != null; i++) order[i] = default;
            return n;
        }

        // Shallowest first; parts of one key keep their order.
        static void ControlAll(Ordered[] parts, int n, bool horizontal)
        {
            for (int end = n; end > 0;)
            {
                int start = end - 1;
                while (start > 0 && parts[start - 1].Key == parts[end - 1].Key) start--;
                for (int k = start; k < end; k++) Control(parts[k].Part, horizontal);
                end = start;
            }
        }

        static void Control(Component c, bool horizontal)
        {
            if (c is not ILayoutController lc || !c.IsActiveAndEnabled) return;
            try { if (horizontal) lc.SetLayoutHorizontal(); else lc.SetLayoutVertical(); }
            catch (Exception e) { Log.Error(c.GetType().Name + " layout failed: " + e); }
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
