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

        // A finished run, kept for the next play (a run stopped half way is left to the collector).
        [NonSerialized] CurveRun _spareRun;

        private protected override void PrepareRun() => (_spareRun ??= new CurveRun(this)).PrepareWaits();

        private protected override IEnumerator Run()
        {
            var run = _spareRun ?? new CurveRun(this);
            _spareRun = null;
            run.Arm();
            return run;
        }

        /// <summary>
        /// One run: the start value, the start delay and notification, two end-of-frame waits, the curve
        /// frame by frame in game time, the end value, the end delay and notification; it stops wherever
        /// the run was ended from outside. A class rather than an iterator so that it is reused.
        /// </summary>
        sealed class CurveRun : IEnumerator
        {
            readonly BaseAnimation _a;
            int _state, _generation;
            AnimationCurve _curve;
            float _duration, _t;
            WaitSeconds _startWait, _endWait;

            public CurveRun(BaseAnimation animation) { _a = animation; }

            public object Current { get; private set; }

            public void Arm() { _state = 0; Current = null; }

            public void PrepareWaits()
            {
                if (_a.StartDelay > float.Epsilon && _startWait?.Seconds != _a.StartDelay) _startWait = new WaitSeconds(_a.StartDelay);
                if (_a.EndDelay > float.Epsilon && _endWait?.Seconds != _a.EndDelay) _endWait = new WaitSeconds(_a.EndDelay);
            }

            bool Ended() => _generation != _a.Generation;

            bool Yield(object value, int next)
            {
                Current = value;
                _state = next;
                return true;
            }

            bool Finish()
            {
                _state = -1;
                Current = null;
                _curve = null;
                _a._spareRun = this;
                return false;
            }

            public bool MoveNext()
            {
                var a = _a;
                switch (_state)
                {
                    case 0:
                        _generation = a.Generation;
                        a.IsPlaying = true;
                        a.OnAnimationInit();
                        if (Ended()) return Finish();
                        a.OnAnimationUpdate(0f);
                        if (Ended()) return Finish();
                        if (a.StartDelay > float.Epsilon)
                        {
                            if (_startWait == null || _startWait.Seconds != a.StartDelay) _startWait = new WaitSeconds(a.StartDelay);
                            return Yield(_startWait, 1);
                        }
                        goto case 1;
                    case 1:
                        a.NotifyAnimationStart();
                        if (Ended()) return Finish();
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
                            if (Ended()) return Finish();
                            return Yield(null, 5);
                        }
                        a.OnAnimationUpdate(_curve.Length > 0 ? _curve.LastValue : 1f);
                        if (Ended()) return Finish();
                        if (a.EndDelay > float.Epsilon)
                        {
                            if (_endWait == null || _endWait.Seconds != a.EndDelay) _endWait = new WaitSeconds(a.EndDelay);
                            return Yield(_endWait, 6);
                        }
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

            public void Reset() => throw new NotSupportedException();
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
