using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>Fades a canvas group (and so a whole subtree) between its current alpha and an end alpha.</summary>
    public class CanvasGroupFadeAnimation : BaseAnimation
    {
        public CanvasGroup Target;
        public float EndAlpha = 1f;
        [NonSerialized] float _start;

        protected override void OnAnimationInit()
        {
            if (TargetMissing(!Target.Alive())) return;
            _start = Target.Alpha;
        }

        protected override void OnAnimationUpdate(float progress)
        {
            if (TargetMissing(!Target.Alive())) return;
            Target.Alpha = _start + (EndAlpha - _start) * Math.Clamp(progress, 0f, 1f);
        }
    }
}
