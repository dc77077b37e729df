using System.Collections;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{

    /// <summary>Plays its children together and ends when none of them plays.</summary>
    public class AnimationGroup : CompositeAnimation
    {
        protected override IEnumerator PlayChildren()
        {
            foreach (var a in AnimationsList.ToArray()) if (a.Alive()) a.Play();
            yield break;
        }
    }
}
