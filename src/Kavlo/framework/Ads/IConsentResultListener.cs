namespace Vesk.Ads.Model
{
    /// <summary>Who hears that the consent form opened and what the player chose.</summary>
    public interface IConsentResultListener
    {
        void OnConsentFormOpen();
        void OnConsentResult(bool hasConsent);
    }
}
