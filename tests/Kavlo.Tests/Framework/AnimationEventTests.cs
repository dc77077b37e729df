/*
 * Pins how AnimationEvent invokes its listeners: over the list as it stood at the start of the
 * call, past a listener that throws, correctly when nested, and without allocating. Each test uses
 * its own event and checks a log or a counter.
 */
using Vesk.Animations;

namespace Kavlo.Tests.Framework
{
    public class AnimationEventTests
    {
        [Fact]
        public void Listeners_run_as_they_stood_when_the_invocation_began_and_a_failing_one_stops_none()
        {
            var e = new AnimationEvent();
            var log = new List<string>();
            // Held in variables because removal needs the same delegate that was added.
            Action late = () => log.Add("late");
            Action second = () => log.Add("second");
            e.AddListener(() =>
            {
                log.Add("first");
                // Changes made by a listener count from the next invocation.
                e.RemoveListener(second);
                e.AddListener(late);
            });
            e.AddListener(second);
            e.AddListener(() => throw new InvalidOperationException("boom"));
            e.AddListener(() => log.Add("last"));

            e.Invoke();
            Assert.Equal(new[] { "first", "second", "last" }, log);
            log.Clear();
            e.Invoke();
            // The first call removed "second" and put "late" at the end. The first listener adds
            // "late" again during this call, but that copy waits for the next one, so it is logged
            // once here.
            Assert.Equal(new[] { "first", "last", "late" }, log);
        }

        [Fact]
        public void An_invocation_from_inside_a_listener_runs_the_listeners_of_its_own_start()
        {
            var e = new AnimationEvent();
            var log = new List<string>();
            int depth = 0;
            e.AddListener(() =>
            {
                log.Add("a" + depth);
                // The depth check stops the recursion after one nested call. The outer call logs
                // a0, the inner one runs in full as a1 and b, and then the outer one goes on with
                // its own b.
                if (depth++ == 0) e.Invoke();
            });
            e.AddListener(() => log.Add("b"));
            e.Invoke();
            Assert.Equal(new[] { "a0", "a1", "b", "b" }, log);
        }

        [Fact]
        public void Invoking_makes_no_garbage()
        {
            var e = new AnimationEvent();
            int calls = 0;
            for (int i = 0; i < 9; i++) e.AddListener(() => calls++);
            // Measured after the listeners are added, so their closures do not count. There is no
            // warm-up call, so even the first Invoke must not allocate. Nine listeners times
            // twenty calls give 180.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) e.Invoke();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(180, calls);
        }
    }
}
