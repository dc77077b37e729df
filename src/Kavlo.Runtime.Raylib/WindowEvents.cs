using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Kavlo.Runtime.Raylib
{
    /// <summary>
    /// The window's mouse button and wheel events one by one, as the window library reports them.
    /// Raylib keeps only each button's state at the end of a poll and the last wheel step of it, so
    /// a click whose press and release come in one poll (a quick click, or one during a slow frame)
    /// is lost, and so are all wheel steps but one. Raylib's window library does not export its
    /// functions; they are found by name in the library file's symbol table, and our callbacks are
    /// put in front of raylib's own, which still run first. Without that table (a stripped build)
    /// nothing is attached and the driver reads raylib's state as before.
    /// Window thread only: the callbacks run inside the window's event poll.
    /// </summary>
    internal static unsafe class WindowEvents
    {
        public struct Button
        {
            public bool Down;
            /// <summary>Where the pointer was (raylib's window coordinates, y down).</summary>
            public Vector2 Position;
        }

        const int Left = 0, Press = 1, Release = 0;
        static readonly string[] Names = { "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetScrollCallback", "InitWindow" };

        sealed class Entries
        {
            public delegate* unmanaged[Cdecl]<IntPtr> CurrentContext;
            public delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>> SetButtonCallback;
            public delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>> SetScrollCallback;
        }

        static readonly Lazy<Entries> Found = new Lazy<Entries>(Find);

        /// <summary>Finds the functions (reads the library file); off the window's thread, so opening it doesn't.</summary>
        public static void Resolve() => _ = Found.Value;

        [StructLayout(LayoutKind.Sequential)]
        struct DlInfo { public IntPtr FileName, FileBase, SymbolName, SymbolAddress; }

        [DllImport("libc", EntryPoint = "dladdr")]
        static extern int DlAddr(IntPtr address, out DlInfo info);

        static Entries Find()
        {
            if (!OperatingSystem.IsLinux()) return null;
            try
            {
                var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
                if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var init) || DlAddr(init, out var info) == 0 || info.FileName == IntPtr.Zero) return null;
                var path = Marshal.PtrToStringUTF8(info.FileName);
                var symbols = path == null ? null : ElfSymbols.Functions(path, Names);
                if (symbols == null) return null;
                foreach (var n in Names) if (!symbols.ContainsKey(n)) return null;
                // The file read is the one loaded, at this base: its exported function lands where the loader put it.
                if ((ulong)info.FileBase + symbols["InitWindow"] != (ulong)init) return null;
                IntPtr At(string name) => (IntPtr)((ulong)info.FileBase + symbols[name]);
                return new Entries
                {
                    CurrentContext = (delegate* unmanaged[Cdecl]<IntPtr>)At("glfwGetCurrentContext"),
                    SetButtonCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)At("glfwSetMouseButtonCallback"),
                    SetScrollCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>>)At("glfwSetScrollCallback"),
                };
            }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException || e is BadImageFormatException)
            {
                return null;
            }
        }

        static IntPtr _window;
        static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibButton;
        static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> _raylibScroll;

        // Filled inside a poll, emptied by the driver after it: a poll brings a handful of events.
        static readonly Button[] Buttons = new Button[64];
        static int _buttonCount;
        static Vector2 _wheel;

        /// <summary>True while the callbacks are attached to the open window.</summary>
        public static bool Attached => _window != IntPtr.Zero;

        /// <summary>Attaches to the window that is current on this thread (call once it is open); false where that can't be done.</summary>
        public static bool Attach()
        {
            // A window a failed run left behind is not asked again: only forgotten.
            _window = IntPtr.Zero;
            _raylibButton = null;
            _raylibScroll = null;
            _buttonCount = 0;
            _wheel = Vector2.Zero;
            var e = Found.Value;
            if (e == null) return false;
            var window = e.CurrentContext();
            if (window == IntPtr.Zero) return false;
            _raylibButton = e.SetButtonCallback(window, &OnButton);
            _raylibScroll = e.SetScrollCallback(window, &OnScroll);
            _window = window;
            return true;
        }

        /// <summary>Gives raylib its callbacks back and forgets the window; call before it closes.</summary>
        public static void Detach()
        {
            var window = _window;
            _window = IntPtr.Zero;
            _buttonCount = 0;
            _wheel = Vector2.Zero;
            if (window == IntPtr.Zero) return;
            var e = Found.Value;
            e.SetButtonCallback(window, _raylibButton);
            e.SetScrollCallback(window, _raylibScroll);
            _raylibButton = null;
            _raylibScroll = null;
        }

        /// <summary>The left button's presses and releases since the last call, in order.</summary>
        public static ReadOnlySpan<Button> ButtonEvents => new ReadOnlySpan<Button>(Buttons, 0, _buttonCount);

        public static int PendingButtons => _buttonCount;

        /// <summary>Forgets the events handed out.</summary>
        public static void ClearButtons() => _buttonCount = 0;

        /// <summary>The wheel's steps since the last call, summed (raylib's sign: the larger axis).</summary>
        public static float TakeWheel()
        {
            var w = _wheel;
            _wheel = Vector2.Zero;
            return MathF.Abs(w.X) > MathF.Abs(w.Y) ? w.X : w.Y;
        }

        public static bool WheelMoved => _wheel != Vector2.Zero;

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        static void OnButton(IntPtr window, int button, int action, int mods)
        {
            try
            {
                if (_raylibButton != null) _raylibButton(window, button, action, mods);
                if (window != _window || button != Left || (action != Press && action != Release)) return;
                // Raylib has just taken the pointer's place from the motion before this event.
                var p = RL.GetMousePosition();
                if (_buttonCount == Buttons.Length)
                {
                    // Unread for that long: keep the latest, dropping the oldest pair so presses and releases still alternate.
                    Array.Copy(Buttons, 2, Buttons, 0, Buttons.Length - 2);
                    _buttonCount -= 2;
                }
                Buttons[_buttonCount++] = new Button { Down = action == Press, Position = p };
            }
            catch
            {
                // Nothing may unwind into native code.
            }
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        static void OnScroll(IntPtr window, double x, double y)
        {
            try
            {
                if (_raylibScroll != null) _raylibScroll(window, x, y);
                if (window == _window) _wheel += new Vector2((float)x, (float)y);
            }
            catch
            {
            }
        }
    }
}
