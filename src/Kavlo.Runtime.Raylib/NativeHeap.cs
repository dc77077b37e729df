using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kavlo.Runtime.Raylib
{
    /// <summary>
    /// Hands freed native memory back to the system. Font atlases and textures are built on worker
    /// threads and freed on the main one: glibc keeps such freed blocks in its per-thread arenas,
    /// so without a trim the resident size only ever grows over a long session.
    /// </summary>
    static class NativeHeap
    {
        [DllImport("libc", EntryPoint = "malloc_trim")]
        static extern int MallocTrim(nuint pad);

        static int _queued;
        static bool _unavailable;
        static readonly Stopwatch Since = Stopwatch.StartNew();
        static double _last = double.NegativeInfinity;
        const double MinSecondsApart = 2;

        /// <summary>Trims on a worker (it walks every arena), at most once every couple of seconds; does nothing off glibc.</summary>
        public static void TrimSoon()
        {
            if (_unavailable || !OperatingSystem.IsLinux()) return;
            double now = Since.Elapsed.TotalSeconds;
            if (now - _last < MinSecondsApart || Interlocked.Exchange(ref _queued, 1) == 1) return;
            _last = now;
            ThreadPool.UnsafeQueueUserWorkItem(static _ =>
            {
                try { MallocTrim(0); }
                catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { _unavailable = true; } // musl and others
                finally { Volatile.Write(ref _queued, 0); }
            }, null);
        }
    }
}
