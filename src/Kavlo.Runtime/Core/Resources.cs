namespace Kavlo.Runtime
{
    /// <summary>
    /// Assets by resource path. Templates are builders that make a fresh node tree per
    /// instantiation; assets are made once and the same instance comes back for a path.
    /// </summary>
    public static class Resources
    {
        static readonly Dictionary<string, Func<Node>> Templates = new(StringComparer.Ordinal);
        static readonly Dictionary<string, Func<object>> AssetFactories = new(StringComparer.Ordinal);
        static readonly Dictionary<string, object> Assets = new(StringComparer.Ordinal);
        static readonly object Gate = new object();

        /// <summary>Folder of shipped asset files (pictures, data); the app's "assets" folder by default.</summary>
        public static string AssetsRoot => Engine.Current?.AssetsRoot ?? DefaultAssetsRoot;
        /// <summary>The assets folder shipped beside the program.</summary>
        public static readonly string DefaultAssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets");

        public static void RegisterTemplate(string path, Func<Node> build)
        {
            lock (Gate) Templates[Norm(path)] = build;
        }

        public static void RegisterAsset(string path, Func<object> factory)
        {
            lock (Gate)
            {
                AssetFactories[Norm(path)] = factory;
                Assets.Remove(Norm(path));
            }
        }

        /// <summary>Registers an already made asset instance.</summary>
        public static void RegisterAsset(string path, object asset)
        {
            lock (Gate)
            {
                AssetFactories.Remove(Norm(path));
                Assets[Norm(path)] = asset;
            }
        }

        public static bool HasTemplate(string path) { lock (Gate) return Templates.ContainsKey(Norm(path)); }

        public static bool Exists(string path)
        {
            var p = Norm(path);
            lock (Gate) return Templates.ContainsKey(p) || AssetFactories.ContainsKey(p) || Assets.ContainsKey(p);
        }

        /// <summary>The asset at path, or null when there is none or it is not a T.</summary>
        public static T Load<T>(string path) where T : class
        {
            if (path == null) return null;
            var p = Norm(path);
            Func<object> factory;
            lock (Gate)
            {
                if (Assets.TryGetValue(p, out var a)) return a as T;
                if (!AssetFactories.TryGetValue(p, out factory)) return null;
            }
            object made;
            try { made = factory(); }
            catch (Exception e) { Log.Error("Resources: loading '" + p + "' failed: " + e.Message); return null; }
            lock (Gate)
            {
                if (Assets.TryGetValue(p, out var raced)) return raced as T;
                if (made != null) Assets[p] = made;
            }
            if (made is EngineObject eo && string.IsNullOrEmpty(eo.Name)) eo.Name = Path.GetFileName(p);
            return made as T;
        }

        /// <summary>Loads on a later frame and hands the asset to the callback.</summary>
        public static AsyncOp LoadAsync<T>(string path, Action<T> callback) where T : class
        {
            var op = new AsyncOp();
            var engine = Engine.Current;
            if (engine == null) { callback?.Invoke(Load<T>(path)); op.Complete(); return op; }
            engine.PostNextFrame(() =>
            {
                var asset = Load<T>(path);
                try { callback?.Invoke(asset); }
                finally { op.Complete(); }
            });
            return op;
        }

        /// <summary>Builds a fresh copy of the template at path under parent (keeping its local layout), or null.</summary>
        public static Node Instantiate(string path, Node parent = null)
        {
            Func<Node> build;
            lock (Gate) if (!Templates.TryGetValue(Norm(path), out build)) { Log.Error("Resources: no template '" + path + "'"); return null; }
            return Templating.Build(build, parent);
        }

        /// <summary>
        /// Releases assets nothing uses any more. Loaded assets are shared singletons here (styles
        /// are compared by instance, tables are cached by callers), so nothing is dropped.
        /// </summary>
        public static AsyncOp UnloadUnusedAssets()
        {
            var op = new AsyncOp();
            op.Complete();
            return op;
        }

        static string Norm(string p) => p.Replace('\\', '/').Trim('/');

        /// <summary>Forgets cached instances (tests); registrations stay.</summary>
        public static void ClearCache()
        {
            lock (Gate)
            {
                foreach (var k in AssetFactories.Keys) Assets.Remove(k);
            }
        }
    }
}
