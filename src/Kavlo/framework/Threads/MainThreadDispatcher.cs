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

        // One engine run's dispatcher, its thread and its queue.
        sealed class Run
        {
            public readonly Queue<Action> Actions = new Queue<Action>();
            public MainThreadDispatcher Main;
            // Known once the dispatcher was made or drained; engine objects are made on this thread only.
            public int Thread = -1;
        }

        static Run Current => Engine.Current?.Hold<Run>() ?? new Run();

        /// <summary>Pending items, oldest first; also the lock.</summary>
        public static Queue<Action> Actions => Current.Actions;

        public static MainThreadDispatcher MainInstance { get => Current.Main; set => Current.Main = value; }

        /// <summary>The dispatcher, created when missing (a destroyed one counts as missing).</summary>
        public static MainThreadDispatcher Active
        {
            get
            {
                var current = MainInstance;
                if (current.Alive()) return current;
                int mainThread = Current.Thread;
                if (mainThread != -1 && Environment.CurrentManagedThreadId != mainThread)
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
            Current.Thread = Environment.CurrentManagedThreadId;
            var node = new Node(ObjectName);
            MainInstance = node.AddComponent<MainThreadDispatcher>();
            node.KeepAcrossScenes();
        }

        public void Post(IEnumerator action)
        {
            // Started on the dispatcher that drains it.
            var queue = Actions;
            lock (queue) queue.Enqueue(() => MainInstance.StartTask(action));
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
            var run = Current;
            run.Thread = Environment.CurrentManagedThreadId;
            if (run.Main != this && run.Main.Alive()) return; // a stray second dispatcher
            run.Main = this;
            var queue = run.Actions;
            lock (queue)
            {
                if (queue.Count == 0) return;
                var items = queue.ToArray();
                queue.Clear();
                for (int i = 0; i < items.Length; i++)
                {
                    try { items[i](); }
                    catch (Exception e) { Log.Exception(e); }
                }
            }
        }
    }
}
