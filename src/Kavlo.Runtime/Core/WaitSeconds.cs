using System.Collections;

namespace Kavlo.Runtime
{
    /// <summary>Wait for seconds of game time (frozen while the time scale is 0).</summary>
    public sealed class WaitSeconds
    {
        public readonly float Seconds;
        public WaitSeconds(float seconds) { Seconds = seconds; }
    }
}
