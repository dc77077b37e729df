using System.Numerics;
using Kavlo.Runtime.UI;

namespace Kavlo.Runtime
{
    /// <summary>
    /// Runs the engine without a window, on a manual clock (1/60 s per frame unless told):
    /// real time advances with each step so real-time waits tick too.
    /// </summary>
    public sealed class HeadlessHost : IDisposable
    {
        public Engine Engine { get; }
        public NullRenderer Renderer { get; }
        public float FrameTime = 1f / 60f;
        double _real;

        public HeadlessHost(EngineOptions options = null)
        {
            options ??= new EngineOptions();
            Log.ConsoleEnabled = Environment.GetEnvironmentVariable("KAVLO_TEST_LOG") == "1";
            Renderer = new NullRenderer(options.ScreenWidth, options.ScreenHeight);
            Engine = Engine.Create(options);
            Engine.Renderer = Renderer;
            Engine.RenderPhase += () => UISystem.RenderFrame(Renderer);
        }

        public void Step(float? dt = null)
        {
            float d = dt ?? FrameTime;
            _real += d;
            Engine.Step(d, _real);
        }

        public void Frames(int n) { for (int i = 0; i < n; i++) Step(); }

        /// <summary>Steps frames covering this many seconds.</summary>
        public void StepSeconds(float seconds)
        {
            int n = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
            Frames(Math.Max(1, n));
        }

        /// <summary>Steps until the condition holds; false when it did not within maxFrames.</summary>
        public bool StepUntil(Func<bool> condition, int maxFrames = 600)
        {
            for (int i = 0; i < maxFrames; i++)
            {
                if (condition()) return true;
                Step();
            }
            return condition();
        }

        /// <summary>Moves the real clock only (the game clock stays).</summary>
        public void AdvanceRealTime(double seconds) => _real += seconds;
        public double RealTime => _real;

        public void SetFocus(bool focused) => Engine.QueueFocus(focused);
        public void Pause(bool paused) => Engine.QueuePause(paused);

        public void PointerDown(Vector2 p, int id = 0) => Engine.Input.Push(new PointerInput { Phase = PointerPhase.Down, Id = id, Position = p });
        public void PointerMove(Vector2 p, int id = 0) => Engine.Input.Push(new PointerInput { Phase = PointerPhase.Move, Id = id, Position = p });
        public void PointerUp(Vector2 p, int id = 0) => Engine.Input.Push(new PointerInput { Phase = PointerPhase.Up, Id = id, Position = p });
        public void Scroll(Vector2 p, float delta) => Engine.Input.Push(new PointerInput { Phase = PointerPhase.Scroll, Position = p, ScrollDelta = delta });

        /// <summary>Press and release at a screen point over two frames, through the real raycast.</summary>
        public void Tap(Vector2 p)
        {
            PointerDown(p); Step();
            PointerUp(p); Step();
        }

        /// <summary>Taps the centre of a node on screen; false when it is not on screen.</summary>
        public bool Tap(Node node)
        {
            var p = UISystem.ScreenPointOf(node);
            if (p == null) return false;
            Tap(p.Value);
            return true;
        }

        /// <summary>Drags from a to b in the given number of move steps, one frame each.</summary>
        public void Drag(Vector2 a, Vector2 b, int steps = 8)
        {
            PointerDown(a); Step();
            for (int i = 1; i <= steps; i++) { PointerMove(Vector2.Lerp(a, b, i / (float)steps)); Step(); }
            PointerUp(b); Step();
        }

        public void Dispose()
        {
            Engine.Shutdown();
            if (Engine.TemporaryDataDir)
            {
                try { Directory.Delete(Engine.DataDir, recursive: true); } catch { }
            }
        }
    }
}
