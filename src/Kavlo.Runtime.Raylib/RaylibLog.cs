using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Kavlo.Runtime.Raylib
{
    /// <summary>Raylib's own messages go to the engine log at their level instead of straight to the console.</summary>
    public static unsafe class RaylibLog
    {
        /// <summary>
        /// Raylib warns when a glyph's bitmap is taller than the size it was asked to rasterise at
        /// (accented capitals with a descender, such as Ĵ, overshoot the em box by a pixel or two). Our
        /// atlases pack every glyph by its own bitmap height, so nothing is cut: it is not a fault.
        /// </summary>
        public const string GlyphOvershoot = "size is bigger than expected font size";

        static int _installed;

        public static void Install()
        {
            if (Interlocked.Exchange(ref _installed, 1) == 1) return;
            RL.SetTraceLogCallback(&OnTrace);
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        static void OnTrace(int level, sbyte* text, sbyte* args)
        {
            try
            {
                var line = "raylib: " + Raylib_cs.Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
                Log.Write(LevelOf(level, line), line);
            }
            catch
            {
                // A message that cannot be formatted must never take native code down with it.
            }
        }

        /// <summary>The engine log level of a raylib message (its trace level numbers: 1 trace to 6 fatal).</summary>
        public static LogLevel LevelOf(int raylibLevel, string line)
        {
            if (line.Contains(GlyphOvershoot, StringComparison.Ordinal)) return LogLevel.Debug;
            return raylibLevel switch
            {
                <= 3 => raylibLevel == 3 ? LogLevel.Info : LogLevel.Debug,
                4 => LogLevel.Warning,
                _ => LogLevel.Error,
            };
        }
    }
}
