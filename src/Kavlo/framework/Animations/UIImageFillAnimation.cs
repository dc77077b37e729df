/*
 * Drives an image's fill amount from a start value to an end value. Init latches the start fill
 * and sets the fill direction, so it must run before the first update. Updates then write the
 * blend for the progress they are given.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.Animations.Generic
{
    /// <summary>Moves an image's fill amount (rings, bars); overshoot is passed on.</summary>
    public class UIImageFillAnimation : BaseAnimation
    {
        public Image Target;
        public UIFillAnimationParams AnimationParams = new UIFillAnimationParams();
        public float StartFill { get; private set; }

        protected override void OnAnimationInit()
        {
            if (TargetMissing(!Target.Alive())) return;
            StartFill = AnimationParams.StartFill;
            Target.FillClockwise = AnimationParams.FillClockwise;
        }

        protected override void OnAnimationUpdate(float progress)
        {
            if (TargetMissing(!Target.Alive())) return;
            // Nothing is clamped here: from 0.2 to 1, progress 0.5 writes 0.6 and progress 1.1
            // writes 1.08.
            Target.FillAmount = StartFill + (AnimationParams.EndFill - StartFill) * progress;
        }
    }
}
