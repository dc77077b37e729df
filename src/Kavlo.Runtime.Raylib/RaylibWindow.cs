using RL = Raylib_cs.Raylib;

namespace Kavlo.Runtime.Raylib
{
    /// <summary>
    /// Raylib's window for code that draws by hand (tests, benches); the driver opens its own the same way.
    /// A window that fails to open leaves raylib's GL entry points as the last window left them,
    /// pointing into GL libraries that closed with it (or at nothing before any window): a draw or
    /// an upload then jumps into unmapped memory and takes the process down. So the display is
    /// asked first, and nothing may draw unless <see cref="Open"/> said yes.
    /// </summary>
    public static class RaylibWindow
    {
        /// <summary>Null once the window is open, else why none could be.</summary>
        public static string Open(int width, int height, string title)
        {
            // Also holds a connection while the window opens: a virtual screen whose last window
            // just closed would be resetting and refuse the window's own.
            var problem = DisplayCheck.Problem();
            if (problem != null) return problem;
            RL.InitWindow(width, height, title);
            DisplayCheck.Release();
            return RL.IsWindowReady() ? null : "the window system refused a window";
        }

        /// <summary>True while a window (and with it its GL context) is open.</summary>
        public static bool IsOpen => RL.IsWindowReady();

        /// <summary>Closes the window if one is open; its textures and atlases go with its GL context.</summary>
        public static void Close()
        {
            if (RL.IsWindowReady()) RL.CloseWindow();
        }

        internal static void RequireOpen(string what)
        {
            if (!RL.IsWindowReady()) throw new InvalidOperationException(what + " needs an open window (none is: it failed to open or was closed)");
        }
    }
}
