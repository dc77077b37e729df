using System.Globalization;
using System.Runtime.InteropServices;
using Kavlo.Platform.Embedded;
using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;

namespace Kavlo.Desktop
{
    /// <summary>What the command line asks of the desktop game.</summary>
    public sealed class DesktopOptions
    {
        public RaylibDriverOptions Driver { get; } = new RaylibDriverOptions();
        public bool Perf;
        /// <summary>The Kavlo server's address; none: offline rooms and the embedded backend.</summary>
        public string Server;
        public string LiveEventsDb;
        /// <summary>"game" or "tutorial": straight there instead of the menu.</summary>
        public string Open;
        public string Variant = "solo";
        public bool Developer;
    }

    /// <summary>The desktop head: checks the data folder and the display, builds the services once, boots the game in a window.</summary>
    public static class DesktopGame
    {
        public static int Run(DesktopOptions options)
        {
            // Before any thread allocates: freed pictures and atlases go back to the system.
            NativeHeap.KeepLargeBlocksApart();
            var o = options.Driver;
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
                return Program.AlreadyRunningExitCode;
            }
            var noWindow = DisplayCheck.Problem();
            if (noWindow != null)
            {
                Console.Error.WriteLine("can't open a window: " + noWindow);
                return RaylibDriver.NoWindowExitCode;
            }
            Task<Kavlo.Platform.PlatformServices> ahead = null;
            void StartAhead()
            {
                // The methods this start compiles are recorded in the data folder; the next start
                // compiles them ahead on spare cores while it opens its window and builds the first screens.
                System.Runtime.ProfileOptimization.SetProfileRoot(o.DataDir);
                System.Runtime.ProfileOptimization.StartProfile(Program.StartupJitProfile);
                // Done on workers while the window opens, and taken once it is open (before the engine
                // exists): the databases and pictures the first screens need are started, and the services built.
                ahead = Task.Run(() =>
                {
                    Kavlo.Core.DB.SqliteWarmUp.Start();
                    GameBoot.PaintAhead();
                    return EmbeddedServices.Create(o.DataDir);
                });
            }
            Kavlo.Platform.PlatformServices services = null;
            Kavlo.Platform.PlatformServices Services() => services ??= Take(ahead);
            // Started by the driver's worker as the window is asked for: this thread goes straight to the window.
            o.WhileWindowOpens = StartAhead;
            // A server address selects the networked rooms and backend; without one, rooms stay offline
            // (bot games) and the backend is the embedded one in the data folder.
            if (!string.IsNullOrWhiteSpace(options.Server))
            {
                o.WhileWindowOpens = null;
                StartAhead();
                // The same server keeps the backend: accounts, statistics, boards and awards.
                try { services = Kavlo.Platform.Net.NetServices.UseServer(Take(ahead), options.Server); }
                catch (ArgumentException e)
                {
                    Console.Error.WriteLine("--server: " + e.Message);
                    return 64;
                }
            }
            o.Boot = engine => GameBoot.Boot(engine, Services());
            if (options.Open != null)
            {
                // Straight into a bot game, as the menu would start it, or into the tutorial.
                var game = Kavlo.UI.Game.GameStartup.ParseVariant(options.Variant);
                if (options.Open == "tutorial")
                    o.Boot = engine => { GameBoot.Boot(engine, Services()); Kavlo.UI.Tutorial.TutorialStartup.Open(); };
                else if (options.Open != "game" || game == null)
                {
                    Console.Error.WriteLine("--open takes \"game\" (with --variant one of solo, classic, triples) or \"tutorial\"");
                    return 64;
                }
                else o.Boot = engine => { GameBoot.Boot(engine, Services()); Kavlo.UI.Game.GameStartup.Open(game.Value); };
            }
            var boot = o.Boot;
            RaylibDriver driver = null;
            bool servicesFailed = false;
            o.WindowOpened = () =>
            {
                try { Services(); }
                catch (Exception e)
                {
                    // Without its services the game can't run: the window closes with the reason.
                    Console.Error.WriteLine("Kavlo can't start: its services could not be built: " + e);
                    servicesFailed = true;
                    driver.RequestClose();
                }
            };
            o.Boot = engine =>
            {
                if (servicesFailed) return;
                // Developer mode and the events file belong to the engine's run: set once the engine exists.
                if (options.Developer) Kavlo.Internal.DeveloperMode.Enabled = true;
                if (options.LiveEventsDb != null) Quillbrook.LiveOps.Core.Data.Local.LiveOpsDbManager.DefaultDatabaseFile = options.LiveEventsDb;
                Kavlo.Internal.DeveloperMode.ReadFrom(o.DataDir);
                // The application is built a share of each frame at a time, so the loading screen's frames keep their pace.
                engine.Hold(Kavlo.App.ApplicationEnterPoint.CreationPace.Window());
                boot(engine);
            };
            o.RecordFrameTimes = options.Perf;
            // The boot runs and the launcher is built while the window opens.
            o.BootWhileWindowOpens = true;
            driver = new RaylibDriver(o);
            // A logout, a shutdown or Ctrl+C ends the game as closing its window does: the running
            // game is saved and the preferences written. A second signal while that runs ends the process.
            void Close(PosixSignalContext signal) => signal.Cancel = driver.RequestClose();
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
            using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Close);
            int rc = driver.Run();
            if (options.Perf && driver.FrameCpuMs.Count > 0) PrintPerf(driver);
            if (options.Perf) PrintMemory();
            return servicesFailed ? ServicesFailedExitCode : rc;
        }

        /// <summary>Exit code of a start whose services could not be built (EX_SOFTWARE).</summary>
        public const int ServicesFailedExitCode = 70;

        /// <summary>
        /// The start-up work done on the worker, once: opening the window takes longer than it, so
        /// this rarely waits. Its failure is thrown here.
        /// </summary>
        static Kavlo.Platform.PlatformServices Take(Task<Kavlo.Platform.PlatformServices> job) => job.GetAwaiter().GetResult();

        static void PrintPerf(RaylibDriver driver)
        {
            var sorted = driver.FrameCpuMs.OrderBy(x => x).ToArray();
            double Pct(double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "perf: startup-to-first-frame {0:0} ms (first picture on screen at {4:0} ms), frame cpu median {1:0.00} ms, p99 {2:0.00} ms over {3} frames",
                driver.StartupToFirstFrame.TotalMilliseconds, Pct(0.5), Pct(0.99), sorted.Length, driver.StartupToFirstPicture.TotalMilliseconds));
            var worst = driver.FrameCpuMs.Select((ms, i) => (ms, frame: i + 2)).OrderByDescending(x => x.ms).Take(3);
            Console.WriteLine("perf: slowest frames " + string.Join(", ", worst.Select(w => string.Format(CultureInfo.InvariantCulture, "#{0} {1:0.0} ms", w.frame, w.ms))));
        }

        static void PrintMemory()
        {
            // The collector's gen0 budget as the runtime resolved it: its whole size is resident between collections.
            var budget = GC.GetConfigurationVariables().TryGetValue("GCGen0MaxBudget", out var b) ? Convert.ToInt64(b, CultureInfo.InvariantCulture) : 0;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "perf: peak memory {0:0} MB, gen0 budget {1} bytes",
                PeakResidentMb(), budget));
        }

        static double PeakResidentMb()
        {
            try
            {
                foreach (var line in File.ReadLines("/proc/self/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
            }
            catch (IOException) { }
            return Environment.WorkingSet / 1048576.0;
        }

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
