using Vesk.Threads;
using Kavlo.Platform;
using Kavlo.Runtime;
using Vesk;
using Kavlo.UI;

namespace Kavlo.App
{
    /// <summary>The entry component of scene 0: builds the application after the first frame, then opens the launcher.</summary>
    public class ApplicationEnterPoint : Component
    {
        /// <summary>The head's services, set by the scene builder before this wakes.</summary>
        public PlatformServices Services;
        /// <summary>The roads between screens (none: the plain one), set with the services.</summary>
        public Navigator Navigator;

        /// <summary>
        /// How the application's creation shares the frames, held by the engine (a window's head sets it; without
        /// it the whole creation runs at the end of the first frame, as hosts without a window have it).
        /// </summary>
        public sealed class CreationPace
        {
            /// <summary>The share of a frame the creation takes before it lets the frame pass (0: a piece a frame).</summary>
            public double FrameShareMs = double.PositiveInfinity;

            /// <summary>Whether the style libraries are loaded on frames of their own once the application is built, before a screen reads them.</summary>
            public bool StylesAhead;

            /// <summary>Whether the cache database is opened on a worker (a first run creates it) while the creation goes on.</summary>
            public bool DatabaseOnWorker;

            /// <summary>What a window's head sets: well inside a frame at 60 a second, beside the frame's own work.</summary>
            public static CreationPace Window() => new CreationPace { FrameShareMs = 6, StylesAhead = true, DatabaseOnWorker = true };
        }

        // Built from the end of the first frame, once the loading pictures built with this scene are on
        // screen, a share of each frame at a time: the window shows them while the services start. The
        // launcher is loaded once the application is whole, and finds it ready.
        protected override void Awake() => StartTask(CreateApplication());

        System.Collections.IEnumerator CreateApplication()
        {
            yield return WaitEndOfFrame.Instance;
            var pace = Engine.Current?.Held<CreationPace>();
            double share = pace?.FrameShareMs ?? double.PositiveInfinity;
            if (pace?.DatabaseOnWorker == true) Engine.Current.Hold(new Kavlo.Core.DB.TavlorinDbManager.OpenOnWorker());
            long since = System.Diagnostics.Stopwatch.GetTimestamp();
            foreach (var _ in VeskApplication.InitializeInSteps(() => new KavloApplication(Services ?? new PlatformServices(), Navigator)))
            {
                if (System.Diagnostics.Stopwatch.GetElapsedTime(since).TotalMilliseconds < share) continue;
                yield return null;
                since = System.Diagnostics.Stopwatch.GetTimestamp();
            }
            if (pace?.StylesAhead == true) MainThreadDispatcher.MainInstance?.StartTask(Kavlo.Core.Environment.Styles.StyleAssets.LoadAhead());
            // The launcher is build index 1; the single load replaces scene 0.
            Engine.Current.Scenes.LoadScene(1, LoadSceneMode.Single);
        }
    }
}
