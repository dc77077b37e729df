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

        /// <summary>The own profile as the repository answers it last (the store's row after the backend's).</summary>
        public static Kavlo.Core.Data.Model.UserProfileModel StoredProfile(TestHost host)
        {
            Kavlo.Core.Data.Model.UserProfileModel last = null;
            var done = false;
            Vesk.Threads.CoroutinesHandler.Create().StartTask(Read(m => { if (m != null) last = m; }, () => done = true));
            Xunit.Assert.True(Until(host, () => done), "the profile was never read");
            return last;
        }

        static System.Collections.IEnumerator Read(Action<Kavlo.Core.Data.Model.UserProfileModel> cb, Action done)
        {
            yield return Kavlo.Testing.TestGame.App.DataRepository.GetUserProfile(cb);
            done();
        }
    }
}
