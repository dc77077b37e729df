/*
 * Scales one transform from the size it has when the run begins, or from the override, to the end
 * scale.
 */
using System.Numerics;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{
    public class ScaleAnimation : BaseAnimation
    {
        public Transform Target;
        public ScaleAnimationParams AnimationParams = new ScaleAnimationParams();
        public Vector3 StartScale { get; private set; }

        bool Missing => !RotationAnimationParams.Alive(Target);

        protected override void OnAnimationInit()
        {
            if (TargetMissing(Missing)) return;
            StartScale = Target.LocalScale;
        }

        protected override void OnAnimationUpdate(float progress)
        {
            if (TargetMissing(Missing)) return;
            var start = AnimationParams.OverrideStartScale ? AnimationParams.StartScale : StartScale;
            // Vector3.Lerp does not clamp, so a curve may overshoot: from 1 to 2, progress 1.1
            // gives 2.1.
            Target.LocalScale = Vector3.Lerp(start, AnimationParams.EndScale, progress);
        }
    }
}
