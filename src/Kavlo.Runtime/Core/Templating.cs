namespace Kavlo.Runtime
{
    public static class Templating
    {
        /// <summary>
        /// Runs a builder with awake held back, then places the root under parent as its last child
        /// and activates it: builders assign fields before any callback runs, like an editor template.
        /// </summary>
        public static Node Build(Func<Node> build, Node parent = null)
        {
            var engine = Engine.Current;
            Node root;
            if (engine == null) root = build();
            else root = engine.BuildHeld(build);
            if (root == null) return null;
            engine?.ReleaseHeld(root, parent);
            return root;
        }
    }
}
