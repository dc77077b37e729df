namespace Kavlo.Platform.Consent
{
    public enum ConsentStatus : byte { Unknown = 0, NonPersonalized = 1, PartlyPersonalized = 2, Personalized = 3 }

    /// <summary>Where the consent service keeps its own data.</summary>
    public enum ConsentStorage : byte { Default = 0, SharedPreferences = 1 }

    /// <summary>The player's consent as the service reports it.</summary>
    public sealed class ConsentRecord
    {
        public ConsentStatus Status;
        public ConsentRecord(ConsentStatus status) { Status = status; }
    }

    public interface IConsentInfoUpdateListener
    {
        void OnConsentInfoUpdated(ConsentRecord consent);
        void OnFailedToUpdateConsentInfo(string reason);
    }

    public interface IConsentFormListener
    {
        void OnConsentFormLoaded();
        void OnConsentFormError(string reason);
        void OnConsentFormOpened();
        void OnConsentFormClosed(ConsentRecord consent);
    }

    public interface IConsentForm
    {
        void Load();
        bool IsLoaded { get; }
        bool IsShowing { get; }
        void ShowAsDialog();
    }

    /// <summary>The consent-management service; its listeners are called on the main thread.</summary>
    public interface IConsentService
    {
        void SetStorage(ConsentStorage storage);
        void RequestConsentInfoUpdate(string appKey, IConsentInfoUpdateListener listener);
        /// <summary>The last update's answer: the player must be asked.</summary>
        bool ShouldShowConsentDialog { get; }
        /// <summary>A new form reporting to the listener, or null when none can be built.</summary>
        IConsentForm CreateForm(IConsentFormListener listener);
    }

    /// <summary>Where the consent form is shown; answered exactly once with the player's choice.</summary>
    public interface IConsentFace
    {
        void ShowConsentForm(Action<ConsentStatus> answered);
    }
}
