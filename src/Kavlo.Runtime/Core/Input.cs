using System.Numerics;

namespace Kavlo.Runtime
{
    /// <summary>One engine's input: the driver queues raw events, the input phase hands them out.</summary>
    public sealed class InputState
    {
        readonly List<PointerInput> _pending = new List<PointerInput>(16);
        readonly List<PointerInput> _frameEvents = new List<PointerInput>(16);
        readonly HashSet<Key> _pendingKeys = new HashSet<Key>();
        readonly HashSet<Key> _frameKeys = new HashSet<Key>();
        readonly System.Text.StringBuilder _pendingText = new System.Text.StringBuilder();
        string _frameText = "";
        readonly object _gate = new object();

        public Vector2 PointerPosition { get; private set; }
        public bool PointerPressed { get; private set; }

        public void Push(PointerInput e)
        {
            lock (_gate) _pending.Add(e);
        }

        public void PushKey(Key k) { lock (_gate) _pendingKeys.Add(k); }
        public void PushText(string s) { lock (_gate) _pendingText.Append(s); }

        /// <summary>Moves the queued events into this frame (called at the start of the input phase).</summary>
        public void BeginFrame()
        {
            lock (_gate)
            {
                _frameEvents.Clear();
                _frameEvents.AddRange(_pending);
                _pending.Clear();
                _frameKeys.Clear();
                foreach (var k in _pendingKeys) _frameKeys.Add(k);
                _pendingKeys.Clear();
                _frameText = _pendingText.Length == 0 ? "" : _pendingText.ToString();
                _pendingText.Clear();
            }
            for (int i = 0; i < _frameEvents.Count; i++)
            {
                var e = _frameEvents[i];
                if (e.Phase == PointerPhase.Scroll) continue;
                PointerPosition = e.Position;
                if (e.Phase == PointerPhase.Down) PointerPressed = true;
                else if (e.Phase == PointerPhase.Up || e.Phase == PointerPhase.Cancel) PointerPressed = false;
            }
        }

        public IReadOnlyList<PointerInput> Events => _frameEvents;

        /// <summary>This frame holds a press, a key or typed text: the player acting, not a pointer passing over.</summary>
        public bool HasPress
        {
            get
            {
                if (_frameKeys.Count > 0 || _frameText.Length > 0) return true;
                for (int i = 0; i < _frameEvents.Count; i++) if (_frameEvents[i].Phase == PointerPhase.Down) return true;
                return false;
            }
        }
        public bool GetKeyDown(Key k) => _frameKeys.Contains(k);
        public string TextTyped => _frameText;

        public void Reset()
        {
            lock (_gate) { _pending.Clear(); _pendingKeys.Clear(); _pendingText.Clear(); }
            _frameEvents.Clear(); _frameKeys.Clear(); _frameText = ""; PointerPressed = false;
        }
    }

    /// <summary>The current engine's input, as the frame sees it; without an engine there is none.</summary>
    public static class Input
    {
        static InputState S => Engine.Current?.Input;

        public static Vector2 PointerPosition => S?.PointerPosition ?? default;
        public static bool PointerPressed => S?.PointerPressed ?? false;

        public static void Push(PointerInput e) => S?.Push(e);
        public static void PushKey(Key k) => S?.PushKey(k);
        public static void PushText(string s) => S?.PushText(s);

        /// <summary>Moves the queued events into this frame (called at the start of the input phase).</summary>
        public static void BeginFrame() => S?.BeginFrame();

        public static IReadOnlyList<PointerInput> Events => (IReadOnlyList<PointerInput>)S?.Events ?? Array.Empty<PointerInput>();
        public static bool GetKeyDown(Key k) => S?.GetKeyDown(k) ?? false;
        public static string TextTyped => S?.TextTyped ?? "";

        public static void Reset() => S?.Reset();
    }
}
