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
    /// nothing is attached and the driver reads raylib's state as before. The queue is found from
    /// the window (its user pointer holds a handle to it), so it lives as long as it is attached.
    /// Window thread only: the callbacks run inside the window's event poll.
    /// </summary>
    internal sealed unsafe class WindowEvents
    {
        public struct Button
        {
            public bool Down;
            /// <summary>Where the pointer was (raylib's window coordinates, y down).</summary>
            public Vector2 Position;
        }

        const int Left = 0, Press = 1, Release = 0;
        static readonly string[] Names = { "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetScrollCallback", "glfwSetWindowUserPointer", "glfwGetWindowUserPointer", "InitWindow" };

        sealed class Entries
        {
            public delegate* unmanaged[Cdecl]<IntPtr> CurrentContext;
            public delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>> SetButtonCallback;
            public delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>> SetScrollCallback;
            public delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void> SetUserPointer;
            public delegate* unmanaged[Cdecl]<IntPtr, IntPtr> GetUserPointer;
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
                    SetUserPointer = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)At("glfwSetWindowUserPointer"),
                    GetUserPointer = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)At("glfwGetWindowUserPointer"),
                };
            }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException || e is BadImageFormatException)
            {
                return null;
            }
        }

        readonly Entries _e;
        readonly IntPtr _window;
        // Lets the callbacks find this queue from the window; freed only once they are off it.
        GCHandle _self;
        delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibButton;
        delegate* unmanaged[Cdecl]<IntPtr, double, double, void> _raylibScroll;

        // Filled inside a poll, emptied by the driver after it: a poll brings a handful of events.
        readonly Button[] _buttons = new Button[64];
        int _buttonCount;
        Vector2 _wheel;

        WindowEvents(Entries e, IntPtr window) { _e = e; _window = window; }

        /// <summary>Attached to the window that is current on this thread (call once it is open); null where that can't be done.</summary>
        public static WindowEvents Attach()
        {
            var e = Found.Value;
            if (e == null) return null;
            var window = e.CurrentContext();
            // Raylib keeps nothing there; a window that holds something already is not ours to take.
            if (window == IntPtr.Zero || e.GetUserPointer(window) != IntPtr.Zero) return null;
            var q = new WindowEvents(e, window);
            q._self = GCHandle.Alloc(q);
            e.SetUserPointer(window, GCHandle.ToIntPtr(q._self));
            q._raylibButton = e.SetButtonCallback(window, &OnButton);
            q._raylibScroll = e.SetScrollCallback(window, &OnScroll);
            return q;
        }

        /// <summary>Gives raylib its callbacks back; call before the window closes.</summary>
        public void Detach()
        {
            if (!_self.IsAllocated) return;
            _e.SetButtonCallback(_window, _raylibButton);
            _e.SetScrollCallback(_window, _raylibScroll);
            _e.SetUserPointer(_window, IntPtr.Zero);
            _self.Free();
            _buttonCount = 0;
            _wheel = Vector2.Zero;
        }

        /// <summary>The left button's presses and releases since <see cref="ClearButtons"/>, in order.</summary>
        public ReadOnlySpan<Button> ButtonEvents => new ReadOnlySpan<Button>(_buttons, 0, _buttonCount);

        public int PendingButtons => _buttonCount;

        /// <summary>Forgets the events handed out.</summary>
        public void ClearButtons() => _buttonCount = 0;

        /// <summary>The wheel's steps since the last call, summed (raylib's sign: the larger axis).</summary>
        public float TakeWheel()
        {
            var w = _wheel;
            _wheel = Vector2.Zero;
            return MathF.Abs(w.X) > MathF.Abs(w.Y) ? w.X : w.Y;
        }

        public bool WheelMoved => _wheel != Vector2.Zero;

        static WindowEvents Of(IntPtr window)
        {
            var e = Found.Value;
            var p = e == null ? IntPtr.Zero : e.GetUserPointer(window);
            return p == IntPtr.Zero ? null : GCHandle.FromIntPtr(p).Target as WindowEvents;
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        static void OnButton(IntPtr window, int button, int action, int mods)
        {
            try
            {
                var q = Of(window);
                if (q == null) return;
                if (q._raylibButton != null) q._raylibButton(window, button, action, mods);
                if (button != Left || (action != Press && action != Release)) return;
                // Raylib has just taken the pointer's place from the motion before this event.
                var p = RL.GetMousePosition();
                if (q._buttonCount == q._buttons.Length)
                {
                    // Unread for that long: keep the latest, dropping the oldest pair so presses and releases still alternate.
                    Array.Copy(q._buttons, 2, q._buttons, 0, q._buttons.Length - 2);
                    q._buttonCount -= 2;
                }
                q._buttons[q._buttonCount++] = new Button { Down = action == Press, Position = p };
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
                var q = Of(window);
                if (q == null) return;
                if (q._raylibScroll != null) q._raylibScroll(window, x, y);
                q._wheel += new Vector2((float)x, (float)y);
            }
            catch
            {
            }
        }
    }
}
