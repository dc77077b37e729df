using System.Collections;
using Kavlo.Runtime;
using Vesk.Threads;

namespace Vesk.Actions
{
    /// <summary>
    /// A serial queue of actions, each run as a frame task on a host held weakly; the next action
    /// starts in the frame the previous one ends.
    /// </summary>
    public class ActionThread
    {
        public WeakReference<Component> Handler;
        public TaskHandle ActiveCoroutine;
        public IAction ActiveAction;
        /// <summary>Waiting actions, next first; also the lock.</summary>
        public List<IAction> ActionsQueue = new List<IAction>();

        // The running perform task. Set before the task starts, because its first step runs
        // inside StartTask and may end there (or post), before the handle is known.
        Run _run;

        sealed class Run { public bool Finished; }

        public ActionThread(Component handler)
        {
            Handler = new WeakReference<Component>(handler);
        }

        public bool isIdle
        {
            get { lock (ActionsQueue) return _run == null && ActionsQueue.Count == 0; }
        }

        /// <summary>The host as the weak reference still holds it, or null once released.</summary>
        public Component GetHandler() => Handler != null && Handler.TryGetTarget(out var h) ? h : null;

        public void Post(IAction action)
        {
            lock (ActionsQueue)
            {
                ActionsQueue.Add(action);
                Next();
            }
        }

        /// <summary>Puts the action at the head of the queue; the running one is not interrupted.</summary>
        public void PostImmediate(IAction action)
        {
            lock (ActionsQueue)
            {
                ActionsQueue.Insert(0, action);
                Next();
            }
        }

        public void Clear()
        {
            lock (ActionsQueue)
            {
                ActionsQueue.Clear();
                var host = GetHandler();
                if (!host.Alive()) return;
                _run = null;
                if (ActiveCoroutine != null)
                {
                    host.StopTask(ActiveCoroutine);
                    ActiveCoroutine = null;
                }
                if (ActiveAction != null)
                {
                    var a = ActiveAction;
                    ActiveAction = null;
                    a.Clear();
                }
            }
        }

        void Next()
        {
            if (ActionsQueue.Count == 0) return;
            if (_run != null && ActiveCoroutine != null && !ActiveCoroutine.IsRunning && GetHandler().Alive())
            {
                // The engine ended the task without it finishing (its host was deactivated):
                // forget it, or the queue would never start again.
                _run = null;
                ActiveCoroutine = null;
                ActiveAction = null;
            }
            if (_run != null) return;
            var host = GetHandler();
            if (!host.Alive())
            {
                Clear();
                return;
            }
            var action = ActionsQueue[0];
            ActionsQueue.RemoveAt(0);
            var run = new Run();
            _run = run;
            var handle = host.StartTask(Perform(action, run));
            if (run.Finished) return;
            if (_run != run)
            {
                // Cleared during its first step.
                host.StopTask(handle);
                return;
            }
            if (handle == null)
            {
                // The host refused the task (inactive): drop the action rather than lock the queue.
                _run = null;
                ActiveAction = null;
                return;
            }
            ActiveCoroutine = handle;
        }

        IEnumerator Perform(IAction action, Run run)
        {
            if (action != null)
            {
                ActiveAction = action;
                // Guarded: a failing action must not stop the queue for good.
                yield return GuardedTask.Run(action.Execute(), nameof(ActionThread));
            }
            if (_run != run) yield break;
            lock (ActionsQueue)
            {
                run.Finished = true;
                _run = null;
                ActiveCoroutine = null;
                ActiveAction = null;
                Next();
            }
        }
    }
}
