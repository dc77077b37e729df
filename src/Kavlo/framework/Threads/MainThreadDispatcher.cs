using System.Collections;
using Kavlo.Runtime;

namespace Vesk.Threads
{
    /// <summary>
    /// Hands callbacks and frame tasks from any thread to the main thread. The queue is drained
    /// once per frame in late update; what is posted during a drain runs in the next one.
    /// </summary>
    public class MainThreadDispatcher : Component
    {
        public const string ObjectName = "VeskMainThreadDispatcher";

        /// <summary>Pending items, oldest first; also the lock.</summary>
        public static readonly Queue<Action> Actions = new Queue<Action>();

        public static MainThreadDispatcher MainInstance;

        /// <summary>The dispatcher, created when missing (a destroyed one counts as missing).</summary>
        public static MainThreadDispatcher Active
        {
            get
            {
                if (!MainInstance.Alive()) Initialize();
                return MainInstance;
            }
        }

        public static void Initialize()
        {
            if (MainInstance.Alive()) return;
            var node = new Node(ObjectName);
            MainInstance = node.AddComponent<MainThreadDispatcher>();
            node.KeepAcrossScenes();
        }

        public void Post(IEnumerator action)
        {
            lock (Actions) Actions.Enqueue(() => StartTask(action));
        }

        public void Post(Action action) => Post(RunOnce(action));

        static IEnumerator RunOnce(Action action)
        {
            action?.Invoke();
            yield return null;
        }

        protected override void LateUpdate() => Drain();

        void Drain()
        {
            lock (Actions)
            {
                if (Actions.Count == 0) return;
                var items = Actions.ToArray();
                Actions.Clear();
                for (int i = 0; i < items.Length; i++)
                {
                    try { items[i](); }
                    catch (Exception e) { Log.Exception(e); }
                }
            }
        }
    }
}
