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

        // Known once the dispatcher was made or drained; engine objects are made on this thread only.
        static int _mainThread = -1;

        /// <summary>The dispatcher, created when missing (a destroyed one counts as missing).</summary>
        public static MainThreadDispatcher Active
        {
            get
            {
                var current = MainInstance;
                if (current.Alive()) return current;
                if (_mainThread != -1 && Environment.CurrentManagedThreadId != _mainThread)
                {
                    // Another thread must not build engine objects: the replacement is made on the
                    // main thread next frame, and posts wait in the shared queue until it drains.
                    Engine.Current?.PostNextFrame(Initialize);
                    return new MainThreadDispatcher();
                }
                Initialize();
                return MainInstance;
            }
        }

        public static void Initialize()
        {
            if (MainInstance.Alive()) return;
            _mainThread = Environment.CurrentManagedThreadId;
            var node = new Node(ObjectName);
            MainInstance = node.AddComponent<MainThreadDispatcher>();
            node.KeepAcrossScenes();
        }

        public void Post(IEnumerator action)
        {
            // Started on the dispatcher that drains it.
            lock (Actions) Actions.Enqueue(() => MainInstance.StartTask(action));
        }

        public void Post(Action action) => Post(RunOnce(action));

        static IEnumerator RunOnce(Action action)
        {
            action?.Invoke();
            yield return null;
        }

        protected override void LateUpdate() => Drain();

        /// <summary>Forgets the dispatcher, its thread and its queue; for tests only.</summary>
        internal static void ResetForTests()
        {
            MainInstance = null;
            _mainThread = -1;
            lock (Actions) Actions.Clear();
        }

        void Drain()
        {
            _mainThread = Environment.CurrentManagedThreadId;
            if (MainInstance != this && MainInstance.Alive()) return; // a stray second dispatcher
            MainInstance = this;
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
