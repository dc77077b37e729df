using System.Diagnostics;
using System.Globalization;
using Kavlo;
using Kavlo.Platform.Embedded;
using Kavlo.Presentation.MainMenu;
using Kavlo.Runtime;
using Kavlo.UI.MainMenu;
using Vesk.Dialogs;

// The main menu's frames while the player's dialog (the settings) is open, with and without the
// menu's start-up popup waiting behind it, in one run, headless (no drawing): main-thread time
// and bytes allocated per frame. The difference is what the waiting popup costs a frame.
// Usage: dotnet run -c Release --project bench/Kavlo.Menu.Bench [quick]
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
bool quick = args.Contains("quick");
int frames = quick ? 2000 : 20000, rounds = quick ? 2 : 5;

var data = Path.Combine(Path.GetTempPath(), "kavlo-menu-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(data);
File.WriteAllText(Path.Combine(data, "consent.json"), "{\"status\":\"Personalized\"}");
File.WriteAllText(Path.Combine(data, "remote-config.json"), "{\"tutorial_enabled\":\"0\"}");
using var host = new HeadlessHost(new EngineOptions { DataDir = data, Seed = 3 });
GameBoot.Boot(host.Engine, EmbeddedServices.Create(data));

MainMenuScene Menu() => host.Engine.FindAll<MainMenuScene>().FirstOrDefault();
var clock = Stopwatch.StartNew();
while (!(Menu() is { } m && m.CanShowPopup && m.StartUpDone && !Vesk.Scenes.VeskScenesManager.IsTransitionActive))
{
    host.Step();
    if (clock.Elapsed.TotalSeconds > 120) { Console.Error.WriteLine("the main menu never settled"); return 2; }
    // The backend answers on worker threads.
    if (clock.ElapsedMilliseconds % 50 == 0) Thread.Sleep(1);
}
host.StepSeconds(3f);
// This visit's popup goes without its answer (which would leave the menu).
void DropPopups()
{
    foreach (var d in host.Engine.FindAll<DialogController>().Where(d => d is not Kavlo.UI.Launcher.LauncherDialog).ToList()) EngineObject.Destroy(d.Node);
    host.StepSeconds(1f);
}
DropPopups();
var vm = (MainMenuViewModel)Menu().ViewModel;

(double us, double bytes) Measure()
{
    host.Frames(200);
    long before = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    host.Frames(frames);
    sw.Stop();
    return (sw.Elapsed.TotalMilliseconds * 1000 / frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
}

var idle = new List<(double, double)>();
var waiting = new List<(double, double)>();
for (int r = 0; r < rounds; r++)
{
    var settings = Kavlo.UI.Navigator.Current.ShowSettings();
    host.StepSeconds(1f);
    idle.Add(Measure());
    // A new visit's load: its popup waits behind the open settings.
    vm.LoadData();
    host.StepSeconds(0.5f);
    if (vm.StartUpDone) { Console.Error.WriteLine("the popup did not wait"); return 2; }
    waiting.Add(Measure());
    settings.CloseImmediate();
    host.StepSeconds(2f);
    DropPopups();
}
static double Median(IEnumerable<double> xs) { var s = xs.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
Console.WriteLine($"Kavlo menu bench: {frames} frames x {rounds} rounds, headless, {Environment.ProcessorCount} cores, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
Console.WriteLine($"  settings open, nothing waiting (baseline): {Median(idle.Select(x => x.Item1)),7:F2} us/frame  {Median(idle.Select(x => x.Item2)),8:F1} B/frame");
Console.WriteLine($"  settings open, start-up popup waiting   : {Median(waiting.Select(x => x.Item1)),7:F2} us/frame  {Median(waiting.Select(x => x.Item2)),8:F1} B/frame");
Console.WriteLine($"  cost of the waiting popup               : {Median(waiting.Select(x => x.Item1)) - Median(idle.Select(x => x.Item1)),7:F2} us/frame  {Median(waiting.Select(x => x.Item2)) - Median(idle.Select(x => x.Item2)),8:F1} B/frame");
try { Directory.Delete(data, true); } catch { }
return 0;
