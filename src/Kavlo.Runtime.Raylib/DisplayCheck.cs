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
        const int ResetRetries = 60;
        static readonly TimeSpan ResetRetryPause = TimeSpan.FromMilliseconds(50);

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        delegate IntPtr OpenDisplay(IntPtr name);

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        delegate int CloseDisplay(IntPtr display);

        static readonly object Gate = new object();
        static IntPtr _library, _connection;
        static CloseDisplay _close;

        /// <summary>
        /// Null when the display answers (or the platform has no such check), else why no window can
        /// open. The connection made to ask stays open until the window has opened (<see cref="Release"/>):
        /// an X server resets when its last client leaves and refuses connections meanwhile, so a
        /// probe closed just before the window would make the window's own connection fail.
        /// </summary>
        public static string Problem()
        {
            // raylib's desktop build talks to X11 on Linux and the BSDs; elsewhere the system's own window API.
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrWhiteSpace(display)) return "no display (DISPLAY is not set); run on a virtual screen, e.g. xvfb-run -a";
            lock (Gate)
            {
                if (_connection != IntPtr.Zero) return null;
                if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 client library (libX11.so.6) is not installed";
                if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                {
                    NativeLibrary.Free(x11);
                    return "the X11 client library (libX11.so.6) can't be used";
                }
                var openDisplay = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open);
                var connection = openDisplay(IntPtr.Zero);
                // A server in its reset (a virtual screen right after the last window closed) is asked again for a moment.
                for (int i = 0; connection == IntPtr.Zero && i < ResetRetries; i++)
                {
#pragma warning disable RS0030 // before the first frame: nothing to pace yet
                    Thread.Sleep(ResetRetryPause);
#pragma warning restore RS0030
                    connection = openDisplay(IntPtr.Zero);
                }
                if (connection == IntPtr.Zero)
                {
                    NativeLibrary.Free(x11);
                    return "the display \"" + display + "\" does not answer";
                }
                _library = x11;
                _connection = connection;
                _close = Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close);
                return null;
            }
        }

        /// <summary>Closes the asking connection, once the window holds its own.</summary>
        public static void Release()
        {
            lock (Gate)
            {
                if (_connection == IntPtr.Zero) return;
                _close(_connection);
                // Let go as the window library lets go of it, so no copy outlives the GL library's hooks in it.
                NativeLibrary.Free(_library);
                _connection = _library = IntPtr.Zero;
                _close = null;
            }
        }
    }
}
