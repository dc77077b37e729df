/*
 * Resizes a rect transform by blending its size delta. Init fixes the start size, either the
 * configured one or the target's current one, and updates read it, so Init must come first.
 */
using System.Numerics;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{
    public class UISizeAnimation : BaseAnimation
    {
        public RectTransform Target;
        public UITSizeAnimationParams AnimationParams = new UITSizeAnimationParams();
        public Vector2 StartSize { get; private set; }

        bool Missing => !RotationAnimationParams.Alive(Target);

        protected override void OnAnimationInit()
        {
            if (TargetMissing(Missing)) return;
            // Without the override, a replay starts from whatever size the target has by then.
            StartSize = AnimationParams.OverrideStartSize ? AnimationParams.StartSize : Target.SizeDelta;
        }

        protected override void OnAnimationUpdate(float progress)
        {
            if (TargetMissing(Missing)) return;
            Target.SizeDelta = Vector2.Lerp(StartSize, AnimationParams.EndSize, progress);
        }
    }
}
