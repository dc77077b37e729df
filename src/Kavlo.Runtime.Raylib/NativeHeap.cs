using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kavlo.Runtime.Raylib
{
    /// <summary>
    /// Hands freed native memory back to the system. Font atlases and textures are built on worker
    /// threads and freed on the main one: glibc keeps such freed blocks in its per-thread arenas,
    /// so without a trim the resident size only ever grows over a long session.
    /// </summary>
    public static class NativeHeap
    {
        [DllImport("libc", EntryPoint = "malloc_trim")]
        static extern int MallocTrim(nuint pad);

        [DllImport("libc", EntryPoint = "mallopt")]
        static extern int MallOpt(int param, int value);

        const int MMmapThreshold = -3, MTrimThreshold = -1;

        /// <summary>Free memory at the top of an arena kept for the next frame rather than handed back.</summary>
        public const int KeptTopBytes = 8 * 1024 * 1024;

        /// <summary>Blocks from this size up are mapped on their own.</summary>
        public const int LargeBlockBytes = 128 * 1024;

        /// <summary>
        /// Keeps large blocks (pictures and font atlases in the GL driver, their images while they are
        /// built) mapped on their own, so each goes back to the system when it is freed. glibc's
        /// default raises this threshold to the size of the first such block freed, after which they
        /// come from the arenas, where the holes they leave stay resident: tens of megabytes over a
        /// session of screen changes. Call first thing; false off glibc.
        /// Setting the threshold also stops glibc from raising its trim threshold with it, which
        /// would leave that at 128 KiB: the GL driver's per-frame buffers (a few megabytes in 64 KiB
        /// blocks, freed after each frame) would then go back to the system and be faulted in again
        /// every frame. The trim threshold is set with it.
        /// </summary>
        public static bool KeepLargeBlocksApart() => LargeBlocksApart.Value;

        static readonly Lazy<bool> LargeBlocksApart = new Lazy<bool>(() =>
        {
            if (!OperatingSystem.IsLinux()) return false;
            try { return MallOpt(MMmapThreshold, LargeBlockBytes) == 1 & MallOpt(MTrimThreshold, KeptTopBytes) == 1; }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { return false; }
        });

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
