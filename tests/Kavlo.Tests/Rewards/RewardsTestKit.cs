using Kavlo.Core.Data;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Tests.Data;
using Vesk.Ads;
using Vesk.Core;

namespace Kavlo.Tests.Rewards
{
    /// <summary>A run of visit days set by the test: its length and the date of its last day.</summary>
    public sealed class FixedDayTracker : IDayTracker
    {
        public int Run = 1;
        public DateTime? LastVisit;

        public void Track(DateTime dateTime) { }
        public void TrackByTicks(IEnumerable<long> days) { }
        public int GetCurrentNDay() => 0;
        public List<int> GetNDayRetentions() => new List<int> { 0 };
        public int GetSDayRetention() => Run;
        public int GetRDayRetention() => 0;
        public DateTime? GetLastVisitDay() => LastVisit;
    }

    /// <summary>
    /// Rewarded ads under the test's control, reporting like the mediation does: the close first,
    /// then, for an ad watched to its end, the watched event.
    /// </summary>
    public sealed class FakeRewardedAds : StubAdManager
    {
        public bool Available = true;
        public readonly List<string> Shown = new();

        public override bool isRewardedAdAvailable(string placement) => Available;

        public override void ShowRewardedAd(string placement)
        {
            Shown.Add(placement);
            RaiseFullScreenAdVisible(AdType.Rewarded, true);
        }

        /// <summary>The ad on screen ends: watched to the end or closed early.</summary>
        public void Finish(bool watched)
        {
            RaiseFullScreenAdVisible(AdType.Rewarded, false);
            if (watched) RaiseWatchRewardedAd();
        }
    }

    /// <summary>A headless host with a real repository over its data folder.</summary>
    public abstract class RewardsTest : IDisposable
    {
        protected readonly TestHost Host = new TestHost();
        protected readonly GameDataRepository Repo;

        protected RewardsTest()
        {
            Repo = Frames.Repository(Host);
        }

        public virtual void Dispose() => Host.Dispose();
    }
}
