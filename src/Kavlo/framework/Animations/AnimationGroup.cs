using System.Collections;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{
    /// <summary>Children in parallel, or (queue) one after another; shared by both composites.</summary>
    public abstract class CompositeAnimation : AbstractAnimation
    {
        public List<AbstractAnimation> AnimationsList = new List<AbstractAnimation>();
        public bool PlayOnAwake;
        public float StartDelay;
        public float EndDelay;
        // Readonly so a cloned animation gets its own (empty) listener lists instead of sharing these.
        public readonly AnimationEvent AnimationStart = new AnimationEvent();
        public readonly AnimationEvent AnimationEnd = new AnimationEvent();

        readonly AnimationRun _run;

        protected CompositeAnimation() { _run = new AnimationRun(this); }

        public TaskHandle AnimationJob => _run.Job;
        public WeakReference<object> InstigatorRef => _run.InstigatorRef;
        public Action InstigatorCallback => _run.InstigatorCallback;

        public int ActiveAnimationsCount
        {
            get
            {
                int n = 0;
                foreach (var a in AnimationsList) if (a.Alive() && a.IsPlaying) n++;
                return n;
            }
        }

        protected override void OnEnable()
        {
            if (PlayOnAwake) Play();
        }

        public override void Play()
        {
            if (!_run.CanPlay) return;
            StopCurrentJob(false);
            _run.Start(Run());
        }

        public void Play(object instigator, Action callback)
        {
            _run.SetInstigator(instigator, callback);
            Play();
        }

        public override void Stop() => StopCurrentJob(true);

        public override IEnumerator PlayStepByStep()
        {
            StopCurrentJob(false);
            return Run();
        }

        protected void StopCurrentJob(bool notify)
        {
            if (!_run.StopJob()) return;
            foreach (var a in AnimationsList.ToArray()) if (a.Alive()) a.Stop();
            if (notify) _run.NotifyEnd(AnimationEnd);
            IsPlaying = false;
        }

        protected abstract IEnumerator PlayChildren();

        IEnumerator Run()
        {
            int generation = _run.Generation;
            IsPlaying = true;
            if (StartDelay > float.Epsilon) yield return new WaitSeconds(StartDelay);
            AnimationStart?.Invoke();
            if (generation != _run.Generation) yield break;
            yield return PlayChildren();
            yield return new WaitUntil(() => ActiveAnimationsCount == 0);
            if (EndDelay > float.Epsilon) yield return new WaitSeconds(EndDelay);
            IsPlaying = false;
            _run.NotifyEnd(AnimationEnd);
        }
    }

    /// <summary>Plays its children together and ends when none of them plays.</summary>
    public class AnimationGroup : CompositeAnimation
    {
        protected override IEnumerator PlayChildren()
        {
            foreach (var a in AnimationsList.ToArray()) if (a.Alive()) a.Play();
            yield break;
        }
    }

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
