/*
 * Wraps the mediation service in a component that outlives scene changes. Create builds it, and
 * Initialize must follow to pass the stored consent to the service and connect its callbacks. Show
 * methods first raise OnRequestedAd with the current availability and then call the service, whose
 * callbacks return through EventsListener to the Handle methods and out as public events. The
 * on/off switch, the ads-off period and the consent data live in PlayerPrefs, so they survive a
 * restart. Without a mediation service the calls do nothing there, and availability is false.
 */
using System.Globalization;
using Kavlo.Platform.Ads;
using Kavlo.Platform.Consent;
using Kavlo.Runtime;
using Vesk.Ads.Model;

namespace Vesk.Ads.Managers
{
    /// <summary>
    /// Advertisements over the mediation service: initialises it with the requested types and the
    /// stored consent, shows and hides ads by placement, refuses interstitials, banners and medium
    /// rectangles while advertisements are switched off, and turns the service's callbacks into
    /// events on the main thread. The consent flow is in the other half of this class.
    /// </summary>
    public partial class MediationAdsManager : Component, IAdManager
    {
        /// <summary>
        /// The key strings identify data already saved on devices. After a rename the old value is
        /// no longer found and the default applies: consent given, advertisements on, no ads-off
        /// period.
        /// </summary>
        public const string PrefsKey_ConsentStatus = "vesk-ad-manager-mediation-consent";
        public const string PrefsKey_AdsEnabled = "vesk-ad-manager-mediation-ads-enabled";
        public const string PrefsKey_ConsentRequestTime = "vesk-ad-manager-mediation-ads-consent-request-time";
        public const string PrefsKey_DisableAdsTime = "vesk-ad-manager-mediation-ads-disable-ads-time";

        /// <summary>
        /// Raised with true when the service reports the banner shown, and with false by
        /// HideBannerAd; OnMrecAdVisible works the same way.
        /// </summary>
        public event Action<bool> OnBannerAdVisible;
        public event Action<AdType, bool> OnFullScreenAdVisible;
        public event Action<bool> OnMrecAdVisible;
        public event Action OnWatchRewardedAd;
        public event Action OnWatchInterstitialAd;
        /// <summary>
        /// The flag tells whether an advertisement was available at the moment of the request, not
        /// whether it was shown.
        /// </summary>
        public event Action<AdType, bool> OnRequestedAd;

        public MediationEventsListener EventsListener { get; private set; }
        public string AndroidAppID { get; private set; }
        public string iosAppID { get; private set; }
        public string AppID => AndroidAppID;
        /// <summary>
        /// Bit mask of mediation codes, built in Create and handed to the service by Initialize.
        /// </summary>
        public int RequestedAdTypes { get; private set; }
        public bool Initialized { get; private set; }
        /// <summary>The mediation service; none means no advertisement can ever be shown.</summary>
        public IAdMediation Mediation { get; private set; }

        /// <summary>The device's local clock (the ads-off period is kept in local time).</summary>
        public Func<DateTime> LocalNow = () => SystemClock.Now;
        /// <summary>The UTC clock (the consent request time is kept in UTC).</summary>
        public Func<DateTime> UtcNow = () => SystemClock.UtcNow;

        /// <summary>
        /// Creates the node and stores the settings without contacting the service. The
        /// identifiers, mask and service have to be set here because Initialize reads them later.
        /// </summary>
        public static IAdManager Create(string androidAppId, string iosAppId, AdType[] adTypes,
            IAdMediation mediation = null, IConsentService consentService = null)
        {
            int mask = 0;
            // Repeated types change nothing in the mask, and a null array gives 0. An unknown type
            // throws here, before any node exists.
            foreach (var t in adTypes ?? Array.Empty<AdType>()) mask |= MapAdTypeToMediationCode(t);
            var node = new Node("VeskMediationAdsManager");
            node.KeepAcrossScenes();
            var m = node.AddComponent<MediationAdsManager>();
            m.ConsentService = consentService;
            m.RequestedAdTypes = mask;
            m.AndroidAppID = androidAppId;
            m.iosAppID = iosAppId;
            // Seconds; the limit for the consent status request and, separately, for the form
            // load.
            m.RequestsTimeout = 5f;
            m.Mediation = mediation;
            return m;
        }

        /// <summary>
        /// Gives the codes used for the request mask and the availability checks. Showing and
        /// hiding a banner uses BannerBottom instead, which also fixes its position.
        /// </summary>
        public static int MapAdTypeToMediationCode(AdType type) => type switch
        {
            AdType.Interstitial => MediationCodes.Interstitial,
            AdType.Rewarded => MediationCodes.Rewarded,
            AdType.Mrec => MediationCodes.Mrec,
            AdType.Banner => MediationCodes.Banner,
            _ => throw new ArgumentException("undefind ad type"),
        };

        // ---- switch and ads-off period ----

        public bool IsAdsEnabled() => PlayerPrefs.GetInt(PrefsKey_AdsEnabled, 1) >= 0 && !(DisableAdsEnd > LocalNow());

        /// <summary>End of the ads-off period; the earliest date when none (or one more than 10 days ahead).</summary>
        public DateTime DisableAdsEnd
        {
            get
            {
                var end = ReadTicks(PrefsKey_DisableAdsTime);
                // The limit is checked on each read against the current local time, and the stored
                // value is left alone: an end 12 days ahead reads as none, one 9 days ahead
                // counts.
                if (end != DateTime.MinValue && (end - LocalNow()).TotalDays > 10) return DateTime.MinValue;
                return end;
            }
        }

        public void DisableAds(TimeSpan timer)
        {
            // A zero or negative period is ignored; it does not end one that is running.
            if (timer.TotalSeconds <= 0) return;
            DateTime end;
            // A very long period would run past the largest date and throw, so the end is capped
            // there.
            try { end = LocalNow() + timer; }
            catch (ArgumentOutOfRangeException) { end = DateTime.MaxValue; }
            // A running period is never shortened: with an end at 18:00 stored, a call that would
            // end at 17:00 changes nothing.
            if (DisableAdsEnd > end) return;
            PlayerPrefs.SetString(PrefsKey_DisableAdsTime, end.Ticks.ToString(CultureInfo.InvariantCulture));
            // The period only stops new requests, so a banner or medium rectangle already on
            // screen has to be taken down here.
            HideBannerAd();
            HideMrecAd();
        }

        public void SetAdsEnabled(bool enabled)
        {
            // Off is stored as -1 because IsAdsEnabled takes any value from 0 up as on. It is
            // written before the hiding, so subscribers to those events already read
            // advertisements as off. Switching on does not end a running ads-off period.
            PlayerPrefs.SetInt(PrefsKey_AdsEnabled, enabled ? 1 : -1);
            if (enabled) return;
            HideBannerAd();
            HideMrecAd();
        }

        /// <summary>A stored tick count; the earliest date when absent, unreadable, below 2 or out of range.</summary>
        static DateTime ReadTicks(string key)
        {
            var text = PlayerPrefs.GetString(key, "0");
            // The range is tested before the date is built, since the DateTime constructor throws
            // on ticks beyond its maximum. An absent key reads as "0" and falls under the lower
            // limit.
            if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks) || ticks < 2 || ticks > DateTime.MaxValue.Ticks)
                return DateTime.MinValue;
            // The date has no kind; the key decides whether it is local or UTC, so compare it only
            // with the matching clock, LocalNow or UtcNow.
            return new DateTime(ticks);
        }

        // ---- service set-up ----

        public void Initialize()
        {
            bool consent = HasConsent;
            Mediation?.Initialize(AppID, RequestedAdTypes, consent);
            Log.Info("mediation_sdk_manager_initialized: consent " + consent);
            // A second initialisation must not leave the first listener's events doubled.
            if (EventsListener != null) Unsubscribe(EventsListener);
            // The handlers are attached before SetCallbacks passes the listener on, so the first
            // callback already finds them.
            EventsListener = new MediationEventsListener();
            EventsListener.OnBannerShown += HandleBannerShown;
            EventsListener.OnMrecShown += HandleMrecShown;
            EventsListener.OnInterVideoShown += HandleInterShown;
            EventsListener.OnInterVideoClosed += HandleInterClosed;
            EventsListener.OnRewardedVideoShown += HandleRewardedShown;
            EventsListener.OnRewardedVideoClosed += HandleRewardedClosed;
            Mediation?.SetCallbacks(EventsListener);
            // From here on a change of HasConsent is also sent to the service.
            Initialized = true;
        }

        /// <summary>
        /// Mirrors the subscriptions in Initialize; a handler added there needs its removal here,
        /// or a second initialisation would run it twice.
        /// </summary>
        void Unsubscribe(MediationEventsListener l)
        {
            l.OnBannerShown -= HandleBannerShown;
            l.OnMrecShown -= HandleMrecShown;
            l.OnInterVideoShown -= HandleInterShown;
            l.OnInterVideoClosed -= HandleInterClosed;
            l.OnRewardedVideoShown -= HandleRewardedShown;
            l.OnRewardedVideoClosed -= HandleRewardedClosed;
        }

        protected override void OnDestroy()
        {
            // The service may hold the listener longer than this component lives, so the handlers
            // are detached to keep late callbacks from reaching it.
            if (EventsListener != null) Unsubscribe(EventsListener);
        }

        public void DisableNetwork(string network) => Mediation?.DisableNetwork(network);
        public void EnableAdsLog(bool enable) => Mediation?.SetLogLevel(enable ? 2 : 0);
        public void EnableTestMode(bool enable) => Mediation?.SetTesting(enable);

        public void PassAttributionId(string afId)
        {
            if (string.IsNullOrEmpty(afId)) { Log.Warning("MediationAdsManager: attribution id is empty"); return; }
            Mediation?.SetExtraData("attribution_id", afId);
        }

        public void PassSearchKeywords(string keywords)
        {
            if (string.IsNullOrEmpty(keywords)) { Log.Warning("MediationAdsManager: search keywords are empty"); return; }
            Mediation?.SetExtraData("keywords", keywords);
        }

        public void SetUserExtraData(string key, string value)
        {
            // The service gets the pair only when both parts have content; otherwise the call ends
            // with a warning.
            if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(value))
            {
                Log.Warning("MediationAdsManager: empty extra data: key '" + key + "', value '" + value + "'");
                return;
            }
            Mediation?.SetExtraData(key, value);
        }

        /// <summary>
        /// The three overloads set custom filters at the service, apart from the extra data sent by
        /// SetUserExtraData.
        /// </summary>
        public void SetUserProperty(string key, string value) => Mediation?.SetCustomFilter(key, value);
        public void SetUserProperty(string key, float value) => Mediation?.SetCustomFilter(key, value);
        public void SetUserProperty(string key, int value) => Mediation?.SetCustomFilter(key, value);

        // ---- availability and showing ----

        bool CanShow(int code, string placement)
        {
            if (Mediation == null) return false;
            // An exception from the service counts as not available, so callers get a plain yes or
            // no.
            try { return Mediation.CanShow(code, placement); }
            catch (Exception e) { Log.Warning("MediationAdsManager: " + e.Message); return false; }
        }

        public bool isRewardedAdAvailable(string placement) => CanShow(MediationCodes.Rewarded, placement);
        public bool isMrecAdAvailable(string placement) => CanShow(MediationCodes.Mrec, placement);
        public bool isBannerAdAvailable(string placement) => CanShow(MediationCodes.Banner, placement);
        public bool isInterAdAvailable(string placement) => CanShow(MediationCodes.Interstitial, placement);

        /// <summary>
        /// True means the caller must stop. It covers both the switch and the ads-off period, and
        /// logs each refusal.
        /// </summary>
        bool RefusedWhileOff()
        {
            if (IsAdsEnabled()) return false;
            Log.Warning("ads not enabled!");
            return true;
        }

        /// <summary>
        /// Checks the switch and then hands over to ShowRewardedInterAd. A refused call raises no
        /// OnRequestedAd, so listeners count only requests that went ahead.
        /// </summary>
        public void ShowInterAd(string placement)
        {
            if (RefusedWhileOff()) return;
            ShowRewardedInterAd(placement);
        }

        /// <summary>
        /// Has no check of the switch, so calling it directly requests an interstitial even while
        /// advertisements are off.
        /// </summary>
        public void ShowRewardedInterAd(string placement)
        {
            // The event comes before Show, and Show is called even when the availability is false,
            // leaving the decision to the service.
            Raise(OnRequestedAd, AdType.Interstitial, isInterAdAvailable(placement));
            Mediation?.Show(MediationCodes.Interstitial, placement);
        }

        public void ShowBannerAd(string placement)
        {
            if (RefusedWhileOff()) return;
            Raise(OnRequestedAd, AdType.Banner, isBannerAdAvailable(placement));
            // HideBannerAd has to use this same code, or it would address a different banner from
            // the one shown.
            Mediation?.Show(MediationCodes.BannerBottom, placement);
        }

        public void ShowMrecAd(string placement, Vector2Int position)
        {
            if (RefusedWhileOff()) return;
            Raise(OnRequestedAd, AdType.Mrec, isMrecAdAvailable(placement));
            // The service takes the vertical position first, so Y goes before X.
            Mediation?.ShowMrec(position.Y, position.X, placement);
        }

        /// <summary>
        /// Rewarded advertisements stay available while the others are switched off, so there is no
        /// refusal here.
        /// </summary>
        public void ShowRewardedAd(string placement)
        {
            Raise(OnRequestedAd, AdType.Rewarded, isRewardedAdAvailable(placement));
            Mediation?.Show(MediationCodes.Rewarded, placement);
        }

        public void HideMrecAd()
        {
            Mediation?.HideMrec();
            // Raised even if nothing was visible or there is no service, so subscribers must
            // accept repeated false values.
            Raise(OnMrecAdVisible, false);
        }

        public void HideBannerAd()
        {
            Mediation?.Hide(MediationCodes.BannerBottom);
            Raise(OnBannerAdVisible, false);
        }

        // ---- the service's callbacks, already on the main thread ----

        void HandleBannerShown() => Raise(OnBannerAdVisible, true);
        void HandleMrecShown() => Raise(OnMrecAdVisible, true);
        void HandleInterShown() => Raise(OnFullScreenAdVisible, AdType.Interstitial, true);
        void HandleRewardedShown() => Raise(OnFullScreenAdVisible, AdType.Rewarded, true);

        void HandleInterClosed()
        {
            // Visibility ends before the watched event, so a subscriber to the second can rely on
            // the first having been raised. The interstitial callback carries no finished flag,
            // and each close counts as watched.
            Raise(OnFullScreenAdVisible, AdType.Interstitial, false);
            Raise(OnWatchInterstitialAd);
        }

        void HandleRewardedClosed(bool finished)
        {
            Raise(OnFullScreenAdVisible, AdType.Rewarded, false);
            // A rewarded advertisement closed early only ends the visibility; the watched event
            // needs finished to be true.
            if (finished) Raise(OnWatchRewardedAd);
        }

        // Each subscriber runs guarded, so one that throws does not keep the event from the rest.
        static void Raise(Action e) { if (e != null) foreach (Action d in e.GetInvocationList()) Guard(() => d()); }
        /// <summary>
        /// GetInvocationList returns a fixed array, so a subscriber that adds or removes handlers
        /// during the event affects only the next one.
        /// </summary>
        static void Raise<T>(Action<T> e, T a) { if (e != null) foreach (Action<T> d in e.GetInvocationList()) Guard(() => d(a)); }
        static void Raise<T, U>(Action<T, U> e, T a, U b) { if (e != null) foreach (Action<T, U> d in e.GetInvocationList()) Guard(() => d(a, b)); }

        static void Guard(Action a)
        {
            // The exception is logged and goes no further, so neither the remaining subscribers
            // nor the code that raised the event are interrupted.
            try { a(); }
            catch (Exception ex) { Log.Error("MediationAdsManager: a subscriber failed: " + ex); }
        }
    }
}
