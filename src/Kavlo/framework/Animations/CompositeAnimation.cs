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

        // A finished run and the wait for the children, kept for the next play.
        [NonSerialized] CompositeRun _spareRun;
        [NonSerialized] WaitUntil _childrenDone;

        private protected override void PrepareRun()
        {
            (_spareRun ??= new CompositeRun(this)).PrepareWaits();
            _childrenDone ??= new WaitUntil(ChildrenDone);
            foreach (var a in AnimationsList) if (a is PlayableAnimation p && p.Alive()) p.Prepare();
        }

        private protected override IEnumerator Run()
        {
            var run = _spareRun ?? new CompositeRun(this);
            _spareRun = null;
            run.Arm();
            return run;
        }

        /// <summary>
        /// One run: the start delay and notification, the children, the wait for all of them, the end
        /// delay and notification. A class rather than an iterator so that it is reused.
        /// </summary>
        sealed class CompositeRun : IEnumerator
        {
            readonly CompositeAnimation _a;
            int _state, _generation;
            WaitSeconds _startWait, _endWait;

            public CompositeRun(CompositeAnimation animation) { _a = animation; }

            public object Current { get; private set; }

            public void Arm() { _state = 0; Current = null; }

            public void PrepareWaits()
            {
                if (_a.StartDelay > float.Epsilon && _startWait?.Seconds != _a.StartDelay) _startWait = new WaitSeconds(_a.StartDelay);
                if (_a.EndDelay > float.Epsilon && _endWait?.Seconds != _a.EndDelay) _endWait = new WaitSeconds(_a.EndDelay);
            }

            bool Yield(object value, int next)
            {
                Current = value;
                _state = next;
                return true;
            }

            bool Finish()
            {
                _state = -1;
                Current = null;
                _a._spareRun = this;
                return false;
            }

            public bool MoveNext()
            {
                var a = _a;
                switch (_state)
                {
                    case 0:
                        _generation = a.Generation;
                        a.IsPlaying = true;
                        if (a.StartDelay > float.Epsilon)
                        {
                            if (_startWait == null || _startWait.Seconds != a.StartDelay) _startWait = new WaitSeconds(a.StartDelay);
                            return Yield(_startWait, 1);
                        }
                        goto case 1;
                    case 1:
                        a.NotifyAnimationStart();
                        if (_generation != a.Generation) return Finish();
                        var children = a.PlayChildren();
                        if (children != null) return Yield(children, 2);
                        goto case 2;
                    case 2:
                        return Yield(a._childrenDone ??= new WaitUntil(a.ChildrenDone), 3);
                    case 3:
                        if (a.EndDelay > float.Epsilon)
                        {
                            if (_endWait == null || _endWait.Seconds != a.EndDelay) _endWait = new WaitSeconds(a.EndDelay);
                            return Yield(_endWait, 4);
                        }
                        goto case 4;
                    case 4:
                        a.IsPlaying = false;
                        a.NotifyAnimationEnd();
                        return Finish();
                    default:
                        return false;
                }
            }

            public void Reset() => throw new NotSupportedException();
        }
    }
}
