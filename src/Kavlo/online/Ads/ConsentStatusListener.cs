/*
 * Adapts the consent service's two-method listener to one delegate, so that RequestConsentStatus
 * in MediationAdsManager handles an answer and a failure in the same place.
 */
using Kavlo.Platform.Consent;
using Kavlo.Runtime;

namespace Vesk.Ads.Model
{
    /// <summary>Receives the consent service's information update: the record, or none after a failure.</summary>
    public class ConsentStatusListener : IConsentInfoUpdateListener
    {
        public Action<ConsentRecord> OnConsentResult;

        public ConsentStatusListener(Action<ConsentRecord> onConsentResult) { OnConsentResult = onConsentResult; }

        public void OnConsentInfoUpdated(ConsentRecord consent) => OnConsentResult?.Invoke(consent);

        public void OnFailedToUpdateConsentInfo(string reason)
        {
            // A null record stands for the failure, and the callback runs before the reason is
            // logged.
            OnConsentResult?.Invoke(null);
            Log.Warning("ConsentStatusListener: " + Log.Excerpt(reason));
        }
    }
}
