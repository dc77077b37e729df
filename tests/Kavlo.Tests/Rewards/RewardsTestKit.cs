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
    public sealed class FakeRewardedAds : IAdManager
    {
        public bool Available = true;
        public readonly List<string> Shown = new();

        public event Action<AdType, bool> OnFullScreenAdVisible;
        public event Action OnWatchRewardedAd;
        public event Action<AdType, bool> OnRequestedAd { add { } remove { } }
        public event Action<bool> OnMrecAdVisible { add { } remove { } }
        public event Action<bool> OnBannerAdVisible { add { } remove { } }
        public event Action OnWatchInterstitialAd { add { } remove { } }

        public bool isRewardedAdAvailable(string placement) => Available;

        public void ShowRewardedAd(string placement)
        {
            Shown.Add(placement);
            OnFullScreenAdVisible?.Invoke(AdType.Rewarded, true);
        }

        /// <summary>The ad on screen ends: watched to the end or closed early.</summary>
        public void Finish(bool watched)
        {
            OnFullScreenAdVisible?.Invoke(AdType.Rewarded, false);
            if (watched) OnWatchRewardedAd?.Invoke();
        }

        public bool isInterAdAvailable(string placement) => false;
        public bool IsAdsEnabled() => true;
        public void ShowInterAd(string placement) { }
        public void ShowBannerAd(string placement) { }
        public void HideBannerAd() { }
        public void ShowMrecAd(string placement, Vector2Int position) { }
        public void HideMrecAd() { }
        public System.Collections.IEnumerator RequestConsentStatus(Action<bool> callback) { yield break; }
        public System.Collections.IEnumerator LoadConsentAgreementForm() { yield break; }
        public void OpenConsentFormAgreement(Vesk.Ads.Model.IConsentResultListener listener) { }
        public bool WaitingForConsentAgreement() => false;
        public void Initialize() { }
        public void DisableNetwork(string network) { }
        public void DisableAds(TimeSpan timer) { }
        public void SetAdsEnabled(bool enabled) { }
        public void EnableAdsLog(bool enable) { }
        public void EnableTestMode(bool enable) { }
        public void PassAttributionId(string afId) { }
        public void PassSearchKeywords(string keywords) { }
        public void SetUserConsent(bool hasConsent) { }
        public void SetUserExtraData(string key, string value) { }
        public void SetUserProperty(string key, string value) { }
        public void SetUserProperty(string key, float value) { }
        public void SetUserProperty(string key, int value) { }
        public bool isMrecAdAvailable(string placement) => false;
        public bool isBannerAdAvailable(string placement) => false;
        public void ShowRewardedInterAd(string placement) { }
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
