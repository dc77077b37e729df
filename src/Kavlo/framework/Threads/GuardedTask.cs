using System.Collections;
using Kavlo.Runtime;

namespace Vesk.Threads
{
    /// <summary>
    /// Runs a frame task with its nested routines inlined, so that an exception anywhere in the
    /// chain is logged and ends only this routine; the caller then goes on. Nested routines still
    /// resume their parent in the same step, as the engine does.
    /// </summary>
    internal static class GuardedTask
    {
        public static IEnumerator Run(IEnumerator root, string owner)
        {
            if (root == null) yield break;
            var stack = new Stack<IEnumerator>();
            stack.Push(root);
            while (stack.Count > 0)
            {
                var top = stack.Peek();
                bool moved;
                try { moved = top.MoveNext(); }
                catch (Exception e)
                {
                    Log.Error(owner + ": action failed: " + e);
                    yield break;
                }
                if (!moved) { stack.Pop(); continue; }
                var current = top.Current;
                if (current is IEnumerator nested) { stack.Push(nested); continue; }
                yield return current;
            }
        }
    }
}
