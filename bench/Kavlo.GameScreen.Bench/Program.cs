using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kavlo;
using Kavlo.Platform.Embedded;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;
using Kavlo.UI.Game;
using Kavlo.UI.View.Kavlo;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

// The game screen in the real window (Xvfb here) beside a bare Raylib program that draws a
// comparable screen (the same number of panels and texts, five cubes in perspective while
// "rolling"), in one run, both paced to 60 frames a second. Figures: CPU time per frame while
// idle and while the dice roll, the longest frame of a roll, and (game only) bytes allocated per
// frame, and in the frame of a tap on Roll and of a booking. Usage: dotnet run -c Release --project bench/Kavlo.GameScreen.Bench [quick] [game] [shots DIR]
// ("game" runs the game alone, for a profiler; "shots DIR" writes a frame of the third roll as
// painted, then the same frame painted whole with time stopped, and the still screen after it).
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
Log.ConsoleEnabled = false;
bool quick = args.Contains("quick");
int idleFrames = quick ? 120 : 300, rollTarget = quick ? 8 : 30;

bool gameOnly = args.Contains("game");
var baseline = gameOnly ? new Figures(0, 0, 0, 0, 0, 0, 0, 0, 0) : Baseline.Run(idleFrames, quick ? 180 : 600);
int shotsAt = Array.IndexOf(args, "shots");
var game = GameRun.Run(idleFrames, rollTarget, shotsAt >= 0 && shotsAt + 1 < args.Length ? args[shotsAt + 1] : null);

static string Ms(double v) => v.ToString("0.00", CultureInfo.InvariantCulture) + " ms";
static string Ratio(double g, double b) => b <= 0 ? "" : "  (x" + (g / b).ToString("0.0", CultureInfo.InvariantCulture) + ")";
Console.WriteLine($"Kavlo game screen bench ({(quick ? "quick" : "full")}), window 540x960, .NET {Environment.Version}, game and bare Raylib side by side; load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
Console.WriteLine($"{"",-34}{"bare Raylib",-16}{"game screen",-16}");
Console.WriteLine($"{"idle: CPU per frame, median",-34}{Ms(baseline.IdleMedian),-16}{Ms(game.IdleMedian),-16}{Ratio(game.IdleMedian, baseline.IdleMedian)}");
Console.WriteLine($"{"idle: CPU per frame, p99",-34}{Ms(baseline.IdleP99),-16}{Ms(game.IdleP99),-16}{Ratio(game.IdleP99, baseline.IdleP99)}");
Console.WriteLine($"{"rolling: CPU per frame, median",-34}{Ms(baseline.RollMedian),-16}{Ms(game.RollMedian),-16}{Ratio(game.RollMedian, baseline.RollMedian)}");
Console.WriteLine($"{"rolling: CPU per frame, p99",-34}{Ms(baseline.RollP99),-16}{Ms(game.RollP99),-16}{Ratio(game.RollP99, baseline.RollP99)}");
Console.WriteLine($"{"rolling: process CPU per frame",-34}{Ms(baseline.RollProcessCpu),-16}{Ms(game.RollProcessCpu),-16}{Ratio(game.RollProcessCpu, baseline.RollProcessCpu)}");
Console.WriteLine($"{"rolling: longest frame of a roll",-34}{Ms(baseline.RollMax),-16}{Ms(game.RollMax),-16}{Ratio(game.RollMax, baseline.RollMax)}");
Console.WriteLine($"{"idle: bytes allocated per frame",-34}{"-",-16}{game.IdleAlloc.ToString("0.#", CultureInfo.InvariantCulture) + " B",-16}");
Console.WriteLine($"{"rolling: bytes allocated per frame",-34}{"-",-16}{game.RollAlloc.ToString("0.#", CultureInfo.InvariantCulture) + " B",-16}");
Console.WriteLine($"{"rolling, after the first roll",-34}{"-",-16}{game.RollAllocAfterFirst.ToString("0.#", CultureInfo.InvariantCulture) + " B",-16}  ({game.RollFramesAllocating} frames allocated)");
Console.WriteLine($"{"tap on Roll: bytes of its frame",-34}{"-",-16}{game.RollTapBytes + " B",-16}  (median of the rolls after the first)");
Console.WriteLine($"{"booking (Play): bytes of its frame",-34}{"-",-16}{game.BookTapBytes + " B",-16}  (median)");
Console.WriteLine($"rolls measured: {game.Rolls}, rolling frames {game.RollFrames}, idle frames {game.IdleFrames}; game frames painted {game.Painted}, of them only the changed part {game.Partial}; focus changes {game.FocusChanges}"
                  + (game.FocusChanges > 0 ? " (the window lost its focus: each change repaints the whole, so the CPU figures are not comparable)" : ""));
return 0;

record Figures(double IdleMedian, double IdleP99, double RollMedian, double RollMax, double IdleAlloc, double RollAlloc, int Rolls, int RollFrames, int IdleFrames, double RollAllocAfterFirst = 0, int RollFramesAllocating = 0)
{
    public long Painted, Partial;
    /// <summary>Frames in which the window's focus had changed: each repaints the whole and pauses or resumes the game's time.</summary>
    public int FocusChanges;
    public double RollP99;
    /// <summary>Bytes of the frame a tap runs in (median): on Roll after the first roll, and on Play (a booking).</summary>
    public long RollTapBytes, BookTapBytes;
    /// <summary>CPU of every thread of the process (the software renderer's included) per rolling frame.</summary>
    public double RollProcessCpu;
}

static class Stats
{
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out Timespec ts);

    struct Timespec { public long Sec, Nsec; }

    /// <summary>CPU time of the whole process so far, ms (every thread; no allocation).</summary>
    public static double ProcessCpuMs() => ClockGetTime(2, out var t) == 0 ? t.Sec * 1000.0 + t.Nsec / 1e6 : 0;

    public static double Median(List<double> v) { if (v.Count == 0) return 0; var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
    public static double P99(List<double> v) { if (v.Count == 0) return 0; var s = v.OrderBy(x => x).ToList(); return s[Math.Min(s.Count - 1, (int)(s.Count * 0.99))]; }

    /// <summary>Sleeps out the rest of a 60 Hz frame (no busy wait).</summary>
    public static void Pace(Stopwatch clock, double frameStart)
    {
        double remaining = frameStart + 1.0 / 60 - clock.Elapsed.TotalSeconds;
        if (remaining > 0) Thread.Sleep(TimeSpan.FromSeconds(remaining));
    }
}

/// <summary>Raylib alone: a header, a sheet of 42 cells with numbers, 20 labels, five dice; cubes while rolling.</summary>
static class Baseline
{
    public static Figures Run(int idleFrames, int rollFrames)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.Msaa4xHint);
        var refused = Kavlo.Runtime.Raylib.RaylibWindow.Open(540, 960, "baseline");
        if (refused != null) throw new InvalidOperationException("can't open a window: " + refused);
        var font = RL.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf"), 32, null, 0);
        var img = RL.GenImageChecked(64, 64, 8, 8, Color.White, Color.LightGray);
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        var idle = new List<double>(); var rolling = new List<double>();
        var clock = Stopwatch.StartNew(); var frame = new Stopwatch();
        double rollCpu = 0;
        for (int f = 0; f < idleFrames + rollFrames; f++)
        {
            double start = clock.Elapsed.TotalSeconds;
            bool roll = f >= idleFrames;
            double cpu0 = Stats.ProcessCpuMs();
            frame.Restart();
            RL.BeginDrawing();
            RL.ClearBackground(new Color(239, 231, 218, 255));
            RL.DrawRectangleRounded(new Rectangle(0, 0, 540, 190), 0.2f, 8, new Color(31, 122, 85, 255));
            for (int i = 0; i < 2; i++) RL.DrawCircle(60 + i * 420, 128, 38, Color.White);
            RL.DrawRectangleRounded(new Rectangle(7, 196, 526, 480), 0.04f, 8, new Color(251, 248, 242, 255));
            for (int r = 0; r < 14; r++)
            {
                RL.DrawTextEx(font, "Box " + r, new Vector2(40, 246 + r * 30), 16, 0, Color.DarkGray);
                for (int c = 0; c < 2; c++)
                {
                    RL.DrawRectangleRounded(new Rectangle(197 + c * 163, 240 + r * 30, 155, 26), 0.5f, 6, new Color(230, 236, 232, 255));
                    RL.DrawTextEx(font, (r * 3 + c).ToString(), new Vector2(270 + c * 163, 244 + r * 30), 16, 0, Color.DarkGreen);
                }
            }
            RL.DrawRectangleRounded(new Rectangle(10, 680, 520, 110), 0.2f, 8, new Color(220, 214, 200, 255));
            RL.DrawRectangleRounded(new Rectangle(25, 805, 490, 70), 0.3f, 8, new Color(31, 122, 85, 255));
            RL.DrawTextEx(font, "Roll", new Vector2(250, 826), 24, 0, Color.White);
            if (roll)
            {
                for (int i = 0; i < 5; i++)
                {
                    var cam = new Camera3D(new Vector3(0, 0, 6), Vector3.Zero, Vector3.UnitY, 28, CameraProjection.Perspective);
                    Rlgl.Viewport(38 + i * 97 - 40, 960 - 780, 160, 160);
                    RL.BeginMode3D(cam);
                    Rlgl.PushMatrix();
                    Rlgl.Rotatef(f * 17 + i * 40, 1, 1, 0);
                    RL.DrawCube(Vector3.Zero, 1, 1, 1, Color.White);
                    Rlgl.PopMatrix();
                    RL.EndMode3D();
                    Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
                }
            }
            else
                for (int i = 0; i < 5; i++) RL.DrawTexturePro(tex, new Rectangle(0, 0, 64, 64), new Rectangle(38 + i * 97, 700, 80, 80), Vector2.Zero, 0, Color.White);
            RL.EndDrawing();
            frame.Stop();
            if (f > 30) (roll ? rolling : idle).Add(frame.Elapsed.TotalMilliseconds);
            // The renderer's threads may still be at work after the frame: counted up to the next one.
            Stats.Pace(clock, start);
            if (roll && f > 30) rollCpu += Stats.ProcessCpuMs() - cpu0;
        }
        RL.UnloadTexture(tex);
        RL.UnloadFont(font);
        RL.CloseWindow();
        return new Figures(Stats.Median(idle), Stats.P99(idle), Stats.Median(rolling), rolling.Count == 0 ? 0 : rolling.Max(), 0, 0, 0, rolling.Count, idle.Count) { RollP99 = Stats.P99(rolling), RollProcessCpu = rolling.Count == 0 ? 0 : rollCpu / rolling.Count };
    }
}

/// <summary>The game booted as the program boots it, a Solo game opened, idle, then roll after roll through the Roll button.</summary>
static class GameRun
{
    public static Figures Run(int idleFrames, int rollTarget, string shots)
    {
        int shotStep = 0, rollFramesSeen = 0;
        var data = Path.Combine(Path.GetTempPath(), "kavlo-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var services = EmbeddedServices.Create(data);
        // Sized up front: the bench's own bookkeeping must not allocate while it measures.
        var phases = new List<char>(40000);
        var allocs = new List<long>(40000);
        var rollOf = new List<int>(40000);
        var cpus = new List<double>(40000);
        var rollTaps = new List<int>(1000);
        var bookTaps = new List<int>(1000);
        long lastAlloc = 0;
        int idleSeen = 0, rolls = 0, focusChanges = 0;
        bool wasFocused = true;
        GameScene scene = null;
        bool done = false;
        var driver = new RaylibDriver(new RaylibDriverOptions
        {
            Width = 540, Height = 960, DataDir = data, RecordFrameTimes = true, Frames = 20000,
            Boot = engine => { GameBoot.Boot(engine, services); GameStartup.Open(GameVariant.Solo); },
            StopWhen = () => done,
        });
        driver.FrameCpuMs.Capacity = 40000;
        driver.BeforeFrame = () =>
        {
            // Without a window manager the window may open unfocused (the game then pauses): ask for focus.
            bool focused = RL.IsWindowFocused();
            if (focused != wasFocused && phases.Count > 0) focusChanges++;
            wasFocused = focused;
            if (!focused) RL.SetWindowFocused();
            long now = GC.GetAllocatedBytesForCurrentThread();
            allocs.Add(now - lastAlloc);
            lastAlloc = now;
            cpus.Add(Stats.ProcessCpuMs());
            scene ??= Engine.Current.FindAll<GameScene>().FirstOrDefault();
            if (scene == null || !scene.CanShowBannerAd) { phases.Add('-'); return; }
            var controls = scene.MainPlayerView.PlayerControlls;
            bool rolling = false;
            foreach (var d in controls.DicesCombination.Dices) rolling |= d.Dice3D.IsRotating;
            bool idle = scene.GameActionsThread.isIdle && !rolling;
            if (idleSeen < idleFrames)
            {
                // Let the start settle, then count quiet frames.
                if (idle && phases.Count > 120) { idleSeen++; phases.Add('i'); } else phases.Add('-');
                if (shots != null && idleSeen == idleFrames - 10)
                {
                    Directory.CreateDirectory(shots);
                    driver.Recorder?.Invalidate();
                    driver.WindowRenderer.SaveScreenshot(Path.Combine(shots, "still.png"));
                }
                return;
            }
            phases.Add(rolling ? 'r' : '-');
            if (shots != null) Shoot(driver, shots, rolls, rolling, ref rollFramesSeen, ref shotStep);
            while (rollOf.Count < phases.Count - 1) rollOf.Add(0);
            rollOf.Add(rolls);
            if (!idle) return;
            if (rolls >= rollTarget || scene.GameOverView.Content.ActiveSelf) { done = true; return; }
            var gc = controls.GameControlls;
            // The tap's bytes (its move and the roll's set-up) are noted with the frame it runs before.
            if (gc.BtnRoll.Node.ActiveSelf && gc.BtnRoll.Interactable) { gc.BtnRoll.SelfButton.Press(); rolls++; if (rolls > 1) rollTaps.Add(allocs.Count); return; }
            var cell = scene.Board.Columns[0].CombinationCells.FirstOrDefault(c => c.State == BoardCellView.CellState.Normal && c.IsPlayable);
            if (cell == null) { done = true; return; }
            // Play takes the tap once it is shown and a box is chosen.
            if (!gc.BtnPlay.Node.ActiveInHierarchy) return;
            cell.SelfButton.Press();
            gc.BtnPlay.SelfButton.Press();
            bookTaps.Add(allocs.Count);
        };
        driver.Run();
        try { Directory.Delete(data, true); } catch { }
        long painted = driver.FramesPainted, partial = driver.Recorder?.FramesPartial ?? 0;

        // FrameCpuMs[k] is frame k + 2; phases[j] and allocs[j] were noted before frame j + 1 (allocs: during frame j).
        var idleMs = new List<double>(); var rollMs = new List<double>();
        var idleAlloc = new List<long>(); var rollAlloc = new List<long>(); var laterRollAlloc = new List<long>();
        double rollCpu = 0; int rollCpuFrames = 0;
        for (int k = 0; k < driver.FrameCpuMs.Count && k + 1 < phases.Count; k++)
        {
            char p = phases[k + 1];
            if (p == 'i') idleMs.Add(driver.FrameCpuMs[k]);
            else if (p == 'r') rollMs.Add(driver.FrameCpuMs[k]);
            // The bytes of frame k + 2 are noted before frame k + 3.
            // Frame k + 2 runs between the readings taken before frames k + 2 and k + 3.
            if (p == 'r' && k + 2 < cpus.Count) { rollCpu += cpus[k + 2] - cpus[k + 1]; rollCpuFrames++; }
            if (k + 2 < allocs.Count) { if (p == 'i') idleAlloc.Add(allocs[k + 2]); else if (p == 'r') rollAlloc.Add(allocs[k + 2]); }
            // The first roll runs every path once (caches fill, buffers grow): the later ones show the steady cost.
            if (k + 2 < allocs.Count && p == 'r' && k + 1 < rollOf.Count && rollOf[k + 1] > 1) laterRollAlloc.Add(allocs[k + 2]);
        }
        long TapBytes(List<int> taps) { var b = new List<double>(); foreach (int j in taps) if (j < allocs.Count) b.Add(allocs[j]); return (long)Stats.Median(b); }
        return new Figures(Stats.Median(idleMs), Stats.P99(idleMs), Stats.Median(rollMs), rollMs.Count == 0 ? 0 : rollMs.Max(),
            idleAlloc.Count == 0 ? 0 : idleAlloc.Average(), rollAlloc.Count == 0 ? 0 : rollAlloc.Average(), rolls, rollMs.Count, idleMs.Count,
            laterRollAlloc.Count == 0 ? 0 : laterRollAlloc.Average(), laterRollAlloc.Count(b => b > 0)) { RollTapBytes = TapBytes(rollTaps), BookTapBytes = TapBytes(bookTaps), Painted = painted, Partial = partial, FocusChanges = focusChanges, RollP99 = Stats.P99(rollMs), RollProcessCpu = rollCpuFrames == 0 ? 0 : rollCpu / rollCpuFrames };
    }

    // A tumbling frame as painted, then the same picture painted whole with time stopped.
    static void Shoot(RaylibDriver driver, string dir, int rolls, bool rolling, ref int rollFramesSeen, ref int step)
    {
        Directory.CreateDirectory(dir);
        if (rolls != 3) return;
        if (rolling) rollFramesSeen++;
        var time = Engine.Current.Time;
        switch (step)
        {
            case 0 when rolling && rollFramesSeen == 6:
                driver.WindowRenderer.SaveScreenshot(Path.Combine(dir, "rolling-as-painted.png"));
                step++;
                break;
            case 1:
                time.TimeScale = 0;
                driver.Recorder?.Invalidate();
                driver.WindowRenderer.SaveScreenshot(Path.Combine(dir, "rolling-whole.png"));
                step++;
                break;
            case 2:
                time.TimeScale = 1;
                step++;
                break;
        }
    }
}
