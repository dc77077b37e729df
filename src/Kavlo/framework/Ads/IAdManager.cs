using System.Collections;
using Kavlo.Runtime;
using Vesk.Ads.Model;

namespace Vesk.Ads
{
    public enum AdType : byte { Interstitial = 0, Rewarded = 1, Mrec = 2, Banner = 3 }

    /// <summary>Advertisements for the whole application, by type and placement, with the consent flow.</summary>
    public interface IAdManager
    {
        /// <summary>The banner was shown (true) or hidden (false).</summary>
        event Action<bool> OnBannerAdVisible;
        /// <summary>A full-screen advertisement became visible (true) or was closed (false).</summary>
        event Action<AdType, bool> OnFullScreenAdVisible;
        /// <summary>The medium rectangle was shown (true) or hidden (false).</summary>
        event Action<bool> OnMrecAdVisible;
        /// <summary>A rewarded advertisement was closed after being watched to its end.</summary>
        event Action OnWatchRewardedAd;
        /// <summary>An interstitial was closed.</summary>
        event Action OnWatchInterstitialAd;
        /// <summary>An advertisement of a type was asked for, and whether one could be shown.</summary>
        event Action<AdType, bool> OnRequestedAd;

        /// <summary>Frame task: the callback receives whether the consent form must be shown.</summary>
        IEnumerator RequestConsentStatus(Action<bool> callback);
        /// <summary>Frame task: builds and loads the consent form; ends when loaded, failed or timed out.</summary>
        IEnumerator LoadConsentAgreementForm();
        void OpenConsentFormAgreement(IConsentResultListener listener);
        bool WaitingForConsentAgreement();

        void Initialize();
        void DisableNetwork(string network);
        /// <summary>Extends the period without interstitials, banners and medium rectangles.</summary>
        void DisableAds(TimeSpan timer);
        void SetAdsEnabled(bool enabled);
        bool IsAdsEnabled();
        void EnableAdsLog(bool enable);
        void EnableTestMode(bool enable);
        void PassAttributionId(string afId);
        void PassSearchKeywords(string keywords);
        void SetUserConsent(bool hasConsent);
        void SetUserExtraData(string key, string value);
        void SetUserProperty(string key, string value);
        void SetUserProperty(string key, float value);
        void SetUserProperty(string key, int value);

        bool isRewardedAdAvailable(string placement);
        bool isMrecAdAvailable(string placement);
        bool isBannerAdAvailable(string placement);
        bool isInterAdAvailable(string placement);

        /// <summary>Shows the medium rectangle of a placement at a pixel position (x from the left, y as given).</summary>
        void ShowMrecAd(string placement, Vector2Int position);
        void ShowBannerAd(string placement);
        void ShowRewardedAd(string placement);
        void ShowInterAd(string placement);
        void ShowRewardedInterAd(string placement);
        void HideMrecAd();
        void HideBannerAd();
    }
}
