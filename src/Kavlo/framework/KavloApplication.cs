/*
 * Wires the game's services together and hands them out through properties. The constructor only
 * keeps the platform services and the navigator; OnCreate does the building, and until it has run
 * the service properties are null. Services are passed to each other as constructor or Create
 * arguments, so the order of statements in OnCreate is the dependency order: managers before the
 * environment, connectors before the repository and analytics, and these before migration.
 * Afterwards full-screen ad changes flow from the ad manager through OnFullScreenAdVisible to
 * analytics.
 */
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
using Kavlo.Platform;
using Kavlo.Runtime;
using Kavlo.Core.Analytics;
using Kavlo.Core.Notifications;
using Kavlo.Faces;
using Quillbrook.LiveOps.Core;
using Vesk.Ads;
using Vesk.Ads.Managers;
using Vesk.Connect;
using Vesk.Core;
using Vesk.Core.Generic;
using Vesk.Dialogs;
using Vesk.Threads;
using Kavlo.UI;

namespace Kavlo
{
    /// <summary>
    /// The composition root: builds every long-lived service once, synchronously and in a fixed
    /// order, and then serves them to the view models. Creation only builds objects; starting
    /// services is the launcher's work.
    /// </summary>
    public class KavloApplication : IApplication, IAdManagerProvider, IEnvironmentProvider, IDialogPaletteSource, INavigatorHost
    {
        /// <summary>
        /// Null until OnCreate runs. It is set there as the first step, so code called during
        /// creation can already reach the application, but a service built further down is still
        /// null at that point.
        /// </summary>
        public static KavloApplication Instance { get; private set; }

        // Service properties in their fixed order.
        public SocialConnect SocialBridge { get; set; }
        public MobileServicesConnect MobileServicesBridge { get; set; }
        public AttributionConnect AttributionBridge { get; set; }
        public MetricsConnect MetricsBridge { get; set; }
        /// <summary>
        /// Code here allows for null: OnCreate then skips the event hookup, and GetAdManager passes
        /// the null on to its caller.
        /// </summary>
        public IAdManager AdManager { get; set; }
        public BackendConnect VeskPlay { get; set; }
        public GameDataRepository DataRepository { get; set; }
        public IEnvironment Environment { get; set; }
        public RoomConnect Room { get; set; }
        public NotificationManager TavlorinNotifications { get; set; }
        public IDayTracker DayTracker { get; set; }
        public MigrationManager Migration { get; set; }
        public AnalyticsManager Analytics { get; set; }
        public ISession Session { get; set; }
        public IGameSaver GameSaver { get; set; }
        public AudioManager AudioManager { get; set; }
        public StyleManager StyleManager { get; set; }
        public VibroManager VibroManager { get; set; }
        public EcoManager EcoManager { get; set; }
        public TavlorinGameSettings GameSettings { get; set; }
        public CloudConnect Cloud { get; set; }
        public LiveOpsModule LiveOps { get; set; }

        /// <summary>The head's platform services; every connector is built over these.</summary>
        public PlatformServices Services { get; }

        public KavloApplication() : this(new PlatformServices()) { }

        /// <summary>The one set of roads between the screens.</summary>
        public Navigator Navigator { get; }

        public KavloApplication(PlatformServices services, Navigator navigator = null)
        {
            // Refused here because OnCreate reads members of Services without checking it.
            Services = services ?? throw new ArgumentNullException(nameof(services));
            // A caller may pass its own navigator to share it; otherwise a new one is made, so the
            // property is not null after construction.
            Navigator = navigator ?? new Navigator();
        }

        /// <summary>
        /// Moving a line here can hand a null to a later constructor without a compile error,
        /// because the properties are simply unset until their line has run. Check which properties
        /// a statement reads before changing its place.
        /// </summary>
        public void OnCreate()
        {
            Instance = this;
            Application.TargetFrameRate = 60;
            MainThreadDispatcher.Initialize();
            SaveProblemNotice.Watch(PlayerPrefs.Store);
            // The stand-ins of the outside services answer from the frame loop and show their faces.
            PlatformServicesHost.Create(Services);

            GameSaver = new TavlorinGameSaver();
            DayTracker = new VeskDayTracker();
            AudioManager = AudioManager.Create();
            StyleManager = new StyleManager();
            VibroManager = new VibroManager();
            EcoManager = new EcoManager();
            GameSettings = new TavlorinGameSettings();
            // Receives the four managers by value of their properties at this moment, so it has to
            // follow all four assignments above.
            Environment = new TavlorinEnvinroment(StyleManager, AudioManager, VibroManager, EcoManager);
            TavlorinNotifications = new NotificationManager(Services.LocalNotifications);
            Session = new VeskGameSession();
            MetricsBridge = new MetricsConnect(Services.Metrics);
            Cloud = CloudConnect.Create(Services.Cloud);
            Room = RoomConnect.Create(Services.Rooms);
            VeskPlay = BackendConnect.Create(Services.Backend);
            // Built over the same local notification service as TavlorinNotifications, so both
            // work on one shared object.
            LiveOps = LiveOpsModule.Create(Services.LocalNotifications);
            SocialBridge = SocialConnect.Create(Services.Social);

            // Needs VeskPlay and Cloud from above: the remote repository is built over both, and
            // VeskPlay is also passed on its own.
            DataRepository = GameDataRepository.Create(new RemoteDataRepository(VeskPlay, Cloud), VeskPlay);

            AdManager = MediationAdsManager.Create(Config.Immutable.AndroidMediationKey, Config.Immutable.iOSMediationKey,
                new[] { AdType.Banner, AdType.Interstitial, AdType.Mrec, AdType.Rewarded }, Services.AdMediation, Services.Consent);
            MobileServicesBridge = MobileServicesConnect.Create(Config.Immutable.AndroidBundleId, Config.Immutable.iOSBundleId, Config.Immutable.iOSAppId, Services.MobileApp);
            AttributionBridge = AttributionConnect.Create(Config.Immutable.AttributionDevKey, Config.Immutable.iOSAppId, Services.Attribution);
            // The last two of these four connectors are created just above, so this cannot move up
            // to the other managers.
            Analytics = new AnalyticsManager(SocialBridge, MobileServicesBridge, MetricsBridge, AttributionBridge);

            // Depends on the day tracker, the repository and analytics, which is why it comes
            // after all of them.
            Migration = new MigrationManager(DayTracker, DataRepository, Analytics);

            // Hooked up only now because the handler uses Analytics without a null check; an ad
            // event arriving before that assignment would throw.
            if (AdManager != null) AdManager.OnFullScreenAdVisible += OnFullScreenAdVisible;
        }

        public IAdManager GetAdManager() => AdManager;

        /// <summary>
        /// Null means that no palette can be given, either because OnCreate has not yet made the
        /// style manager or because the style lookup failed.
        /// </summary>
        public Vesk.Dialogs.DialogSkin.Palette? ActiveDialogPalette()
        {
            if (StyleManager == null) return null;
            // A failed lookup is turned into a warning and null, so asking for a palette does not
            // throw at the caller.
            try { return DialogPalettes.Of(StyleManager.GetCurrentApplicationStyle()); }
            catch (Exception e) { Log.Warning("DialogSkin: no application style: " + e.Message); return null; }
        }

        public void OnFullScreenAdVisible(AdType adType, bool visible)
        {
            // The cases must match the strings FullScreenAdEvent returns, as an unknown one is
            // silently ignored. A rewarded ad logs its opening only: (Rewarded, false) falls to
            // the default arm, gives null and matches no case. Banner and Mrec changes end the
            // same way.
            switch (FullScreenAdEvent(adType, visible))
            {
                case "inter_open": Analytics.LogInterAdsOpen(); break;
                case "rewarded_open": Analytics.LogRewardAdsOpen(); break;
                case "inter_close": Analytics.LogInterAdsClose(); break;
            }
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
