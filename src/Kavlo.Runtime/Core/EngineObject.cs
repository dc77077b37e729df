namespace Kavlo.Runtime
{
    /// <summary>Base of everything the engine owns. A destroyed object counts as absent: test with <see cref="EngineObjectExtensions.Alive"/>.</summary>
    public abstract class EngineObject
    {
        string _name;
        public virtual string Name { get => _name ?? ""; set => _name = value; }

        /// <summary>True once the engine has destroyed the object (after the destroy flush).</summary>
        public bool IsDestroyed { get; internal set; }

        /// <summary>Destroy is deferred to the frame's destroy flush, or to <paramref name="delay"/> game seconds later.</summary>
        public static void Destroy(EngineObject obj, float delay = 0f)
        {
            if (!obj.Alive()) return;
            var engine = Engine.Current;
            if (engine == null) { obj.DestroyNow(); return; }
            engine.ScheduleDestroy(obj, delay);
        }

        /// <summary>Destroys at once: callbacks run now. For tests and for engine shutdown.</summary>
        public static void DestroyImmediate(EngineObject obj)
        {
            if (!obj.Alive()) return;
            obj.DestroyNow();
        }

        internal abstract void DestroyNow();

        /// <summary>Copies a live node tree under parent (its last child), fields set before any callback.</summary>
        public static Node Instantiate(Node source, Node parent = null, bool keepWorldPosition = false)
            => Cloning.Instantiate(source, parent, keepWorldPosition);

        public static T Instantiate<T>(T component, Node parent = null, bool keepWorldPosition = false) where T : Component
            => Cloning.Instantiate(component, parent, keepWorldPosition);

        public override string ToString() => GetType().Name + "(" + Name + ")";
    }

    public static class EngineObjectExtensions
    {
        /// <summary>Not null and not destroyed: the one presence test for engine objects.</summary>
        public static bool Alive(this EngineObject obj) => obj is not null && !obj.IsDestroyed;

        /// <summary>A weak reference still holding an object that is alive.</summary>
        public static bool TryGetAlive<T>(this WeakReference<T> weak, out T target) where T : class
        {
            if (weak != null && weak.TryGetTarget(out target))
            {
                if (target is EngineObject eo && !eo.Alive()) { target = null; return false; }
                return true;
            }
            target = null;
            return false;
        }
    }
}
