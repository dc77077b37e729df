using System.Globalization;
using System.Runtime.InteropServices;
using Kavlo.Platform.Embedded;
using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;

namespace Kavlo.Desktop
{
    public static class Program
    {
        public static int Main(string[] args)
        {
            CultureInfo.DefaultThreadCurrentCulture = CultureInfo.CurrentCulture;
            var o = new RaylibDriverOptions();
            bool perf = false;
            string server = Environment.GetEnvironmentVariable("KAVLO_SERVER");
            string open = null, variant = "solo";
            for (int i = 0; i < args.Length; i++)
            {
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
                try
                {
                    switch (args[i])
                    {
                        case "--frames": o.Frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                        case "--screenshot": o.ScreenshotPath = Path.GetFullPath(Next()); break;
                        case "--data-dir": o.DataDir = Next(); break;
                        case "--width": o.Width = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                        case "--height": o.Height = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                        case "--perf": perf = true; break;
                        case "--server": server = Next(); break;
                        case "--live-events-db": Quillbrook.LiveOps.Core.Data.Local.LiveOpsDbManager.DefaultDatabaseFile = Path.GetFullPath(Next()); break;
                        case "--open": open = Next(); break;
                        case "--variant": variant = Next(); break;
                        case "--developer": Kavlo.Internal.DeveloperMode.Enabled = true; break;
                        case "--help":
                            Console.WriteLine("Kavlo [--frames N] [--screenshot FILE.png] [--data-dir DIR] [--width W --height H] [--perf] [--live-events-db FILE.db] [--server URL] [--open game --variant solo|classic|triples] [--open tutorial] [--developer]");
                            return 0;
                        default:
                            Console.Error.WriteLine("unknown option " + args[i] + " (see --help)");
                            return 64;
                    }
                }
                catch (Exception e) when (e is FormatException || e is ArgumentException || e is OverflowException)
                {
                    Console.Error.WriteLine(e.Message);
                    return 64;
                }
            }
            o.DataDir ??= DefaultDataDir();
            // Checked before the window opens: a bad folder ends here with a message, not later with a crash.
            var problem = DataFolderCheck.Problem(o.DataDir);
            if (problem != null)
            {
                Console.Error.WriteLine("Kavlo can't start: " + problem + ". Choose another folder with --data-dir.");
                return 73;
            }
            // Held until the process ends: the system lets the lock go however it ends.
            using var folderLock = DataFolderLock.Take(o.DataDir, out var running);
            if (running != null)
            {
                Console.Error.WriteLine(running + ": close that window first, or choose another folder with --data-dir.");
                return AlreadyRunningExitCode;
            }
            var noWindow = DisplayCheck.Problem();
            if (noWindow != null)
            {
                Console.Error.WriteLine("can't open a window: " + noWindow);
                return RaylibDriver.NoWindowExitCode;
            }
            // Done on workers while the window opens: the first screens read databases and show pictures.
            Kavlo.Core.DB.SqliteWarmUp.Start();
            GameBoot.PaintAhead();
            // The methods this start compiles are recorded in the data folder; the next start
            // compiles them ahead on spare cores while it opens its window and builds the first screens.
            System.Runtime.ProfileOptimization.SetProfileRoot(o.DataDir);
            System.Runtime.ProfileOptimization.StartProfile(StartupJitProfile);
            // The services are built once, here; the driver makes the engine with the renderer's facts.
            Kavlo.Internal.DeveloperMode.ReadFrom(o.DataDir);
            var services = EmbeddedServices.Create(o.DataDir);
            // A server address selects the networked rooms and backend; without one, rooms stay offline
            // (bot games) and the backend is the embedded one in the data folder.
            if (!string.IsNullOrWhiteSpace(server))
            {
                // The same server keeps the backend: accounts, statistics, boards and awards.
                try { Kavlo.Platform.Net.NetServices.UseServer(services, server); }
                catch (ArgumentException e)
                {
                    Console.Error.WriteLine("--server: " + e.Message);
                    return 64;
                }
            }
            o.Boot = engine => GameBoot.Boot(engine, services);
            if (open != null)
            {
                // Straight into a bot game, as the menu would start it, or into the tutorial.
                var game = Kavlo.UI.Game.GameStartup.ParseVariant(variant);
                if (open == "tutorial")
                    o.Boot = engine => { GameBoot.Boot(engine, services); Kavlo.UI.Tutorial.TutorialStartup.Open(); };
                else if (open != "game" || game == null)
                {
                    Console.Error.WriteLine("--open takes \"game\" (with --variant one of solo, classic, triples) or \"tutorial\"");
                    return 64;
                }
                else o.Boot = engine => { GameBoot.Boot(engine, services); Kavlo.UI.Game.GameStartup.Open(game.Value); };
            }
            o.RecordFrameTimes = perf;
            var driver = new RaylibDriver(o);
            // A logout, a shutdown or Ctrl+C ends the game as closing its window does: the running
            // game is saved and the preferences written. A second signal while that runs ends the process.
            void Close(PosixSignalContext signal) => signal.Cancel = driver.RequestClose();
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
            using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Close);
            int rc = driver.Run();
            if (perf && driver.FrameCpuMs.Count > 0)
            {
                var sorted = driver.FrameCpuMs.OrderBy(x => x).ToArray();
                double Pct(double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "perf: startup-to-first-frame {0:0} ms (first picture on screen at {4:0} ms), frame cpu median {1:0.00} ms, p99 {2:0.00} ms over {3} frames",
                    driver.StartupToFirstFrame.TotalMilliseconds, Pct(0.5), Pct(0.99), sorted.Length, driver.StartupToFirstPicture.TotalMilliseconds));
                var worst = driver.FrameCpuMs.Select((ms, i) => (ms, frame: i + 2)).OrderByDescending(x => x.ms).Take(3);
                Console.WriteLine("perf: slowest frames " + string.Join(", ", worst.Select(w => string.Format(CultureInfo.InvariantCulture, "#{0} {1:0.0} ms", w.frame, w.ms))));
            }
            return rc;
        }

        /// <summary>Exit code of a start refused because another process holds the data folder.</summary>
        public const int AlreadyRunningExitCode = 75;

        /// <summary>The start-up's compiled-method profile, in the data folder.</summary>
        public const string StartupJitProfile = "startup.jitprofile";

        /// <summary>$XDG_DATA_HOME/Kavlo, else ~/.local/share/Kavlo (the platform's app-data folder elsewhere).</summary>
        static string DefaultDataDir()
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Kavlo");
            if (OperatingSystem.IsLinux())
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "Kavlo");
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Kavlo");
        }
    }
}
