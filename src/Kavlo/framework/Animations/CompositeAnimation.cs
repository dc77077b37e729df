using System.Collections;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{
    /// <summary>Children in parallel, or (queue) one after another; shared by both composites.</summary>
    public abstract class CompositeAnimation : PlayableAnimation
    {
        public List<AbstractAnimation> AnimationsList = new List<AbstractAnimation>();

        public int ActiveAnimationsCount
        {
            get
            {
                int n = 0;
                foreach (var a in AnimationsList) if (a.Alive() && a.IsPlaying) n++;
                return n;
            }
        }

        // Stopping a composite stops every child, so each playing child raises its own end.
        private protected override void OnRunStopped()
        {
            foreach (var a in AnimationsList.ToArray()) if (a.Alive()) a.Stop();
        }

        protected abstract IEnumerator PlayChildren();

        private protected override IEnumerator Run()
        {
            int generation = Generation;
            IsPlaying = true;
            if (StartDelay > float.Epsilon) yield return new WaitSeconds(StartDelay);
            NotifyAnimationStart();
            if (generation != Generation) yield break;
            yield return PlayChildren();
            yield return new WaitUntil(() => ActiveAnimationsCount == 0);
            if (EndDelay > float.Epsilon) yield return new WaitSeconds(EndDelay);
            IsPlaying = false;
            NotifyAnimationEnd();
        }
    }
}
