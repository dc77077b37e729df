using System.Diagnostics;
using Kavlo.Testing;

namespace Kavlo.Tests.Profile
{
    /// <summary>Waits on answers that go through real I/O (the embedded backend's store): frames are stepped until the condition holds, bounded by a generous wall-clock limit.</summary>
    public static class ProfileTestKit
    {
        public static bool Until(TestHost host, Func<bool> condition, int ignoredFrames = 0, double seconds = 60)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                if (clock.Elapsed.TotalSeconds > seconds) return false;
                host.Step();
            }
            return true;
        }
    }
}
