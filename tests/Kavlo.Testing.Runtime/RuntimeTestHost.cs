using System.Numerics;
using Kavlo.Runtime;

namespace Kavlo.Testing
{
    /// <summary>
    /// The host every test fixture stands on: a headless engine on a manual clock, the
    /// process-wide state put back to its start before and after, and lookups over the live node tree.
    /// </summary>
    public class RuntimeTestHost : IDisposable
    {
        public HeadlessHost Host { get; }
        public Engine Engine => Host.Engine;
        readonly Action _resetStatics;
        bool _disposed;

        public RuntimeTestHost(EngineOptions options = null) : this(options, RuntimeStatics.Reset) { }

        /// <summary>A host whose process-wide state is put back by <paramref name="resetStatics"/>, before and after.</summary>
        protected RuntimeTestHost(EngineOptions options, Action resetStatics)
        {
            _resetStatics = resetStatics;
            _resetStatics();
            Host = new HeadlessHost(options);
        }

        /// <summary>Helpers written against the driver take the host as it is.</summary>
        public static implicit operator HeadlessHost(RuntimeTestHost host) => host?.Host;

        // The headless driver's controls, so a fixture's Host reads like the driver itself.
        public NullRenderer Renderer => Host.Renderer;
        public float FrameTime { get => Host.FrameTime; set => Host.FrameTime = value; }
        public double RealTime => Host.RealTime;
        public void Step(float? dt = null) => Host.Step(dt);
        public void Frames(int n) => Host.Frames(n);
        public void StepSeconds(float seconds) => Host.StepSeconds(seconds);
        public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Host.StepUntil(condition, maxFrames);
        public void AdvanceRealTime(double seconds) => Host.AdvanceRealTime(seconds);

        /// <summary>
        /// Steps until the condition holds, as <see cref="StepUntil"/>; when the frames run out while
        /// worker threads still answer (a busy machine), it goes on stepping, a frame a millisecond,
        /// for up to this much wall time.
        /// </summary>
        public bool StepUntilAnswered(Func<bool> condition, int maxFrames, double overtimeSeconds = 60)
        {
            if (Host.StepUntil(condition, maxFrames)) return true;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!condition())
            {
                if (clock.Elapsed.TotalSeconds > overtimeSeconds) return false;
                Host.Step();
                Thread.Sleep(1);
            }
            return true;
        }

        /// <summary>
        /// Waits for an answer from a worker thread (the embedded store, a picture load) without moving
        /// either clock: frames of no length run what the answer posts, bounded by wall time, so a busy
        /// machine is not a failure and timers in the scene do not run on while it waits.
        /// </summary>
        public bool AwaitAnswer(Func<bool> condition, double seconds = 60)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!condition())
            {
                if (clock.Elapsed.TotalSeconds > seconds) return false;
                Host.Step(0f);
                Thread.Sleep(1);
            }
            return true;
        }
        public void SetFocus(bool focused) => Host.SetFocus(focused);
        public void Pause(bool paused) => Host.Pause(paused);
        public void PointerDown(Vector2 p, int id = 0) => Host.PointerDown(p, id);
        public void PointerMove(Vector2 p, int id = 0) => Host.PointerMove(p, id);
        public void PointerUp(Vector2 p, int id = 0) => Host.PointerUp(p, id);
        public void Scroll(Vector2 p, float delta) => Host.Scroll(p, delta);
        public void Tap(Vector2 p) => Host.Tap(p);
        public bool Tap(Node node) => Host.Tap(node);
        public void Drag(Vector2 a, Vector2 b, int steps = 8) => Host.Drag(a, b, steps);

        /// <summary>The live component of this type on the node of this name; fails when there is none or more than one.</summary>
        public T Find<T>(string name) where T : class
        {
            var found = All<T>().Where(c => c is Component k ? k.Node.Name == name : false).ToList();
            if (found.Count == 1) return found[0];
            throw new Xunit.Sdk.XunitException(found.Count == 0
                ? "no " + typeof(T).Name + " on a node named '" + name + "' in the live tree"
                : found.Count + " of " + typeof(T).Name + " on nodes named '" + name + "' in the live tree");
        }

        /// <summary>Every live component of this type, active or not, in tree order (scenes, then kept-across roots).</summary>
        public List<T> All<T>() where T : class => LiveTree.All<T>(Engine);

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Host.Dispose();
            _resetStatics();
        }
    }
}
