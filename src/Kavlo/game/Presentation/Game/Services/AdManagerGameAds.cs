/*
 * Passes ad calls and event subscriptions on to the manager given in the constructor and keeps no
 * state of its own. With a null manager the queries answer false, the commands do nothing and
 * subscriptions are dropped, so callers need no check of their own.
 */
using Vesk.Ads;

namespace Kavlo.Presentation.Game.Services
{
    /// <summary>Forwards to the application's advertisement manager; no manager means no ads.</summary>
    public sealed class AdManagerGameAds : IGameAds
    {
        readonly IAdManager _ads;

        public AdManagerGameAds(IAdManager ads) { _ads = ads; }

        public event Action<AdType, bool> OnFullScreenAdVisible
        {
            // The handler is attached to the manager itself, so it stays there until the same
            // handler is removed. Without a manager it is not remembered for later.
            add { if (_ads != null) _ads.OnFullScreenAdVisible += value; }
            remove { if (_ads != null) _ads.OnFullScreenAdVisible -= value; }
        }

        public event Action<AdType, bool> OnRequestedAd
        {
            add { if (_ads != null) _ads.OnRequestedAd += value; }
            remove { if (_ads != null) _ads.OnRequestedAd -= value; }
        }

        public bool IsAdsEnabled() => _ads != null && _ads.IsAdsEnabled();
        public bool IsInterAdAvailable(string placement) => _ads != null && _ads.isInterAdAvailable(placement);
        public void ShowInterAd(string placement) => _ads?.ShowInterAd(placement);
        public void ShowBannerAd(string placement) => _ads?.ShowBannerAd(placement);
        public void HideBannerAd() => _ads?.HideBannerAd();
        public void SetUserProperty(string key, int value) => _ads?.SetUserProperty(key, value);
    }
}
