using System.Collections;

namespace Kavlo.Runtime
{
    /// <summary>Wait for seconds of real time, unaffected by the time scale.</summary>
    public sealed class WaitRealtime
    {
        public readonly float Seconds;
        public WaitRealtime(float seconds) { Seconds = seconds; }
    }
}
