using Kavlo.Runtime;
using Vesk.Animations.Generic;

namespace Vesk.UIKit
{
    /// <summary>Shows its target when it starts, or hides it when it ends: the page groups switch page contents with it.</summary>
    public class ContentSwitchAnimation : BaseAnimation
    {
        public Node Target;
        public bool ShowAtStart = true;

        protected override void OnAnimationInit()
        {
            if (ShowAtStart && Target.Alive()) Target.SetActive(true);
        }

        protected override void OnAnimationEnd()
        {
            if (!ShowAtStart && Target.Alive()) Target.SetActive(false);
        }
    }
}
