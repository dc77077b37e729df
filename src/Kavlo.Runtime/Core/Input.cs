using System.Numerics;

namespace Kavlo.Runtime
{
    /// <summary>Input as the frame sees it: the driver queues raw events, the input phase hands them out.</summary>
    public static class Input
    {
        static readonly List<PointerInput> Pending = new List<PointerInput>(16);
        static readonly List<PointerInput> FrameEvents = new List<PointerInput>(16);
        static readonly HashSet<Key> PendingKeys = new HashSet<Key>();
        static readonly HashSet<Key> FrameKeys = new HashSet<Key>();
        static readonly System.Text.StringBuilder PendingText = new System.Text.StringBuilder();
        static string _frameText = "";
        static readonly object Gate = new object();

        public static Vector2 PointerPosition { get; private set; }
        public static bool PointerPressed { get; private set; }

        public static void Push(PointerInput e)
        {
            lock (Gate) Pending.Add(e);
        }

        public static void PushKey(Key k) { lock (Gate) PendingKeys.Add(k); }
        public static void PushText(string s) { lock (Gate) PendingText.Append(s); }

        /// <summary>Moves the queued events into this frame (called at the start of the input phase).</summary>
        public static void BeginFrame()
        {
            lock (Gate)
            {
                FrameEvents.Clear();
                FrameEvents.AddRange(Pending);
                Pending.Clear();
                FrameKeys.Clear();
                foreach (var k in PendingKeys) FrameKeys.Add(k);
                PendingKeys.Clear();
                _frameText = PendingText.Length == 0 ? "" : PendingText.ToString();
                PendingText.Clear();
            }
            for (int i = 0; i < FrameEvents.Count; i++)
            {
                var e = FrameEvents[i];
                if (e.Phase == PointerPhase.Scroll) continue;
                PointerPosition = e.Position;
                if (e.Phase == PointerPhase.Down) PointerPressed = true;
                else if (e.Phase == PointerPhase.Up || e.Phase == PointerPhase.Cancel) PointerPressed = false;
            }
        }

        public static IReadOnlyList<PointerInput> Events => FrameEvents;
        public static bool GetKeyDown(Key k) => FrameKeys.Contains(k);
        public static string TextTyped => _frameText;

        public static void Reset()
        {
            lock (Gate) { Pending.Clear(); PendingKeys.Clear(); PendingText.Clear(); }
            FrameEvents.Clear(); FrameKeys.Clear(); _frameText = ""; PointerPressed = false;
        }
    }
}
