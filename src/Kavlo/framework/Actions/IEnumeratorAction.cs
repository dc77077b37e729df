/*
 * Wraps an enumerator as a queue item tied to an owner. ActionThread runs Execute, which hands
 * over to Job if the owner is alive, and calls Clear if the queue is emptied meanwhile; the static
 * helpers build common waiting jobs.
 */
using System.Collections;
using Kavlo.Runtime;

namespace Vesk.Actions
{
    /// <summary>An action that runs one frame task while its owner is still alive.</summary>
    public class IEnumeratorAction : IAction
    {
        /// <summary>
        /// Held weakly, so a queued action does not by itself keep its owner in memory.
        /// </summary>
        public WeakReference<object> JobHandler;
        public IEnumerator Job;
        public Action OnClearAction;

        public IEnumeratorAction(object handler, IEnumerator job, Action onClearAction)
        {
            JobHandler = new WeakReference<object>(handler);
            Job = job;
            OnClearAction = onClearAction;
        }

        public virtual IEnumerator Execute()
        {
            // The owner is checked when the action's turn comes, not when it is posted. With a
            // dead owner or a null job it ends at once and the queue moves on.
            if (OwnerAlive() && Job != null) yield return Job;
        }

        public virtual void Clear()
        {
            if (OwnerAlive()) OnClearAction?.Invoke();
        }

        // Referenced and, for engine objects, not destroyed.
        bool OwnerAlive() => JobHandler.TryGetAlive(out _);

        public static IEnumeratorAction DelayAction(object handler, float delay, Action action)
            => new IEnumeratorAction(handler, DelayJob(delay, action), null);

        public static IEnumeratorAction Delay(object handler, float delay)
            => new IEnumeratorAction(handler, DelayJob(delay, null), null);

        public static IEnumeratorAction WaitFor(object handler, WaitInstruction wait)
            => new IEnumeratorAction(handler, WaitJob(wait), null);

        static IEnumerator DelayJob(float delay, Action action)
        {
            yield return new WaitSeconds(delay);
            action?.Invoke();
        }

        static IEnumerator WaitJob(WaitInstruction wait)
        {
            yield return wait;
        }
    }
}
