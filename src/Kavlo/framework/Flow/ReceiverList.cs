using System.Threading;

namespace Vesk.Flow
{
    /// <summary>
    /// Copy-on-write receiver list: every change builds a new delegate and swaps it in with a
    /// compare-and-swap loop, so a delivery under way keeps the list it started with.
    /// </summary>
    internal static class ReceiverList
    {
        /// <summary>Appends the receiver (a null receiver changes nothing).</summary>
        public static void Add<T>(ref Action<T> list, Action<T> receiver)
        {
            if (receiver == null) return;
            Action<T> seen = Volatile.Read(ref list);
            while (true)
            {
                var next = (Action<T>)Delegate.Combine(seen, receiver);
                var prior = Interlocked.CompareExchange(ref list, next, seen);
                if (ReferenceEquals(prior, seen)) return;
                seen = prior;
            }
        }

        /// <summary>Removes the last entry equal to the receiver (same target, same method).</summary>
        public static void Remove<T>(ref Action<T> list, Action<T> receiver)
        {
            if (receiver == null) return;
            Action<T> seen = Volatile.Read(ref list);
            while (true)
            {
                var next = (Action<T>)Delegate.Remove(seen, receiver);
                if (ReferenceEquals(next, seen)) return;
                var prior = Interlocked.CompareExchange(ref list, next, seen);
                if (ReferenceEquals(prior, seen)) return;
                seen = prior;
            }
        }
    }
}
