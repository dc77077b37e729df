/*
 * Pins how MainThreadDispatcher carries work from other threads to the main one, and how
 * CoroutinesHandler lives and ends. Work is posted to the dispatcher, and Host.Step runs a frame
 * in which its queue is drained. Tests record the thread and frame of each item, so order,
 * deferral and recovery from errors can be checked. Some also destroy the dispatcher first, to see
 * it replaced.
 */
using System.Collections;
using Kavlo.Runtime;
using Vesk.Threads;

namespace Kavlo.Tests.Framework
{
    public class DispatcherTests : HostedTest
    {
        [Fact]
        public void Initialize_makes_one_persistent_dispatcher_and_Active_replaces_a_destroyed_one()
        {
            MainThreadDispatcher.Initialize();
            var first = MainThreadDispatcher.MainInstance;
            MainThreadDispatcher.Initialize();
            Assert.Same(first, MainThreadDispatcher.MainInstance);
            Assert.Equal(MainThreadDispatcher.ObjectName, first.Node.Name);
            Assert.Same(Host.Engine.Scenes.Persistent, first.Node.Scene);

            EngineObject.Destroy(first.Node);
            // The destroy is carried out during this step; before it the old dispatcher would
            // still count as alive.
            Host.Step();
            Assert.False(first.Alive());
            // Reading Active on the main thread is enough to build a replacement; no second
            // Initialize call is needed.
            var second = MainThreadDispatcher.Active;
            Assert.True(second.Alive());
            Assert.NotSame(first, second);
        }

        [Fact]
        public void Posts_from_a_worker_thread_run_in_order_in_the_next_drain()
        {
            var dispatcher = MainThreadDispatcher.Active;
            var mainThread = Environment.CurrentManagedThreadId;
            var ran = new List<(string what, int thread, long frame)>();
            var worker = new Thread(() =>
            {
                dispatcher.Post(() => ran.Add(("a", Environment.CurrentManagedThreadId, Time.FrameCount)));
                dispatcher.Post(() => ran.Add(("b", Environment.CurrentManagedThreadId, Time.FrameCount)));
            });
            worker.Start();
            // Joining makes sure both posts are queued before the frame runs, and that the worker
            // has finished before the list is read.
            worker.Join();
            // Post must not run the action on the calling thread, so nothing has happened until
            // the next frame.
            Assert.Empty(ran);
            Host.Step();
            Assert.Equal(new[] { "a", "b" }, ran.Select(r => r.what));
            Assert.All(ran, r => Assert.Equal(mainThread, r.thread));
            Assert.Single(ran.Select(r => r.frame).Distinct());
        }

        [Fact]
        public void Worker_thread_finding_no_dispatcher_builds_no_engine_object_and_its_post_still_runs()
        {
            var first = MainThreadDispatcher.Active;
            EngineObject.Destroy(first.Node);
            Host.Step();
            // Counted after the old dispatcher is gone, so a node built by the worker would show
            // as one more.
            int roots = Host.Engine.Scenes.Persistent.RootNodes.Count;
            bool ran = false;
            // Active is read on the worker while no dispatcher is alive. It must still return
            // something that takes the post, and leave the building of the node to the main
            // thread.
            var worker = new Thread(() => MainThreadDispatcher.Active.Post(() => ran = true));
            worker.Start();
            worker.Join();
            Assert.Equal(roots, Host.Engine.Scenes.Persistent.RootNodes.Count);
            // Up to three frames are allowed, since the main thread must first build a new
            // dispatcher and then drain the waiting post.
            Assert.True(Host.StepUntil(() => ran, 3));
            Assert.True(MainThreadDispatcher.MainInstance.Alive());
            Assert.NotSame(first, MainThreadDispatcher.MainInstance);
        }

        [Fact]
        public void A_post_made_during_the_drain_runs_in_the_next_frame()
        {
            var dispatcher = MainThreadDispatcher.Active;
            // Both start at -1, a frame number that can't occur, so "has not run" differs from
            // "ran in frame 0".
            long outer = -1, inner = -1;
            dispatcher.Post(() =>
            {
                outer = Time.FrameCount;
                // Posted while the queue is being drained, so it has to wait a frame; running it
                // at once would let an action that reposts itself hold the frame forever.
                dispatcher.Post(() => inner = Time.FrameCount);
            });
            Host.Step();
            Assert.NotEqual(-1, outer);
            Assert.Equal(-1, inner);
            Host.Step();
            Assert.Equal(outer + 1, inner);
        }

        [Fact]
        public void A_failing_item_does_not_stop_the_rest_of_the_drain()
        {
            var dispatcher = MainThreadDispatcher.Active;
            bool after = false;
            using var rec = new LogRecorder();
            dispatcher.Post(() => throw new InvalidOperationException("boom"));
            // The routine sets the flag in its first advance, so one step shows both that the
            // drain went on and that a posted routine begins in that same drain.
            dispatcher.Post(Routine());
            Host.Step();
            Assert.True(after);
            Assert.True(rec.Contains(LogLevel.Error, "boom"));

            IEnumerator Routine()
            {
                after = true;
                yield break;
            }
        }

        [Fact]
        public void Posted_routine_runs_as_a_frame_task_on_the_dispatcher()
        {
            var dispatcher = MainThreadDispatcher.Active;
            var steps = new List<long>();
            dispatcher.Post(Routine());
            Host.Frames(3);
            Assert.Equal(2, steps.Count);
            // One yield of null is one frame, so the second entry comes exactly one frame after
            // the first.
            Assert.Equal(steps[0] + 1, steps[1]);

            IEnumerator Routine()
            {
                steps.Add(Time.FrameCount);
                yield return null;
                steps.Add(Time.FrameCount);
            }
        }

        [Fact]
        public void CoroutinesHandler_survives_scene_loads_and_its_tasks_end_with_it()
        {
            var handler = CoroutinesHandler.Create();
            Assert.StartsWith("VeskHandler-", handler.Node.Name);
            Assert.Same(Host.Engine.Scenes.Persistent, handler.Node.Scene);
            int ticks = 0;
            handler.StartTask(Forever());
            Host.Frames(2);
            // StartTask advances the routine once straight away, and two frames add two more
            // ticks: 1 + 2 = 3.
            Assert.Equal(3, ticks);
            handler.Destroy();
            Host.Step(); // destroy is deferred to the frame's flush
            Assert.False(handler.Alive());
            // The count is taken after the handler is gone, so any later tick would come from a
            // task that outlived it.
            int atDestroy = ticks;
            Host.Frames(3);
            Assert.Equal(atDestroy, ticks);

            IEnumerator Forever()
            {
                while (true) { ticks++; yield return null; }
            }
        }
    }
}
