using Vesk.Ads;

namespace Kavlo.Presentation.Game.Services
{
    /// <summary>What the game view model uses of the advertisement manager.</summary>
    public interface IGameAds
    {
        event Action<AdType, bool> OnFullScreenAdVisible;
        event Action<AdType, bool> OnRequestedAd;
        bool IsAdsEnabled();
        bool IsInterAdAvailable(string placement);
        void ShowInterAd(string placement);
        void ShowBannerAd(string placement);
        void HideBannerAd();
        void SetUserProperty(string key, int value);
    }
}
