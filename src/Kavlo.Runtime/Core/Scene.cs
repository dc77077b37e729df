namespace Kavlo.Runtime
{
    /// <summary>A loaded scene: its root nodes, in order.</summary>
    public sealed class Scene
    {
        internal readonly List<Node> RootList = new List<Node>();
        public string Name { get; }
        public int BuildIndex { get; }
        /// <summary>Activated: its nodes are awake and take part in the frame.</summary>
        public bool IsLive { get; internal set; }
        public bool IsLoaded { get; internal set; }
        /// <summary>False once the scene is being left: its canvases take no more taps.</summary>
        public bool TakesInput { get; set; } = true;
        internal bool Hidden;

        internal Scene(string name, int buildIndex, bool live) { Name = name; BuildIndex = buildIndex; IsLive = live; IsLoaded = true; }

        /// <summary>Nodes made without a running engine (plain unit tests) live here.</summary>
        public static readonly Scene Detached = new Scene("Detached", -1, true) { Hidden = true };

        public IReadOnlyList<Node> RootNodes => RootList;
        internal void AddRoot(Node n) => RootList.Add(n);
        internal void RemoveRoot(Node n) => RootList.Remove(n);
        internal int RootIndex(Node n) => RootList.IndexOf(n);

        public T FindRootComponent<T>() where T : class
        {
            foreach (var r in RootList)
            {
                if (r.IsDestroyed) continue;
                var c = r.GetComponent<T>();
                if (c != null) return c;
            }
            return null;
        }

        public override string ToString() => "Scene(" + Name + ")";
    }
}
