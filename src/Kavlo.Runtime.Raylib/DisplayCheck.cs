using System.Runtime.InteropServices;

namespace Kavlo.Runtime.Raylib
{
    /// <summary>
    /// Whether a window can be opened, asked before raylib is: when its window library fails to
    /// start (no display, or one that does not answer) raylib goes on into its first GL calls and
    /// the process dies of a segmentation fault instead of saying why.
    /// </summary>
    public static class DisplayCheck
    {
        /// <summary>Null when the display answers (or the platform has no such check), else why no window can open.</summary>
        public static string Problem()
        {
            // raylib's desktop build talks to X11 on Linux and the BSDs; elsewhere the system's own window API.
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrWhiteSpace(display)) return "no display (DISPLAY is not set)";
            IntPtr connection;
            try { connection = XOpenDisplay(IntPtr.Zero); }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException)
            {
                return "the X11 client library (libX11.so.6) is not installed";
            }
            if (connection == IntPtr.Zero) return "the display \"" + display + "\" does not answer";
            XCloseDisplay(connection);
            return null;
        }

        [DllImport("libX11.so.6")]
        static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport("libX11.so.6")]
        static extern int XCloseDisplay(IntPtr display);
    }
}
