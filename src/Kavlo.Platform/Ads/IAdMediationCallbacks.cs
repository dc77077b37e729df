namespace Kavlo.Platform.Ads
{
    /// <summary>What the mediation service reports about its advertisements; it may call from any thread.</summary>
    public interface IAdMediationCallbacks
    {
        void OnInterstitialLoaded();
        void OnInterstitialFailedToLoad();
        void OnInterstitialShown();
        void OnInterstitialShowFailed();
        void OnInterstitialClicked();
        void OnInterstitialClosed();
        void OnInterstitialExpired();

        void OnRewardedVideoLoaded();
        void OnRewardedVideoFailedToLoad();
        void OnRewardedVideoShown();
        void OnRewardedVideoShowFailed();
        void OnRewardedVideoClicked();
        void OnRewardedVideoFinished(double amount, string currency);
        /// <summary>Closed; finished tells whether it was watched to its end.</summary>
        void OnRewardedVideoClosed(bool finished);
        void OnRewardedVideoExpired();

        void OnBannerLoaded();
        void OnBannerFailedToLoad();
        void OnBannerShown();
        void OnBannerClicked();

        void OnMrecLoaded();
        void OnMrecFailedToLoad();
        void OnMrecShown();
        void OnMrecClicked();
    }
}
