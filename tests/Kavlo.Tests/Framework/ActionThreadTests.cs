/*
 * Pins the contract of ActionThread, a queue that runs actions one at a time as frame tasks on a
 * host component. Tests build actions with Frames, whose Job routine writes to _log, post them,
 * move time on with Host.Step or Host.Frames, and compare the log. Starts cuts the log down to the
 * order in which actions began. Further cases cover clearing, a host or owner that goes away,
 * failing actions and delays.
 */
using System.Collections;
using Kavlo.Runtime;
using Vesk.Actions;

namespace Kavlo.Tests.Framework
{
    public class ActionThreadTests : HostedTest
    {
        readonly List<string> _log = new List<string>();

        // An action of a given number of frames that logs its start, end and clear.
        IAction Frames(string name, int frames, object owner = null)
            => new IEnumeratorAction(owner ?? this, Job(name, frames), () => _log.Add(name + ":clear"));

        /// <summary>
        /// Start is logged on the first advance and end after the given number of yields, so 2
        /// frames started at f end at f + 2, and 0 frames log both in the same advance.
        /// </summary>
        IEnumerator Job(string name, int frames)
        {
            _log.Add(name + ":start@" + Time.FrameCount);
            for (int i = 0; i < frames; i++) yield return null;
            _log.Add(name + ":end@" + Time.FrameCount);
        }

        [Fact]
        public void Actions_run_one_after_another_and_the_next_starts_in_the_frame_the_previous_ends()
        {
            var thread = new ActionThread(MakeComponent<Plain>());
            var f = Time.FrameCount;
            // The thread is idle, so A starts inside Post, in frame f, without waiting for a step.
            thread.Post(Frames("A", 2));
            thread.Post(Frames("B", 1));
            Assert.False(thread.isIdle);
            Host.Frames(2);
            Assert.False(thread.isIdle);
            // After two steps A has ended and B has begun in the same frame, f + 2, which is why
            // the thread was still busy. This third step ends B at f + 3.
            Host.Step();
            Assert.True(thread.isIdle);
            Assert.Equal(new[] { $"A:start@{f}", $"A:end@{f + 2}", $"B:start@{f + 2}", $"B:end@{f + 3}" }, _log);
        }

        [Fact]
        public void PostImmediate_runs_after_the_running_action_and_before_the_waiting_ones()
        {
            var thread = new ActionThread(MakeComponent<Plain>());
            thread.Post(Frames("A", 1));
            thread.Post(Frames("B", 1));
            // A is already running by now and is not interrupted; C goes to the head of the
            // waiting actions, ahead of B.
            thread.PostImmediate(Frames("C", 1));
            Host.Frames(4);
            Assert.Equal(new[] { "A", "C", "B" }, Starts());
        }

        [Fact]
        public void Clear_stops_the_running_action_calls_its_hook_and_drops_the_rest()
        {
            var thread = new ActionThread(MakeComponent<Plain>());
            thread.Post(Frames("A", 5));
            thread.Post(Frames("B", 1));
            Host.Step();
            thread.Clear();
            Assert.True(thread.isIdle);
            // Six steps are more than A's five frames, so a routine that had survived Clear would
            // have logged its end by now.
            Host.Frames(6);
            // The real frame number of A's start is replaced with 0 to keep the comparison fixed.
            // B leaves no trace: the hook is called for the running action and not for those still
            // waiting.
            Assert.Equal(new[] { "A:start@0", "A:clear" }, _log.Select(l => l.StartsWith("A:start") ? "A:start@0" : l));

            var f = Time.FrameCount;
            // The thread stays usable after Clear, and a zero-frame action begins and ends within
            // Post.
            thread.Post(Frames("D", 0));
            Assert.Contains($"D:start@{f}", _log);
            Assert.True(thread.isIdle);
        }

        [Fact]
        public void Actions_that_end_at_once_do_not_lock_the_queue()
        {
            var thread = new ActionThread(MakeComponent<Plain>());
            // A finishes before Post returns, so the running state must already be reset when B
            // arrives; otherwise B and C would wait for an end that has passed.
            thread.Post(Frames("A", 0));
            thread.Post(Frames("B", 0));
            Assert.True(thread.isIdle);
            thread.Post(Frames("C", 1));
            Host.Step();
            Assert.Equal(new[] { "A", "B", "C" }, Starts());
            Assert.True(thread.isIdle);
        }

        [Fact]
        public void Posting_to_a_thread_whose_host_was_destroyed_drops_the_action()
        {
            var host = MakeComponent<Plain>();
            var thread = new ActionThread(host);
            EngineObject.Destroy(host.Node);
            // Destroy takes effect when the frame is flushed, so the host is really gone only
            // after this step.
            Host.Step();
            thread.Post(Frames("A", 0));
            Host.Step();
            Assert.Empty(_log);
            Assert.Empty(thread.ActionsQueue);
        }

        [Fact]
        public void Queue_starts_again_after_its_host_was_deactivated_mid_action()
        {
            var host = MakeComponent<Plain>();
            var thread = new ActionThread(host);
            thread.Post(Frames("A", 5));
            Host.Step();
            host.Node.SetActive(false);
            Host.Step();
            host.Node.SetActive(true);
            // A had most of its five frames left when the host was switched off. B's start is
            // checked with no step in between, so this Post itself has to get the queue moving
            // again.
            thread.Post(Frames("B", 0));
            Assert.Equal(new[] { "A", "B" }, Starts());
        }

        [Fact]
        public void Action_whose_owner_is_destroyed_ends_at_once_and_the_next_starts()
        {
            var owner = MakeComponent<Plain>("Owner");
            var thread = new ActionThread(MakeComponent<Plain>());
            thread.Post(Frames("A", 1));
            // Kept in a variable so that its Clear can be called directly after the queue has
            // passed over it.
            var orphan = Frames("X", 3, owner);
            thread.Post(orphan);
            thread.Post(Frames("B", 0));
            // X is still waiting behind A when its owner goes. When its turn comes it is skipped
            // without starting, and B begins.
            EngineObject.DestroyImmediate(owner.Node);
            Host.Frames(2);
            Assert.Equal(new[] { "A", "B" }, Starts());
            // With the owner gone, the clear hook must not run even when asked for, since it could
            // touch destroyed objects.
            orphan.Clear();
            Assert.DoesNotContain("X:clear", _log);
        }

        [Fact]
        public void A_failing_action_is_logged_and_the_queue_goes_on()
        {
            var thread = new ActionThread(MakeComponent<Plain>());
            using var rec = new LogRecorder();
            thread.Post(new IEnumeratorAction(this, Failing(), null));
            thread.Post(Frames("B", 0));
            Host.Frames(2);
            Assert.Equal(new[] { "B" }, Starts());
            Assert.True(rec.Contains(LogLevel.Error, "action broke"));
            Assert.True(thread.isIdle);

            static IEnumerator Failing()
            {
                yield return null;
                // The error is raised inside a nested routine and one frame after the start, so it
                // has to be caught while the queue is advancing, not in Post.
                yield return Inner();
            }

            static IEnumerator Inner()
            {
                throw new InvalidOperationException("action broke");
#pragma warning disable CS0162
                // Unreachable, but the yield makes this an iterator, so the exception comes when
                // the routine is advanced and not when Inner is called.
                yield break;
#pragma warning restore CS0162
            }
        }

        [Fact]
        public void Delay_actions_wait_game_time()
        {
            var thread = new ActionThread(MakeComponent<Plain>());
            bool done = false;
            thread.Post(IEnumeratorAction.DelayAction(this, 0.5f, () => done = true));
            // With the time scale at 0 frames pass but game time stands still, so sixty of them
            // must not finish the half-second delay.
            Time.TimeScale = 0f;
            Host.Frames(60);
            Assert.False(done);
            Time.TimeScale = 1f;
            // A little over the 0.5 seconds, so the result does not hang on how the last frame
            // rounds.
            Host.StepSeconds(0.55f);
            Assert.True(done);
            Assert.True(thread.isIdle);
        }

        /// <summary>
        /// Takes the text before the first colon of each start line: "A:start@12" becomes "A".
        /// </summary>
        IEnumerable<string> Starts() => _log.Where(l => l.Contains(":start")).Select(l => l.Substring(0, l.IndexOf(':')));
    }
}
