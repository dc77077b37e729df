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

        private protected override IEnumerator Run()
        {
            int generation = Generation;
            bool Ended() => generation != Generation;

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
