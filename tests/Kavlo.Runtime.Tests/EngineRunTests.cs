/*
 * Checks that state reached through static classes such as Application, Screen, Input and
 * AudioSystem belongs to the current engine. The first test fills one engine with settings, nodes
 * and input, creates a second and looks for leftovers. The others cover the store of held objects,
 * one per type, and what the static classes do when no engine is running. Because Engine.Current
 * is shared by the whole process, a test must end or replace the engine it finds.
 */
using Kavlo.Runtime.Audio;
using Kavlo.Runtime.UI;
using Kavlo.Testing;

namespace Kavlo.Runtime.Tests
{
    /// <summary>What one engine run keeps is the engine's: the next engine starts afresh, with no reset between.</summary>
    public class EngineRunTests
    {
        sealed class Kept { public int Value; }

        [Fact]
        public void A_new_engine_starts_without_anything_the_last_run_left()
        {
            var first = Engine.Create();
            first.Hold<Kept>().Value = 5;
            // The values set here all differ from the defaults expected of the second engine; an
            // equal one would prove nothing.
            Application.TargetFrameRate = 30;
            Application.VSyncCount = 2;
            Application.WindowTitle = "Kavlo (3)";
            Screen.Dpi = 320f;
            var silent = new SilentAudioBackend();
            AudioSystem.Backend = silent;
            var canvas = new Node("Canvas").AddComponent<Canvas>();
            var camera = new Node("Camera").AddComponent<Camera>();
            first.Step(1f / 60f, 1f / 60f);
            EventSystem.SetSelected(canvas.Node);
            // Pushed after the step, so the input is still waiting when the first engine ends. The
            // second engine's step would deliver it if the queue were carried over.
            Input.PushKey(Key.Enter);
            Input.PushText("left behind");
            Assert.Equal((30, 2, "Kavlo (3)", 320f), (Application.TargetFrameRate, Application.VSyncCount, Application.WindowTitle, Screen.Dpi));
            Assert.Same(canvas, Assert.Single(UISystem.CanvasList));
            Assert.Same(camera, Camera.Main);
            Assert.Same(canvas.Node, EventSystem.CurrentSelected);
            Assert.Same(silent, AudioSystem.Backend);

            var second = Engine.Create(); // ends the first
            // The engine is shut down even when an assert fails, so it isn't left running for the
            // next test.
            try
            {
                Assert.Null(second.Held<Kept>());
                Assert.Equal((60, 1, "Kavlo", 160f), (Application.TargetFrameRate, Application.VSyncCount, Application.WindowTitle, Screen.Dpi));
                Assert.Empty(UISystem.CanvasList);
                Assert.NotSame(camera, Camera.Main);
                Assert.Null(EventSystem.CurrentSelected);
                Assert.NotSame(silent, AudioSystem.Backend);
                second.Step(1f / 60f, 1f / 60f);
                Assert.False(Input.GetKeyDown(Key.Enter));
                Assert.Equal("", Input.TextTyped);
            }
            finally { second.Shutdown(); }
        }

        [Fact]
        public void An_engine_holds_one_object_of_a_type_until_it_lets_it_go()
        {
            using var host = new RuntimeTestHost();
            var engine = host.Engine;
            Assert.Null(engine.Held<Kept>());
            var kept = engine.Hold<Kept>();
            // Hold without an argument makes the object on the first call and returns the same one
            // afterwards, while Held looks it up and gives null if there is none.
            Assert.Same(kept, engine.Hold<Kept>());
            Assert.Same(kept, engine.Held<Kept>());
            var other = new Kept { Value = 2 };
            engine.Hold(other);
            Assert.Same(other, engine.Held<Kept>());
            // Holding null is how an object is let go; passing another object, as above, replaces
            // it.
            engine.Hold<Kept>(null);
            Assert.Null(engine.Held<Kept>());
        }

        [Fact]
        public void Without_an_engine_the_faces_read_the_defaults_and_keep_nothing()
        {
            // An earlier test may or may not have left an engine, so the call is conditional.
            Engine.Current?.Shutdown();
            Assert.Null(Engine.Current);
            // Without an engine these writes are dropped silently and don't throw. The reads below
            // give 60 and 160, the same values a new engine starts with.
            Application.TargetFrameRate = 5;
            Screen.Dpi = 999f;
            Input.PushKey(Key.Enter);
            Assert.Equal((60, 160f), (Application.TargetFrameRate, Screen.Dpi));
            Assert.Empty(Input.Events);
            Assert.Empty(UISystem.CanvasList);
            Assert.Equal(Resources.DefaultAssetsRoot, Resources.AssetsRoot);
        }
    }
}
