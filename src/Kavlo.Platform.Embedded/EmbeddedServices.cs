using Kavlo.Platform;
using Kavlo.Platform.Embedded.Backend;
using Kavlo.Platform.Embedded.Ads;
using Kavlo.Platform.Embedded.Analytics;
using Kavlo.Platform.Embedded.Attribution;
using Kavlo.Platform.Embedded.Consent;
using Kavlo.Platform.Embedded.Metrics;
using Kavlo.Platform.Embedded.MobileServices;
using Kavlo.Platform.Embedded.Notifications;
using Kavlo.Platform.Embedded.Services;
using Kavlo.Platform.Embedded.Social;

namespace Kavlo.Platform.Embedded
{
    /// <summary>The default services: everything in process, nothing needs a server.</summary>
    public static class EmbeddedServices
    {
        /// <summary>The remote configuration shipped with the game, next to the program.</summary>
        public static string ShippedRemoteConfig => Path.Combine(AppContext.BaseDirectory, "assets", "config", "remote-config.json");

        /// <summary>The services over the given data folder (where their files live).</summary>
        public static PlatformServices Create(string dataDir)
        {
            ArgumentException.ThrowIfNullOrEmpty(dataDir);
            var services = new PlatformServices
            {
                Rooms = Kavlo.Platform.Embedded.Rooms.OfflineRoomService.Create(),
            };
            // The backend's file is opened on its first call, off the main thread.
            var backend = EmbeddedBackend.InDataFolder(dataDir);
            services.Backend = backend.GameBackend;
            services.Cloud = backend.CloudFunctions;
            AddStandIns(services, dataDir);
            return services;
        }

        /// <summary>
        /// The outside services of a phone, as desktop stand-ins that behave as the settings file
        /// in the data folder says (see <see cref="StandInSettings"/>).
        /// </summary>
        static void AddStandIns(PlatformServices services, string dataDir)
        {
            var settings = StandInSettings.Load(Path.Combine(dataDir, StandInSettings.FileName));
            var journal = new AnalyticsJournal(dataDir);
            services.MobileApp = new EmbeddedMobileAppPlatform(journal, settings.MobilePlatform, ShippedRemoteConfig, dataDir);
            services.Social = new EmbeddedSocialNetwork(journal, settings.Social, dataDir);
            services.Attribution = new EmbeddedAttribution(journal, settings.Attribution, dataDir);
            services.Metrics = new EmbeddedMetrics(journal);
            services.AdMediation = new SimulatedAdMediation(settings.Ads);
            services.Consent = new SimulatedConsentService(settings.Consent, dataDir);
            services.LocalNotifications = new FileLocalNotifications(dataDir);
            services.ShareSheet = new Kavlo.Platform.Embedded.Share.FileShareSheet(dataDir);
        }
    }
}
