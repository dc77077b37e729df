using System.Collections;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{
    /// <summary>Runs its children one after another inside its own frame task.</summary>
    public class AnimationQueue : CompositeAnimation
    {
        protected override IEnumerator PlayChildren()
        {
            foreach (var a in AnimationsList.ToArray())
                if (a.Alive()) yield return a.PlayStepByStep();
        }
    }
}
