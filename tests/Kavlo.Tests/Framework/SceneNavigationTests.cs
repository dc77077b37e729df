/*
 * Runs VeskScenesManager transitions in the headless engine and checks callback order, back stack,
 * args and time-outs. The constructor registers four scenes and loads Alpha, so a test starts
 * there with an empty log. Usually a test calls Open to start a transition and Settle to step the
 * host until it is over. Scenes derived from ProbeScene log their callbacks in Events, and
 * Animations decides whether they finish an animation at once, after two frames or only when the
 * test calls the held callback. These collections are static and outlive a test, so the
 * constructor clears them.
 */
using System.Collections;
using Kavlo.Runtime;
using Vesk;
using Vesk.Core.Stub;
using Vesk.Core;
using Vesk.Scenes;

namespace Kavlo.Tests.Framework
{
    public class SceneNavigationTests : HostedTest
    {
        /// <summary>
        /// Never does not drop the callback: it is kept in HeldCallbacks, so a test can call it
        /// late or twice.
        /// </summary>
        public enum Anim { Immediate, TwoFrames, Never }

        /// <summary>
        /// Static because the scenes are made by the engine's builders and hold no reference to the
        /// running test.
        /// </summary>
        static readonly List<string> Events = new List<string>();
        static readonly Dictionary<string, Anim> Animations = new Dictionary<string, Anim>();
        static readonly List<Action> HeldCallbacks = new List<Action>();

        public sealed class SharedViewModel : IViewModel
        {
            public static int Created, Destroyed;
            public void OnCreate() => Created++;
            public void OnDestroy() => Destroyed++;
        }

        /// <summary>
        /// Scenes take the view model in Awake and release it in OnDestroy. It lives while at least
        /// one scene holds it, so whether old and new scene overlap decides if it survives a
        /// transition.
        /// </summary>
        static readonly ViewModelRegistry ViewModels = new ViewModelRegistry().Register(() => new SharedViewModel());

        public abstract class ProbeScene : SceneController, ISceneAnimation
        {
            string N => GetSceneName();
            protected override void Awake()
            {
                Events.Add(N + ".awake");
                ViewModels.Get<SharedViewModel>(this);
            }
            protected override void OnDestroy()
            {
                Events.Add(N + ".destroy");
                ViewModels.Release<SharedViewModel>(this);
            }
            /// <summary>
            /// A missing argument is logged as "-", which keeps it apart from one that was passed.
            /// </summary>
            public override void OnSceneLoaded() => Events.Add(N + ".loaded:" + GetSceneArgs().Get("arg", "-"));
            public override void OnCollapseScene() => Events.Add(N + ".collapse");
            public override void OnUnloadScene() => Events.Add(N + ".unload");
            public void PlaySceneAnimIn(Action callback, string previousScene) => Play(callback, "in<" + previousScene);
            public void PlaySceneAnimOut(Action callback, string nextScene) => Play(callback, "out>" + nextScene);

            void Play(Action callback, string what)
            {
                Events.Add(N + "." + what);
                // A scene without an entry calls back at once, so a test lists only the scenes
                // whose timing matters.
                switch (Animations.TryGetValue(N, out var a) ? a : Anim.Immediate)
                {
                    case Anim.Immediate: callback(); break;
                    case Anim.TwoFrames: StartTask(Later(callback)); break;
                    default: HeldCallbacks.Add(callback); break;
                }
            }

            static IEnumerator Later(Action callback)
            {
                yield return null;
                yield return null;
                callback();
            }
        }

        [VeskScene("Alpha")] public sealed class AlphaScene : ProbeScene { }
        [VeskScene("Beta")] public sealed class BetaScene : ProbeScene { }
        [VeskScene("Gamma")] public sealed class GammaScene : ProbeScene { }
        [VeskScene("Delta")] public sealed class DeltaScene : ProbeScene { }

        public SceneNavigationTests()
        {
            Events.Clear();
            Animations.Clear();
            HeldCallbacks.Clear();
            // The counters are cleared before Alpha is loaded, so that the view model taken in
            // Alpha's Awake is counted: Created is expected to be 1 before any navigation.
            SharedViewModel.Created = SharedViewModel.Destroyed = 0;
            VeskApplication.Initialize<StubApplication>();
            var scenes = Host.Engine.Scenes;
            // Registering only stores a builder; it runs when the scene is loaded, so scenes that
            // a test does not open are not built.
            scenes.Register(0, "Alpha", _ => new Node("Root").AddComponent<AlphaScene>());
            scenes.Register(1, "Beta", _ => new Node("Root").AddComponent<BetaScene>());
            scenes.Register(2, "Gamma", _ => new Node("Root").AddComponent<GammaScene>());
            scenes.Register(3, "Delta", _ => new Node("Root").AddComponent<DeltaScene>());
            scenes.LoadScene(0, LoadSceneMode.Single);
            Host.Step();
            Assert.Equal("Alpha", VeskScenesManager.GetActiveScene());
            // Drops what loading Alpha has logged, so the expected lists begin with the transition
            // itself.
            Events.Clear();
        }

        /// <summary>
        /// The result tells whether the transition was accepted, not that it is finished; Settle
        /// has to follow before the new scene is checked.
        /// </summary>
        static bool Open<T>(bool animate = true, Action<ArgsBundle> args = null)
            => VeskScenesManager.OpenScene(SceneTransition.OpenSceneTransaction<T>(animate), args, true);

        /// <summary>
        /// Both conditions are waited for, since the scene system may still have work queued when
        /// the transition ends. The limit of 1200 steps turns a stuck transition into a false
        /// result instead of an endless loop.
        /// </summary>
        bool Settle() => Host.StepUntil(() => !VeskScenesManager.IsTransitionActive && !Host.Engine.Scenes.HasPendingWork, 1200);

        [Fact]
        public void Transition_activates_the_new_scene_before_unloading_the_old_and_keeps_a_shared_view_model()
        {
            // With two-frame animations the transition cannot finish inside Open, which is why it
            // must still be active right after the call.
            Animations["Alpha"] = Anim.TwoFrames;
            Animations["Beta"] = Anim.TwoFrames;
            Assert.True(Open<BetaScene>(args: b => b.Set("arg", "x")));
            Assert.True(VeskScenesManager.IsTransitionActive);
            Assert.True(Settle());
            Host.Step();

            Assert.Equal(new[]
            {
                "Alpha.collapse", "Alpha.out>Beta",
                "Beta.awake", "Beta.loaded:x", "Beta.in<Alpha",
                "Alpha.unload", "Alpha.destroy",
            }, Events);
            // Beta takes the view model in its Awake before Alpha lets go in OnDestroy, so the one
            // instance passes over: one created, none destroyed.
            Assert.Equal(1, SharedViewModel.Created);
            Assert.Equal(0, SharedViewModel.Destroyed);
            Assert.Equal("Beta", VeskScenesManager.GetActiveScene());
            Assert.Null(Host.Engine.Scenes.GetSceneByName("Alpha"));

            var top = VeskScenesManager.GetLastSceneTransaction();
            Assert.Equal(("Alpha", "Beta"), (top.FromSceneName, top.ToSceneName));
            Assert.Equal("x", VeskScenesManager.GetSceneArgs("Beta").Get("arg", "-"));
        }

        /// <summary>
        /// Not registered in the constructor, because its test needs a builder that records the
        /// frame in which it runs.
        /// </summary>
        [VeskScene("Epsilon")] public sealed class EpsilonScene : ProbeScene { }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void A_new_scene_is_built_in_one_frame_and_woken_in_a_later_one(bool animate)
        {
            long builtAt = -1, awokeAt = -1;
            Host.Engine.Scenes.Register(4, "Epsilon", _ =>
            {
                builtAt = Host.Engine.Time.FrameCount;
                new Node("Root").AddComponent<EpsilonScene>();
            });
            Host.Engine.Scenes.SceneLoaded += (scene, _) => { if (scene.Name == "Epsilon") awokeAt = Host.Engine.Time.FrameCount; };
            Assert.True(Open<EpsilonScene>(animate));
            Assert.True(Settle());
            Assert.Equal("Epsilon", VeskScenesManager.GetActiveScene());
            // The check on builtAt is needed: if the builder had never run, its starting value of
            // -1 would still be below any frame in which the scene woke.
            Assert.True(builtAt >= 0 && awokeAt > builtAt, $"built in frame {builtAt}, woken in frame {awokeAt}");
            Assert.Contains("Epsilon.awake", Events);
        }

        [Fact]
        public void A_second_transition_is_refused_while_one_runs()
        {
            // Keeps the first transition waiting for Alpha's animation, so that the next calls
            // meet it while it runs.
            Animations["Alpha"] = Anim.TwoFrames;
            Assert.True(Open<BetaScene>());
            using var rec = new LogRecorder();
            bool argsBuilt = false;
            Assert.False(Open<GammaScene>(args: _ => argsBuilt = true));
            Assert.False(VeskScenesManager.PopBackStack(null));
            Assert.True(rec.Contains(LogLevel.Info, "VeskSceneManager: Can't open Scene -> Transaction in progress."));
            // Refusal comes before the args callback is run, so a refused caller sees no side
            // effects, and the back stack still holds only the first entry.
            Assert.False(argsBuilt);
            Assert.Single(VeskScenesManager.ScenesBackStack);
            Assert.True(Settle());
            Assert.Null(Host.Engine.Scenes.GetSceneByName("Gamma"));
            Assert.True(Open<GammaScene>());
        }

        [Fact]
        public void Unanimated_transition_skips_only_the_animations()
        {
            Assert.True(Open<BetaScene>(animate: false, args: b => b.Set("arg", "5")));
            Assert.True(Settle());
            Host.Step();
            Assert.Equal(new[] { "Alpha.collapse", "Beta.awake", "Beta.loaded:5", "Alpha.unload", "Alpha.destroy" }, Events);
        }

        [Fact]
        public void Back_stack_pops_to_where_navigation_came_from()
        {
            // The three opens stack Alpha-Beta, Beta-Gamma and Gamma-Delta. Each pop takes the top
            // entry and returns to its origin: Delta to Gamma, then Gamma to Beta, which leaves
            // Alpha-Beta.
            Open<BetaScene>(); Assert.True(Settle());
            Open<GammaScene>(); Assert.True(Settle());
            Open<DeltaScene>(); Assert.True(Settle());
            Assert.Equal("Gamma", VeskScenesManager.GetPreviousScene());
            Assert.True(VeskScenesManager.PopBackStack(null)); Assert.True(Settle());
            Assert.True(VeskScenesManager.PopBackStack(null)); Assert.True(Settle());
            Host.Step();
            Assert.Equal("Beta", VeskScenesManager.GetActiveScene());
            Assert.Equal("Beta", VeskScenesManager.GetCurrentScene());
            var only = Assert.Single(VeskScenesManager.ScenesBackStack);
            Assert.Equal(("Alpha", "Beta"), (only.FromSceneName, only.ToSceneName));
            // A scene named "Untitled" is left out of the count, so the check is that only one
            // registered scene remains loaded.
            Assert.Single(Host.Engine.Scenes.LoadedScenes, s => s.Name != "Untitled");
            // The scene returned to gets a fresh, empty bundle.
            Assert.Empty(VeskScenesManager.GetSceneArgs("Beta").GetRawData());
        }

        [Fact]
        public void Silent_animation_times_out_in_real_time_even_at_time_scale_zero()
        {
            Animations["Alpha"] = Anim.Never;
            using var rec = new LogRecorder();
            Time.TimeScale = 0f;
            Assert.True(Open<BetaScene>());
            // Stops one second short of the limit to show that the transition is still waiting;
            // the steps inside Settle then carry it past the limit although game time stands
            // still.
            Host.StepSeconds(VeskScenesManager.AnimationTimeoutSeconds - 1f);
            Assert.True(VeskScenesManager.IsTransitionActive);
            Assert.True(Settle());
            Assert.True(rec.Contains(LogLevel.Warning, "did not call back"));
            Assert.Equal("Beta", VeskScenesManager.GetActiveScene());

            // The late callback of the finished transition must not touch the next one.
            Animations["Beta"] = Anim.TwoFrames;
            Assert.True(Open<GammaScene>());
            int before = Events.Count;
            // This is the callback Alpha was given in the first transition. Beta's two-frame
            // animation has the new transition waiting for a callback of its own, the moment at
            // which a stale one could be mistaken for it.
            HeldCallbacks[0]();
            Assert.Equal(before, Events.Count);
            Assert.True(Settle());
            Assert.Equal("Gamma", VeskScenesManager.GetActiveScene());
        }

        [Fact]
        public void Callback_called_twice_goes_on_once()
        {
            Animations["Alpha"] = Anim.Never;
            Open<BetaScene>(animate: true);
            HeldCallbacks[0]();
            // A second call that got through would load Beta or unload Alpha twice, which the
            // three single-entry checks below would show.
            HeldCallbacks[0]();
            Assert.True(Settle());
            Host.Step();
            Assert.Single(Events, e => e == "Beta.awake");
            Assert.Single(Events, e => e == "Alpha.unload");
            Assert.Single(Host.Engine.Scenes.LoadedScenes, s => s.Name == "Beta");
        }

        [Fact]
        public void Scene_args_fall_back_to_the_stored_bundle_then_to_a_fresh_one()
        {
            var alpha = Host.Engine.Scenes.GetSceneByName("Alpha").FindRootComponent<AlphaScene>();
            // Alpha was loaded directly and received no bundle, so it gets an empty one. That
            // bundle is not stored under the scene's name, hence the null two lines on.
            var fresh = alpha.GetSceneArgs();
            Assert.Empty(fresh.GetRawData());
            Assert.Null(VeskScenesManager.GetSceneArgs("Alpha"));
            var stored = new ArgsBundle();
            VeskScenesManager.SceneArgs["Alpha"] = stored;
            Assert.Same(stored, alpha.GetSceneArgs());
            // A bundle handed to the scene itself now wins over the stored one, which completes
            // the order: received, stored, fresh.
            alpha.OnReceiveArgsBundle(new ArgsBundle());
            Assert.NotSame(stored, alpha.GetSceneArgs());
        }

        [Fact]
        public void Unknown_scene_is_refused_without_locking_navigation()
        {
            // The name has no registered scene. The refusal must leave neither an active
            // transition nor a stack entry behind, and the Open at the end proves that navigation
            // still works.
            var t = new SceneTransition { ToSceneName = "Nowhere", Animate = true };
            Assert.False(VeskScenesManager.OpenScene(t, null, true));
            Assert.False(VeskScenesManager.IsTransitionActive);
            Assert.Empty(VeskScenesManager.ScenesBackStack);
            Assert.True(Open<BetaScene>());
        }

        [Fact]
        public void Single_mode_open_replaces_the_old_scene_and_stores_no_bundle()
        {
            // Here Alpha is destroyed before Beta wakes, the reverse of the normal transition.
            // With no overlap the shared view model loses its last holder and is destroyed once.
            // Beta still receives "s", though nothing is stored under its name.
            Assert.True(VeskScenesManager.OpenSceneSync(SceneTransition.OpenSceneTransaction<BetaScene>(true), b => b.Set("arg", "s"), true));
            Assert.True(Settle());
            Assert.Equal(new[]
            {
                "Alpha.unload", "Alpha.collapse", "Alpha.out>Beta",
                "Alpha.destroy", "Beta.awake", "Beta.loaded:s", "Beta.in<Alpha",
            }, Events);
            Assert.Null(VeskScenesManager.GetSceneArgs("Beta"));
            Assert.Equal(1, SharedViewModel.Destroyed);
        }

        [Fact]
        public void Reopening_the_active_scene_reloads_it_marked_as_reloaded()
        {
            Assert.True(VeskScenesManager.OpenOrReloadScene(SceneTransition.OpenSceneTransaction<AlphaScene>(true), null, true));
            Assert.True(Settle());
            Host.Step();
            // The scene is looked up again because the reload has built a new component; the flag
            // reaches it through its args, and no back stack entry is added.
            var alpha = Host.Engine.Scenes.GetSceneByName("Alpha").FindRootComponent<AlphaScene>();
            Assert.True(alpha.GetSceneArgs().Get(DefaultSceneParams.Reloaded, false));
            Assert.Empty(VeskScenesManager.ScenesBackStack);
        }

        [Fact]
        public void Transitions_build_and_reverse()
        {
            var t = SceneTransition.OpenSceneTransaction<GammaScene>(true);
            Assert.Equal(("Gamma", (string)null, true, false), (t.ToSceneName, t.FromSceneName, t.Animate, t.Reverse));
            t.FromSceneName = "Beta";
            // Reversing swaps the two names and sets Reverse, while Animate carries over: Beta to
            // Gamma becomes Gamma to Beta.
            var r = t.ReverseTransition();
            Assert.Equal(("Beta", "Gamma", true, true), (r.ToSceneName, r.FromSceneName, r.Animate, r.Reverse));
        }
    }
}
