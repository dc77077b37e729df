using System.Collections;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{

    /// <summary>Plays its children together and ends when none of them plays.</summary>
    public class AnimationGroup : CompositeAnimation
    {
        protected override IEnumerator PlayChildren()
        {
            // By index: a child's start changes no composite's list, and a copy per play would be garbage.
            for (int i = 0; i < AnimationsList.Count; i++) { var a = AnimationsList[i]; if (a.Alive()) a.Play(); }
            return null;
        }
    }
}
