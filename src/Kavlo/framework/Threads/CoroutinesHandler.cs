using Kavlo.Runtime;

namespace Vesk.Threads
{
    /// <summary>A scene-independent host on which one view model runs its frame tasks.</summary>
    public class CoroutinesHandler : Component
    {
        public static CoroutinesHandler Create()
        {
            var node = new Node("VeskHandler-" + SystemClock.Now);
            node.KeepAcrossScenes();
            return node.AddComponent<CoroutinesHandler>();
        }

        protected override void Awake() => Node.KeepAcrossScenes();

        /// <summary>Destroys the host object, which ends every frame task on it.</summary>
        public void Destroy()
        {
            if (Node.Alive()) EngineObject.Destroy(Node);
        }
    }
}
