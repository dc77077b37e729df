using System.Runtime.InteropServices;

namespace Kavlo.Tests.Window
{
    /// <summary>
    /// Presses and releases sent to the X server as a real device would send them (XTest), on a
    /// connection of the test's own. Each gesture is flushed whole and waited for, so its press and
    /// its release reach the window together, within one of its event polls.
    /// </summary>
    public sealed class SyntheticInput : IDisposable
    {
        public const ulong EscapeKeysym = 0xFF1B, LetterAKeysym = 0x61;
        public const uint LeftButton = 1, WheelUp = 4;

        readonly IntPtr _display;

        SyntheticInput(IntPtr display) { _display = display; }

        /// <summary>Null without a display or without the XTest library.</summary>
        public static SyntheticInput Open()
        {
            try
            {
                var d = XOpenDisplay(IntPtr.Zero);
                // A virtual screen resets when its last client leaves, refusing connections for a moment.
                for (int i = 0; d == IntPtr.Zero && i < 40; i++)
                {
                    Thread.Sleep(50);
                    d = XOpenDisplay(IntPtr.Zero);
                }
                if (d == IntPtr.Zero) return null;
                if (XTestQueryExtension(d, out _, out _, out _, out _) == 0) { XCloseDisplay(d); return null; }
                return new SyntheticInput(d);
            }
            catch (DllNotFoundException) { return null; }
        }

        /// <summary>The top-level window with this title, 0 when there is none (yet).</summary>
        public ulong FindWindow(string title) => Find(XDefaultRootWindow(_display), title, 3);

        ulong Find(ulong parent, string title, int depth)
        {
            if (XQueryTree(_display, parent, out _, out _, out var children, out var n) == 0) return 0;
            try
            {
                for (int i = 0; i < n; i++)
                {
                    ulong w = (ulong)Marshal.ReadInt64(children, i * 8);
                    if (XFetchName(_display, w, out var name) != 0 && name != IntPtr.Zero)
                    {
                        var s = Marshal.PtrToStringUTF8(name);
                        XFree(name);
                        if (s == title) return w;
                    }
                    if (depth > 1 && Find(w, title, depth - 1) is var found && found != 0) return found;
                }
                return 0;
            }
            finally { if (children != IntPtr.Zero) XFree(children); }
        }

        /// <summary>Puts the pointer at (x, y) of the window (pixels from its top-left).</summary>
        public void MovePointer(ulong window, int x, int y)
        {
            XWarpPointer(_display, 0, window, 0, 0, 0, 0, x, y);
            XSync(_display, 0);
        }

        /// <summary>A button pressed and let go, <paramref name="times"/> times, all in one flush.</summary>
        public void Click(uint button, int times = 1)
        {
            for (int i = 0; i < times; i++)
            {
                XTestFakeButtonEvent(_display, button, 1, 0);
                XTestFakeButtonEvent(_display, button, 0, 0);
            }
            XSync(_display, 0);
        }

        /// <summary>A key pressed and let go in one flush.</summary>
        public void Tap(ulong keysym)
        {
            uint code = XKeysymToKeycode(_display, keysym);
            XTestFakeKeyEvent(_display, code, 1, 0);
            XTestFakeKeyEvent(_display, code, 0, 0);
            XSync(_display, 0);
        }

        public void Dispose() => XCloseDisplay(_display);

        const string X11 = "libX11.so.6", XTest = "libXtst.so.6";
        [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
        [DllImport(X11)] static extern ulong XDefaultRootWindow(IntPtr display);
        [DllImport(X11)] static extern int XQueryTree(IntPtr display, ulong w, out ulong root, out ulong parent, out IntPtr children, out uint count);
        [DllImport(X11)] static extern int XFetchName(IntPtr display, ulong w, out IntPtr name);
        [DllImport(X11)] static extern int XFree(IntPtr data);
        [DllImport(X11)] static extern int XWarpPointer(IntPtr display, ulong src, ulong dest, int srcX, int srcY, uint srcW, uint srcH, int destX, int destY);
        [DllImport(X11)] static extern int XSync(IntPtr display, int discard);
        [DllImport(X11)] static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
        [DllImport(XTest)] static extern int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);
        [DllImport(XTest)] static extern int XTestFakeButtonEvent(IntPtr display, uint button, int press, ulong delay);
        [DllImport(XTest)] static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int press, ulong delay);
    }
}
