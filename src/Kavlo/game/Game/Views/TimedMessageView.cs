using System.Collections;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;

namespace Kavlo.UI.View
{
    /// <summary>A message that comes in, stays a while and leaves: a chat bubble, a toast.</summary>
    public abstract class TimedMessageView : EnvironmentView
    {
        public Image Shadow;
        public Image Background;
        public AbstractAnimation EnterAnimation;
        public AbstractAnimation ExitAnimation;

        public abstract void SetMessage(string message);

        /// <summary>
        /// Shows this copy, keeps it the given seconds, then plays it out and destroys it; stayOver runs when the stay ends,
        /// before the exit. The owner runs it as its own task, so that clearing the owner stops it.
        /// </summary>
        public IEnumerator ShowFor(float seconds, Action stayOver = null)
        {
            Node.SetActive(true);
            if (EnterAnimation.Alive()) yield return EnterAnimation.PlayStepByStep();
            yield return new WaitSeconds(seconds);
            stayOver?.Invoke();
            if (ExitAnimation.Alive()) yield return ExitAnimation.PlayStepByStep();
            if (this.Alive()) Destroy(Node);
        }
    }
}
