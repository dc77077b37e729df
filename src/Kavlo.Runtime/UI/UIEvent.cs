/*
 * Calls registered listeners in the order they were added, from an array copy of the list. Adding
 * or removing only marks the copy stale, and the next Invoke rebuilds it, so repeated calls
 * without changes allocate no new array. A change made during a call takes effect from the next
 * Invoke.
 */
namespace Kavlo.Runtime.UI
{
    /// <summary>A listener list that tolerates changes made by a listener while it runs.</summary>
    public sealed class UIEvent
    {
        readonly List<Action> _listeners = new List<Action>(2);
        Action[] _snapshot = Array.Empty<Action>();
        bool _dirty;

        public int ListenerCount => _listeners.Count;
        public void AddListener(Action a) { if (a != null) { _listeners.Add(a); _dirty = true; } }
        /// <summary>
        /// Removes one entry; a listener added twice stays registered once.
        /// </summary>
        public void RemoveListener(Action a) { if (_listeners.Remove(a)) _dirty = true; }
        public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

        public void Invoke()
        {
            if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
            // The local keeps this loop on its own array if a listener calls Invoke again and
            // replaces the snapshot.
            var s = _snapshot;
            for (int i = 0; i < s.Length; i++)
            {
                // Caught per listener, so one that throws does not stop the rest.
                try { s[i](); }
                catch (Exception e) { Log.Error("UI event listener failed: " + e); }
            }
        }
    }

    /// <summary>
    /// Works as UIEvent does, handing each listener the same value.
    /// </summary>
    public sealed class UIEvent<T>
    {
        readonly List<Action<T>> _listeners = new List<Action<T>>(2);
        Action<T>[] _snapshot = Array.Empty<Action<T>>();
        bool _dirty;

        public int ListenerCount => _listeners.Count;
        public void AddListener(Action<T> a) { if (a != null) { _listeners.Add(a); _dirty = true; } }
        public void RemoveListener(Action<T> a) { if (_listeners.Remove(a)) _dirty = true; }
        public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

        public void Invoke(T value)
        {
            if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
            var s = _snapshot;
            for (int i = 0; i < s.Length; i++)
            {
                try { s[i](value); }
                catch (Exception e) { Log.Error("UI event listener failed: " + e); }
            }
        }
    }
}
