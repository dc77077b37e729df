using System.Diagnostics;
using System.Numerics;
using Kavlo.Runtime.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kavlo.Runtime.Raylib
{
    public sealed class RaylibDriverOptions
    {
        public int Width = 540;
        public int Height = 960;
        public string Title = "Kavlo";
        /// <summary>Exit after this many frames (0: run until the window closes).</summary>
        public int Frames;
        /// <summary>PNG of the last frame, written before exit.</summary>
        public string ScreenshotPath;
        public string DataDir;
        /// <summary>Builds the renderer once the window (and its GL context) exists; the canvas renderer by default.</summary>
        public Func<int, int, IRenderer> CreateRenderer = (w, h) => new RaylibRenderer(w, h);
        /// <summary>Asked before each frame: true makes that frame the last one (with its screenshot).</summary>
        public Func<bool> StopWhen;
        /// <summary>Keep every frame's CPU time (for --perf and benches; a long session would grow the list).</summary>
        public bool RecordFrameTimes;
        /// <summary>
        /// Called once the window is open, before the first frame and, unless they were made while it
        /// opened (<see cref="BootWhileWindowOpens"/>), before the renderer and the engine: a head takes
        /// here what it started on workers while the window opened.
        /// </summary>
        public Action WindowOpened;
        /// <summary>
        /// The audio device opened, the renderer and the engine made, the boot run and the first scene
        /// built on a worker while the window opens, so the first frame only wakes and draws it. The
        /// boot must then not call the window or GL (text is measured from the font files, as always);
        /// off, all of it runs on this thread once the window is open.
        /// </summary>
        public bool BootWhileWindowOpens;
        /// <summary>
        /// A head's start-up work that needs no window, run first on the worker that boots while the
        /// window opens (without one, on this thread before the window opens), so the window is asked
        /// for as soon as the display has answered.
        /// </summary>
        public Action WhileWindowOpens;
        /// <summary>Called once the engine exists, before the first frame: register scenes, load the first one.</summary>
        public Action<Engine> Boot;
        /// <summary>Called with the engine's render phase (begin, draw, end); draws the canvases by default.</summary>
        public Action<IRenderer> Draw = Kavlo.Runtime.UI.UISystem.RenderFrame;
        /// <summary>
        /// A frame whose draws match the one on screen is not painted again (the window keeps
        /// showing it; input is still polled and frames still paced), and one that differs only in
        /// a part repaints that part. Off repaints every frame whole.
        /// </summary>
        public bool SkipUnchangedFrames = true;
        /// <summary>
        /// 4x multisampling. Off by default: our art is anti-aliased in its textures and text by
        /// its atlas, so it only sharpens the edges of the dice meshes, at about twice the fill cost.
        /// </summary>
        public bool Msaa;
        /// <summary>
        /// Engine steps a second once the picture has stood still for a moment (0 keeps the full
        /// rate). Input is still looked at every display frame in between and ends the wait at once;
        /// a timer's change shows at the next step. Applies to a window that runs until it is closed
        /// (<see cref="Frames"/> 0), so a run of a counted number of frames keeps its length.
        /// </summary>
        public int IdleFrameRate = DefaultIdleFrameRate;
        public const int DefaultIdleFrameRate = 15;
    }

    /// <summary>Start-up's steps (<see cref="Stopwatch"/> timestamps, 0 until reached).</summary>
    public struct StartupMarks
    {
        public long Run, WindowOpening, WindowOpen, BootJoined, FirstFrame;
        /// <summary>When the worker that boots while the window opens had made the engine, and had built the first scene.</summary>
        public long EngineMade, BootBuilt;
    }

    /// <summary>
    /// The desktop driver: one real window. Frames are paced here (not by a vsync hint, which is
    /// fixed at window creation), from the target rate and vsync count, by sleeping.
    /// Focus maps to focus events, minimise to pause, and closing to pause(true), a prefs flush and exit.
    /// </summary>
    public sealed class RaylibDriver
    {
        readonly RaylibDriverOptions _o;
        public Engine Engine { get; private set; }
        /// <summary>What the engine draws into: the frame recorder over the window, or the window's renderer itself.</summary>
        public IRenderer Renderer { get; private set; }
        /// <summary>The renderer that paints the window.</summary>
        public IRenderer WindowRenderer { get; private set; }
        /// <summary>Set when unchanged frames are skipped.</summary>
        public FrameRecorder Recorder { get; private set; }
        /// <summary>Frames run and frames that were painted and presented.</summary>
        public long FramesRun { get; private set; }
        public long FramesPainted { get; private set; }
        /// <summary>Steps after which the window waited at its idle rate, the picture standing still.</summary>
        public long IdleSteps { get; private set; }
        public TimeSpan StartupToFirstFrame { get; private set; }
        /// <summary>
        /// From the start of <see cref="Run"/> to the moment the first picture with something in it
        /// was on screen (the rest of that frame's work may come after it); zero until then.
        /// </summary>
        public TimeSpan StartupToFirstPicture { get; private set; }
        /// <summary>The <see cref="Stopwatch"/> timestamp of that moment (0 until then).</summary>
        public long FirstPictureTimestamp { get; private set; }
        /// <summary>Start-up's steps as <see cref="Stopwatch"/> timestamps, for a bench to say where the time to the first picture goes.</summary>
        public StartupMarks Marks;
        /// <summary>CPU time of every frame after the first, kept only when <see cref="RaylibDriverOptions.RecordFrameTimes"/> is set.</summary>
        public List<double> FrameCpuMs { get; } = new List<double>();
        /// <summary>Runs before each frame (benches drive their scene with it).</summary>
        public Action BeforeFrame;

        public RaylibDriver(RaylibDriverOptions options) { _o = options; }

        /// <summary>Exit code of a run that could not open its window.</summary>
        public const int NoWindowExitCode = 2;

        int _closeRequested;

        /// <summary>
        /// Ends the run as a window close does (the pause that saves, a prefs flush), from any thread:
        /// a signal handler asks here. False when a close was already asked for.
        /// </summary>
        public bool RequestClose() => Interlocked.Exchange(ref _closeRequested, 1) == 0;

        public bool CloseRequested => Volatile.Read(ref _closeRequested) != 0;

        public int Run()
        {
            var startup = Stopwatch.StartNew();
            Marks.Run = Stopwatch.GetTimestamp();
            // Before any raylib call: with no display raylib would crash in its first GL call.
            var noWindow = DisplayCheck.Problem();
            if (noWindow != null)
            {
                Log.Error("can't open a window: " + noWindow);
                return NoWindowExitCode;
            }
            NativeHeap.KeepLargeBlocksApart(); // the head does it earlier; hosts that don't still get it
            RaylibLog.Install();
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.SetConfigFlags(_o.Msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
            // The shipped fonts' measuring atlases are built on workers while the window opens.
            static void StartMeasuring()
            {
                var fonts = Path.Combine(Resources.AssetsRoot, "fonts");
                if (Directory.Exists(fonts)) RaylibRenderer.StartMeasuringAtlases(Directory.GetFiles(fonts, "*.ttf"));
            }
            Task.Run(WindowEvents.Resolve);
            IAudioBackend audio = null;
            bool drawFailed = false;
            // The engine as the window will show it: audio, renderer, engine, the draw hook, the boot.
            void MakeAndBoot(int width, int height, bool windowOpen)
            {
                audio = RaylibAudio.Open();
                // The renderer first: the engine is made knowing the surface and its text metrics, so
                // the first layout is the final one.
                WindowRenderer = (_o.CreateRenderer ?? ((w, h) => new RaylibRenderer(w, h)))(width, height);
                Renderer = WindowRenderer;
                if (_o.SkipUnchangedFrames) Renderer = Recorder = new FrameRecorder(WindowRenderer);
                if (WindowRenderer is RaylibRenderer r)
                {
                    // A kept picture pays for itself only where frames repaint their changed part, and it
                    // has no multisampling.
                    if (!_o.SkipUnchangedFrames || _o.Msaa) r.RetainPicture = false;
                }
                Engine = Engine.Create(new EngineOptions
                {
                    DataDir = _o.DataDir,
                    ScreenWidth = Renderer.Width,
                    ScreenHeight = Renderer.Height,
                    TextMetrics = WindowRenderer,
                    // The window's scale as a phone's density (160 per unit of scale), so a medium
                    // rectangle advertisement has its pixel size on a high-density display too.
                    Dpi = windowOpen ? WindowDpi() : 160f,
                    WritePrefsAside = true,
                });
                Engine.Renderer = Renderer;
                Engine.Audio = audio;
                Engine.App.UrlSink = OpenUrl;
                if (_o.Draw != null) Engine.RenderPhase += () =>
                {
                    drawFailed = true;
                    _o.Draw(Renderer);
                    drawFailed = false;
                    if (FirstPictureTimestamp == 0 && (Recorder == null || (Recorder.LastFramePresented && Recorder.LastTriangles > 0)))
                    {
                        FirstPictureTimestamp = Stopwatch.GetTimestamp();
                        StartupToFirstPicture = startup.Elapsed;
                    }
                };
                Marks.EngineMade = Stopwatch.GetTimestamp();
                try { _o.Boot?.Invoke(Engine); }
                catch (Exception e) { Log.Error("RaylibDriver: boot failed: " + e); }
            }

            Thread ahead = null;
            System.Runtime.ExceptionServices.ExceptionDispatchInfo aheadFailed = null;
            if (_o.BootWhileWindowOpens)
            {
                // Nothing else touches the engine until the window is open and this thread is joined.
                ahead = new Thread(() =>
                {
                    try
                    {
                        StartMeasuring();
                        _o.WhileWindowOpens?.Invoke();
                        MakeAndBoot(_o.Width, _o.Height, windowOpen: false);
                        Engine.Scenes.BuildQueued();
                        Marks.BootBuilt = Stopwatch.GetTimestamp();
                    }
                    catch (Exception e) { aheadFailed = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
                }, 16 * 1024 * 1024) { Name = "boot while the window opens" };
                ahead.Start();
            }
            else
            {
                StartMeasuring();
                _o.WhileWindowOpens?.Invoke();
            }
            Marks.WindowOpening = Stopwatch.GetTimestamp();
            RL.InitWindow(_o.Width, _o.Height, _o.Title);
            Marks.WindowOpen = Stopwatch.GetTimestamp();
            DisplayCheck.Release();
            bool windowReady = RL.IsWindowReady();
            ahead?.Join();
            Marks.BootJoined = Stopwatch.GetTimestamp();
            if (!windowReady)
            {
                Log.Error("can't open a window: the window system refused one");
                return NoWindowExitCode;
            }
            aheadFailed?.Throw();
            RL.SetExitKey(KeyboardKey.Null);
            _events = WindowEvents.Attach();
            if (_events == null) Log.Info("RaylibDriver: mouse buttons and wheel are read by state (a click within one event poll is lost)");
            _o.WindowOpened?.Invoke();
            if (ahead == null) MakeAndBoot(RL.GetRenderWidth(), RL.GetRenderHeight(), windowOpen: true);
            else
            {
                // Made at the size asked for: a window that came out otherwise is followed from the first frame.
                Engine.Dpi = WindowDpi();
            }
            string shownTitle = _o.Title;
            Engine.App.WindowTitle = _o.Title;
            var clock = Stopwatch.StartNew();
            double last = 0;
            bool focused = RL.IsWindowFocused();
            bool minimized = false;
            long frame = 0;
            var frameClock = new Stopwatch();
            double lastPaint = 0;
            int shotFrames = 0;

            Marks.FirstFrame = Stopwatch.GetTimestamp();
            while (true)
            {
                bool closing = RL.WindowShouldClose() || CloseRequested;
                double frameStart = clock.Elapsed.TotalSeconds;
                frameClock.Restart();

                bool f = RL.IsWindowFocused();
                if (f != focused) { focused = f; Engine.QueueFocus(f); Recorder?.Invalidate(); }
                bool m = RL.IsWindowMinimized();
                if (m != minimized) { minimized = m; Engine.QueuePause(m); Recorder?.Invalidate(); }
                // A window system without a compositor may lose what is shown when other windows
                // cover it: a still picture is painted again now and then (not often: a software
                // renderer spends more on one repaint than a still window on seconds of steps).
                if (frameStart - lastPaint >= StillRepaintSeconds) Recorder?.Invalidate();
                if (closing) Engine.QueuePause(true);

                PumpInput();
                BeforeFrame?.Invoke();

                bool lastFrame = closing || (_o.Frames > 0 && frame + 1 >= _o.Frames) || (_o.StopWhen?.Invoke() == true);
                if (lastFrame && _o.ScreenshotPath != null && !Renderer.SaveScreenshot(_o.ScreenshotPath))
                    Log.Warning("RaylibDriver: this renderer can't take screenshots");
                var rr = WindowRenderer as RaylibRenderer;
                if (rr != null && (rr.Width != RL.GetRenderWidth() || rr.Height != RL.GetRenderHeight()))
                    rr.Resize(RL.GetRenderWidth(), RL.GetRenderHeight());
                // The screen is the surface drawn on: a resized window rescales the canvases.
                Engine.SetScreenSize(Renderer.Width, Renderer.Height);

                // A text drawn from a stand-in atlas looks sharper once its own is in: paint again.
                if (rr != null && rr.TakeFinishedFonts()) Recorder?.Invalidate();
                rr?.SweepDroppedTextures();
                long painted = rr?.FramesPresented ?? 0;
                double now = clock.Elapsed.TotalSeconds;
                if (rr == null) RL.BeginDrawing();
                Engine.Step((float)(now - last), now);
                last = now;
                if (rr == null) RL.EndDrawing();
                else if (rr.FramesPresented == painted) RL.PollInputEvents(); // nothing painted: the window's events still come in
                if (rr == null || rr.FramesPresented != painted) { FramesPainted++; lastPaint = now; }
                FramesRun++;
                if (!string.Equals(Engine.App.WindowTitle, shownTitle, StringComparison.Ordinal))
                {
                    shownTitle = Engine.App.WindowTitle;
                    RL.SetWindowTitle(shownTitle ?? "");
                }
                frame++;
                frameClock.Stop();
                if (frame > 1 && _o.RecordFrameTimes) FrameCpuMs.Add(frameClock.Elapsed.TotalMilliseconds);
                if (frame == 1) StartupToFirstFrame = startup.Elapsed;

                // The picture comes from a whole painted frame: a last frame whose draw failed or that
                // ended without writing it is followed by more, up to a budget of frames (not seconds).
                if (lastFrame && _o.ScreenshotPath != null && rr != null && (drawFailed || rr.ScreenshotPending)
                    && ++shotFrames <= ScreenshotRetryFrames)
                {
                    Log.Warning("RaylibDriver: the last frame wrote no screenshot; painting another");
                    Recorder?.Invalidate();
                    Pace(clock, frameStart);
                    continue;
                }
                if (lastFrame) break;
                // Skipped frames that looked the same as the one on screen: nothing animates.
                _stillFrames = Recorder != null && !Recorder.LastFrameChanged ? _stillFrames + 1 : 0;
                if (_o.IdleFrameRate > 0 && _o.Frames == 0 && _stillFrames >= StillFramesBeforeIdle) IdleWait(clock, frameStart, focused, minimized);
                else Pace(clock, frameStart);
            }

            Engine.Shutdown(); // writes the preferences
            // The window's renderer, not the recorder over it: its textures and atlases go before the window.
            if (Renderer is IDisposable d) d.Dispose();
            if (!ReferenceEquals(WindowRenderer, Renderer) && WindowRenderer is IDisposable w) w.Dispose();
            try { audio.Shutdown(); } catch (Exception e) { Log.Warning("Audio shutdown: " + e.Message); }
            _events?.Detach();
            _events = null;
            RL.CloseWindow();
            return 0;
        }

        /// <summary>Frames run after the last one, at most, to get its screenshot written.</summary>
        public const int ScreenshotRetryFrames = 120;

        static float WindowDpi()
        {
            var scale = RL.GetWindowScaleDPI();
            return scale.X > 0 && float.IsFinite(scale.X) ? 160f * scale.X : 160f;
        }

        int _displayRate;
        int _stillFrames;

        /// <summary>Seconds after which a picture that has not changed is painted again all the same.</summary>
        public const double StillRepaintSeconds = 5;

        /// <summary>Frames in a row that change nothing on screen before the window steps at its idle rate.</summary>
        public const int StillFramesBeforeIdle = 20;

        /// <summary>Waits out an idle step, polling the window's events each display frame; returns early on any input.</summary>
        void IdleWait(Stopwatch clock, double frameStart, bool focused, bool minimized)
        {
            IdleSteps++;
            double until = frameStart + 1.0 / Math.Max(1, _o.IdleFrameRate);
            double poll = 1.0 / Math.Max(1, _displayRate > 0 ? _displayRate : 60);
            var mouse = RL.GetMousePosition();
            while (true)
            {
                double left = until - clock.Elapsed.TotalSeconds;
                if (left <= 0) return;
                Sleep(Math.Min(left, poll));
                RL.PollInputEvents();
                // The next poll empties raylib's key and text queues: what came in is kept for the next step.
                bool typed = TakeQueuedKeys();
                bool clicked = _events != null
                    ? _events.PendingButtons > 0 || _events.WheelMoved
                    : RL.IsMouseButtonPressed(MouseButton.Left) || RL.IsMouseButtonReleased(MouseButton.Left) || RL.GetMouseWheelMove() != 0;
                if (RL.WindowShouldClose() || CloseRequested || RL.GetMousePosition() != mouse || clicked || typed
                    || RL.IsWindowFocused() != focused || RL.IsWindowMinimized() != minimized || RL.IsWindowResized())
                {
                    _stillFrames = 0;
                    return;
                }
            }
        }

        static void Sleep(double seconds)
        {
#pragma warning disable RS0030 // frame pacing: the one place that sleeps
            if (seconds > 0) Thread.Sleep(TimeSpan.FromSeconds(seconds));
#pragma warning restore RS0030
        }

        void Pace(Stopwatch clock, double frameStart)
        {
            // The display's rate rarely changes: ask the window system about once a second.
            if (_displayRate <= 0 || Engine.Time.FrameCount % 60 == 0)
                _displayRate = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
            int display = _displayRate > 0 ? _displayRate : 60;
            int fps = Application.EffectiveFrameRate(display);
            double target = frameStart + 1.0 / Math.Max(1, fps);
            Sleep(target - clock.Elapsed.TotalSeconds);
        }

        static readonly (KeyboardKey rl, Key key)[] Keys =
        {
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.Kp0, Key.Keypad0), (KeyboardKey.Kp1, Key.Keypad1), (KeyboardKey.Kp2, Key.Keypad2), (KeyboardKey.Kp3, Key.Keypad3),
            (KeyboardKey.Kp9, Key.Keypad9), (KeyboardKey.KpAdd, Key.KeypadPlus), (KeyboardKey.KpSubtract, Key.KeypadMinus),
            (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F12, Key.F12),
        };

        static readonly Dictionary<int, Key> KeyOf = Keys.ToDictionary(k => (int)k.rl, k => k.key);

        Vector2 _lastMouse = new Vector2(float.NaN);
        // Each press and release of the open window, where raylib's window library could be reached.
        WindowEvents _events;
        // Keys and characters taken from raylib's queues while waiting idle, for the next step.
        readonly List<int> _keysTaken = new List<int>(16);
        readonly List<int> _charsTaken = new List<int>(16);

        /// <summary>Moves what raylib queued since its last poll into ours; true when anything came.</summary>
        bool TakeQueuedKeys()
        {
            int before = _keysTaken.Count + _charsTaken.Count, k;
            while ((k = RL.GetKeyPressed()) != 0) _keysTaken.Add(k);
            while ((k = RL.GetCharPressed()) != 0) _charsTaken.Add(k);
            return _keysTaken.Count + _charsTaken.Count != before;
        }

        void PumpInput()
        {
            int h = RL.GetScreenHeight();
            var mp = RL.GetMousePosition();
            var p = new Vector2(mp.X, h - mp.Y); // y up from the bottom-left
            float wheel;
            if (_events != null)
            {
                // Every press and release where it happened, in order: a click within one poll is a tap there.
                var last = _lastMouse;
                foreach (var e in _events.ButtonEvents)
                {
                    var at = new Vector2(e.Position.X, h - e.Position.Y);
                    if (!e.Down && at != last) Engine.Input.Push(new PointerInput { Phase = PointerPhase.Move, Position = at });
                    Engine.Input.Push(new PointerInput { Phase = e.Down ? PointerPhase.Down : PointerPhase.Up, Position = at });
                    last = at;
                }
                _events.ClearButtons();
                if (p != last) Engine.Input.Push(new PointerInput { Phase = PointerPhase.Move, Position = p });
                wheel = _events.TakeWheel();
            }
            else
            {
                if (RL.IsMouseButtonPressed(MouseButton.Left)) Engine.Input.Push(new PointerInput { Phase = PointerPhase.Down, Position = p });
                else if (p != _lastMouse) Engine.Input.Push(new PointerInput { Phase = PointerPhase.Move, Position = p });
                if (RL.IsMouseButtonReleased(MouseButton.Left)) Engine.Input.Push(new PointerInput { Phase = PointerPhase.Up, Position = p });
                wheel = RL.GetMouseWheelMove();
            }
            _lastMouse = p;
            if (wheel != 0) Engine.Input.Push(new PointerInput { Phase = PointerPhase.Scroll, Position = p, ScrollDelta = wheel });
            // Keys from raylib's queue, not its state: a key pressed and let go within one poll still counts.
            TakeQueuedKeys();
            foreach (var k in _keysTaken) if (KeyOf.TryGetValue(k, out var key)) Engine.Input.PushKey(key);
            foreach (var (rl, key) in Keys) if (RL.IsKeyPressedRepeat(rl)) Engine.Input.PushKey(key);
            foreach (var c in _charsTaken) Engine.Input.PushText(char.ConvertFromUtf32(c));
            _keysTaken.Clear();
            _charsTaken.Clear();
        }

        static void OpenUrl(string url)
        {
            // Only web and mail links leave the game; anything else is logged.
            if (!(url.StartsWith("https://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
                  || url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)))
            {
                Log.Warning("OpenURL: refused '" + url + "'");
                return;
            }
            try
            {
                var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(url);
                Process.Start(psi);
            }
            catch (Exception e) { Log.Warning("OpenURL: " + e.Message); }
        }
    }
}
