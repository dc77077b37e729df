using System.Collections;
using Kavlo.Runtime;
using Vesk.Ads;

namespace Kavlo.Presentation.RewardedCoins
{
    /// <summary>
    /// One view model's claim on a rewarded advertisement. The ad manager's "watched" event is
    /// application-wide, so a view model pays only for the ad it showed itself; when that ad is
    /// closed without being watched, the claim ends, so the button works again and a later ad
    /// asked for by someone else pays nothing here.
    /// </summary>
    public sealed class RewardedAdWatch : IDisposable
    {
        readonly IAdManager _ads;
        readonly Action _onWatched;
        readonly Func<Component> _host;
        TaskHandle _closing;

        /// <summary>This view model waits for an ad (asked for, or showing).</summary>
        public bool IsWatching { get; set; }

        /// <summary>This view model showed the ad that is on screen now.</summary>
        public bool Showing { get; private set; }

        public RewardedAdWatch(IAdManager ads, Func<Component> host, Action onWatched)
        {
            _ads = ads;
            _host = host;
            _onWatched = onWatched;
            if (_ads == null) return;
            _ads.OnWatchRewardedAd += HandleWatched;
            _ads.OnFullScreenAdVisible += HandleVisible;
        }

        /// <summary>Shows the ad as this view model's own.</summary>
        public void Show(string placement)
        {
            if (_ads == null) return;
            Showing = true;
            _ads.ShowRewardedAd(placement);
        }

        void HandleWatched()
        {
            if (!IsWatching || !Showing) return;
            Showing = false;
            IsWatching = false;
            _onWatched?.Invoke();
        }

        // The close arrives before the watched report of the same ad: the claim ends a frame later,
        // once a watched report of this ad could no longer come.
        void HandleVisible(AdType type, bool visible)
        {
            if (type != AdType.Rewarded || visible || !Showing) return;
            var host = _host?.Invoke();
            if (!host.Alive())
            {
                EndClaim();
                return;
            }
            if (_closing != null && _closing.IsRunning) return;
            _closing = host.StartTask(EndClaimLater());
        }

        IEnumerator EndClaimLater()
        {
            yield return null;
            if (Showing) EndClaim();
        }

        void EndClaim()
        {
            Showing = false;
            IsWatching = false;
        }

        public void Dispose()
        {
            if (_ads == null) return;
            _ads.OnWatchRewardedAd -= HandleWatched;
            _ads.OnFullScreenAdVisible -= HandleVisible;
        }
    }
}
