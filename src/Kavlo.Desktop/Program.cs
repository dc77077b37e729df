/*
 * Turns the environment and the command line into DesktopOptions and hands them to
 * DesktopGame.Run, whose result becomes the exit code. Arguments are read from left to right, so a
 * repeated option keeps its last value. A bad argument ends the process with 64 before the data
 * folder or a window is touched.
 */
using System.Globalization;

namespace Kavlo.Desktop
{
    public static class Program
    {
        public static int Main(string[] args)
        {
            // Threads started later take over the main thread's culture; numbers on the command
            // line are still parsed with the invariant one.
            CultureInfo.DefaultThreadCurrentCulture = CultureInfo.CurrentCulture;
            // Read before the arguments, so --server replaces it. Unset or blank leaves the game
            // offline.
            var options = new DesktopOptions { Server = Environment.GetEnvironmentVariable("KAVLO_SERVER") };
            var o = options.Driver;
            for (int i = 0; i < args.Length; i++)
            {
                // Moves the loop's own index, so the value isn't read as an option next: for
                // "--frames 10" at i = 0 it returns args[1] and the loop goes on at 2.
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
                        case "--perf": options.Perf = true; break;
                        case "--server": options.Server = Next(); break;
                        case "--live-events-db": options.LiveEventsDb = Path.GetFullPath(Next()); break;
                        case "--open": options.Open = Next(); break;
                        case "--variant": options.Variant = Next(); break;
                        case "--developer": options.Developer = true; break;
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
                    // Reached by a malformed or too large number, a missing value or a path
                    // GetFullPath rejects.
                    Console.Error.WriteLine(e.Message);
                    return 64;
                }
            }
            return DesktopGame.Run(options);
        }

        /// <summary>Exit code of a start refused because another process holds the data folder.</summary>
        public const int AlreadyRunningExitCode = 75;

        /// <summary>The start-up's compiled-method profile, in the data folder.</summary>
        public const string StartupJitProfile = "startup.jitprofile";
    }
}
