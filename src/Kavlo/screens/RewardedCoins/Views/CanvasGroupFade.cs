using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Kavlo.UI.RewardedCoins
{
    /// <summary>Fades a whole subtree through its group's alpha, so content added later fades with it.</summary>
    public class CanvasGroupFade : BaseAnimation
    {
        public CanvasGroup Target;
        public float EndAlpha = 1f;
        /// <summary>Below zero: start from the group's alpha when the animation starts.</summary>
        public float StartAlpha = -1f;

        float _from;

        protected override void OnAnimationInit()
        {
            if (TargetMissing(!Target.Alive())) return;
            _from = StartAlpha >= 0f ? StartAlpha : Target.Alpha;
        }

        protected override void OnAnimationUpdate(float progress)
        {
            if (TargetMissing(!Target.Alive())) return;
            Target.Alpha = _from + (EndAlpha - _from) * progress;
        }
    }
}
