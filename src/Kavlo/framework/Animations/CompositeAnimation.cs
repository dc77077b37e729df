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

        bool ChildrenDone() => ActiveAnimationsCount == 0;

        // Stopping a composite stops every child, so each playing child raises its own end.
        private protected override void OnRunStopped()
        {
            for (int i = 0; i < AnimationsList.Count; i++) { var a = AnimationsList[i]; if (a.Alive()) a.Stop(); }
        }

        /// <summary>Starts the children, or plays them as a routine; null when they all started at once.</summary>
        protected abstract IEnumerator PlayChildren();

        // The wait for the children, kept for the next play.
        [NonSerialized] WaitUntil _childrenDone;

        private protected override KeptRun NewRun() => new CompositeRun(this);

        private protected override void PrepareRun()
        {
            base.PrepareRun();
            _childrenDone ??= new WaitUntil(ChildrenDone);
            foreach (var a in AnimationsList) if (a is PlayableAnimation p && p.Alive()) p.Prepare();
        }

        /// <summary>
        /// One run: the start delay and notification, the children, the wait for all of them, the end
        /// delay and notification. A class rather than an iterator so that it is reused.
        /// </summary>
        sealed class CompositeRun : KeptRun
        {
            readonly CompositeAnimation _a;

            public CompositeRun(CompositeAnimation animation) : base(animation) { _a = animation; }

            public override bool MoveNext()
            {
                var a = _a;
                switch (State)
                {
                    case 0:
                        Begin();
                        if (a.StartDelay > float.Epsilon) return Yield(StartWait(), 1);
                        goto case 1;
                    case 1:
                        a.NotifyAnimationStart();
                        if (Ended) return Finish();
                        var children = a.PlayChildren();
                        if (children != null) return Yield(children, 2);
                        goto case 2;
                    case 2:
                        return Yield(a._childrenDone ??= new WaitUntil(a.ChildrenDone), 3);
                    case 3:
                        if (a.EndDelay > float.Epsilon) return Yield(EndWait(), 4);
                        goto case 4;
                    case 4:
                        a.IsPlaying = false;
                        a.NotifyAnimationEnd();
                        return Finish();
                    default:
                        return false;
                }
            }
        }
    }
}
