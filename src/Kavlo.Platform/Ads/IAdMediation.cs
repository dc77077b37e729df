namespace Kavlo.Platform.Ads
{
    /// <summary>
    /// The advertisement-mediation service. Types are <see cref="MediationCodes"/>; showing is
    /// asked even when the service said it cannot, and then only fails quietly.
    /// </summary>
    public interface IAdMediation
    {
        void Initialize(string appKey, int adTypes, bool hasConsent);
        void UpdateConsent(bool hasConsent);
        void SetCallbacks(IAdMediationCallbacks callbacks);

        bool CanShow(int adType, string placement);
        /// <summary>Shows an interstitial (3), a rewarded ad (128) or the banner at the bottom (8).</summary>
        void Show(int adType, string placement);
        /// <summary>Hides the banner (8).</summary>
        void Hide(int adType);
        /// <summary>Shows the medium rectangle with its top-left corner at a pixel position from the top-left of the screen.</summary>
        void ShowMrec(int y, int x, string placement);
        void HideMrec();

        void DisableNetwork(string network);
        /// <summary>0 none, 2 verbose.</summary>
        void SetLogLevel(int level);
        void SetTesting(bool testing);
        void SetExtraData(string key, string value);
        void SetCustomFilter(string key, string value);
        void SetCustomFilter(string key, float value);
        void SetCustomFilter(string key, int value);
    }
}
