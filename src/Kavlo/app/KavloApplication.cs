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
using Kavlo.Presentation.AwardDetails;
using Kavlo.Presentation.DailyGift;
using Kavlo.Presentation.EditProfile;
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Game.Services;
using Kavlo.Presentation.Launcher;
using Kavlo.Presentation.Leaderboard;
using Kavlo.Presentation.LiveEvent;
using Kavlo.Presentation.MainMenu;
using Kavlo.Presentation.Profile;
using Kavlo.Presentation.RewardedCoins;
using Kavlo.Presentation.Settings;
using Kavlo.Presentation.Styles;
using Kavlo.Presentation.Tournaments;
using Kavlo.Presentation.Tutorial;

namespace Kavlo.App
{
    /// <summary>
    /// The composition root: builds every long-lived service once, synchronously and in a fixed
    /// order, then the context the screens take from, with a factory per view model that hands it
    /// the services its constructor lists. Creation only builds objects; starting services is the
    /// launcher's work.
    /// </summary>
    public class KavloApplication : IStepwiseApplication, IAdManagerProvider, IEnvironmentProvider, IDialogPaletteSource, IGameContextHost
    {

        // Service properties in their fixed order.
        public SocialConnect SocialBridge { get; set; }
        public MobileServicesConnect MobileServicesBridge { get; set; }
        public AttributionConnect AttributionBridge { get; set; }
        public MetricsConnect MetricsBridge { get; set; }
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

        /// <summary>What the screens take from; null until <see cref="OnCreate"/> has built every service.</summary>
        public GameContext Context { get; private set; }

        readonly TimeProvider _clock;
        readonly RandomSource _random;

        /// <summary>
        /// The application over the head's services, with this navigator (none: the plain one), clock
        /// (none: the machine's) and random source (none: the engine's shared one, which its options seed).
        /// </summary>
        public KavloApplication(PlatformServices services, Navigator navigator = null, TimeProvider clock = null, RandomSource random = null)
        {
            Services = services ?? throw new ArgumentNullException(nameof(services));
            Navigator = navigator ?? new Navigator();
            _clock = clock ?? SystemClock.Provider;
            _random = random ?? Rng.Shared;
        }

        public void OnCreate()
        {
            foreach (var _ in CreateInSteps()) { }
        }

        /// <summary>
        /// The services one at a time, in their fixed order, the context last: the entry point lets a frame pass
        /// between them when a frame's share is used up, so no frame carries the whole creation.
        /// </summary>
        public System.Collections.IEnumerable CreateInSteps()
        {
            Application.TargetFrameRate = 60;
            MainThreadDispatcher.Initialize();
            SaveProblemNotice.Watch(PlayerPrefs.Store);
            yield return null;
            // The stand-ins of the outside services answer from the frame loop and show their faces.
            PlatformServicesHost.Create(Services);
            yield return null;

            GameSaver = new TavlorinGameSaver { Now = LocalNow };
            DayTracker = new VeskDayTracker { Now = LocalNow };
            AudioManager = AudioManager.Create();
            yield return null;
            StyleManager = new StyleManager();
            yield return null;
            VibroManager = new VibroManager();
            EcoManager = new EcoManager();
            GameSettings = new TavlorinGameSettings();
            yield return null;
            Environment = new TavlorinEnvinroment(StyleManager, AudioManager, VibroManager, EcoManager);
            yield return null;
            TavlorinNotifications = new NotificationManager(Services.LocalNotifications) { Now = LocalNow };
            yield return null;
            Session = new VeskGameSession();
            MetricsBridge = new MetricsConnect(Services.Metrics);
            Cloud = CloudConnect.Create(Services.Cloud);
            yield return null;
            Room = RoomConnect.Create(Services.Rooms);
            yield return null;
            VeskPlay = BackendConnect.Create(Services.Backend);
            yield return null;
            LiveOps = LiveOpsModule.Create(Services.LocalNotifications);
            yield return null;
            SocialBridge = SocialConnect.Create(Services.Social);
            yield return null;

            DataRepository = GameDataRepository.Create(new RemoteDataRepository(VeskPlay, Cloud), VeskPlay);
            yield return null;

            AdManager = MediationAdsManager.Create(Config.Immutable.AndroidMediationKey, Config.Immutable.iOSMediationKey,
                new[] { AdType.Banner, AdType.Interstitial, AdType.Mrec, AdType.Rewarded }, Services.AdMediation, Services.Consent);
            yield return null;
            MobileServicesBridge = MobileServicesConnect.Create(Config.Immutable.AndroidBundleId, Config.Immutable.iOSBundleId, Config.Immutable.iOSAppId, Services.MobileApp);
            yield return null;
            AttributionBridge = AttributionConnect.Create(Config.Immutable.AttributionDevKey, Config.Immutable.iOSAppId, Services.Attribution);
            yield return null;
            Analytics = new AnalyticsManager(SocialBridge, MobileServicesBridge, MetricsBridge, AttributionBridge);
            yield return null;

            Migration = new MigrationManager(DayTracker, DataRepository, Analytics);
            yield return null;

            if (AdManager is MediationAdsManager mediation)
            {
                mediation.UtcNow = UtcNow;
                mediation.LocalNow = LocalNow;
            }
            if (AdManager != null) AdManager.OnFullScreenAdVisible += OnFullScreenAdVisible;

            // Built last, so no view model can be requested while the services are built.
            var context = new GameContext(Navigator, _clock, _random)
            {
                DataRepository = DataRepository,
                LiveOpsData = LiveOps?.DataRepository,
                Environment = Environment,
                Analytics = Analytics,
                AdMediation = Services.AdMediation,
            };
            RegisterViewModels(context.ViewModels);
            Context = context;
        }

        // Every service reads the context's clock, which a test may replace after the boot.
        DateTime UtcNow() => (Context?.Clock ?? _clock).GetUtcNow().UtcDateTime;
        DateTime LocalNow() => (Context?.Clock ?? _clock).GetLocalNow().LocalDateTime;

        void RegisterViewModels(Vesk.ViewModelRegistry viewModels) => viewModels
            .Register(() => new LauncherViewModel(Environment, GameSettings, MobileServicesBridge, SocialBridge, AttributionBridge, MetricsBridge,
                DayTracker, Session, DataRepository, TavlorinNotifications, LiveOps, AdManager, Analytics, Migration) { UtcNow = UtcNow, LocalNow = LocalNow })
            .Register(() => new MainMenuViewModel(GameSaver, GameSettings, DataRepository, LiveOps?.DataRepository, Analytics, Session, DayTracker, Services.ShareSheet)
                { UtcNow = UtcNow, LocalNow = LocalNow })
            .Register(() => new GameViewModel(BuildGameServices()))
            .Register(() => new TutorialViewModel(Analytics, GameSettings, Context.Random))
            .Register(() => new LiveEventViewModel(DataRepository, LiveOps?.DataRepository, Session, Analytics))
            .Register(() => new StylesViewModel(DataRepository, Environment, Analytics))
            .Register(() => new RewardedCoinsViewModel(DataRepository, AdManager, Session, Analytics, UtcNow))
            .Register(() => new DailyGiftViewModel(DataRepository, DayTracker, AdManager, Analytics))
            .Register(() => new SettingsViewModel(Analytics, GameSettings, Environment, AdManager))
            .Register(() => new EditProfileViewModel(DataRepository, Analytics, SocialBridge))
            .Register(() => new ProfileViewModel(DataRepository, Analytics))
            .Register(() => new TournamentsViewModel(DataRepository, Analytics))
            .Register(() => new LeaderboardViewModel(DataRepository))
            .Register(() => new AwardDetailsViewModel(Services.ShareSheet));

        /// <summary>The game view model's services over this root's connectors; one it has not built is replaced by its offline form.</summary>
        public GameServices BuildGameServices()
        {
            var services = new GameServices
            {
                DataRepository = DataRepository,
                GameSaver = GameSaver ?? new TavlorinGameSaver(),
                Session = Session,
                GameSettings = GameSettings ?? new TavlorinGameSettings(),
                Ads = new AdManagerGameAds(AdManager),
                Room = Room != null ? new RoomConnectGameRoom(Room) : new OfflineGameRoom(),
                Analytics = Analytics != null ? new AnalyticsManagerGameAnalytics(Analytics) : new LogGameAnalytics(),
                Grants = VeskPlay != null ? new BackendConnectRewardGrants(VeskPlay) : new OfflineRewardGrants(),
                Random = Context?.Random ?? _random,
            };
            if (StyleManager != null) services.CurrentDicesStyle = () => StyleManager.GetCurrentDicesStyle()?.Name;
            var liveOps = LiveOps?.DataRepository;
            services.LiveEvents = liveOps != null
                ? new LiveOpsGameLiveEvents(liveOps, services.DataRepository)
                : new StoredProgressLiveEvents(services.DataRepository);
            return services;
        }

        public IAdManager GetAdManager() => AdManager;

        public Vesk.Dialogs.DialogSkin.Palette? ActiveDialogPalette()
        {
            if (StyleManager == null) return null;
            try { return DialogPalettes.Of(StyleManager.GetCurrentApplicationStyle()); }
            catch (Exception e) { Log.Warning("DialogSkin: no application style: " + e.Message); return null; }
        }

        public void OnFullScreenAdVisible(AdType adType, bool visible)
        {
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
