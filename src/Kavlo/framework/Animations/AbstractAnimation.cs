using System.Collections;
using Kavlo.Runtime;

namespace Vesk.Animations
{
    /// <summary>An animation component that screens play, stop and await.</summary>
    public abstract class AbstractAnimation : Component
    {
        [field: NonSerialized] public bool IsPlaying { get; protected set; }

        public abstract void Play();
        public abstract void Stop();
        public abstract IEnumerator PlayStepByStep();
    }

    /// <summary>A dialog that plays its own enter and exit animations.</summary>
    public interface ISelfAnimatable
    {
        void PlayAnimIn(Action animEndCallback);
        void PlayAnimOut(Action animEndCallback);
    }

    /// <summary>Callbacks wired to an animation's start or end.</summary>
    public sealed class AnimationEvent
    {
        readonly List<Action> _listeners = new List<Action>();
        // The listeners as they stood when an invocation began (one added or removed by a listener
        // counts from the next); kept between invocations, copied afresh only when invocations nest.
        Action[] _snapshot = Array.Empty<Action>();
        bool _invoking;

        public void AddListener(Action a)
        {
            if (a == null) return;
            _listeners.Add(a);
            // Sized when wired, not on the first run (which may fall in a busy frame).
            if (_snapshot.Length < _listeners.Count) _snapshot = new Action[_listeners.Capacity];
        }
        public void RemoveListener(Action a) => _listeners.Remove(a);
        public void RemoveAllListeners() => _listeners.Clear();
        public int Count => _listeners.Count;

        public void Invoke()
        {
            int n = _listeners.Count;
            if (n == 0) return;
            bool nested = _invoking;
            var run = nested ? new Action[n] : _snapshot.Length >= n ? _snapshot : _snapshot = new Action[n];
            _listeners.CopyTo(run);
            _invoking = true;
            try
            {
                for (int i = 0; i < n; i++)
                {
                    var a = run[i];
                    run[i] = null;
                    // One failing listener must not keep the others (or the end callback) from running.
                    try { a(); }
                    catch (Exception e) { Log.Error("Animation listener failed: " + e); }
                }
            }
            finally { if (!nested) _invoking = false; }
        }
    }
}
