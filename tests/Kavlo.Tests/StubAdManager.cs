/*
 * Gives tests an IAdManager whose calls succeed without doing anything, so that a test writes just
 * the behaviour it is about. Availability is false throughout, and the show and hide methods are
 * empty. A derived class overrides the virtual rewarded and medium-rectangle methods and reports
 * their effects through the protected Raise methods.
 */
using Kavlo.Runtime;
using Vesk.Ads;

namespace Kavlo.Tests
{
    /// <summary>An ad manager that shows nothing and has nothing; tests override the parts they drive.</summary>
    public abstract class StubAdManager : IAdManager
    {
        /// <summary>
        /// Events with a Raise method below keep their subscribers. Those with empty accessors
        /// accept a subscription and drop it, so their handlers are never called.
        /// </summary>
        public event Action<AdType, bool> OnFullScreenAdVisible;
        public event Action<AdType, bool> OnRequestedAd { add { } remove { } }
        public event Action<bool> OnMrecAdVisible;
        public event Action<bool> OnBannerAdVisible { add { } remove { } }
        public event Action OnWatchRewardedAd;
        public event Action OnWatchInterstitialAd { add { } remove { } }

        /// <summary>
        /// C# lets only the declaring class invoke an event, so derived stubs need these methods.
        /// Without subscribers they do nothing.
        /// </summary>
        protected void RaiseFullScreenAdVisible(AdType type, bool visible) => OnFullScreenAdVisible?.Invoke(type, visible);
        protected void RaiseWatchRewardedAd() => OnWatchRewardedAd?.Invoke();
        protected void RaiseMrecAdVisible(bool visible) => OnMrecAdVisible?.Invoke(visible);
        /// <summary>Listeners of the medium-rectangle visibility.</summary>
        protected int MrecListeners => OnMrecAdVisible?.GetInvocationList().Length ?? 0;

        public virtual bool isRewardedAdAvailable(string placement) => false;
        public virtual void ShowRewardedAd(string placement) { }
        public virtual void ShowMrecAd(string placement, Vector2Int position) { }
        public virtual void HideMrecAd() { }

        public bool isInterAdAvailable(string placement) => false;
        public bool isMrecAdAvailable(string placement) => false;
        public bool isBannerAdAvailable(string placement) => false;
        /// <summary>
        /// Ads count as enabled although none is available, and SetAdsEnabled does not change this
        /// answer.
        /// </summary>
        public bool IsAdsEnabled() => true;
        public void ShowInterAd(string placement) { }
        public void ShowRewardedInterAd(string placement) { }
        public void ShowBannerAd(string placement) { }
        public void HideBannerAd() { }
        /// <summary>
        /// Ends on its first step without invoking the callback, so a test that needs a consent
        /// answer cannot get it from here.
        /// </summary>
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
    }
}
