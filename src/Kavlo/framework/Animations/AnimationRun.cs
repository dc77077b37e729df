using System.Collections;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{
    /// <summary>What every animation kind shares: the run's job, its instigator callback and its notifications.</summary>
    internal sealed class AnimationRun
    {
        readonly AbstractAnimation _owner;
        // Counts the runs started and stopped: a run's end clears the job only while it is still the current one.
        int _serial;
        // Kept for the runs one after another (the dice and labels animate on every roll).
        JobRoutine _routine;
        TaskHandle _handle;

        public TaskHandle Job;
        public WeakReference<object> InstigatorRef;
        public Action InstigatorCallback;
        /// <summary>Changes whenever a started run is ended from outside, so the run's own code stops there.</summary>
        public int Generation;

        public AnimationRun(AbstractAnimation owner) { _owner = owner; }

        public bool CanPlay => _owner.Enabled && _owner.Node != null && _owner.Node.ActiveSelf && !_owner.IsDestroyed;

        public void Start(IEnumerator run)
        {
            int serial = ++_serial;
            // The kept routine only runs under the kept handle: free once that run is over.
            bool free = _handle == null || !_handle.IsRunning;
            var routine = free && _routine != null ? _routine : new JobRoutine(this);
            if (free) _routine = routine;
            routine.Arm(run, serial);
            var job = _owner.StartTask(routine, free ? _handle : null);
            if (free && job != null) _handle = job;
            Job = job;
            if (Job != null && !Job.IsRunning && _serial == serial) Job = null;
        }

        public void Prepare()
        {
            _routine ??= new JobRoutine(this);
            _handle ??= new TaskHandle();
        }

        /// <summary>Stops the running job; false when there is none.</summary>
        public bool StopJob()
        {
            if (Job == null) return false;
            _owner.StopTask(Job);
            Job = null;
            _serial++;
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

        // Runs the animation's run as a nested routine, then forgets the job if it is still this run's.
        sealed class JobRoutine : IEnumerator
        {
            readonly AnimationRun _owner;
            IEnumerator _run;
            int _serial, _state;

            public JobRoutine(AnimationRun owner) { _owner = owner; }

            public void Arm(IEnumerator run, int serial)
            {
                _run = run;
                _serial = serial;
                _state = 0;
            }

            public object Current { get; private set; }

            public bool MoveNext()
            {
                if (_state == 0)
                {
                    _state = 1;
                    Current = _run;
                    return true;
                }
                _state = 2;
                Current = null;
                _run = null;
                if (_owner._serial == _serial) _owner.Job = null;
                return false;
            }

            public void Reset() => throw new NotSupportedException();
        }
    }
}
