using System.Collections;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{
    /// <summary>
    /// What single animations and composites share: the play, stop and step-by-step operations, the
    /// run's job with its instigator callback, and the start and end notifications.
    /// </summary>
    public abstract class PlayableAnimation : AbstractAnimation
    {
        public bool PlayOnAwake;
        public float StartDelay;
        public float EndDelay;
        // Readonly so a cloned animation gets its own (empty) listener lists instead of sharing these.
        public readonly AnimationEvent AnimationStart = new AnimationEvent();
        public readonly AnimationEvent AnimationEnd = new AnimationEvent();

        readonly AnimationRun _run;

        private protected PlayableAnimation() { _run = new AnimationRun(this); }

        public TaskHandle AnimationJob => _run.Job;
        public WeakReference<object> InstigatorRef => _run.InstigatorRef;
        public Action InstigatorCallback => _run.InstigatorCallback;

        /// <summary>Changes whenever a started run is ended from outside, so the run's own code stops there.</summary>
        private protected int Generation => _run.Generation;

        protected override void OnEnable()
        {
            if (PlayOnAwake) Play();
        }

        public override void Play()
        {
            if (!_run.CanPlay) return;
            StopCurrentJob(false);
            _run.Start(Run());
        }

        public void Play(object instigator, Action callback)
        {
            _run.SetInstigator(instigator, callback);
            Play();
        }

        /// <summary>
        /// Plays for the instigator; a group that is missing or can't run would never call back, so
        /// then the callback comes at once and the caller never waits on it.
        /// </summary>
        public static void PlayOrFinish(PlayableAnimation animation, object instigator, Action callback)
        {
            if (!animation.Alive() || !animation.IsActiveAndEnabled) { callback?.Invoke(); return; }
            animation.Play(instigator, callback);
        }

        /// <summary>
        /// Makes what a run needs now rather than at its first play (a copy made to play at once, whose
        /// first play would otherwise make its garbage in a busy frame); a composite readies its children.
        /// </summary>
        public void Prepare()
        {
            ReserveTasks(1);
            _run.Prepare();
            PrepareRun();
        }

        private protected virtual void PrepareRun() => (_spareRun ??= NewRun()).PrepareWaits();

        public override void Stop() => StopCurrentJob(true);

        public override IEnumerator PlayStepByStep()
        {
            StopCurrentJob(false);
            return Run();
        }

        /// <summary>Ends a run started by Play: silently, or (notify) with the end notification, as Stop does.</summary>
        protected void StopCurrentJob(bool notify)
        {
            if (!_run.StopJob()) return;
            OnRunStopped();
            if (notify) NotifyAnimationEnd();
            IsPlaying = false;
        }

        /// <summary>Called when a run is stopped from outside, before the end notification.</summary>
        private protected virtual void OnRunStopped() { }

        private protected void NotifyAnimationStart() => AnimationStart?.Invoke();

        private protected virtual void NotifyAnimationEnd() => _run.NotifyEnd(AnimationEnd);

        // A finished run, kept for the next play (a run stopped half way is left to the collector).
        [NonSerialized] KeptRun _spareRun;

        /// <summary>One whole run, from start to the end notification.</summary>
        private protected IEnumerator Run()
        {
            var run = _spareRun ?? NewRun();
            _spareRun = null;
            run.Arm();
            return run;
        }

        private protected abstract KeptRun NewRun();

        /// <summary>
        /// A run as a kept object rather than an iterator, so that the next play reuses it: its step,
        /// the value it waits on, and its start and end delays.
        /// </summary>
        private protected abstract class KeptRun : IEnumerator
        {
            readonly PlayableAnimation _animation;
            WaitSeconds _startWait, _endWait;
            private protected int State;

            private protected KeptRun(PlayableAnimation animation) { _animation = animation; }

            public object Current { get; private set; }

            public void Arm() { State = 0; Current = null; }

            int _generation;

            /// <summary>The run's first step: it plays, and it ends where it is ended from outside.</summary>
            private protected void Begin()
            {
                _generation = _animation.Generation;
                _animation.IsPlaying = true;
            }

            private protected bool Ended => _generation != _animation.Generation;

            /// <summary>Makes the delays' waits now, as a copy readies itself.</summary>
            public void PrepareWaits()
            {
                if (_animation.StartDelay > float.Epsilon) StartWait();
                if (_animation.EndDelay > float.Epsilon) EndWait();
            }

            private protected WaitSeconds StartWait() =>
                _startWait != null && _startWait.Seconds == _animation.StartDelay ? _startWait : _startWait = new WaitSeconds(_animation.StartDelay);

            private protected WaitSeconds EndWait() =>
                _endWait != null && _endWait.Seconds == _animation.EndDelay ? _endWait : _endWait = new WaitSeconds(_animation.EndDelay);

            private protected bool Yield(object value, int next)
            {
                Current = value;
                State = next;
                return true;
            }

            /// <summary>Ends the run and hands it back to its animation for the next play.</summary>
            private protected bool Finish()
            {
                State = -1;
                Current = null;
                Release();
                _animation._spareRun = this;
                return false;
            }

            private protected virtual void Release() { }

            public abstract bool MoveNext();

            public void Reset() => throw new NotSupportedException();
        }
    }
}
