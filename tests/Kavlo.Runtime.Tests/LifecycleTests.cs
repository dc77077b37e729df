/*
 * Fixes the order and the number of hook calls a component gets as its node is created, switched
 * on and off, stepped and destroyed, and as the window loses focus or pauses. The tests build
 * nodes under a live RuntimeTestHost, advance it by frames, then compare what the components
 * recorded. Probe writes to a static list shared by the tests, so a test installs a new list
 * before it adds a probe and clears it to look at one phase alone. Two tests also measure
 * allocated bytes on the current thread.
 */
using System.Collections;
using Kavlo.Runtime;
using Kavlo.Testing;

namespace Kavlo.Runtime.Tests
{
    public class LifecycleTests
    {
        sealed class Probe : Component
        {
            /// <summary>
            /// Static, so the calls can still be read after the component is destroyed. xUnit runs
            /// the tests of one class one after another, which keeps them from writing to each
            /// other's list.
            /// </summary>
            public static List<string> Calls = new();
            public string Tag2 = "";
            protected override void Awake() => Calls.Add(Tag2 + "awake");
            protected override void OnEnable() => Calls.Add(Tag2 + "enable");
            protected override void Start() => Calls.Add(Tag2 + "start");
            protected override void Update() => Calls.Add(Tag2 + "update");
            protected override void LateUpdate() => Calls.Add(Tag2 + "late");
            protected override void OnDisable() => Calls.Add(Tag2 + "disable");
            protected override void OnDestroy() => Calls.Add(Tag2 + "destroy");
            protected override void OnApplicationFocus(bool f) => Calls.Add(Tag2 + "focus:" + f);
            protected override void OnApplicationPause(bool p) => Calls.Add(Tag2 + "pause:" + p);
        }

        /// <summary>
        /// Has no hooks of its own: it is there to own a task without adding to the probe's list.
        /// </summary>
        sealed class Host : Component { }

        sealed class Counter : Component
        {
            /// <summary>
            /// Plain integers, since a list growing inside the hooks would show up in the measured
            /// bytes.
            /// </summary>
            public int Enables, Disables;
            protected override void OnEnable() => Enables++;
            protected override void OnDisable() => Disables++;
        }

        [Fact]
        public void SwitchingATreeOnAndOffRunsItsHooksWithoutAllocating()
        {
            using var h = new RuntimeTestHost();
            var root = new Node("root");
            var counters = new List<Counter>();
            for (int i = 0; i < 4; i++) counters.Add(new Node("child" + i, root).AddComponent<Counter>());
            h.Step();
            // One round before measuring, so that what is allocated only on first use stays out of
            // the count.
            root.SetActive(false); root.SetActive(true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++) { root.SetActive(false); root.SetActive(true); }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // Enables are one from AddComponent, one from the round before measuring and ten
            // measured, 12 in all. Disables lack the first of these, which leaves 11.
            Assert.All(counters, c => Assert.Equal((12, 11), (c.Enables, c.Disables)));
        }

        /// <summary>A booking throws its dice and label and each goes a moment after it lands, while the next roll plays.</summary>
        [Fact]
        public void ObjectsDestroyedAMomentLaterAreQueuedWithoutAllocating()
        {
            using var h = new RuntimeTestHost();
            var nodes = new List<Node>();
            for (int i = 0; i < 24; i++) nodes.Add(new Node("flight" + i));
            h.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Delays run from 0.5 s for the first node to 0.73 s for the last of the 24, so the
            // 1.5 s stepped below outlasts them all.
            foreach (var n in nodes) EngineObject.Destroy(n, 0.5f + nodes.IndexOf(n) * 0.01f);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            h.StepSeconds(1.5f);
            Assert.All(nodes, n => Assert.True(n.IsDestroyed));
        }

        [Fact]
        public void StartRunsNextFrameBeforeUpdateAndDestroyIsDeferred()
        {
            using var h = new RuntimeTestHost();
            Probe.Calls = new();
            var n = new Node("a");
            var p = n.AddComponent<Probe>();
            Assert.Equal(new[] { "awake", "enable" }, Probe.Calls);
            h.Step();
            Assert.Equal(new[] { "awake", "enable", "start", "update", "late" }, Probe.Calls);
            Probe.Calls.Clear();
            // Destroy only queues the node. It stays alive until the next step, in which the probe
            // still gets its update and late calls before disable and destroy.
            EngineObject.Destroy(n);
            Assert.True(n.Alive());
            h.Step();
            Assert.False(n.Alive());
            Assert.False(p.Alive());
            Assert.Equal(new[] { "update", "late", "disable", "destroy" }, Probe.Calls);
        }

        [Fact]
        public void InactiveNodeWakesOnFirstActivationAndDeactivationStopsTasks()
        {
            using var h = new RuntimeTestHost();
            Probe.Calls = new();
            var parent = new Node("p");
            // Switched off before the child exists, so the child is inactive through its parent
            // alone and even its Awake has to wait.
            parent.SetActive(false);
            var child = new Node("c", parent);
            child.AddComponent<Probe>();
            Assert.Empty(Probe.Calls);
            parent.SetActive(true);
            Assert.Equal(new[] { "awake", "enable" }, Probe.Calls);

            var host = parent.AddComponent<Host>();
            int steps = 0;
            IEnumerator Loop() { while (true) { steps++; yield return null; } }
            host.StartTask(Loop());
            h.Frames(3);
            // StartTask runs the loop up to its first yield at once, and each of the three frames
            // adds a step: 1 + 3 = 4.
            Assert.Equal(4, steps);
            parent.SetActive(false);
            h.Frames(3);
            // The count stands still over three more frames because switching the host's node off
            // ended the task.
            Assert.Equal(4, steps);
            Assert.Null(host.StartTask(Loop())); // refused on an inactive host
        }

        [Fact]
        public void FocusAndPauseReachActiveComponents()
        {
            using var h = new RuntimeTestHost();
            Probe.Calls = new();
            new Node("a").AddComponent<Probe>();
            h.Step();
            Probe.Calls.Clear();
            h.SetFocus(false);
            h.Pause(true);
            h.Step();
            Assert.Equal(new[] { "focus:False", "pause:True", "update", "late" }, Probe.Calls);
        }

        /// <summary>
        /// Each input with whether it returns focus: pressing and typing do, moving the pointer and
        /// scrolling do not.
        /// </summary>
        public static TheoryData<string, bool> InputsWhileUnfocused => new()
        {
            { "press", true }, { "key", true }, { "text", true }, { "pointer passing over", false }, { "wheel", false }, { "nothing", false },
        };

        [Theory]
        [MemberData(nameof(InputsWhileUnfocused))]
        public void A_press_in_an_unfocused_window_gives_focus_back_before_it_acts_and_once(string input, bool givesFocus)
        {
            using var h = new RuntimeTestHost();
            Probe.Calls = new();
            new Node("a").AddComponent<Probe>();
            // Focus is lost and stepped through before the list is cleared, so the list below
            // holds only what the input caused.
            h.SetFocus(false);
            h.Step();
            Probe.Calls.Clear();
            var p = new System.Numerics.Vector2(10, 10);
            // "nothing" matches no case on purpose: it shows that a step alone does not bring
            // focus back.
            switch (input)
            {
                case "press": h.PointerDown(p); break;
                case "key": h.Engine.Input.PushKey(Key.Space); break;
                case "text": h.Engine.Input.PushText("a"); break;
                case "pointer passing over": h.PointerMove(p); break;
                case "wheel": h.Scroll(p, 1f); break;
            }
            h.Step();
            Assert.Equal(givesFocus ? new[] { "focus:True", "update", "late" } : new[] { "update", "late" }, Probe.Calls);
            Assert.Equal(givesFocus, h.Engine.HasFocus);
            // The window system's own focus news comes later: told once only.
            Probe.Calls.Clear();
            // If the input already returned focus, this changes nothing and no second focus call
            // may come. Otherwise it is the first news, and the hook runs now.
            h.SetFocus(true);
            h.Step();
            Assert.Equal(givesFocus ? new[] { "update", "late" } : new[] { "focus:True", "update", "late" }, Probe.Calls);
        }

        [Fact]
        public void ExceptionInUpdateIsLoggedAndLoopGoesOn()
        {
            using var h = new RuntimeTestHost();
            using var log = new LogRecorder();
            // Both nodes live in the same host, so the probe's update is reached only if the loop
            // survives the exception thrown beside it.
            new Node("bad").AddComponent<Thrower>();
            Probe.Calls = new();
            new Node("good").AddComponent<Probe>();
            h.Frames(2);
            Assert.Contains("update", Probe.Calls);
            Assert.True(log.Contains(LogLevel.Error, "Thrower.Update failed"));
        }

        /// <summary>
        /// The class name is part of the log text asserted above, so renaming it breaks that test.
        /// </summary>
        sealed class Thrower : Component
        {
            protected override void Update() => throw new InvalidOperationException("boom");
        }
    }
}
