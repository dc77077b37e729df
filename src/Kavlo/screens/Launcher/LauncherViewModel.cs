/*
 * Takes the application from launch to its first usable screen. InitializeApp starts
 * InitializationTask on Handler, which works through numbered steps and reports through
 * AppInitializationState, first InProgress and at the end Completed. Services answer through
 * callbacks that set private flags, and the task waits frame by frame until the flags it needs are
 * set. Config.Accept divides the run: PerformInitialization and its helpers read
 * Config.Application and must stay behind it. OnCreate has to run before InitializeApp, since it
 * makes both the state source and the task host.
 */
using System.Collections;
using System.Globalization;
using Kavlo.Core.Analytics;
using Kavlo.Core.Data;
using Kavlo.Core.Environment;
using Kavlo.Core.GameSettings;
using Kavlo.Core.Migration;
using Kavlo.Core.Notifications;
using Kavlo.Internal;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Quillbrook.LiveOps.Core;
using Quillbrook.LiveOps.Core.Data;
using Quillbrook.LiveOps.Data.Mappers;
using Quillbrook.LiveOps.Data.Model;
using Quillbrook.LiveOps.Presentation.Model;
using Vesk.Ads;
using Vesk.Ads.Model;
using Vesk.Connect;
using Vesk.Core;
using Vesk.Flow;
using Vesk.Flow.Generic;
using Vesk.Localizations;
using Vesk.Threads;

namespace Kavlo.Presentation.Launcher
{
    /// <summary>
    /// Runs the application's start-up once the composition root has built every service: local
    /// data, outside services, remote configuration, consent, then the rest in one go. Everything
    /// that reads configured values comes after the configuration is accepted.
    /// </summary>
    public class LauncherViewModel : ILauncherViewModel, IViewModel, IConsentResultListener
    {
        public const string LiveEventId = "NightOfMuseum";

        public IEnvironment Environment;
        public TavlorinGameSettings GameSettings;
        public MobileServicesConnect MobileServices;
        public SocialConnect Social;
        public AttributionConnect Attribution;
        public MetricsConnect Metrics;
        public IDayTracker DayTracker;
        public ISession Session;
        public IDataRepository DataRepository;
        public NotificationManager Notifications;
        public LiveOpsModule LiveOps;
        public ILiveOpsDataRepository LiveOpsData;
        public IAdManager AdManager;
        public AnalyticsManager Analytics;
        public MigrationManager Migration;

        /// <summary>
        /// Made in OnCreate and null before it, so subscribing or starting earlier fails.
        /// </summary>
        public DataSource<InitializationResult> AppInitializationState;
        public CoroutinesHandler Handler;
        /// <summary>
        /// Ends the wait in step 4: cleared before the consent form opens, set when the form
        /// reports a result. It tells that the form was answered, not how.
        /// </summary>
        public bool HasAdsConsent;

        public Kavlo.Presentation.DailyGift.DailyGiftManager GiftManager;

        /// <summary>The catch-up of missed daily gifts, run once in the last step.</summary>
        public Action InvalidateDailyGift;

        /// <summary>The local and the UTC clock (tests set their own).</summary>
        public Func<DateTime> LocalNow = () => SystemClock.Now;
        public Func<DateTime> UtcNow = () => SystemClock.UtcNow;

        // Working values of one run of the start-up.
        bool _platformReady, _socialReady, _conversionLoaded;
        /// <summary>
        /// Two flags, because "no form needed" and "no answer yet" must be told apart: the second
        /// has a meaning only once the first is true.
        /// </summary>
        bool _consentStatusKnown, _mustRequestConsent;
        Dictionary<string, object> _conversionData = new Dictionary<string, object>();
        Dictionary<string, string> _remoteConfig = new Dictionary<string, string>();

        /// <summary>
        /// Only stores the services. Each of them may be null; the steps that need a missing one
        /// are skipped or count as done.
        /// </summary>
        public LauncherViewModel(IEnvironment environment, TavlorinGameSettings settings, MobileServicesConnect mobileServices, SocialConnect social,
            AttributionConnect attribution, MetricsConnect metrics, IDayTracker dayTracker, ISession session, IDataRepository repository,
            NotificationManager notifications, LiveOpsModule liveOps, IAdManager ads, AnalyticsManager analytics, MigrationManager migration)
        {
            Environment = environment;
            GameSettings = settings;
            MobileServices = mobileServices;
            Social = social;
            Attribution = attribution;
            Metrics = metrics;
            DayTracker = dayTracker;
            Session = session;
            DataRepository = repository;
            Notifications = notifications;
            LiveOps = liveOps;
            LiveOpsData = liveOps?.DataRepository;
            AdManager = ads;
            Analytics = analytics;
            Migration = migration;
        }

        public void OnCreate()
        {
            AppInitializationState = new DataSource<InitializationResult>(InitializationResult.None);
            if (DataRepository != null && DayTracker != null)
            {
                // The clock is wrapped in a lambda, so a LocalNow replaced after OnCreate is still
                // the one the gift manager uses.
                GiftManager = new Kavlo.Presentation.DailyGift.DailyGiftManager(DataRepository, DayTracker, Analytics) { Now = () => LocalNow() };
                InvalidateDailyGift = GiftManager.InvalidateDailyGift;
            }
            else InvalidateDailyGift = () => Log.Info("LauncherViewModel: no data for the daily-gift catch-up");
            Handler = CoroutinesHandler.Create();
        }

        public void OnDestroy()
        {
            // With Handler set to null, a later InitializeApp can no longer start the sequence.
            if (Handler.Alive()) Handler.Destroy();
            Handler = null;
        }

        public IDataSource<InitializationResult> GetInitializationState() => AppInitializationState;

        public void InitializeApp()
        {
            var state = AppInitializationState.GetValue()?.State ?? InitializationState.None;
            // Guards against a second run. The task sets InProgress before its first pause, so
            // even a call right after the first one is turned away here.
            if (state == InitializationState.InProgress || state == InitializationState.Completed) return;
            if (!Handler.Alive())
            {
                // The state is left unchanged, so observers hear neither progress nor completion.
                Log.Warning("LauncherViewModel: no frame-task host; the start-up can't run");
                return;
            }
            Handler.StartTask(InitializationTask());
        }

        public void OnConsentFormOpen() => Analytics?.LogAdsConsentDialogOpen();

        public void OnConsentResult(bool hasConsent)
        {
            // The user's answer goes to analytics; the flag below is set for a refusal too, as
            // step 4 would otherwise wait forever.
            Analytics?.LogAdsConsentDialogResult(hasConsent);
            HasAdsConsent = true;
        }

        IEnumerator InitializationTask()
        {
            // Step 0 runs inside InitializeApp: the state reads InProgress when it returns.
            AppInitializationState.Accept(InitializationResult.InProgress);
            // Local data comes first, because migration, first-open time and balance all follow
            // and the later steps read and write the repository.
            if (DataRepository != null) yield return DataRepository.Initialize();

            // Step 1: switches, migration, outside services and the consent status.
            ApplyInternalSwitches();
            // Switches are applied and data is migrated before any outside service is started.
            Migration?.Migrate();
            Attribution?.Initialize();
            Notifications?.Initialize();
            // The flags are cleared before the calls below, not after: a service may call back at
            // once, and clearing later would wipe out its answer and leave the loop waiting.
            _platformReady = _socialReady = _conversionLoaded = false;
            _consentStatusKnown = _mustRequestConsent = false;
            _conversionData = new Dictionary<string, object>();
            _remoteConfig = new Dictionary<string, string>();
            // A missing service counts as ready, otherwise the wait below would never end. The
            // same holds for the next two.
            if (MobileServices != null) MobileServices.InitializeAsync(() => _platformReady = true); else _platformReady = true;
            if (Social != null) Social.InitializeAsync(() => _socialReady = true); else _socialReady = true;
            if (Attribution != null)
                Attribution.GetConversationDataAsync(data => { _conversionData = data; _conversionLoaded = true; });
            else _conversionLoaded = true;
            // The consent status is fetched alongside the services and is not part of the next
            // wait. Step 3 waits for it, so a slow answer does not delay the remote configuration.
            Handler.StartTask(RequestAdsConsentTask(must => { _mustRequestConsent = must; _consentStatusKnown = true; }));
            while (!(_platformReady && _socialReady && _conversionLoaded)) yield return null;

            // Step 2: first-open time, attribution properties, remote configuration.
            SetupFirstOpenTime();
            // Runs after SetupFirstOpenTime, so on a first run the properties carry the time just
            // stored.
            PostAttributionData(_conversionData);
            // A null answer becomes an empty dictionary, so Config.Accept is always given one.
            if (MobileServices != null)
                yield return MobileServices.GetRemoteConfig(values => _remoteConfig = values ?? new Dictionary<string, string>());

            // Step 3.
            Config.Accept(_remoteConfig);
            while (!_consentStatusKnown) yield return null;

            // Step 4: the consent form, only when asked for and loaded.
            if (_mustRequestConsent && AdManager != null)
            {
                // Cleared before opening, so that a form which reports its result at once is not
                // missed.
                HasAdsConsent = false;
                OpenConsetFormAgreement();
                while (!HasAdsConsent) yield return null;
            }

            // Step 5, its outside services and notifications a frame each before the rest: the loading
            // screen keeps moving, and the next screen's first frame carries less of the start-up.
            yield return PerformInitialization();
            // Evaluated after PerformInitialization has called StartSession. Without a session the
            // tutorial is not offered, whatever the configuration says.
            bool tutorial = Config.Application.TutorialEnabled && (Session?.isFirstSession() ?? false);
            AppInitializationState.Accept(new InitializationResult { State = InitializationState.Completed, IsTutorialAvailable = tutorial });
        }

        /// <summary>
        /// Hands the testers' stored choices to the ad manager before PerformInitialization
        /// initializes it. Unset switches are skipped, so the manager keeps its own defaults.
        /// </summary>
        void ApplyInternalSwitches()
        {
            if (AdManager == null) return;
            var logging = InternalConfig.AdLoggingEnabled;
            if (logging.HasValue) AdManager.EnableAdsLog(logging.Value);
            var testing = InternalConfig.AdTestingEnabled;
            if (testing.HasValue) AdManager.EnableTestMode(testing.Value);
            var networks = InternalConfig.DisabledNetworks;
            if (networks != null && networks.Count > 0)
                foreach (var id in networks) AdManager.DisableNetwork(id);
        }

        IEnumerator RequestAdsConsentTask(Action<bool> callback)
        {
            bool must = false;
            // The callback has to be called on this path too, because step 3 waits for it.
            if (AdManager == null) { callback(false); yield break; }
            yield return AdManager.RequestConsentStatus(value => must = value);
            if (must)
            {
                yield return AdManager.LoadConsentAgreementForm();
                yield return null;
            }
            else yield return null;
            // The form is asked for only if consent is required and, after loading, the manager
            // still waits for an agreement; in any other case step 4 is skipped.
            callback(must && AdManager.WaitingForConsentAgreement());
        }

        void OpenConsetFormAgreement() => AdManager.OpenConsentFormAgreement(this);

        void SetupFirstOpenTime()
        {
            // A stored time above 0 marks an earlier run: the first value is kept and the
            // first-open event is not logged again.
            if (DataRepository == null || DataRepository.GetAppFirstOpenTime() > 0) return;
            DataRepository.SetAppFirstOpenTime(UnixSeconds(UtcNow()));
            Analytics?.LogFirstOpen();
        }

        /// <summary>Seconds since 1970-01-01 UTC, truncated to 32 bits (saturating instead of wrapping).</summary>
        public static int UnixSeconds(DateTime utc)
        {
            // Truncation goes towards zero: 1.5 seconds before 1970 gives -1. The 32-bit maximum,
            // 2147483647, is reached on 19 January 2038, and later times stay at it.
            double seconds = Math.Truncate((utc - DateTime.UnixEpoch).TotalSeconds);
            return seconds >= int.MaxValue ? int.MaxValue : seconds <= int.MinValue ? int.MinValue : (int)seconds;
        }

        /// <summary>
        /// The fixed properties are sent in any case; conversion data follows only when there is
        /// some.
        /// </summary>
        void PostAttributionData(Dictionary<string, object> conversionData)
        {
            AdManager?.SetUserProperty("app_version", "v2");
            MobileServices?.SetRemoteUserProperty("app_version", "v2");
            Metrics?.SetRemoteUserProperty("app_version", "v2");
            MobileServices?.SetRemoteUserProperty("app_first_open_time", DataRepository?.GetAppFirstOpenTime() ?? 0);
            if (conversionData == null || conversionData.Count == 0) return;
            foreach (var pair in conversionData)
            {
                // A pair without a key or value is dropped, and the rest are still sent.
                if (string.IsNullOrEmpty(pair.Key) || pair.Value == null) continue;
                // The invariant culture makes the text the same on every device: 1.5 is sent as
                // "1.5", never as "1,5".
                var text = Convert.ToString(pair.Value, CultureInfo.InvariantCulture) ?? "";
                MobileServices?.SetRemoteUserProperty(pair.Key, text);
                Metrics?.SetRemoteUserProperty(pair.Key, text);
                AdManager?.SetUserProperty(pair.Key, text);
            }
        }

        /// <summary>The search keywords handed to the advertisement service.</summary>
        public static string Keywords() =>
            Config.Application.CohortName + "," + Config.Application.ConfigVersion + ",app_version_v2";

        void PostSysData()
        {
            // Cohort "b" with configuration version 7 gives "b,7,app_version_v2".
            var keywords = Keywords();
            Log.Info("keywords " + keywords);
            AdManager?.PassAttributionId(Attribution?.AttributionID);
            AdManager?.PassSearchKeywords(keywords);
            MobileServices?.SetRemoteUserProperty("cohort_name", Config.Application.CohortName);
            Metrics?.SetRemoteUserProperty("cohort_name", Config.Application.CohortName);
        }

        IEnumerator PerformInitialization()
        {
            // The user property, attribution id and keywords are handed over before
            // AdManager.Initialize, so they are in place when it starts.
            AdManager?.SetUserProperty("games_played", DataRepository?.AGetTotalGames() ?? 0);
            PostSysData();
            AdManager?.Initialize();
            yield return null;
            Notifications?.LaunchLocalNotifications();
            Notifications?.ClearAll();
            yield return null;
            // From here on in the frame that completes the start-up, as the screens after it expect.
            Handler.StartTask(PerformInitializationLiveOps());
            // Today is recorded first, because the gift manager holds the same day tracker and the
            // retention events below read their figures from it.
            DayTracker?.Track(LocalNow());
            InvalidateDailyGift?.Invoke();
            Session?.StartSession();
            if (Analytics != null && DayTracker != null)
            {
                Analytics.LogAppOpen();
                Analytics.LogNDayRetention(DayTracker.GetNDayRetentions());
                Analytics.LogRDayRetention(DayTracker.GetRDayRetention());
                Analytics.LogSDayRetention(DayTracker.GetSDayRetention());
            }
            // The configured defaults are set before Environment.Initialize, so it starts with
            // them in place.
            ApplyConfigParams();
            Environment?.Initialize();
            AddStartBalanceOnce();
        }

        void ApplyConfigParams()
        {
            if (Environment != null)
            {
                Environment.SetDefaultApplicationStyle(Config.Application.ApplicationStyle);
                Environment.SetDefaultDicesStyle(Config.Application.DicesStyle);
                Environment.SetDefaultEcoMode(Config.Application.EcoModeEnabled);
                Environment.SetDefaultMusicMode(Config.Application.MusicEnabled);
                Environment.SetDefaultSoundsMode(Config.Application.SoundsEnabled);
                Environment.SetDefaultVibroMode(Config.Application.VibrationEnabled);
            }
            if (GameSettings != null) GameSettings.DefaultGameMode = GameModeOf(Config.Application.GameMode);
        }

        /// <summary>The configured game-mode number: 0 both, below 0 offline, above 0 online.</summary>
        public static GameMode GameModeOf(int configured) =>
            configured == 0 ? GameMode.OnlineOffline : configured < 0 ? GameMode.Offline : GameMode.Online;

        void AddStartBalanceOnce()
        {
            // The stored flag makes this a one-time payment; without a repository there is nowhere
            // to pay it.
            if (DataRepository == null || DataRepository.AIsCoinsBoostRecieved()) return;
            // The flag is set together with the coins, so a second start never pays again. A negative
            // configured value would take coins away: it pays nothing.
            int start = Config.Application.StartBalance;
            if (start < 0)
            {
                Log.Warning("LauncherViewModel: configured start balance " + start + " is negative; nothing added");
                start = 0;
            }
            // Added as long, since two large int values could overflow: 2147483600 + 100 is cut to
            // 2147483647 instead of turning negative.
            long balance = (long)DataRepository.GetUserBalance() + start;
            DataRepository.SetUserBalance((int)Math.Clamp(balance, 0, int.MaxValue));
            DataRepository.ASetCoinsBoostRecieved(true);
            // Balance and flag are both set before this one save, so they are written out
            // together.
            DataRepository.SaveNow();
            Log.Info("LauncherViewModel: start balance of " + start + " added");
        }

        /// <summary>
        /// Started without being waited for, so a slow or missing live event does not hold back the
        /// Completed state.
        /// </summary>
        IEnumerator PerformInitializationLiveOps()
        {
            if (LiveOpsData == null) yield break;
            // The live-event data is initialized before the event is requested from it.
            yield return LiveOpsData.Initialize();
            yield return LoadLiveEventTask(data =>
            {
                var manager = LiveOps?.NotificationManager;
                if (manager == null) return;
                // Without the event there is nothing to remind of; the rest of the start-up is unaffected.
                if (data == null)
                {
                    Log.Info("LauncherViewModel: no live event \"" + LiveEventId + "\"; its notifications are skipped");
                    return;
                }
                // The manager needs the event's data before it can launch notifications.
                manager.Initialize(data);
                manager.LaunchLocalNotifications();
            });
        }

        IEnumerator LoadLiveEventTask(Action<LiveEventData> callback)
        {
            var tag = ModelDataMapper.MapSystemLanguageToTag(LocalizationManager.CurrentLocalization.Language);
            LiveEventModel model = null;
            List<LiveEventLevelProgressModel> progress = null;
            // Without a repository there is no progress to load, so that half counts as loaded
            // from the start and progress stays null.
            bool eventLoaded = false, progressLoaded = DataRepository == null;
            // Event and progress load side by side, and the loop below waits for the slower one.
            // Separate flags are needed, as either result may be null.
            Handler.StartTask(LiveOpsData.GetLiveEvent(LiveEventId, tag, m => { model = m; eventLoaded = true; }));
            if (DataRepository != null)
                Handler.StartTask(DataRepository.GetLiveEventLevelProgress(p => { progress = p; progressLoaded = true; }));
            while (!(eventLoaded && progressLoaded)) yield return null;
            // The callback is called in both cases; null tells it that there is no event.
            callback(model == null ? null : ModelDataMapper.MapLiveEventModelToData(model, 0, progress));
        }
    }
}
