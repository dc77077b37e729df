/*
 * Gives a dialog its opening and closing animations through two replaceable groups, which
 * DialogTemplateKit fills in and FramedDialog reassigns before each play.
 */
using Kavlo.Runtime;
using Vesk.Animations;
using Vesk.Animations.Generic;

namespace Vesk.Dialogs.Example
{
    /// <summary>The sample dialog: plays its in-group to open and its out-group to close. No screen opens it.</summary>
    [DialogPrefab("Dialogs/Example")]
    public class AbstractDialog : DialogController, ISelfAnimatable
    {
        public AnimationGroup MainInAnimator;
        public AnimationGroup MainOutAnimator;

        protected override void OnCreate() { }

        public virtual void PlayAnimIn(Action animEndCallback)
        {
            // An entry that interrupts the exit must stop it first, or both groups would drive the
            // same graphics and scale.
            if (MainOutAnimator.Alive()) MainOutAnimator.Stop();
            PlayableAnimation.PlayOrFinish(MainInAnimator, this, animEndCallback);
        }

        public virtual void PlayAnimOut(Action animEndCallback)
        {
            if (MainInAnimator.Alive()) MainInAnimator.Stop();
            PlayableAnimation.PlayOrFinish(MainOutAnimator, this, animEndCallback);
        }
    }
}
