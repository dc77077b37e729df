/*
 * Pins down when the scheduler resumes routines started with StartTask on a component. A test
 * writes small local iterators, starts them, advances the host by frames or seconds, and looks at
 * what the iterators recorded. The first step runs inside StartTask itself, so counts include one
 * step before any frame. The later tests cover the handle StartTask returns: which run it speaks
 * for when finished tasks are reused, and how a kept handle avoids allocation. Frames is the
 * hand-written routine used for those.
 */
using System.Collections;
using Kavlo.Runtime;
using Kavlo.Testing;

namespace Kavlo.Runtime.Tests
{
    public class FrameTaskTests
    {
        sealed class Host : Component { }

        static Host NewHost() => new Node("host").AddComponent<Host>();

        [Fact]
        public void FirstStepRunsAtOnceAndNestedChildResumesParentInSameStep()
        {
            using var h = new RuntimeTestHost();
            var host = NewHost();
            var trace = new List<string>();
            // The child ends without waiting, so the parent goes on to "p2" in the same step. Its
            // own yield of null is the first real wait, and "p3" needs a frame.
            IEnumerator Child() { trace.Add("child"); yield break; }
            IEnumerator Parent() { trace.Add("p1"); yield return Child(); trace.Add("p2"); yield return null; trace.Add("p3"); }
            var handle = host.StartTask(Parent());
            Assert.Equal(new[] { "p1", "child", "p2" }, trace);
            h.Step();
            Assert.Equal("p3", trace[^1]);
            Assert.False(handle.IsRunning);
        }

        [Fact]
        public void GameSecondsFreezeUnderTimeScaleZeroWhileRealSecondsGoOn()
        {
            using var h = new RuntimeTestHost();
            var host = NewHost();
            bool game = false, real = false; int frames = 0;
            IEnumerator G() { yield return new WaitSeconds(0.5f); game = true; }
            IEnumerator R() { yield return new WaitRealtime(0.5f); real = true; }
            IEnumerator F() { while (true) { frames++; yield return null; } }
            // With the scale at 0 game time stands still, so the 0.5 s of G don't shrink however
            // many frames pass. WaitRealtime counts unscaled time and ends within the one second
            // stepped below.
            Time.TimeScale = 0;
            host.StartTask(G()); host.StartTask(R()); host.StartTask(F());
            h.StepSeconds(1f);
            Assert.False(game);
            Assert.True(real);
            Assert.True(frames > 50); // one-frame waits still run
            Time.TimeScale = 1;
            // G starts its wait from nothing, as the frozen second added no game time, so 0.6 s
            // are enough to pass 0.5.
            h.StepSeconds(0.6f);
            Assert.True(game);
        }

        [Fact]
        public void SecondsWaitNeverResumesInTheSameFrame()
        {
            using var h = new RuntimeTestHost();
            var host = NewHost();
            bool done = false;
            // A wait of zero seconds is already over when asked for, yet it must still give up the
            // rest of this step and end in the next frame.
            IEnumerator Z() { yield return new WaitSeconds(0); done = true; }
            host.StartTask(Z());
            Assert.False(done);
            h.Step();
            Assert.True(done);
        }

        [Fact]
        public void EndOfFrameWaitsFireAfterRenderAndTwoSpanTwoFrames()
        {
            using var h = new RuntimeTestHost();
            var host = NewHost();
            var frames = new List<long>();
            bool rendered = false;
            h.Engine.RenderPhase += () => rendered = true;
            IEnumerator E()
            {
                // An assert that fails in here doesn't reach the test runner: the scheduler logs
                // the exception and ends the task. It would show up as the missing 3 in the list
                // compared at the end.
                yield return WaitEndOfFrame.Instance; frames.Add(Time.FrameCount); Assert.True(rendered);
                yield return WaitEndOfFrame.Instance; frames.Add(Time.FrameCount);
            }
            h.Step();
            host.StartTask(E());
            h.Frames(3);
            // One frame has gone by before the start, so the two waits end in frames 2 and 3. The
            // last of the three frames finds the routine finished.
            Assert.Equal(new long[] { 2, 3 }, frames);
        }

        [Fact]
        public void ExceptionEndsOnlyItsOwnTaskAndStopRunsNoCleanup()
        {
            using var h = new RuntimeTestHost();
            using var log = new LogRecorder();
            var host = NewHost();
            int ok = 0; bool cleanup = false;
            IEnumerator Bad() { yield return null; throw new Exception("bad task"); }
            IEnumerator Good() { while (true) { ok++; yield return null; } }
            // The finally block would run if the iterator were disposed or ran to its end.
            // StopTask does neither, so a routine that may be stopped can't rely on finally for
            // its clean-up.
            IEnumerator WithFinally() { try { while (true) yield return null; } finally { cleanup = true; } }
            host.StartTask(Bad()); host.StartTask(Good());
            var f = host.StartTask(WithFinally());
            h.Frames(3);
            // One step inside StartTask plus three frames makes 4; the neighbour that threw in the
            // first of them cost no step.
            Assert.Equal(4, ok);
            Assert.True(log.Contains(LogLevel.Error, "bad task"));
            host.StopTask(f);
            Assert.False(f.IsRunning);
            Assert.False(cleanup);
        }

        [Fact]
        public void DestroyingTheHostEndsItsTasks()
        {
            using var h = new RuntimeTestHost();
            var host = NewHost();
            int n = 0;
            IEnumerator L() { while (true) { n++; yield return null; } }
            var t = host.StartTask(L());
            EngineObject.Destroy(host.Node);
            h.Frames(3);
            Assert.False(t.IsRunning);
            // The first step ran inside StartTask, so n is already 1. The bound leaves room for
            // one more step after Destroy.
            Assert.True(n <= 2);
        }

        [Fact]
        public void ConditionWaitAndHandleWait()
        {
            using var h = new RuntimeTestHost();
            var host = NewHost();
            bool flag = false, afterCond = false, afterHandle = false;
            IEnumerator Cond() { yield return new WaitUntil(() => flag); afterCond = true; }
            var c = host.StartTask(Cond());
            // Yielding a handle waits for that task to end, so Outer depends on the condition
            // through c.
            IEnumerator Outer() { yield return c; afterHandle = true; }
            host.StartTask(Outer());
            h.Frames(5);
            Assert.False(afterCond);
            flag = true;
            // Two frames leave room for the condition to be seen in one and the handle's end in
            // the next.
            h.Frames(2);
            Assert.True(afterCond);
            Assert.True(afterHandle);
        }

        // A routine the caller keeps and re-arms: n frames, then done.
        sealed class Frames : IEnumerator
        {
            int _left;
            public int Steps;
            public Frames Arm(int frames) { _left = frames; return this; }
            public object Current => null;
            /// <summary>
            /// The count is tested before it is lowered, so Arm(1) gives true in StartTask and
            /// false in the first frame. In general Arm(n) ends in the n-th frame after the start.
            /// </summary>
            public bool MoveNext() { Steps++; return _left-- > 0; }
            public void Reset() { }
        }

        [Fact]
        public void A_handle_sees_only_its_own_run_once_the_scheduler_reuses_the_finished_task()
        {
            using var h = new RuntimeTestHost();
            var host = NewHost();
            var first = host.StartTask(new Frames().Arm(1));
            h.Step(); h.Step();
            Assert.False(first.IsRunning);
            // Its task goes to the next start: the old handle neither reports it nor stops it.
            var second = host.StartTask(new Frames().Arm(5));
            Assert.False(first.IsRunning);
            host.StopTask(first);
            Assert.True(second.IsRunning);
            // The old handle still names its host although its task now serves another run.
            Assert.Same(host, first.Host);

            // A task stopped while parked is reused only after the frame drops it.
            var stopped = host.StartTask(new Frames().Arm(100));
            host.StopTask(stopped);
            var fresh = host.StartTask(new Frames().Arm(100));
            h.Step();
            Assert.False(stopped.IsRunning);
            Assert.True(fresh.IsRunning);
            Assert.True(second.IsRunning);
            // The second routine was armed with 5 and has had one frame, so it ends in the fourth
            // of these six. The fresh one, armed with 100, is still going.
            h.Frames(6);
            Assert.False(second.IsRunning);
            Assert.True(fresh.IsRunning);
        }

        [Fact]
        public void A_kept_routine_restarted_with_its_kept_handle_makes_no_garbage()
        {
            using var h = new RuntimeTestHost();
            var host = NewHost();
            var routine = new Frames();
            TaskHandle handle = null;
            // The first round gets a new handle and the second reuses it, so buffers and
            // first-call costs are paid before counting begins. Arm(2) ends in the second frame,
            // well within the four.
            for (int warm = 0; warm < 2; warm++) { handle = host.StartTask(routine.Arm(2), handle); h.Frames(4); }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int run = 0; run < 20; run++)
            {
                // Given a handle whose run is over, StartTask points it at the new run and returns
                // the same object.
                var again = host.StartTask(routine.Arm(2), handle);
                Assert.Same(handle, again);
                Assert.True(handle.IsRunning);
                h.Frames(4);
                Assert.False(handle.IsRunning);
            }
            // The whole loop is measured, asserts included, so nothing that allocates, such as a
            // boxed value or a built string, may be added to it.
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // A handle whose run goes on is left to it.
            var running = host.StartTask(new Frames().Arm(100));
            Assert.NotSame(running, host.StartTask(routine.Arm(1), running));
            Assert.True(running.IsRunning);
        }
    }
}
