using System.Collections;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{
    /// <summary>What every animation kind shares: the run's job, its instigator callback and its notifications.</summary>
    internal sealed class AnimationRun
    {
        readonly AbstractAnimation _owner;
        object _token;

        public TaskHandle Job;
        public WeakReference<object> InstigatorRef;
        public Action InstigatorCallback;
        /// <summary>Changes whenever a started run is ended from outside, so the run's own code stops there.</summary>
        public int Generation;

        public AnimationRun(AbstractAnimation owner) { _owner = owner; }

        public bool CanPlay => _owner.Enabled && _owner.Node != null && _owner.Node.ActiveSelf && !_owner.IsDestroyed;

        public void Start(IEnumerator run)
        {
            var token = new object();
            _token = token;
            Job = _owner.StartTask(Wrap(run, token));
            if (Job != null && !Job.IsRunning && _token == token) Job = null;
        }

        IEnumerator Wrap(IEnumerator run, object token)
        {
            yield return run;
            if (_token == token) Job = null;
        }

        /// <summary>Stops the running job; false when there is none.</summary>
        public bool StopJob()
        {
            if (Job == null) return false;
            _owner.StopTask(Job);
            Job = null;
            _token = null;
            Generation++;
            return true;
        }

        public void SetInstigator(object instigator, Action callback)
        {
            InstigatorRef = new WeakReference<object>(instigator);
            InstigatorCallback = callback;
        }

        public void NotifyEnd(AnimationEvent animationEnd)
        {
            animationEnd?.Invoke();
            if (InstigatorRef == null) return;
            var callback = InstigatorCallback;
            bool alive = InstigatorRef.TryGetAlive(out _);
            InstigatorRef = null;
            InstigatorCallback = null;
            if (!alive || callback == null) return;
            try { callback(); }
            catch (Exception e) { Log.Error("Animation end callback failed: " + e); }
        }
    }
}
