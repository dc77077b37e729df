using Vesk.Animations.Generic;
using Vesk.Dialogs.Example;

namespace Vesk.Dialogs
{
    /// <summary>
    /// A dialog that always opens with its own entrance and closes with its own exit, whatever
    /// the in- and out-groups were left pointing at.
    /// </summary>
    public abstract class FramedDialog : AbstractDialog
    {
        public AnimationGroup EnterAnimation, ExitAnimation;

        public override void PlayAnimIn(Action animEndCallback)
        {
            MainInAnimator = EnterAnimation;
            MainOutAnimator = ExitAnimation;
            base.PlayAnimIn(animEndCallback);
        }

        public override void PlayAnimOut(Action animEndCallback)
        {
            MainInAnimator = EnterAnimation;
            MainOutAnimator = ExitAnimation;
            base.PlayAnimOut(animEndCallback);
        }
    }
}
