/*
 * All gathers components of type T depth first, a node's own before its children's, from the roots
 * that Roots yields, without checking whether nodes are active.
 */
using Kavlo.Runtime;

namespace Kavlo.Testing
{
    /// <summary>Walks what the engine holds: the loaded scenes' roots, then the roots kept across scenes.</summary>
    public static class LiveTree
    {
        public static IEnumerable<Node> Roots(Engine engine)
        {
            // Each root list is copied first, so a caller may add or remove roots while
            // enumerating.
            foreach (var scene in engine.Scenes.LoadedScenes)
                foreach (var root in scene.RootNodes.ToArray()) yield return root;
            foreach (var root in engine.Scenes.Persistent.RootNodes.ToArray()) yield return root;
        }

        public static List<T> All<T>(Engine engine) where T : class
        {
            var list = new List<T>();
            foreach (var root in Roots(engine)) Collect(root, list);
            return list;
        }

        static void Collect<T>(Node node, List<T> into) where T : class
        {
            // A node that is not alive is skipped together with its whole subtree.
            if (!node.Alive()) return;
            foreach (var c in node.Components)
                if (c is T t && !c.IsDestroyed) into.Add(t);
            for (int i = 0; i < node.ChildCount; i++) Collect(node.GetChild(i), into);
        }
    }
}
