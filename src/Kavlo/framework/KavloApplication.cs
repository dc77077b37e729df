using Kavlo.Core.Data;
using Kavlo.Core.Data.Remote;
using Kavlo.Core.Environment;
using Kavlo.Core.Environment.Audio;
using Kavlo.Core.Environment.Eco;
using Kavlo.Core.Environment.Styles;
using Kavlo.Core.Environment.Vibro;
using Kavlo.Core.GameSaver;
using Kavlo.Core.GameSettings;
using Kavlo.Core.Migration;
using Kavlo.Runtime;
using Vesk.Ads;
using Vesk.Core;
using Vesk.Core.Generic;
using Vesk.Threads;

namespace Kavlo
{
    /// <summary>
    /// The composition root: builds every long-lived service once, synchronously and in a fixed
    /// order, and then serves them to the view models. Creation only builds objects; starting
    /// services is the launcher's work.
    /// </summary>
    public class KavloApplication : IApplication, IAdManagerProvider
    {
        public static KavloApplication Instance { get; private set; }

        // Service properties in their fixed order. Not declared yet, because their types do not
        // exist yet: SocialBridge (SocialConnect), MobileServicesBridge (MobileServicesConnect),
        // AttributionBridge (AttributionConnect), MetricsBridge (MetricsConnect) here;
        public IAdManager AdManager { get; set; }
        // VeskPlay (BackendConnect) here;
        public GameDataRepository DataRepository { get; set; }
        public IEnvironment Environment { get; set; }
        // Room (RoomConnect), TavlorinNotifications (NotificationManager) here;
        public IDayTracker DayTracker { get; set; }
        public MigrationManager Migration { get; set; }
        // Analytics (AnalyticsManager) here;
        public ISession Session { get; set; }
        public IGameSaver GameSaver { get; set; }
        public AudioManager AudioManager { get; set; }
        public StyleManager StyleManager { get; set; }
        public VibroManager VibroManager { get; set; }
        public EcoManager EcoManager { get; set; }
        public TavlorinGameSettings GameSettings { get; set; }
        // Cloud (CloudConnect) and LiveOps (LiveOpsModule) last.

        public KavloApplication() { }

        public void OnCreate()
        {
            Instance = this;
            Application.TargetFrameRate = 60;
            MainThreadDispatcher.Initialize();
            SaveProblemNotice.Watch(PlayerPrefs.Store);

            GameSaver = new TavlorinGameSaver();
            DayTracker = new VeskDayTracker();
            AudioManager = AudioManager.Create();
            StyleManager = new StyleManager();
            VibroManager = new VibroManager();
            EcoManager = new EcoManager();
            GameSettings = new TavlorinGameSettings();
            Environment = new TavlorinEnvinroment(StyleManager, AudioManager, VibroManager, EcoManager);
            // TavlorinNotifications = new NotificationManager(): not built yet.
            Session = new VeskGameSession();
            // Not built yet, in this order: MetricsBridge = new MetricsConnect(), Cloud = CloudConnect.Create(),
            // Room = RoomConnect.Create(), VeskPlay = BackendConnect.Create(), LiveOps = LiveOpsModule.Create(),
            // SocialBridge = SocialConnect.Create().

            // Over the backend connector and the cloud client once they exist; until then the
            // offline remote half answers "not logged in".
            var remote = new OfflineRemoteDataRepository();
            DataRepository = GameDataRepository.Create(remote, remote);

            // Not built yet, in this order, their keys and ids read from Config.Immutable:
            // AdManager = MediationAdsManager.Create(AndroidMediationKey, iOSMediationKey, Banner, Interstitial, Mrec, Rewarded),
            // MobileServicesBridge = MobileServicesConnect.Create(AndroidBundleId, iOSBundleId, iOSAppId),
            // AttributionBridge = AttributionConnect.Create(AttributionDevKey, iOSAppId),
            // Analytics = new AnalyticsManager(SocialBridge, MobileServicesBridge, MetricsBridge, AttributionBridge).

            // The retention recorder is the analytics manager, which does not exist yet.
            Migration = new MigrationManager(DayTracker, DataRepository, null);

            if (AdManager != null) AdManager.OnFullScreenAdVisible += OnFullScreenAdVisible;
        }

        public IAdManager GetAdManager() => AdManager;

        public void OnFullScreenAdVisible(AdType adType, bool visible)
        {
            var name = FullScreenAdEvent(adType, visible);
            if (name == null) return;
            // Sent through Analytics (LogInterAdsOpen, LogRewardAdsOpen, LogInterAdsClose) once it exists.
            Log.Debug("full-screen ad: " + name);
        }

        /// <summary>The analytics event of a full-screen visibility change, or null when it logs nothing.</summary>
        public static string FullScreenAdEvent(AdType adType, bool visible) => (adType, visible) switch
        {
            (AdType.Interstitial, true) => "inter_open",
            (AdType.Rewarded, true) => "rewarded_open",
            (AdType.Interstitial, false) => "inter_close",
            _ => null,
        };
    }
}
