using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kavlo;
using Kavlo.Platform.Embedded;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;
using Kavlo.UI.Game;
using Kavlo.UI.Showcase;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

// Classic games against the bot, one after another, in the real window, for a long session,
// beside a bare Raylib program of ours drawing a comparable screen for the same time; both run at
// once under the same display, each in its own process. Prints each process's resident memory
// (RSS) after 1, 10 and 30 minutes (those that fit), and for the game its memory at each game's
// end panel (RSS, managed heap, textures and font atlases in video memory).
//
// dotnet run -c Release --project bench/Kavlo.LongPlay.Bench [-- --minutes 30] [--verbose]
// --verbose also lists the textures in video memory at each game's end.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

string Arg(string name, string def) { int i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length ? args[i + 1] : def; }
double minutes = double.Parse(Arg("--minutes", "30"));
var marks = new List<double> { 1, 10, 30 }.Where(m => m < minutes).Append(minutes).Distinct().ToArray();

if (Environment.GetEnvironmentVariable(Child.Marker) != null)
{
    Log.ConsoleEnabled = false;
    var who = Arg("--child", "");
    if (who == "game") GameChild.Run(minutes, marks, args.Contains("--verbose"));
    else if (who == "bare") BareChild.Run(minutes, marks);
    else { Console.Error.WriteLine("bench child started without a role"); return 2; }
    return 0;
}
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("Kavlo.LongPlay.Bench needs a display (run it under Xvfb: xvfb-run -a dotnet run ...)");
    return 2;
}

Console.WriteLine($"Kavlo long-play bench: Classic against the bot for {minutes:0.#} min, window 540x960 at 60 fps, game and bare Raylib side by side; " +
                  $"{Environment.ProcessorCount} cores, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
var game = Child.Start($"--child game --minutes {minutes.ToString(CultureInfo.InvariantCulture)}" + (args.Contains("--verbose") ? " --verbose" : ""), line => { if (line.StartsWith("GAME ")) Console.WriteLine("  " + line.Substring(5)); });
var bare = Child.Start($"--child bare --minutes {minutes.ToString(CultureInfo.InvariantCulture)}", null);
var g = Child.Marks(game.process, game.lines, minutes);
var b = Child.Marks(bare.process, bare.lines, minutes);
Console.WriteLine($"{"after",-8} {"game RSS",10} {"bare RSS",10} {"game/bare",9}  games");
foreach (var m in marks)
{
    g.TryGetValue(m, out var gm); b.TryGetValue(m, out var bm);
    Console.WriteLine($"{m,5:0.#} min {Mb(gm.rss),10} {Mb(bm.rss),10} {(bm.rss > 0 && gm.rss > 0 ? "x" + (gm.rss / bm.rss).ToString("0.00") : "-"),9}  {gm.games}");
}
return 0;

static string Mb(double v) => v > 0 ? v.ToString("0.0") + " MiB" : "-";

static class Child
{
    public const string Marker = "KAVLO_LONGPLAY_BENCH_CHILD";

    public static (Process process, List<string> lines) Start(string arguments, Action<string> echo)
    {
        var p = Kavlo.Bench.BenchProcess.Start(Marker, arguments);
        var lines = new List<string>();
        p.OutputDataReceived += (_, e) => { if (e.Data == null) return; lock (lines) lines.Add(e.Data); echo?.Invoke(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("child: " + e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return (p, lines);
    }

    /// <summary>The child's "MARK minutes rss games" lines, once it has ended.</summary>
    public static Dictionary<double, (double rss, int games)> Marks(Process p, List<string> lines, double minutes)
    {
        if (!p.WaitForExit(TimeSpan.FromMinutes(minutes + 5))) { p.Kill(true); Console.WriteLine("child timed out"); }
        p.WaitForExit();
        var marks = new Dictionary<double, (double, int)>();
        lock (lines)
            foreach (var line in lines)
            {
                if (!line.StartsWith("MARK ")) continue;
                var f = line.Split(' ');
                marks[double.Parse(f[1])] = (double.Parse(f[2]), int.Parse(f[3]));
            }
        if (marks.Count == 0) Console.WriteLine("child failed (exit " + p.ExitCode + ")");
        return marks;
    }
}

static class Memory
{
    /// <summary>Lines of /proc/self/status, as "name value, ...".</summary>
    public static string Status(params string[] names)
        => string.Join(", ", File.ReadLines("/proc/self/status").Where(l => names.Any(n => l.StartsWith(n + ":"))).Select(l => string.Join(" ", l.Split((char[])null, StringSplitOptions.RemoveEmptyEntries))));

    public static double RssMb() => Kavlo.Bench.BenchProcess.StatusMb("VmRSS");
}

/// <summary>Notes the RSS when each mark's time has passed.</summary>
sealed class MarkClock
{
    readonly double[] _marks;
    int _next;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    public MarkClock(double[] marks) { _marks = marks; }
    public double Minutes => _clock.Elapsed.TotalMinutes;

    /// <summary>True once the last mark has been noted.</summary>
    public bool Tick(int games)
    {
        while (_next < _marks.Length && Minutes >= _marks[_next])
        {
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "MARK {0} {1:0.0} {2}", _marks[_next], Memory.RssMb(), games));
            _next++;
        }
        return _next >= _marks.Length;
    }
}

static class GameChild
{
    public static void Run(double minutes, double[] marks, bool verbose)
    {
        var data = Path.Combine(Path.GetTempPath(), "kavlo-longplay-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var services = EmbeddedServices.Create(data);
        var player = new BotMatchPlayer();
        var clock = new MarkClock(marks);
        bool done = false;
        RaylibDriver driver = null;
        player.GameEnded = n =>
        {
            var rr = driver.WindowRenderer as RaylibRenderer;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "GAME game {0,3} ended at {1,5:0.0} min: RSS {2,6:0.0} MiB, managed heap {3,6:0.0} MiB, textures {4} ({5:0.0} MiB), font atlases {6} ({7:0.0} MiB; sizes {8})",
                n, clock.Minutes, Memory.RssMb(), GC.GetTotalMemory(false) / 1048576.0, rr?.TexturesLive, (rr?.TextureBytes ?? 0) / 1048576.0,
                rr?.FontAtlases, (rr?.FontAtlasBytes ?? 0) / 1048576.0, rr?.FontSizes));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "GAME   {0}; GC committed {1:0.0} MiB",
                Memory.Status("RssAnon", "RssFile"), GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0));
            if (verbose && rr != null) Console.WriteLine("GAME   textures: " + string.Join(", ", rr.LiveTextures().GroupBy(x => x).Select(g => g.Count() > 1 ? g.Key + " x" + g.Count() : g.Key)));
        };
        driver = new RaylibDriver(new RaylibDriverOptions
        {
            Width = 540, Height = 960, DataDir = data,
            Boot = e => { GameBoot.Boot(e, services); GameStartup.Open(GameVariant.Classic); },
            StopWhen = () => done,
        });
        driver.BeforeFrame = () =>
        {
            Kavlo.Bench.BenchFocus.Keep();
            player.Act();
            done = clock.Tick(player.GamesFinished);
        };
        driver.Run();
        try { Directory.Delete(data, true); } catch { }
    }
}

/// <summary>Bare Raylib: a textured background, panels, texts and five cubes half of the time, every frame, paced to 60 a second.</summary>
static class BareChild
{
    public static void Run(double minutes, double[] marks)
    {
        var scene = new Kavlo.Bench.BareScene(120, 45);
        var clock = new MarkClock(marks);
        var pace = Stopwatch.StartNew();
        for (long f = 0; ; f++)
        {
            double start = pace.Elapsed.TotalSeconds;
            // The dice roll half of the time.
            scene.Draw(f, f / 60f, f / 60 % 2 == 0);
            if (clock.Tick(0)) break;
            double remaining = start + 1.0 / 60 - pace.Elapsed.TotalSeconds;
            if (remaining > 0) Thread.Sleep(TimeSpan.FromSeconds(remaining));
        }
        scene.Dispose();
    }
}
