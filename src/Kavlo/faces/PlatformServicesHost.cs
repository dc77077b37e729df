using Kavlo.Platform;
using Kavlo.Platform.Services;
using Kavlo.Runtime;

namespace Kavlo.Faces
{
    /// <summary>
    /// Keeps the head's platform services going: steps every service that answers later once a
    /// frame on the real clock (so their answers come on the main thread, in the update pass),
    /// and gives every service that needs the player its on-screen face.
    /// </summary>
    public sealed class PlatformServicesHost : Component
    {
        public const string ObjectName = "VeskPlatformServices";

        public static PlatformServicesHost Instance
        {
            get => Engine.Current?.Held<PlatformServicesHost>();
            private set => Engine.Current?.Hold(value);
        }

        readonly List<IFrameDriven> _driven = new List<IFrameDriven>();

        public PlatformServices Services { get; private set; }
        public ServiceFaces Faces { get; private set; }

        public static PlatformServicesHost Create(PlatformServices services)
        {
            if (Instance.Alive()) Destroy(Instance.Node);
            var node = new Node(ObjectName);
            node.KeepAcrossScenes();
            var host = node.AddComponent<PlatformServicesHost>();
            host.Services = services;
            host.Faces = ServiceFaces.Create(node);
            foreach (var service in Members(services))
            {
                if (service is IFrameDriven d) host._driven.Add(d);
                host.Faces.Attach(service);
            }
            Instance = host;
            host.Tick();
            return host;
        }

        /// <summary>Every service the bundle holds.</summary>
        static IEnumerable<object> Members(PlatformServices services)
        {
            if (services == null) yield break;
            var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
            foreach (var p in typeof(PlatformServices).GetProperties())
            {
                if (!p.CanRead || p.GetIndexParameters().Length > 0) continue;
                var value = p.GetValue(services);
                if (value != null && seen.Add(value)) yield return value;
            }
        }

        protected override void Update() => Tick();

        void Tick()
        {
            double now = Time.RealtimeSinceStartup;
            for (int i = 0; i < _driven.Count; i++)
            {
                try { _driven[i].Tick(now); }
                catch (Exception e) { Log.Error("PlatformServicesHost: " + _driven[i].GetType().Name + " failed: " + e); }
            }
        }

        protected override void OnDestroy()
        {
            if (Instance == this) Instance = null;
        }
    }
}
