using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Kavlo;
using Kavlo.Platform.Embedded;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;
using Kavlo.UI.Game;
using Kavlo.UI.Showcase;
using Kavlo.UI.MainMenu;
using Kavlo.UI.View.Kavlo;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

// Frame cost of the game window beside a bare Raylib-cs program of ours, both 540x960 at 60 frames
// a second, run at the same time under the same display, each in its own process, for the same
// number of frames. Per program: process CPU (user + system) over the measured frames, peak memory,
// main-thread frame time (median, p99, worst) and main-thread CPU per frame (median: a frame's time above it
// is waiting, mostly on the software renderer's threads), bytes allocated per frame on the main thread, frames
// painted, the time from process start to the first picture on screen; for the game also its slowest
// frame after that. Cases: the loading screen, the widget showcase held still, the showcase with its coins
// flying (continuous animation), the game screen rolling dice, and the scene changes (launcher, menu,
// a Solo game to its end panel and result dialog, menu, tutorial, menu, live event, menu, game again),
// each printed with its slowest frame beside the bare program's slowest over the same moments (in that case the
// bare program runs until the walk ends), and a line for the whole walk.
//
// dotnet run -c Release --project bench/Kavlo.Frame.Bench [-- --frames N] [--cases loading,showcase,animation,game,scenes] [--legacy] [--shots DIR]
// --legacy runs the game window as it was first built (every frame painted, 4x multisampling) for comparison.
// --shots DIR writes the scenes case's window as each step has settled (DIR/NN-step.png), to compare screens between
// builds; the frames that write them are slow, so time a run without it.
// Each step prints its slowest frame's wall time with the main thread's CPU, the collector's pauses and the main thread's
// waits in it, and the step's busiest frame by main-thread CPU. For profiling a child: KAVLO_BENCH_TS=FILE writes each
// frame's start (Stopwatch ticks, CLOCK_MONOTONIC), KAVLO_BENCH_LOG=1 keeps the game's log on the console.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

string Arg(string name, string def) { int i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length ? args[i + 1] : def; }
int frames = int.Parse(Arg("--frames", "600"));
int warm = int.Parse(Arg("--warm", "60"));

int childAt = Array.IndexOf(args, "--child");
if (childAt >= 0 || Environment.GetEnvironmentVariable(Child.Marker) != null)
{
    // A child never starts children of its own, whatever its arguments say.
    if (childAt < 0 || childAt + 2 >= args.Length) { Console.Error.WriteLine("bench child started without a case"); return 2; }
    Log.ConsoleEnabled = Environment.GetEnvironmentVariable("KAVLO_BENCH_LOG") != null;
    var r = args[childAt + 1] == "game" ? GameChild.Run(args[childAt + 2], warm, frames, args.Contains("--legacy")) : Bare.Run(args[childAt + 2], warm, frames, Arg("--until", null));
    Console.WriteLine("RESULT " + JsonSerializer.Serialize(r, new JsonSerializerOptions { IncludeFields = true }));
    return 0;
}

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("Kavlo.Frame.Bench needs a display (run it under Xvfb: xvfb-run -a dotnet run ...)");
    return 2;
}
var cases = Arg("--cases", "loading,showcase,animation,game,scenes").Split(',', StringSplitOptions.RemoveEmptyEntries);
bool legacy = args.Contains("--legacy");
var shots = Arg("--shots", null);
Console.WriteLine($"Kavlo frame bench: window 540x960 at 60 fps, {frames} measured frames after {warm} warm-up frames, " +
                  $"game and bare Raylib run side by side; {Environment.ProcessorCount} cores, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}" +
                  (legacy ? "; game window in legacy mode (every frame painted, 4x MSAA)" : ""));
Console.WriteLine($"{"case",-10} {"program",-12} {"frames",6} {"painted",7} {"CPU s",6} {"% core",6} {"peak MB",7} {"median",7} {"p99",7} {"worst",7} {"B/frame",8}  draws");
foreach (var c in cases)
{
    var extra = (legacy ? " --legacy" : "") + (shots != null ? " --shots \"" + Path.GetFullPath(shots) + "\"" : "");
    // The scenes walk takes as long as it takes: the bare program runs until it ends, so every step has the bare
    // program's frames of the same moments beside it.
    var until = c == "scenes" ? Path.Combine(Path.GetTempPath(), "kavlo-frame-bench-until-" + Guid.NewGuid().ToString("N")) : null;
    var game = Child.Start($"--child game {c} --frames {frames} --warm {warm}{extra}");
    var bare = Child.Start($"--child bare {c} --frames {frames} --warm {warm}" + (until != null ? $" --until \"{until}\"" : ""));
    var g = Child.Result(game);
    if (until != null) File.WriteAllText(until, "");
    var b = Child.Result(bare);
    if (until != null) File.Delete(until);
    if (g == null || b == null) { Console.WriteLine($"{c,-10} failed (see above)"); continue; }
    Print(c, "game", g);
    Print("", "bare Raylib", b);
    foreach (var seg in g.Segments)
    {
        var (bareMs, bareCpu) = b.SlowestBetween(seg.FromTs, seg.ToTs);
        Console.WriteLine($"{"",-10} {"  scene",-12} {seg.Name,-34} frames #{seg.From}-#{seg.To}, slowest {seg.SlowestMs,6:0.0} ms (#{seg.SlowestFrame})" +
                          $" (main thread CPU {seg.SlowestCpuMs,5:0.0}, GC pauses {seg.SlowestGcMs,5:0.0}, waits {seg.SlowestWaits,2}, preempted {seg.SlowestPreempted,2}); busiest main thread {seg.BusiestCpuMs,5:0.0} ms CPU (#{seg.BusiestFrame})" +
                          $"; bare meanwhile: slowest {bareMs,5:0.0} ms (main thread CPU {bareCpu,4:0.0})" +
                          (seg.SlowestMs > 50 ? "  over 50 ms" : "") + (seg.BusiestCpuMs > 50 ? "  CPU over 50 ms" : ""));
    }
    if (g.Segments.Count > 0)
    {
        Console.WriteLine($"{"",-10} {"  bare",-12} {"slowest frame of its run",-34} {b.Worst,6:0.0} ms, busiest main thread {b.BusiestCpuMs,5:0.0} ms CPU");
        // One line to compare runs by: the walk's slowest frame after the first and its CPU, beside the bare program's over the same time.
        var worst = g.Segments.OrderByDescending(x => x.SlowestMs).First();
        var (bw, bc) = b.SlowestBetween(g.Segments[0].FromTs, g.Segments[^1].ToTs);
        Console.WriteLine($"{"",-10} {"  walk",-12} slowest frame {worst.SlowestMs:0.0} ms (main thread CPU {worst.SlowestCpuMs:0.0}, in \"{worst.Name}\"), busiest main thread {g.Segments.Max(x => x.BusiestCpuMs):0.0} ms CPU, " +
                          $"steps over 50 ms: {g.Segments.Count(x => x.SlowestMs > 50)} of {g.Segments.Count}; bare over the walk: slowest {bw:0.0} ms (CPU {bc:0.0}), frames over 50 ms {b.OverBetween(50, g.Segments[0].FromTs, g.Segments[^1].ToTs)}, " +
                          $"game frames over 50 ms {g.Segments.Sum(x => x.Over50)}");
    }
    Console.WriteLine($"{"",-10} {"game/bare",-12} CPU (share of a core) x{Ratio(g.CpuSeconds / g.WallSeconds, b.CpuSeconds / b.WallSeconds)}, main thread CPU per frame (median) x{Ratio(g.MainCpuMedian, b.MainCpuMedian)} ({g.MainCpuMedian:0.00} vs {b.MainCpuMedian:0.00} ms), frame median x{Ratio(g.Median, b.Median)}, p99 x{Ratio(g.P99, b.P99)}, peak memory x{Ratio(g.PeakMb, b.PeakMb)}" +
                      $"; game: first drawn frame (#{g.FirstFrame}) {g.FirstFrameMs:0} ms after process start (bare: {b.FirstFrameMs:0} ms), next frame began {g.AfterFirstPictureMs:0.0} ms after its picture, slowest frame after it {g.WorstAfterFirstMs:0.0} ms (#{g.WorstAfterFirstFrame})" +
                      (g.WarmJitProfile ? "; start-up JIT profile of an earlier run" : "; no start-up JIT profile yet (first run)") +
                      $"; game frames painted in part {g.PaintedInPart} of {g.Painted}, focus changes while measured {g.FocusChanges}" + (g.FocusChanges > 0 ? " (each repaints the whole: figures not comparable)" : ""));
    if (g.Steps.Length > 0) Console.WriteLine($"{"",-10} {"  start-up",-12} game (ms from process start): {g.Steps}; bare: {b.Steps}");
}
return 0;

static string Ratio(double a, double b) => b <= 0 ? "-" : (a / b).ToString("0.00");

static void Print(string c, string who, Result r) =>
    Console.WriteLine($"{c,-10} {who,-12} {r.Frames,6} {r.Painted,7} {r.CpuSeconds,6:0.00} {r.CpuSeconds / r.WallSeconds * 100,5:0.0}% {r.PeakMb,7:0} " +
                      $"{r.Median,5:0.00}ms {r.P99,5:0.00}ms {r.Worst,5:0.0}ms {r.BytesPerFrame,8:0.#}  {r.Draws}");

public sealed class Result
{
    public int Frames, Painted;
    public double CpuSeconds, WallSeconds, PeakMb, Median, P99, Worst, BytesPerFrame;
    /// <summary>The main thread's CPU in its busiest measured frame, and its median over the measured frames.</summary>
    public double BusiestCpuMs, MainCpuMedian;
    public double FirstFrameMs, WorstAfterFirstMs;
    /// <summary>From the first picture on screen to the start of the next frame (a frame's pace is 16.7 ms).</summary>
    public double AfterFirstPictureMs;
    public int WorstAfterFirstFrame, FirstFrame;
    public bool WarmJitProfile;
    public string Draws = "";
    /// <summary>Measured frames in which the window's focus had changed (each repaints the whole and pauses or resumes the game), and frames painted only in part.</summary>
    public int FocusChanges, PaintedInPart;
    /// <summary>Where the time to the first picture went: each start-up step's end, in ms from process start.</summary>
    public string Steps = "";
    /// <summary>The scenes case: each scene change with its frames and slowest frame.</summary>
    public List<Segment> Segments = new List<Segment>();
    /// <summary>The bare program in the scenes case: each frame's start (Stopwatch ticks, one clock for both processes), wall ms and main-thread CPU ms.</summary>
    public List<long> FrameStarts = new List<long>();
    public List<double> FrameMs = new List<double>(), FrameCpu = new List<double>();

    public (double ms, double cpu) SlowestBetween(long from, long to)
    {
        double ms = 0, cpu = 0;
        for (int i = 0; i < FrameStarts.Count; i++)
            if (FrameStarts[i] >= from && FrameStarts[i] <= to && FrameMs[i] > ms) { ms = FrameMs[i]; cpu = FrameCpu[i]; }
        return (ms, cpu);
    }

    public int OverBetween(double limit, long from, long to)
    {
        int n = 0;
        for (int i = 0; i < FrameStarts.Count; i++)
            if (FrameStarts[i] >= from && FrameStarts[i] <= to && FrameMs[i] > limit) n++;
        return n;
    }
}

public sealed class Segment
{
    public string Name = "";
    public int From, To, SlowestFrame, BusiestFrame;
    /// <summary>Wall time of the slowest frame, the main thread's CPU in it, and the main thread's CPU in the step's busiest frame.</summary>
    public double SlowestMs, SlowestCpuMs, BusiestCpuMs;
    /// <summary>In the slowest frame: the collector's pauses, and the times the main thread waited (voluntary switches) or was preempted.</summary>
    public double SlowestGcMs;
    public long SlowestWaits, SlowestPreempted;
    /// <summary>When the step began and ended (Stopwatch ticks), and how many of its frames took over 50 ms.</summary>
    public long FromTs, ToTs;
    public int Over50;
}

static class Child
{
    public const string Marker = "KAVLO_FRAME_BENCH_CHILD";

    public static Process Start(string arguments) => Kavlo.Bench.BenchProcess.Start(Marker, arguments);

    public static Result Result(Process p)
    {
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            p.Kill(true);
            p.WaitForExit();
            // The scenes case announces each step as it begins: the last one is the one that hung.
            var last = stdout.Result.Split('\n').LastOrDefault(l => l.StartsWith(SceneWalk.StepLine));
            Console.WriteLine("child timed out" + (last != null ? " in step \"" + last.Substring(SceneWalk.StepLine.Length).Trim() + "\"" : ""));
            return null;
        }
        foreach (var line in stdout.Result.Split('\n'))
            if (line.StartsWith("RESULT ")) return JsonSerializer.Deserialize<Result>(line.Substring(7), new JsonSerializerOptions { IncludeFields = true });
        Console.WriteLine("child failed (exit " + p.ExitCode + "):\n" + stdout.Result + stderr.Result);
        return null;
    }
}

static class Measure
{
    public static double PeakMb() => Kavlo.Bench.BenchProcess.StatusMb("VmHWM");

    public static double Cpu() { using var p = Process.GetCurrentProcess(); return p.TotalProcessorTime.TotalSeconds; }

    [StructLayout(LayoutKind.Sequential)]
    struct Timespec { public long Sec, Nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out Timespec t);

    [StructLayout(LayoutKind.Sequential)]
    struct Rusage { public long UtimeSec, UtimeUsec, StimeSec, StimeUsec, MaxRss, IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NvCsw, NivCsw; }

    [DllImport("libc", EntryPoint = "getrusage")]
    static extern int GetRusage(int who, out Rusage usage);

    /// <summary>The calling thread's voluntary context switches (it waited) and involuntary ones (it was preempted).</summary>
    public static (long waits, long preempted) ThreadSwitches()
    {
        const int RusageThread = 1;
        return GetRusage(RusageThread, out var u) == 0 ? (u.NvCsw, u.NivCsw) : (0, 0);
    }

    /// <summary>CPU time of the calling thread, in ms (the frame's own work, whatever else the machine runs).</summary>
    public static double ThreadCpuMs()
    {
        const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Sec * 1e3 + t.Nsec / 1e6 : 0;
    }

    public static double Median(List<double> v) { if (v.Count == 0) return 0; var s = v.OrderBy(x => x).ToArray(); return s[s.Length / 2]; }

    public static void Times(List<double> ms, int from, int to, Result r)
    {
        var s = ms.Skip(from).Take(to - from).OrderBy(x => x).ToArray();
        if (s.Length == 0) return;
        r.Median = s[s.Length / 2];
        r.P99 = s[Math.Min(s.Length - 1, (int)(s.Length * 0.99))];
        r.Worst = s[^1];
    }

    /// <summary>Sleeps out the rest of a frame (no busy wait), as the game's driver does.</summary>
    public static void Pace(Stopwatch clock, double frameStart)
    {
        double remaining = frameStart + 1.0 / 60 - clock.Elapsed.TotalSeconds;
        if (remaining > 0) Thread.Sleep(TimeSpan.FromSeconds(remaining));
    }
}

/// <summary>The game window, as the program runs it, on one of the cases.</summary>
static class GameChild
{
    static readonly StreamWriter TsOut = Environment.GetEnvironmentVariable("KAVLO_BENCH_TS") is { } f ? new StreamWriter(f) : null;
    public static Result Run(string kase, int warm, int frames, bool legacy)
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var data = Path.Combine(Path.GetTempPath(), "kavlo-frame-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var r = new Result();
        // As the desktop head does: large native blocks apart before any worker allocates; SQLite
        // set up and the pictures painted on workers while the window opens (the loading case
        // starts them as the head does, below).
        NativeHeap.KeepLargeBlocksApart();
        if (kase != "loading") Kavlo.Core.DB.SqliteWarmUp.Start();
        if (kase != "showcase" && kase != "animation" && kase != "loading") GameBoot.PaintAhead();
        // As the desktop head does: the methods compiled at start-up are compiled ahead from the
        // last start's profile (kept here per case, as the head keeps it in its data folder).
        var jit = Path.Combine(Path.GetTempPath(), "kavlo-frame-bench-jit", kase + (legacy ? "-legacy" : ""));
        Directory.CreateDirectory(jit);
        r.WarmJitProfile = File.Exists(Path.Combine(jit, "startup.jitprofile"));
        void StartProfile()
        {
            System.Runtime.ProfileOptimization.SetProfileRoot(jit);
            System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
        }
        // The loading case starts as the desktop head does: on the driver's worker, as the window is asked for.
        if (kase != "loading") StartProfile();
        bool done = false;
        Func<bool> ready = () => true;
        Action drive = null;
        Action<Engine> boot;
        SceneWalk walk = null;
        Task<Kavlo.Platform.PlatformServices> ahead = null;
        Action whileOpening = null;
        Kavlo.Platform.PlatformServices taken = null;
        switch (kase)
        {
            case "loading":
            {
                // As the desktop head starts: SQLite, the pictures and the services on a worker while
                // the window opens, taken once it is open.
                whileOpening = () =>
                {
                    StartProfile();
                    ahead = Task.Run(() =>
                    {
                        Kavlo.Core.DB.SqliteWarmUp.Start();
                        GameBoot.PaintAhead();
                        return EmbeddedServices.Create(data);
                    });
                };
                boot = e => GameBoot.Boot(e, taken ??= ahead.GetAwaiter().GetResult());
                break;
            }
            case "showcase":
            case "animation":
                WidgetShowcase.HeldFlight = kase == "showcase" ? 0.45f : null;
                boot = e =>
                {
                    WidgetShowcase.Register(e.Scenes, "Default");
                    e.Scenes.LoadScene(WidgetShowcase.SceneName, LoadSceneMode.Single);
                };
                break;
            case "game":
            {
                var services = EmbeddedServices.Create(data);
                boot = e => { GameBoot.Boot(e, services); GameStartup.Open(GameVariant.Solo); };
                var roller = new Roller();
                ready = roller.Ready;
                drive = roller.Drive;
                break;
            }
            case "scenes":
            {
                var services = EmbeddedServices.Create(data);
                boot = e => GameBoot.Boot(e, services);
                walk = new SceneWalk(r);
                var shots = Array.IndexOf(Environment.GetCommandLineArgs(), "--shots");
                if (shots >= 0 && shots + 1 < Environment.GetCommandLineArgs().Length)
                {
                    var dir = Environment.GetCommandLineArgs()[shots + 1];
                    Directory.CreateDirectory(dir);
                    walk.Shot = name => Engine.Current.Renderer.SaveScreenshot(Path.Combine(dir, name + ".png"));
                }
                ready = () => true;
                break;
            }
            default: throw new ArgumentException("unknown case " + kase);
        }

        RaylibDriver driver = null;
        driver = new RaylibDriver(new RaylibDriverOptions
        {
            WhileWindowOpens = whileOpening,
            WindowOpened = () => { if (ahead != null) taken ??= ahead.GetAwaiter().GetResult(); },
            // As the desktop head does: the loading screen is booted and built while the window opens.
            BootWhileWindowOpens = kase == "loading",
            // Frames 0, as the program runs: a still picture steps at the idle rate (StopWhen ends the run).
            Width = 540, Height = 960, DataDir = data, RecordFrameTimes = true, Frames = 0,
            SkipUnchangedFrames = !legacy, Msaa = legacy, IdleFrameRate = legacy ? 0 : RaylibDriverOptions.DefaultIdleFrameRate,
            Boot = e =>
            {
                // As the desktop head does (KAVLO_BENCH_WHOLE_CREATE=1: the whole creation in the first frame, to compare).
                if (Environment.GetEnvironmentVariable("KAVLO_BENCH_WHOLE_CREATE") == null) e.Hold(Kavlo.App.ApplicationEnterPoint.CreationPace.Window());
                boot(e);
            },
            StopWhen = () => done,
        });
        driver.FrameCpuMs.Capacity = 100_000;
        var memLog = MemLog.Open(kase);
        long readyAt = -1, from = -1, alloc0 = 0, painted0 = 0, partial0 = 0;
        bool wasFocused = true;
        double cpu0 = 0;
        var wall = new Stopwatch();
        // Main-thread CPU at the start of frame F (F = FramesRun + 1, the numbering of the frame times); frame F's CPU
        // is the difference to F + 1's.
        var cpuAt = new List<double>(100_000);
        var gcAt = new List<double>(100_000);
        var switchesAt = new List<(long waits, long preempted)>(100_000);
        driver.BeforeFrame = () =>
        {
            Kavlo.Bench.BenchFocus.Keep();
            long n = driver.FramesRun;
            while (cpuAt.Count <= n + 1) cpuAt.Add(double.NaN);
            cpuAt[(int)n + 1] = Measure.ThreadCpuMs();
            while (gcAt.Count <= n + 1) { gcAt.Add(0); switchesAt.Add((0, 0)); }
            gcAt[(int)n + 1] = GC.GetTotalPauseDuration().TotalMilliseconds;
            switchesAt[(int)n + 1] = Measure.ThreadSwitches();
            if (TsOut != null) TsOut.WriteLine($"{n + 1} {Stopwatch.GetTimestamp()}");
            memLog?.Sample(driver, n, walk?.StepName);
            if (walk != null)
            {
                if (r.FirstFrame == 0 && driver.FirstPictureTimestamp != 0) FirstPicture(driver, r, started, n);
                if (readyAt < 0) { readyAt = n; cpu0 = Measure.Cpu(); wall.Start(); alloc0 = GC.GetAllocatedBytesForCurrentThread(); painted0 = driver.FramesPainted; }
                if (walk.Step((int)n + 1))
                {
                    r.CpuSeconds = Measure.Cpu() - cpu0;
                    r.WallSeconds = wall.Elapsed.TotalSeconds;
                    r.Frames = (int)(n - readyAt);
                    r.BytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / (double)Math.Max(1, r.Frames);
                    r.Painted = (int)(driver.FramesPainted - painted0);
                    from = readyAt; frames = r.Frames;
                    done = true;
                }
                return;
            }
            // The first frame that painted a picture (the first frames may show nothing yet).
            if (r.FirstFrame == 0 && driver.FirstPictureTimestamp != 0) FirstPicture(driver, r, started, n);
            if (readyAt < 0) { if (n > 0 && ready()) readyAt = n; else return; }
            if (n == readyAt + warm)
            {
                from = n; cpu0 = Measure.Cpu(); painted0 = driver.FramesPainted; wall.Start();
                partial0 = driver.Recorder?.FramesPartial ?? 0;
                alloc0 = GC.GetAllocatedBytesForCurrentThread();
            }
            if (from >= 0) drive?.Invoke();
            if (from >= 0)
            {
                bool f = RL.IsWindowFocused();
                if (n > from && f != wasFocused) r.FocusChanges++;
                wasFocused = f;
            }
            if (from >= 0 && n == from + frames)
            {
                r.PaintedInPart = (int)((driver.Recorder?.FramesPartial ?? 0) - partial0);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - alloc0;
                r.CpuSeconds = Measure.Cpu() - cpu0;
                r.WallSeconds = wall.Elapsed.TotalSeconds;
                r.BytesPerFrame = bytes / (double)frames;
                r.Painted = (int)(driver.FramesPainted - painted0);
                r.Frames = frames;
                var rec = driver.Recorder;
                if (rec != null) r.Draws = $"{rec.LastTriangles} triangles, {rec.LastTexts} texts, {rec.LastMeshes} meshes";
                done = true;
            }
        };
        driver.Run();
        TsOut?.Flush();
        r.PeakMb = Measure.PeakMb();
        memLog?.Dispose();
        // FrameCpuMs[k] is frame k + 2; frames from..from+frames-1 were measured.
        Measure.Times(driver.FrameCpuMs, (int)from - 2, (int)(from + frames) - 2, r);
        for (int k = Math.Max(0, r.FirstFrame - 1); k < driver.FrameCpuMs.Count; k++)
            if (driver.FrameCpuMs[k] > r.WorstAfterFirstMs) { r.WorstAfterFirstMs = driver.FrameCpuMs[k]; r.WorstAfterFirstFrame = k + 2; }
        double FrameCpu(int fr) => fr + 1 < cpuAt.Count ? cpuAt[fr + 1] - cpuAt[fr] : double.NaN;
        var mainCpu = new List<double>(frames);
        for (int fr = (int)from; fr < from + frames; fr++)
        {
            if (FrameCpu(fr) > r.BusiestCpuMs) r.BusiestCpuMs = FrameCpu(fr);
            if (!double.IsNaN(FrameCpu(fr))) mainCpu.Add(FrameCpu(fr));
        }
        r.MainCpuMedian = Measure.Median(mainCpu);
        foreach (var seg in r.Segments)
            for (int fr = Math.Max(seg.From, Math.Max(2, r.FirstFrame + 1)); fr <= seg.To && fr - 2 < driver.FrameCpuMs.Count; fr++)
            {
                if (driver.FrameCpuMs[fr - 2] > 50) seg.Over50++;
                if (driver.FrameCpuMs[fr - 2] > seg.SlowestMs) { seg.SlowestMs = driver.FrameCpuMs[fr - 2]; seg.SlowestFrame = fr; seg.SlowestCpuMs = FrameCpu(fr);
                    if (fr + 1 < gcAt.Count)
                    {
                        seg.SlowestGcMs = gcAt[fr + 1] - gcAt[fr];
                        // The pacing sleep after the frame counts as one.
                        seg.SlowestWaits = switchesAt[fr + 1].waits - switchesAt[fr].waits;
                        seg.SlowestPreempted = switchesAt[fr + 1].preempted - switchesAt[fr].preempted;
                    }
                }
                if (FrameCpu(fr) > seg.BusiestCpuMs) { seg.BusiestCpuMs = FrameCpu(fr); seg.BusiestFrame = fr; }
            }
        try { Directory.Delete(data, true); } catch { }
        return r;
    }

    // The moment the first picture was on screen, from process start (the bare program's is taken after its first EndDrawing).
    static void FirstPicture(RaylibDriver driver, Result r, DateTime started, long n)
    {
        // Called as the next frame begins: what the first frame did after its picture (the rest of its steps, its
        // end-of-frame tasks) kept the picture standing this long.
        r.AfterFirstPictureMs = Stopwatch.GetElapsedTime(driver.FirstPictureTimestamp).TotalMilliseconds;
        r.FirstFrameMs = (DateTime.UtcNow - started).TotalMilliseconds - r.AfterFirstPictureMs;
        r.FirstFrame = (int)n;
        var m = driver.Marks;
        double At(long ts) => ts == 0 ? double.NaN : (DateTime.UtcNow - started).TotalMilliseconds - Stopwatch.GetElapsedTime(ts).TotalMilliseconds;
        r.Steps = $"driver run {At(m.Run):0}, window asked {At(m.WindowOpening):0}, engine made {At(m.EngineMade):0}, first scene built {At(m.BootBuilt):0}, " +
                  $"window open {At(m.WindowOpen):0}, boot joined {At(m.BootJoined):0}, first frame began {At(m.FirstFrame):0}, picture {r.FirstFrameMs:0}";
    }

    /// <summary>Plays a Solo game through its buttons: roll whenever the dice rest, book the first open box when out of rolls.</summary>
    sealed class Roller
    {
        GameScene _scene;

        public bool Ready()
        {
            if (_scene == null) { var all = Engine.Current.FindAll<GameScene>(); if (all.Count > 0) _scene = all[0]; }
            return _scene != null && _scene.CanShowBannerAd && _scene.GameActionsThread.isIdle;
        }

        public void Drive()
        {
            if (_scene == null || !_scene.Alive()) return;
            var controls = _scene.MainPlayerView.PlayerControlls;
            foreach (var d in controls.DicesCombination.Dices) if (d.Dice3D.IsRotating) return;
            if (!_scene.GameActionsThread.isIdle || _scene.GameOverView.Content.ActiveSelf) return;
            var gc = controls.GameControlls;
            if (gc.BtnRoll.Node.ActiveSelf && gc.BtnRoll.Interactable) { gc.BtnRoll.SelfButton.Press(); return; }
            // A box is booked through Play, once it is shown (it takes the tap once a box is chosen).
            if (!gc.BtnPlay.Node.ActiveInHierarchy) return;
            foreach (var cell in _scene.Board.Columns[0].CombinationCells)
            {
                if (cell.State != BoardCellView.CellState.Normal || !cell.IsPlayable) continue;
                cell.SelfButton.Press();
                gc.BtnPlay.SelfButton.Press();
                return;
            }
        }
    }
}

/// <summary>
/// Walks the scene changes a player meets, one after another, each once its screen has settled:
/// the launcher to the menu (or the tutorial, on a first start), a Solo game played to its end panel,
/// the result dialog, back to the menu, the tutorial, the menu, the live event, the menu, and a game again.
/// </summary>
sealed class SceneWalk
{
    readonly Result _r;
    readonly BotMatchPlayer _player = new BotMatchPlayer();
    int _step = -1, _settled;
    Segment _seg;
    /// <summary>Asked for a picture of the window once a step's screen has settled, with the step's file name.</summary>
    public Action<string> Shot;
    public SceneWalk(Result r) { _r = r; }

    static string Active => Engine.Current.Scenes.GetActiveScene()?.Name;
    static bool Calm(string scene) => Active == scene && !Vesk.Scenes.VeskScenesManager.IsTransitionActive;
    static GameScene _game;

    // Asked every frame: the scene found is kept, and a new one is looked for among the game scene's roots only, so the
    // walk's own search does not count as the game's frame time.
    static GameScene Game() => Kept(ref _game, GameScene.SceneName);

    // The scene's component on one of its root nodes, kept while it is alive and enabled.
    static T Kept<T>(ref T kept, string sceneName) where T : Component
    {
        if (kept.Alive() && kept.IsActiveAndEnabled) return kept;
        kept = null;
        var scene = Engine.Current.Scenes.GetSceneByName(sceneName);
        if (scene == null) return null;
        foreach (var root in scene.RootNodes)
            if (root.Alive() && root.GetComponent<T>() is { } c && c.Alive() && c.IsActiveAndEnabled) return kept = c;
        return null;
    }

    // Each step: its name, what starts it (null: it follows on its own) and when it is over.
    (string name, Action start, Func<bool> over)[] Steps() => new (string, Action, Func<bool>)[]
    {
        ("launcher -> menu", null, () =>
        {
            // A first start asks for consent before it goes on: the player answers at once.
            var consent = Kavlo.Faces.PlatformServicesHost.Instance?.Faces?.Consent;
            if (consent?.Open != null && consent.Buttons.Count > 0) consent.Buttons[0].Press();
            return Calm(MainMenuScene.SceneName) || Calm(Kavlo.UI.Tutorial.TutorialScene.SceneName);
        }),
        ("(first start) tutorial -> menu", () => { if (Active != MainMenuScene.SceneName) MainMenuScene.OpenScene(); }, () => Calm(MainMenuScene.SceneName)),
        // A first menu shows the live event's start popup; the player answers it, and it leads to the event.
        ("menu: the event's start popup -> live event", null, () =>
        {
            if (TopDialog() is Kavlo.UI.LiveEvent.StartLiveEventDialog { Entered: true, Sleeping: false } d) d.BtnStart.OnClick.Invoke();
            return Calm(Kavlo.UI.LiveEvent.LiveEventScene.SceneName) || (_clock.Elapsed > NoPopupAfter && Calm(MainMenuScene.SceneName) && TopDialog() == null);
        }),
        ("live event -> menu (first)", () => { if (Active != MainMenuScene.SceneName) MainMenuScene.OpenScene(); }, () => Calm(MainMenuScene.SceneName) && TopDialog() == null),
        ("menu -> game", () => GameScene.OpenScene(GameVariant.Solo, GameScene.GameSceneMode.Auto, ""), () => Game() is { } g && g.CanShowBannerAd && g.GameActionsThread.isIdle),
        ("game played to its end panel", null, () => { if (_player.GamesFinished == 0) _player.Act(); return _player.GamesFinished > 0; }),
        ("end panel -> result dialog", () => Game()?.GameOverView.BtnContinue.Press(), () => Game() is { } g && (g.TournamentDialog.Alive() || g.AwardDialog.Alive())),
        ("result dialog -> menu", null, () =>
        {
            var g = Game();
            if (g != null && g.TournamentDialog is ActiveTournamentDialog t && t.Alive() && !t.Sleeping) t.BtnMainMenu.Press();
            else if (g != null && g.AwardDialog is Kavlo.UI.AwardDetails.ActiveAwardDialog a && a.Alive() && !a.Sleeping) a.BtnMainMenu.Press();
            return Calm(MainMenuScene.SceneName);
        }),
        ("menu -> tutorial", () => Kavlo.UI.Tutorial.TutorialScene.OpenScene(), () => Calm(Kavlo.UI.Tutorial.TutorialScene.SceneName)),
        ("tutorial -> menu", () => MainMenuScene.OpenScene(), () => Calm(MainMenuScene.SceneName)),
        ("menu -> live event", () => Kavlo.UI.LiveEvent.LiveEventScene.OpenScene(), () => Calm(Kavlo.UI.LiveEvent.LiveEventScene.SceneName)),
        ("live event -> menu", () => MainMenuScene.OpenScene(), () => Calm(MainMenuScene.SceneName)),
        ("menu -> daily gift dialog", () => Menu()?.BtnDailyGift.Press(), DialogUp),
        ("daily gift dialog -> menu", null, MenuFree),
        ("menu -> coin shop dialog", () => Menu()?.Balance.SelfButton.Press(), DialogUp),
        ("coin shop dialog -> menu", null, MenuFree),
        ("menu -> leaderboard", () => Menu()?.BtnLeaderboard.Press(), () => Calm(Kavlo.UI.Leaderboard.LeaderboardScene.SceneName)),
        ("leaderboard -> menu", () => MainMenuScene.OpenScene(), MenuFree),
        ("menu -> profile", () => Menu()?.BtnAvatar.Press(), () => Calm(Kavlo.UI.Profile.ProfileScene.SceneName)),
        ("profile -> styles dialog", () => Kavlo.UI.Navigator.Current.ShowStyles(), DialogUp),
        ("styles dialog -> profile", null, () => Calm(Kavlo.UI.Profile.ProfileScene.SceneName) && TopDialog() == null),
        ("profile -> menu", () => MainMenuScene.OpenScene(), MenuFree),
        ("menu -> game (again)", () => GameScene.OpenScene(GameVariant.Solo, GameScene.GameSceneMode.Auto, ""), () => Game() is { } g && g.CanShowBannerAd && g.GameActionsThread.isIdle),
    };

    static readonly TimeSpan NoPopupAfter = TimeSpan.FromSeconds(8);
    static bool DialogUp() => TopDialog() is { Entered: true };
    static bool MenuFree() => Calm(MainMenuScene.SceneName) && TopDialog() == null;

    // The dialog on top, up and not closing: dialogs sit under the dialog canvas, so no search of the scenes.
    static Vesk.Dialogs.DialogController TopDialog()
    {
        var canvas = Vesk.Dialogs.DialogManager.Instance;
        if (!canvas.Alive()) return null;
        for (int i = canvas.Node.ChildCount - 1; i >= 0; i--)
        {
            var node = canvas.Node.GetChild(i);
            if (node.Alive() && node.ActiveSelf && node.GetComponent<Vesk.Dialogs.DialogController>() is { } d && d.Alive() && !d.Sleeping) return d;
        }
        return null;
    }

    static MainMenuScene _menu;
    static MainMenuScene Menu() => Kept(ref _menu, MainMenuScene.SceneName);

    (string name, Action start, Func<bool> over)[] _steps;
    public string StepName => _seg?.Name;
    const int SettleFrames = 90; // a screen's enter animations and late work, after it is up
    // In seconds, not frames: a still screen steps at the idle rate, and the whole walk must end well within the parent's
    // wait for its child.
    static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(90);
    readonly Stopwatch _clock = new Stopwatch();
    /// <summary>Written to the console as each step begins, so a parent that gives up on the child can say where it hung.</summary>
    public const string StepLine = "STEP ";

    /// <summary>Called before frame n; true once every step is over.</summary>
    public bool Step(int n)
    {
        _steps ??= Steps();
        if (_step < 0) { Begin(0, n); }
        var (name, start, over) = _steps[_step];
        if (!_started)
        {
            if (Answering(n)) return false;
            _started = true;
            start?.Invoke();
            return false;
        }
        bool late = _clock.Elapsed > StepLimit;
        if (_settled == 0 && (over() || late))
        {
            if (late) _seg.Name += " (timed out on " + Active + ")";
            _settled = 1;
        }
        else if (_settled > 0 && ++_settled == SettleFrames)
            Shot?.Invoke($"{_step:00}-" + string.Join("-", name.Split(' ', '(', ')', '-', '>').Where(w => w.Length > 0)));
        else if (_settled > SettleFrames)
        {
            _seg.To = n - 1;
            _seg.ToTs = System.Diagnostics.Stopwatch.GetTimestamp();
            if (_step + 1 >= _steps.Length) return true;
            Begin(_step + 1, n);
        }
        return false;
    }

    void Begin(int step, int n)
    {
        _step = step;
        _settled = 0;
        _seg = new Segment { Name = _steps[step].name, From = n, FromTs = System.Diagnostics.Stopwatch.GetTimestamp() };
        _r.Segments.Add(_seg);
        _clock.Restart();
        _started = false;
        Console.WriteLine(StepLine + _seg.Name);
        Console.Out.Flush();
    }

    // A player answers whatever popup is up before going on (the one a step opens is answered by the next), one
    // answer at a time once its dialog has come in: a paged one is paged through.
    bool Answering(int n)
    {
        if (_clock.Elapsed > StepLimit || TopDialog() is not { } d) return false;
        if (d.Entered && n - _answeredAt >= AnswerFrames)
        {
            _answeredAt = n;
            if (d is Kavlo.UI.LiveEvent.LiveEventTutorialDialog t && t.TutorialSliderView.Alive() && !t.IsClosableDialog) t.TutorialSliderView.BtnNext.OnClick.Invoke();
            else d.Close();
        }
        return true;
    }
    bool _started;
    int _answeredAt = -AnswerFrames;
    const int AnswerFrames = 20;
}

/// <summary>
/// Bare Raylib: a full-window textured background, textured panels and texts of the sizes the game's
/// screens use, every frame, paced the same way; moving in the animated cases, five cubes while the
/// dice roll.
/// </summary>
static class Bare
{
    // until: a file whose appearance ends the run (the scenes case runs as long as the game's walk), each frame kept.
    public static Result Run(string kase, int warm, int frames, string until)
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var r = new Result();
        // Roughly what the game's screen of the same case draws (the game's row shows its own counts).
        var (quads, texts) = kase switch { "loading" => (8, 2), "showcase" => (160, 40), "animation" => (170, 40), _ => (120, 45) };
        bool moving = kase == "animation" || kase == "game";
        var scene = new Kavlo.Bench.BareScene(quads, texts);
        long frameAt = 0;
        var ms = new List<double>(warm + frames + 8);
        var mainCpu = new List<double>(frames + 8);
        var clock = Stopwatch.StartNew();
        var frame = new Stopwatch();
        var wall = new Stopwatch();
        double cpu0 = 0;
        long alloc0 = 0;
        for (int f = 0; until != null ? f < warm || !File.Exists(until) : f < warm + frames; f++)
        {
            if (f == warm) { cpu0 = Measure.Cpu(); wall.Start(); alloc0 = GC.GetAllocatedBytesForCurrentThread(); }
            double start = clock.Elapsed.TotalSeconds;
            long startTs = Stopwatch.GetTimestamp();
            if (f == 0) frameAt = startTs;
            frame.Restart();
            double cpu = Measure.ThreadCpuMs();
            float t = moving ? f / 60f : 0f;
            scene.Draw(f, t, kase == "game");
            frame.Stop();
            if (f >= warm) { r.BusiestCpuMs = Math.Max(r.BusiestCpuMs, Measure.ThreadCpuMs() - cpu); mainCpu.Add(Measure.ThreadCpuMs() - cpu); }
            if (until != null) { r.FrameStarts.Add(startTs); r.FrameMs.Add(frame.Elapsed.TotalMilliseconds); r.FrameCpu.Add(Measure.ThreadCpuMs() - cpu); }
            if (f == 0)
            {
                r.FirstFrameMs = (DateTime.UtcNow - started).TotalMilliseconds;
                double At(long ts) => r.FirstFrameMs - Stopwatch.GetElapsedTime(ts).TotalMilliseconds;
                r.Steps = $"window asked {At(scene.WindowOpening):0}, window open {At(scene.WindowOpen):0}, first frame began {At(frameAt):0}, picture {r.FirstFrameMs:0}";
            }
            ms.Add(frame.Elapsed.TotalMilliseconds);
            Measure.Pace(clock, start);
        }
        if (until != null) frames = Math.Max(1, ms.Count - warm);
        r.BytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / (double)frames;
        r.CpuSeconds = Measure.Cpu() - cpu0;
        r.WallSeconds = wall.Elapsed.TotalSeconds;
        r.Frames = frames;
        r.Painted = frames;
        r.Draws = $"{quads} quads, {texts} texts" + (kase == "game" ? ", 5 cubes" : "");
        Measure.Times(ms, warm, warm + frames, r);
        r.MainCpuMedian = Measure.Median(mainCpu);
        scene.Dispose();
        r.PeakMb = Measure.PeakMb();
        return r;
    }
}

/// <summary>
/// KAVLO_FRAME_BENCH_MEMLOG=DIR: the game child writes DIR/CASE.tsv, a line every 15 frames and one whenever
/// the resident size is at a new high: resident, managed heap, native heap and the renderer's textures and atlases.
/// </summary>
sealed class MemLog : IDisposable
{
    readonly StreamWriter _w;
    double _high;
    MemLog(StreamWriter w) { _w = w; }

    public static MemLog Open(string kase)
    {
        var dir = Environment.GetEnvironmentVariable("KAVLO_FRAME_BENCH_MEMLOG");
        if (string.IsNullOrEmpty(dir)) return null;
        Directory.CreateDirectory(dir);
        var w = new StreamWriter(Path.Combine(dir, kase + ".tsv"));
        w.WriteLine("frame\tstep\trss\thwm\tanon\tfile\tgcHeap\tgcCommitted\tgcFrag\tloh\tgen0\tgen1\tgen2\tmallocArena\tmallocUsed\tmallocMapped\ttextures\ttexMB\tatlases\tatlasMB\tthreads\tgcCount");
        return new MemLog(w);
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct MallInfo2 { public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost; }
    [System.Runtime.InteropServices.DllImport("libc")] static extern MallInfo2 mallinfo2();

    [System.Runtime.InteropServices.DllImport("libc")] static extern int malloc_trim(nuint pad);
    static readonly bool Trim = Environment.GetEnvironmentVariable("KAVLO_FRAME_BENCH_TRIM") == "1";

    public void Sample(RaylibDriver driver, long n, string step)
    {
        if (Trim && n % 60 == 0) malloc_trim(0);
        double rss = Kavlo.Bench.BenchProcess.StatusMb("VmRSS");
        if (n % 15 != 0 && rss <= _high + 1) return;
        _high = Math.Max(_high, rss);
        var gc = GC.GetGCMemoryInfo(GCKind.Any);
        const double M = 1048576.0;
        var m = mallinfo2();
        var ren = driver.WindowRenderer as RaylibRenderer;
        _w.WriteLine(string.Join('\t', n, step ?? "", F(rss), F(Kavlo.Bench.BenchProcess.StatusMb("VmHWM")), F(Kavlo.Bench.BenchProcess.StatusMb("RssAnon")),
            F(Kavlo.Bench.BenchProcess.StatusMb("RssFile")), F(gc.HeapSizeBytes / M), F(gc.TotalCommittedBytes / M), F(gc.FragmentedBytes / M),
            F(gc.GenerationInfo[3].SizeAfterBytes / M), F(gc.GenerationInfo[0].SizeAfterBytes / M), F(gc.GenerationInfo[1].SizeAfterBytes / M), F(gc.GenerationInfo[2].SizeAfterBytes / M),
            F(m.arena / M), F(m.uordblks / M), F(m.hblkhd / M), ren?.TexturesLive ?? 0, F((ren?.TextureBytes ?? 0) / M), ren?.FontAtlases ?? 0, F((ren?.FontAtlasBytes ?? 0) / M),
            Process.GetCurrentProcess().Threads.Count, GC.CollectionCount(0) + "/" + GC.CollectionCount(1) + "/" + GC.CollectionCount(2)));
    }

    static string F(double v) => v.ToString("0.0");

    public void Dispose() => _w.Dispose();
}
