/*
 * Turns the ad mediation service's callbacks into plain C# events for game code. Each forwarded
 * callback wraps the raising of its event in a lambda and passes it through Post to the active
 * MainThreadDispatcher, so subscribers run when the dispatcher executes the action, not inside the
 * service's call. The interface is implemented explicitly, which lets events and callbacks share
 * names such as OnBannerShown.
 */
using Kavlo.Platform.Ads;
using Vesk.Threads;

namespace Vesk.Ads.Model
{
    /// <summary>
    /// The receiver registered with the mediation service. The six callbacks the game cares about
    /// are handed to the main thread and raised there, in the order they came; the rest are ignored.
    /// </summary>
    public class MediationEventsListener : IAdMediationCallbacks
    {
        /// <summary>
        /// Carries the finished flag of the service's close callback, unchanged.
        /// </summary>
        public event Action<bool> OnRewardedVideoClosed;
        public event Action OnRewardedVideoShown;
        public event Action OnInterVideoClosed;
        public event Action OnInterVideoShown;
        public event Action OnMrecShown;
        public event Action OnBannerShown;

        /// <summary>
        /// Active is read on each call, so the action goes to whichever dispatcher is current when
        /// the callback arrives.
        /// </summary>
        static void Post(Action action) => MainThreadDispatcher.Active.Post(action);

        /// <summary>
        /// The null test runs inside the lambda, so a subscriber added before the posted action
        /// executes is still called.
        /// </summary>
        void IAdMediationCallbacks.OnRewardedVideoShown() => Post(() => OnRewardedVideoShown?.Invoke());
        void IAdMediationCallbacks.OnRewardedVideoClosed(bool finished) => Post(() => OnRewardedVideoClosed?.Invoke(finished));
        void IAdMediationCallbacks.OnInterstitialShown() => Post(() => OnInterVideoShown?.Invoke());
        void IAdMediationCallbacks.OnInterstitialClosed() => Post(() => OnInterVideoClosed?.Invoke());
        void IAdMediationCallbacks.OnMrecShown() => Post(() => OnMrecShown?.Invoke());
        void IAdMediationCallbacks.OnBannerShown() => Post(() => OnBannerShown?.Invoke());

        void IAdMediationCallbacks.OnInterstitialLoaded() { }
        void IAdMediationCallbacks.OnInterstitialFailedToLoad() { }
        void IAdMediationCallbacks.OnInterstitialShowFailed() { }
        void IAdMediationCallbacks.OnInterstitialClicked() { }
        void IAdMediationCallbacks.OnInterstitialExpired() { }
        void IAdMediationCallbacks.OnRewardedVideoLoaded() { }
        void IAdMediationCallbacks.OnRewardedVideoFailedToLoad() { }
        void IAdMediationCallbacks.OnRewardedVideoShowFailed() { }
        void IAdMediationCallbacks.OnRewardedVideoClicked() { }
        /// <summary>
        /// Amount and currency are dropped here; subscribers learn the outcome from the close
        /// event's flag.
        /// </summary>
        void IAdMediationCallbacks.OnRewardedVideoFinished(double amount, string currency) { }
        void IAdMediationCallbacks.OnRewardedVideoExpired() { }
        void IAdMediationCallbacks.OnBannerLoaded() { }
        void IAdMediationCallbacks.OnBannerFailedToLoad() { }
        void IAdMediationCallbacks.OnBannerClicked() { }
        void IAdMediationCallbacks.OnMrecLoaded() { }
        void IAdMediationCallbacks.OnMrecFailedToLoad() { }
        void IAdMediationCallbacks.OnMrecClicked() { }
    }
}
