/*
 * Runs the player's consent through two coroutines and a dialog. RequestConsentStatus asks the
 * service and stores the outcome, LoadConsentAgreementForm prepares the form, and
 * OpenConsentFormAgreement shows it once it is loaded. The service reports back through the
 * OnConsentForm methods, which move PendingConsentRequest along and finally write HasConsent. Both
 * coroutines race the service against a real-time delay, so a silent service cannot hold them for
 * ever.
 */
using System.Collections;
using System.Globalization;
using Kavlo.Platform.Consent;
using Kavlo.Runtime;
using Vesk.Ads.Model;

namespace Vesk.Ads.Managers
{
    // The consent flow: ask the consent service at most every 3 days whether the player must be
    // asked, show its form when so, and keep the answer as the stored consent flag.
    public partial class MediationAdsManager : IConsentFormListener
    {
        static readonly TimeSpan ConsentRequestInterval = TimeSpan.FromDays(3);

        public IConsentService ConsentService { get; private set; }
        /// <summary>Seconds of real time for the status request and for the form load.</summary>
        public float RequestsTimeout { get; set; }
        /// <summary>The service's "form should be shown" answer to this run's last status request.</summary>
        public bool ShouldShowConsentDialog { get; private set; }
        /// <summary>The form being loaded, or loaded and not yet opened.</summary>
        public IConsentForm PendingConsentRequest { get; private set; }
        public Action<bool> OnConsetAgreementFormLoadedCallback;
        public IConsentResultListener ConsentResultListener { get; private set; }

        /// <summary>Stored as 1 or 0; absent reads as consent. A change reaches the service once it is initialised.</summary>
        public bool HasConsent
        {
            get => PlayerPrefs.GetInt(PrefsKey_ConsentStatus, 1) == 1;
            set
            {
                PlayerPrefs.SetInt(PrefsKey_ConsentStatus, value ? 1 : 0);
                // Before initialisation storing is enough, because Initialize reads the stored
                // flag and passes it on itself.
                if (Initialized) Mediation?.UpdateConsent(value);
            }
        }

        /// <summary>UTC time of the last status answer; the earliest date when never.</summary>
        public DateTime LastConsentRequestTime => ReadTicks(PrefsKey_ConsentRequestTime);

        public void SetUserConsent(bool hasConsent)
        {
            // Skips an unchanged value, so the service is not told the same consent again.
            if (hasConsent != HasConsent) HasConsent = hasConsent;
        }

        public IEnumerator RequestConsentStatus(Action<bool> callback)
        {
            ConsentService?.SetStorage(ConsentStorage.SharedPreferences);
            var last = LastConsentRequestTime;
            // An answer from Monday 12:00 UTC holds until Thursday 12:00 UTC; from that instant
            // the service is asked again.
            if (last != DateTime.MinValue && last + ConsentRequestInterval > UtcNow())
            {
                // Waits one frame and then reports the value held from this run, which is false if
                // no request has been answered since the start.
                yield return null;
                callback?.Invoke(ShouldShowConsentDialog);
                yield break;
            }
            bool done = false;
            // The delay starts before the request because the service may answer inside the call,
            // and the listener needs the task to stop it. On timeout only the waiting ends: the
            // callback gets the value held so far, and a later answer is still stored.
            var delay = StartTask(RealtimeDelay(RequestsTimeout, () => done = true));
            var listener = new ConsentStatusListener(record =>
            {
                StopTask(delay);
                ApplyConsentAnswer(record);
                done = true;
            });
            // Having no service, or one that throws, is sent through the listener's failure path,
            // so the delay is stopped and the loop below ends in the same way.
            if (ConsentService == null) listener.OnFailedToUpdateConsentInfo("no consent service on this device");
            else
            {
                try { ConsentService.RequestConsentInfoUpdate(AppID, listener); }
                catch (Exception e) { listener.OnFailedToUpdateConsentInfo(e.Message); }
            }
            while (!done) yield return null;
            callback?.Invoke(ShouldShowConsentDialog);
        }

        /// <summary>
        /// Turns an answer or a reported failure into the stored flag, the dialog flag and the
        /// request time. A timeout alone does not come here, so it leaves the stored time unchanged
        /// and the next call asks again.
        /// </summary>
        void ApplyConsentAnswer(ConsentRecord record)
        {
            bool mustShow = false;
            try { mustShow = ConsentService != null && ConsentService.ShouldShowConsentDialog; }
            catch (Exception e) { Log.Warning("MediationAdsManager: " + e.Message); }
            Log.Info("ad_manager_must_request_consent: " + mustShow);
            // An Unknown status counts as consent only when no form has to be shown: Unknown with
            // mustShow true stores 0, with mustShow false it stores 1.
            HasConsent = record == null
                || record.Status == ConsentStatus.Personalized || record.Status == ConsentStatus.PartlyPersonalized
                || (record.Status == ConsentStatus.Unknown && !mustShow);
            ShouldShowConsentDialog = mustShow;
            PlayerPrefs.SetString(PrefsKey_ConsentRequestTime, UtcNow().Ticks.ToString(CultureInfo.InvariantCulture));
        }

        static IEnumerator RealtimeDelay(float seconds, Action then)
        {
            yield return new WaitRealtime(seconds);
            then();
        }

        public IEnumerator LoadConsentAgreementForm()
        {
            bool done = false;
            var delay = StartTask(RealtimeDelay(RequestsTimeout, () => done = true));
            // Set before the form is created, since the service may report during CreateForm or
            // Load. It clears itself, so a second report finds nothing to call.
            OnConsetAgreementFormLoadedCallback = loaded =>
            {
                OnConsetAgreementFormLoadedCallback = null;
                StopTask(delay);
                done = true;
            };
            try { PendingConsentRequest = ConsentService?.CreateForm(this); }
            catch (Exception e)
            {
                Log.Warning("MediationAdsManager: no consent form: " + e.Message);
                PendingConsentRequest = null;
            }
            // Load comes after the form is stored in PendingConsentRequest, where the error
            // handler and WaitingForConsentAgreement look for it. After a timeout the form stays
            // there and can still finish loading.
            if (PendingConsentRequest != null) PendingConsentRequest.Load();
            else
            {
                StopTask(delay);
                done = true;
            }
            while (!done) yield return null;
        }

        public bool WaitingForConsentAgreement() => PendingConsentRequest != null && PendingConsentRequest.IsLoaded;

        public void OpenConsentFormAgreement(IConsentResultListener listener)
        {
            var form = PendingConsentRequest;
            // When the form cannot be opened the listener is not kept, so it receives no callback
            // for this call.
            if (form == null || !form.IsLoaded || form.IsShowing) return;
            ConsentResultListener = listener;
            form.ShowAsDialog();
        }

        public void OnConsentFormLoaded() => OnConsetAgreementFormLoadedCallback?.Invoke(true);

        public void OnConsentFormError(string reason)
        {
            Log.Warning("MediationAdsManager: consent form error: " + Log.Excerpt(reason));
            // Cleared before the waiting coroutine is released, so its caller already sees that
            // there is no form to open.
            PendingConsentRequest = null;
            OnConsetAgreementFormLoadedCallback?.Invoke(false);
        }

        public void OnConsentFormOpened()
        {
            // An opened form is no longer pending, so it cannot be opened a second time; the
            // result listener stays until the form closes.
            PendingConsentRequest = null;
            ConsentResultListener?.OnConsentFormOpen();
        }

        public void OnConsentFormClosed(ConsentRecord consent)
        {
            // Only an explicit agreement counts here: a missing record or Unknown is stored as a
            // refusal, even where the status request would accept it.
            HasConsent = consent != null && (consent.Status == ConsentStatus.Personalized || consent.Status == ConsentStatus.PartlyPersonalized);
            PendingConsentRequest = null;
            var listener = ConsentResultListener;
            if (listener == null) return;
            // Forgotten before the call, so a listener that opens another form from its callback
            // keeps its new registration.
            ConsentResultListener = null;
            listener.OnConsentResult(HasConsent);
        }
    }
}
