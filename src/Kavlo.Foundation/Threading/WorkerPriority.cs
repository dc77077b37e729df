using System.Runtime.InteropServices;

namespace Kavlo.Foundation
{
    /// <summary>
    /// The runtime does not apply <see cref="Thread.Priority"/> on Linux: a worker that paints ahead
    /// would take its full share of the cores from the thread that draws the frames. Such a worker
    /// lowers itself through the system instead, so it runs on what the frames leave.
    /// </summary>
    public static class WorkerPriority
    {
        /// <summary>How much nicer than the process's other threads a worker that only works ahead runs.</summary>
        public const int AheadNice = 10;

        const int PrioProcess = 0; // with a thread id: that thread alone

        [DllImport("libc", EntryPoint = "setpriority", SetLastError = true)]
        static extern int SetPriority(int which, int who, int prio);

        [DllImport("libc", EntryPoint = "gettid")]
        static extern int GetTid();

        /// <summary>Starts a background thread that does work ahead of need, below the process's other threads.</summary>
        public static Thread StartAhead(string name, Action work)
        {
            var thread = new Thread(() =>
            {
                LowerCurrentThread();
                work();
            }) { IsBackground = true, Name = name };
            thread.Start();
            return thread;
        }

        /// <summary>Lowers the calling thread only; where the system can't, it stays as it is.</summary>
        public static void LowerCurrentThread()
        {
            if (!OperatingSystem.IsLinux()) return;
            // Relative to where it runs now: a process started low stays low, and none is raised.
            try { SetPriority(PrioProcess, GetTid(), Math.Min(19, CurrentNice() + AheadNice)); }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { }
        }

        /// <summary>The calling thread's niceness as the system reports it (0 where it can't tell).</summary>
        public static int CurrentNice()
        {
            if (!OperatingSystem.IsLinux()) return 0;
            try
            {
                // After the name in parentheses: state is the first field, niceness the seventeenth.
                var stat = File.ReadAllText("/proc/thread-self/stat");
                var fields = stat.Substring(stat.LastIndexOf(')') + 2).Split(' ');
                return int.Parse(fields[16], System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is FormatException || e is IndexOutOfRangeException) { return 0; }
        }
    }
}
