/*
 * Runs the animation components on a headless engine, one frame at a time, and checks where their
 * targets end up and which events fire. Most tests build a one-second or shorter run with Scale,
 * call Play, advance the inherited Host, and then compare the target's value, the end count and
 * IsPlaying. FramesUntilDone turns a run's length into a frame count, so timing is checked in
 * frames at 60 per second. Later tests cover groups, queues, screen, colour and fill animations,
 * then clones and replays. The base class builds a new engine for each test, so nodes are not
 * shared between them.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Kavlo.Tests.Env
{
    public class AnimationTests : EnvTest
    {
        /// <summary>
        /// The target goes from scale 1 to scale 2, so the scale at any moment is 1 plus the
        /// curve's value: a curve value of 0.75 gives 1.75. A curve that is passed in replaces the
        /// linear one, and seconds then has no effect.
        /// </summary>
        static ScaleAnimation Scale(Node target = null, float seconds = 1f, AnimationCurve curve = null)
        {
            var node = new Node("anim");
            var a = node.AddComponent<ScaleAnimation>();
            a.Target = (target ?? new Node("target")).Transform;
            a.Target.LocalScale = Vector3.One;
            a.AnimationParams.EndScale = new Vector3(2f);
            a.Curve = curve ?? AnimationCurve.Linear(0f, 0f, seconds, 1f);
            return a;
        }

        /// <summary>
        /// Counts the steps until IsPlaying turns false, including the step that ends the run; an
        /// idle animation gives 0. The cap makes a run that does not end return max, so a range
        /// assertion fails instead of the test hanging.
        /// </summary>
        int FramesUntilDone(Vesk.Animations.AbstractAnimation a, int max = 2000)
        {
            int frames = 0;
            while (a.IsPlaying && frames < max) { Host.Step(); frames++; }
            return frames;
        }

        /// <summary>
        /// A value below 0.1 at time 0.1 shows the slow start, which a linear curve would not pass.
        /// Times before the first key and after the last one give the value of the nearest end key,
        /// while a key above 1 is kept as it is.
        /// </summary>
        [Fact]
        public void CurveHoldsEndsEasesAndOvershoots()
        {
            var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
            Assert.Equal(0.5f, ease.Evaluate(0.5f), 3);
            Assert.True(ease.Evaluate(0.1f) < 0.1f);
            Assert.Equal(0f, ease.Evaluate(-1f));
            Assert.Equal(1f, ease.Evaluate(3f));
            var over = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1.4f), new Keyframe(1, 1));
            Assert.Equal(1.4f, over.Evaluate(0.5f), 4);
            Assert.Equal(1f, over.LastTime);
        }

        // start delay, end delay, speed, time scale -> frames at 60 fps: delays + two end-of-frame waits + the curve
        [Theory]
        [InlineData(0f, 0f, 1f, 1f, 63)]
        [InlineData(0.5f, 0f, 1f, 1f, 93)]
        [InlineData(0f, 0.5f, 1f, 1f, 93)]
        [InlineData(0f, 0f, 2f, 1f, 33)]
        [InlineData(0f, 0f, 1f, 0.5f, 123)]
        public void RunLastsDelaysPlusCurveInGameTime(float startDelay, float endDelay, float speed, float timeScale, int expectedFrames)
        {
            // The one-second curve takes 60 frames. A half-second delay on either side adds 30,
            // speed 2 halves the 60 to 30, and time scale 0.5 doubles it to 120; about three more
            // frames go to waits and the finish. The check allows two frames either way.
            var a = Scale();
            a.StartDelay = startDelay; a.EndDelay = endDelay; a.AnimationSpeed = speed;
            // The time scale is set through a static property, so the finally block puts it back
            // to 1 even when an assertion fails.
            Time.TimeScale = timeScale;
            try
            {
                Host.Step();
                a.Play();
                Assert.Equal(Vector3.One, a.Target.LocalScale); // jumps to the start value at once
                Assert.InRange(FramesUntilDone(a), expectedFrames - 2, expectedFrames + 2);
                Assert.Equal(new Vector3(2f), a.Target.LocalScale);
                Assert.Null(a.AnimationJob);
            }
            finally { Time.TimeScale = 1f; }
        }

        /// <summary>
        /// The delay runs out at 0.25 s, so the event is absent at 0.2 s and present at 0.3 s.
        /// Speed 0 does not hold up the delay, but the curve makes no progress afterwards, and the
        /// run is still going five seconds later.
        /// </summary>
        [Fact]
        public void StartEventWaitsForTheStartDelayAndSpeedZeroNeverEnds()
        {
            var a = Scale();
            a.StartDelay = 0.25f;
            a.AnimationSpeed = 0f;
            bool started = false;
            a.AnimationStart.AddListener(() => started = true);
            a.Play();
            Host.StepSeconds(0.2f);
            Assert.False(started);
            Host.StepSeconds(0.1f);
            Assert.True(started);
            Host.StepSeconds(5f);
            Assert.True(a.IsPlaying);
        }

        /// <summary>
        /// Stop raises the end event just for a run in progress, so the call before Play and the
        /// second of the two later calls add nothing. It leaves the target at its current value
        /// instead of jumping to the end.
        /// </summary>
        [Fact]
        public void StopEndsOnceWhereItIsAndIdleStopRaisesNothing()
        {
            var a = Scale();
            int ends = 0;
            a.AnimationEnd.AddListener(() => ends++);
            a.Stop();
            Assert.Equal(0, ends);
            a.Play();
            Host.StepSeconds(0.5f);
            var mid = a.Target.LocalScale;
            a.Stop();
            a.Stop();
            Host.StepSeconds(1f);
            Assert.Equal(1, ends);
            Assert.False(a.IsPlaying);
            Assert.Equal(mid, a.Target.LocalScale);
            // Half of a one-second linear run gives about 1.5; the range leaves room for the
            // frames spent before the curve starts.
            Assert.InRange(mid.X, 1.2f, 1.6f);
        }

        /// <summary>
        /// Play on a running animation begins again without raising the end event for the cut run.
        /// The second Play passes no callback, so the one from the first call stays and is called
        /// once, when the restarted run finishes; the instigator reference is then cleared.
        /// </summary>
        [Fact]
        public void RestartGivesNoEndAndKeepsTheCallbackForTheRestartedRun()
        {
            var a = Scale(seconds: 0.5f);
            var owner = new Node("owner");
            int ends = 0, callbacks = 0;
            a.AnimationEnd.AddListener(() => ends++);
            a.Play(owner, () => callbacks++);
            Host.StepSeconds(0.3f);
            var mid = a.Target.LocalScale;
            a.Play();
            Assert.Equal(0, ends);
            Assert.Equal(mid, a.Target.LocalScale); // the start is captured anew from where it stands
            Host.StepSeconds(1f);
            Assert.Equal((1, 1), (ends, callbacks));
            Assert.Null(a.InstigatorRef);
        }

        /// <summary>
        /// A disabled animation refuses to play but still stores the callback it was given, and the
        /// next accepted Play without arguments delivers it.
        /// </summary>
        [Fact]
        public void CallbackOfARefusedPlayWaitsAndIsSkippedWhenTheInstigatorIsGone()
        {
            var a = Scale(seconds: 0.2f);
            a.Enabled = false;
            int calls = 0;
            var owner = new Node("owner");
            a.Play(owner, () => calls++);
            Assert.False(a.IsPlaying);
            a.Enabled = true;
            a.Play();
            Host.StepSeconds(0.5f);
            Assert.Equal(1, calls);

            // The owner is destroyed during the run, so the callback is dropped at the end: calls
            // stays at 1, and the stored callback is cleared all the same.
            a.Play(owner, () => calls++);
            EngineObject.DestroyImmediate(owner);
            Host.StepSeconds(0.5f);
            Assert.Equal(1, calls);
            Assert.Null(a.InstigatorCallback);
        }

        /// <summary>
        /// The first callback registers the second while the first run is still finishing. Clearing
        /// the stored callback after invoking it, instead of before, would wipe out the new one,
        /// and "second" would be missing from the list.
        /// </summary>
        [Fact]
        public void ChainingAPlayFromTheEndCallbackKeepsTheNewCallback()
        {
            var a = Scale(seconds: 0.1f);
            var order = new List<string>();
            a.Play(this, () => { order.Add("first"); a.Play(this, () => order.Add("second")); });
            Host.StepSeconds(1f);
            Assert.Equal(new[] { "first", "second" }, order);
        }

        /// <summary>
        /// The curve's peak of 1.5 maps to scale 2.5. Frames may fall on either side of that key,
        /// so a highest sample down to 2.4 is accepted; the last key still brings the scale to
        /// exactly 2.
        /// </summary>
        [Fact]
        public void OvershootingCurveDrivesScaleBeyondTheEnd()
        {
            var a = Scale(curve: new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1.5f), new Keyframe(1, 1)));
            float peak = 0;
            a.Play();
            while (a.IsPlaying) { Host.Step(); peak = Math.Max(peak, a.Target.LocalScale.X); }
            Assert.InRange(peak, 2.4f, 2.5f);
            Assert.Equal(2f, a.Target.LocalScale.X);
        }

        /// <summary>
        /// With a single key the curve begins and ends at 0.3 s, so it has no length. The run is
        /// over in two to four frames, not the 18 that 0.3 s would take, and applies the key's
        /// value of 0.75.
        /// </summary>
        [Fact]
        public void SameTimeKeysGiveOneUpdateThenTheLastValue()
        {
            var curve = new AnimationCurve(new Keyframe(0.3f, 0.25f));
            curve.AddKey(new Keyframe(0.3f, 0.75f)); // same time: replaces the key
            var a = Scale(curve: curve);
            a.Play();
            Assert.InRange(FramesUntilDone(a), 2, 4);
            Assert.Equal(1.75f, a.Target.LocalScale.X, 4);
        }

        /// <summary>
        /// The target is destroyed 0.2 s into a one-second run. The animation notices this while
        /// stepping and stops itself, and listeners still get their one end event, so code waiting
        /// for the end is not left hanging.
        /// </summary>
        [Fact]
        public void MissingTargetStopsWithEndNotification()
        {
            var target = new Node("t");
            var a = Scale(target);
            int ends = 0;
            a.AnimationEnd.AddListener(() => ends++);
            a.Play();
            Host.StepSeconds(0.2f);
            EngineObject.DestroyImmediate(target);
            Host.StepSeconds(0.2f);
            Assert.False(a.IsPlaying);
            Assert.Equal(1, ends);
        }

        [Fact]
        public void GroupEndsAfterItsSlowestChildAndRestartStopsChildren()
        {
            var host = new Node("group");
            var g = host.AddComponent<AnimationGroup>();
            var fast = Scale(seconds: 0.2f);
            var slow = Scale(seconds: 0.6f);
            g.AnimationsList.AddRange(new Vesk.Animations.AbstractAnimation[] { fast, slow });
            g.EndDelay = 0.1f;
            int childEnds = 0, groupEnds = 0;
            fast.AnimationEnd.AddListener(() => childEnds++);
            slow.AnimationEnd.AddListener(() => childEnds++);
            g.AnimationEnd.AddListener(() => groupEnds++);
            g.Play();
            Assert.Equal(2, g.ActiveAnimationsCount);
            // The restart has to come before 0.2 s. Later the fast child would have ended by
            // itself, and a count of 2 would no longer show that the restart stopped both
            // children.
            Host.StepSeconds(0.1f);
            g.Play(); // restart: each playing child ends on its own, the group does not
            Assert.Equal((2, 0), (childEnds, groupEnds));
            int frames = FramesUntilDone(g);
            Assert.InRange(frames, 40, 46); // the slow child's 0.6 s plus the end delay
            Assert.Equal((4, 1), (childEnds, groupEnds));
        }

        /// <summary>
        /// The child refuses to play, so the group has nothing to wait for and is done within two
        /// frames, although the child's own curve lasts a second.
        /// </summary>
        [Fact]
        public void GroupOfDisabledChildrenEndsAtOnce()
        {
            var g = new Node("group").AddComponent<AnimationGroup>();
            var child = Scale();
            child.Enabled = false;
            g.AnimationsList.Add(child);
            g.Play();
            Host.Step();
            Host.Step();
            Assert.False(g.IsPlaying);
        }

        /// <summary>
        /// Starting the queue starts just its first child; the second begins once the first has
        /// reached its end value. The queue advances the child itself, which is why the child has
        /// no job of its own.
        /// </summary>
        [Fact]
        public void QueuePlaysChildrenOneAfterAnother()
        {
            var q = new Node("queue").AddComponent<AnimationQueue>();
            var first = Scale(seconds: 0.3f);
            var second = Scale(seconds: 0.3f);
            q.AnimationsList.AddRange(new Vesk.Animations.AbstractAnimation[] { first, second });
            q.Play();
            Assert.True(first.IsPlaying);
            Assert.False(second.IsPlaying);
            Host.StepUntil(() => second.IsPlaying, 100);
            Assert.False(first.IsPlaying);
            Assert.Equal(2f, first.Target.LocalScale.X);
            Assert.Null(second.AnimationJob); // run by the queue, not by itself
            // Counting starts when the second child does: 0.3 s is 18 frames, and the rest of the
            // range covers waits around the run.
            Assert.InRange(FramesUntilDone(q), 20, 26);
            Assert.Equal(2f, second.Target.LocalScale.X);
        }

        /// <summary>
        /// With the start set to None, the first Play captures the panel's position, (10, 20, 0).
        /// The second Play returns there although the panel was moved to (99, 99, 0) in between.
        /// Choosing another start setting drops that capture, and the next Play places the panel at
        /// the new start at once.
        /// </summary>
        [Fact]
        public void ScreenAnimationKeepsItsFirstCapturedStartUntilTheStartSettingChanges()
        {
            var node = new Node("panel");
            var a = new Node("anim").AddComponent<UIScreenAnimation>();
            a.Target = node.Transform;
            a.UIStartPosition = UIScreenAnimation.UIPosition.None;
            a.UIEndPosition = UIScreenAnimation.UIPosition.Top;
            a.Curve = AnimationCurve.Linear(0, 0, 0.1f, 1);
            node.Transform.Position = new Vector3(10, 20, 0);
            a.Play();
            FramesUntilDone(a);
            Assert.Equal(new Vector3(0, Screen.Height, 0), node.Transform.Position); // twice the top edge's world point
            node.Transform.Position = new Vector3(99, 99, 0);
            a.Play();
            Assert.Equal(new Vector3(10, 20, 0), node.Transform.Position);
            a.UIStartPosition = UIScreenAnimation.UIPosition.Left;
            a.Play();
            Assert.Equal(new Vector3(-Screen.Width, 0, 0), node.Transform.Position);
            // A value outside the enum throws instead of falling back to some position.
            Assert.Throws<ArgumentOutOfRangeException>(() => UIScreenAnimation.ViewportPoint((UIScreenAnimation.UIPosition)9));
        }
    
        [Fact]
        public void ColourAndAlphaStopAtTheirEndValuesOnAnOvershootingCurve()
        {
            var over = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.25f, 1.6f), new Keyframe(0.5f, 1f));
            var img = new Node("img").AddComponent<Image>();
            img.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
            var fade = new Node("fade").AddComponent<UIAlphaAnimator>();
            fade.Target.Add(img);
            fade.AnimationParams.EndColorAlpha = new Color(0, 0, 0, 0.5f);
            fade.Curve = over;
            // Unclamped, the curve's peak of 1.6 would take alpha from 1 down to 1 - 0.5 * 1.6 =
            // 0.2. A lowest value of 0.5 shows that the colour animations hold at the end value,
            // unlike scale, which follows the overshoot.
            float lowest = 1f;
            fade.Play();
            while (fade.IsPlaying) { Host.Step(); lowest = Math.Min(lowest, img.Color.A); }
            Assert.Equal(0.5f, lowest, 4);
            Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), img.Color); // only alpha changes

            var tint = new Node("tint").AddComponent<UIColorAnimation>();
            tint.Target.Add(img);
            tint.AnimationParams.EndColor = Color.White;
            tint.Curve = over;
            // Red starts at 0.2, so an unclamped peak would reach 0.2 + 0.8 * 1.6 = 1.48.
            float highestRed = 0f;
            tint.Play();
            while (tint.IsPlaying) { Host.Step(); highestRed = Math.Max(highestRed, img.Color.R); }
            Assert.Equal(1f, highestRed, 4);
            Assert.Equal(Color.White, img.Color);
        }

        /// <summary>
        /// Play writes StartFill at once, replacing the image's 0.9 with 0.2 before any frame has
        /// passed, and sets the fill direction from the same params.
        /// </summary>
        [Fact]
        public void FillStartsFromItsParamsNotFromTheImage()
        {
            var img = new Node("ring").AddComponent<Image>();
            img.FillAmount = 0.9f;
            var a = new Node("fill").AddComponent<UIImageFillAnimation>();
            a.Target = img;
            a.AnimationParams = new UIFillAnimationParams { StartFill = 0.2f, EndFill = 0.6f, FillClockwise = true };
            a.Curve = AnimationCurve.Linear(0, 0, 0.2f, 1);
            a.Play();
            Assert.Equal(0.2f, img.FillAmount, 4);
            Assert.True(img.FillClockwise);
            FramesUntilDone(a);
            Assert.Equal(0.6f, img.FillAmount, 4);
        }
    
        /// <summary>
        /// The clone is taken in the middle of a run, yet it starts idle, without a job and with
        /// its own event object. Both runs finish within the half second, so an end count of 1
        /// shows that the copy's end does not reach the original's listener.
        /// </summary>
        [Fact]
        public void ClonedAnimationRunsOnItsOwn()
        {
            var a = Scale(seconds: 0.1f);
            int originalEnds = 0;
            a.AnimationEnd.AddListener(() => originalEnds++);
            a.Play();
            var copy = Cloning.Instantiate(a.Node).GetComponent<ScaleAnimation>();
            Assert.NotSame(a.AnimationEnd, copy.AnimationEnd);
            Assert.Null(copy.AnimationJob);
            Assert.False(copy.IsPlaying);
            copy.Play();
            Host.StepSeconds(0.5f);
            Assert.Equal(1, originalEnds);
        }

        [Fact]
        public void Replaying_an_animation_or_a_group_makes_no_garbage_and_a_clone_replays_its_own()
        {
            var a = Scale(seconds: 0.1f);
            a.StartDelay = 0.05f; a.EndDelay = 0.05f;
            var group = new Node("group").AddComponent<AnimationGroup>();
            group.AnimationsList.Add(Scale(seconds: 0.1f));
            group.AnimationsList.Add(Scale(seconds: 0.2f));
            int ends = 0;
            a.AnimationEnd.AddListener(() => ends++);
            group.AnimationEnd.AddListener(() => ends++);
            void PlayBoth()
            {
                // The start scale is captured at Play, so without this reset each later round
                // would run from 2 to 2 and show no movement.
                a.Target.LocalScale = Vector3.One;
                a.Play(); group.Play();
                while (a.IsPlaying || group.IsPlaying) Host.Step();
            }
            // Two unmeasured rounds come first, so whatever is allocated once, on first use, stays
            // out of the byte count taken below.
            PlayBoth(); PlayBoth();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 5; i++) PlayBoth();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // Two warm-up rounds and five measured ones, with one end each for the animation and
            // the group: 7 * 2 = 14.
            Assert.Equal(14, ends);
            Assert.Equal(new Vector3(2f), a.Target.LocalScale);

            // A copy made after the original ran takes none of its kept runs.
            var copy = Cloning.Instantiate(a.Node).GetComponent<ScaleAnimation>();
            int copyEnds = 0;
            copy.AnimationEnd.AddListener(() => copyEnds++);
            // The original's target already stands at 2, so the copy needs a separate one for its
            // final scale to prove that its own run moved it.
            copy.Target = new Node("copy target").Transform;
            copy.Target.LocalScale = Vector3.One;
            copy.Play();
            Assert.False(a.IsPlaying);
            Host.StepSeconds(0.5f);
            Assert.Equal((1, 14), (copyEnds, ends));
            Assert.Equal(new Vector3(2f), copy.Target.LocalScale);
        }

        /// <summary>
        /// The end listener replays the animation from inside its own end event. The check for the
        /// first end limits this to one replay; without it each end would start another run.
        /// </summary>
        [Fact]
        public void A_run_replayed_from_its_own_end_and_one_stopped_half_way_leave_the_next_runs_whole()
        {
            var a = Scale(seconds: 0.1f);
            int ends = 0;
            a.AnimationEnd.AddListener(() => { if (++ends == 1) { a.Target.LocalScale = Vector3.One; a.Play(); } });
            a.Play();
            Host.StepSeconds(0.5f);
            Assert.Equal(2, ends);
            Assert.False(a.IsPlaying);
            Assert.Null(a.AnimationJob);

            a.Target.LocalScale = Vector3.One;
            a.Play();
            // Three frames fall inside the run, whose 0.1 s curve alone takes six. Stop then
            // raises the third end, and the Play that follows in the same frame must start a whole
            // run, not continue the cut one.
            Host.Step(); Host.Step(); Host.Step();
            a.Stop();
            Assert.Equal(3, ends);
            a.Play();
            Assert.True(a.IsPlaying);
            Host.StepSeconds(0.5f);
            Assert.Equal(4, ends);
            Assert.Equal(new Vector3(2f), a.Target.LocalScale);
        }
    }
}
