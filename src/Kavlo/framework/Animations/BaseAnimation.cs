using System.Collections;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{
    /// <summary>A curve-driven animation of one target; subclasses capture the start and apply the progress.</summary>
    public abstract class BaseAnimation : PlayableAnimation
    {
        public AnimationCurve Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        public float AnimationSpeed = 1f;

        protected void StopCurrnetJob(bool notify) => StopCurrentJob(notify);

        protected virtual void OnAnimationInit() { }
        protected virtual void OnAnimationEnd() { }
        protected virtual void OnAnimationUpdate(float progress) { }

        private protected override void NotifyAnimationEnd()
        {
            OnAnimationEnd();
            base.NotifyAnimationEnd();
        }

        private protected override KeptRun NewRun() => new CurveRun(this);

        /// <summary>
        /// One run: the start value, the start delay and notification, two end-of-frame waits, the curve
        /// frame by frame in game time, the end value, the end delay and notification; it stops wherever
        /// the run was ended from outside. A class rather than an iterator so that it is reused.
        /// </summary>
        sealed class CurveRun : KeptRun
        {
            readonly BaseAnimation _a;
            AnimationCurve _curve;
            float _duration, _t;

            public CurveRun(BaseAnimation animation) : base(animation) { _a = animation; }

            private protected override void Release() => _curve = null;

            public override bool MoveNext()
            {
                var a = _a;
                switch (State)
                {
                    case 0:
                        Begin();
                        a.OnAnimationInit();
                        if (Ended) return Finish();
                        a.OnAnimationUpdate(0f);
                        if (Ended) return Finish();
                        if (a.StartDelay > float.Epsilon) return Yield(StartWait(), 1);
                        goto case 1;
                    case 1:
                        a.NotifyAnimationStart();
                        if (Ended) return Finish();
                        return Yield(WaitEndOfFrame.Instance, 2);
                    case 2:
                        return Yield(WaitEndOfFrame.Instance, 3);
                    case 3:
                        _curve = a.Curve;
                        _duration = _curve.Length > 0 ? _curve.LastTime - _curve.FirstTime : 0f;
                        _t = 0f;
                        goto case 4;
                    case 4:
                        if (_t <= _duration)
                        {
                            a.OnAnimationUpdate(_curve.Length > 0 ? _curve.Evaluate(_t) : 1f);
                            if (Ended) return Finish();
                            return Yield(null, 5);
                        }
                        a.OnAnimationUpdate(_curve.Length > 0 ? _curve.LastValue : 1f);
                        if (Ended) return Finish();
                        if (a.EndDelay > float.Epsilon) return Yield(EndWait(), 6);
                        goto case 6;
                    case 5:
                        _t += Time.DeltaTime * a.AnimationSpeed;
                        goto case 4;
                    case 6:
                        a.IsPlaying = false;
                        a.NotifyAnimationEnd();
                        return Finish();
                    default:
                        return false;
                }
            }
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
