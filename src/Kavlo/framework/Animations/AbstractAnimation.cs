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

        public void AddListener(Action a) { if (a != null) _listeners.Add(a); }
        public void RemoveListener(Action a) => _listeners.Remove(a);
        public void RemoveAllListeners() => _listeners.Clear();
        public int Count => _listeners.Count;

        public void Invoke()
        {
            foreach (var a in _listeners.ToArray())
            {
                // One failing listener must not keep the others (or the end callback) from running.
                try { a(); }
                catch (Exception e) { Log.Error("Animation listener failed: " + e); }
            }
        }
    }
}
