using System.Collections;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{
    /// <summary>A curve-driven animation of one target; subclasses capture the start and apply the progress.</summary>
    public abstract class BaseAnimation : AbstractAnimation
    {
        public AnimationCurve Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        public float AnimationSpeed = 1f;
        public bool PlayOnAwake;
        public float StartDelay;
        public float EndDelay;
        // Readonly so a cloned animation gets its own (empty) listener lists instead of sharing these.
        public readonly AnimationEvent AnimationStart = new AnimationEvent();
        public readonly AnimationEvent AnimationEnd = new AnimationEvent();

        readonly AnimationRun _run;

        protected BaseAnimation() { _run = new AnimationRun(this); }

        public TaskHandle AnimationJob => _run.Job;
        public WeakReference<object> InstigatorRef => _run.InstigatorRef;
        public Action InstigatorCallback => _run.InstigatorCallback;

        protected override void OnEnable()
        {
            if (PlayOnAwake) Play();
        }

        public override void Play()
        {
            if (!_run.CanPlay) return;
            StopCurrnetJob(false);
            _run.Start(Run());
        }

        public void Play(object instigator, Action callback)
        {
            _run.SetInstigator(instigator, callback);
            Play();
        }

        public override void Stop() => StopCurrnetJob(true);

        public override IEnumerator PlayStepByStep()
        {
            StopCurrnetJob(false);
            return Run();
        }

        protected void StopCurrnetJob(bool notify)
        {
            if (!_run.StopJob()) return;
            if (notify) NotifyAnimationEnd();
            IsPlaying = false;
        }

        protected virtual void OnAnimationInit() { }
        protected virtual void OnAnimationEnd() { }
        protected virtual void OnAnimationUpdate(float progress) { }

        void NotifyAnimationStart() => AnimationStart?.Invoke();

        void NotifyAnimationEnd()
        {
            OnAnimationEnd();
            _run.NotifyEnd(AnimationEnd);
        }

        IEnumerator Run()
        {
            int generation = _run.Generation;
            bool Ended() => generation != _run.Generation;

            IsPlaying = true;
            OnAnimationInit();
            if (Ended()) yield break;
            OnAnimationUpdate(0f);
            if (Ended()) yield break;
            if (StartDelay > float.Epsilon) yield return new WaitSeconds(StartDelay);
            NotifyAnimationStart();
            if (Ended()) yield break;
            yield return WaitEndOfFrame.Instance;
            yield return WaitEndOfFrame.Instance;

            var curve = Curve;
            float duration = curve.Length > 0 ? curve.LastTime - curve.FirstTime : 0f;
            float t = 0f;
            while (t <= duration)
            {
                OnAnimationUpdate(curve.Length > 0 ? curve.Evaluate(t) : 1f);
                if (Ended()) yield break;
                yield return null;
                t += Time.DeltaTime * AnimationSpeed;
            }
            OnAnimationUpdate(curve.Length > 0 ? curve.LastValue : 1f);
            if (Ended()) yield break;
            if (EndDelay > float.Epsilon) yield return new WaitSeconds(EndDelay);
            IsPlaying = false;
            NotifyAnimationEnd();
        }

        /// <summary>True (after stopping as by Stop) when the target is gone; the caller then changes nothing.</summary>
        protected bool TargetMissing(bool missing)
        {
            if (!missing) return false;
            Stop();
            return true;
        }
    }
}
