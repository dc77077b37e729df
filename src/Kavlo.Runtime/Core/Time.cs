namespace Kavlo.Runtime
{
    /// <summary>Frame timing: scaled game time, real time, the time scale and the frame count.</summary>
    public sealed class TimeState
    {
        /// <summary>Longest step game time takes in one frame, so a stall does not jump the game.</summary>
        public const float MaxDelta = 1f / 3f;

        public float DeltaTime { get; private set; }
        public float UnscaledDeltaTime { get; private set; }
        public float TimeScale = 1f;
        public long FrameCount { get; private set; }
        internal double GameTimeD;
        internal double RealtimeD;

        public float GameTime => (float)GameTimeD;
        public float RealtimeSinceStartup => (float)RealtimeD;

        internal void Advance(float rawDelta, double realNow)
        {
            FrameCount++;
            float raw = Math.Max(0f, rawDelta);
            UnscaledDeltaTime = Math.Min(raw, MaxDelta);
            float scale = TimeScale < 0 ? 0 : TimeScale;
            DeltaTime = UnscaledDeltaTime * scale;
            GameTimeD += DeltaTime;
            RealtimeD = realNow;
        }
    }

    /// <summary>The engine's time, as the system's code sees it.</summary>
    public static class Time
    {
        static TimeState S => Engine.Current?.Time ?? Fallback;
        static readonly TimeState Fallback = new TimeState();

        public static float DeltaTime => S.DeltaTime;
        public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
        public static float GameTime => S.GameTime;
        public static float RealtimeSinceStartup => S.RealtimeSinceStartup;
        public static long FrameCount => S.FrameCount;

        /// <summary>Scale of game time; a change shows in the next frame's delta.</summary>
        public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    }
}
