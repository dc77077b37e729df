/*
 * Turns one transform between two sets of Euler angles, storing its local angles when a run begins
 * and blending from them, or from the override, at each curve step.
 */
using System.Numerics;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{
    public class RotationAnimation : BaseAnimation
    {
        public Transform Target;
        public RotationAnimationParams AnimationParams = new RotationAnimationParams();
        public Vector3 StartRotation { get; private set; }

        bool Missing => !RotationAnimationParams.Alive(Target);

        protected override void OnAnimationInit()
        {
            if (TargetMissing(Missing)) return;
            StartRotation = Target.LocalEulerAngles;
        }

        protected override void OnAnimationUpdate(float progress)
        {
            if (TargetMissing(Missing)) return;
            var p = AnimationParams;
            var start = p.OverrideStartRotation ? p.ActiveStart : StartRotation;
            // Blends each angle as a plain number, so 350 to 10 passes through 180 at progress
            // 0.5.
            var value = Vector3.Lerp(start, p.ActiveEnd, progress);
            if (p.MustUseGlobalRotation) Target.EulerAngles = value;
            else Target.LocalEulerAngles = value;
        }
    }
}
