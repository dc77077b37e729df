using Kavlo.Core.Bots;
using Kavlo.Core.Data;
using Kavlo.Core.GameSaver;
using Kavlo.Core.GameSettings;
using Kavlo.Core.Rewards;
using Kavlo.Runtime;
using Vesk.Core;

namespace Kavlo.Presentation.Game.Services
{
    /// <summary>Everything the game view model takes from the application object when it is created.</summary>
    public sealed class GameServices
    {
        public IDataRepository DataRepository;
        public IGameSaver GameSaver;
        public ISession Session;
        public TavlorinGameSettings GameSettings;
        public IGameAds Ads;
        public IGameRoom Room;
        public IGameAnalytics Analytics;
        public IGameLiveEvents LiveEvents;
        public IRewardGrants Grants;
        /// <summary>The engine's and the bots' random source; the shared one when null.</summary>
        public RandomSource Random;
        public Func<TavlorinBotsLibrary> BotsLibrary = () => TavlorinBotsLibrary.Instance;
        public Func<TavlorinRewardsLibrary> RewardsLibrary = () => TavlorinRewardsLibrary.Instance;
        /// <summary>A new player id of an offline game.</summary>
        public Func<string> NewPlayerId = () => Guid.NewGuid().ToString();
        /// <summary>The asset name of the own dice style, published to the other player of a match.</summary>
        public Func<string> CurrentDicesStyle = () => null;

        /// <summary>
        /// The services of the composition root; a connector the root has not built is replaced by its
        /// offline form.
        /// </summary>
        public static GameServices FromApplication(IApplication application)
        {
            if (application is IGameServicesProvider provider) return provider.GetGameServices();
            var app = application as KavloApplication ?? KavloApplication.Instance;
            var services = new GameServices
            {
                DataRepository = app?.DataRepository,
                GameSaver = app?.GameSaver ?? new TavlorinGameSaver(),
                Session = app?.Session,
                GameSettings = app?.GameSettings ?? new TavlorinGameSettings(),
                Ads = new AdManagerGameAds(app?.AdManager),
                Room = app?.Room != null ? new RoomConnectGameRoom(app.Room) : new OfflineGameRoom(),
                Analytics = app?.Analytics != null ? new AnalyticsManagerGameAnalytics(app.Analytics) : new LogGameAnalytics(),
                Grants = app?.VeskPlay != null ? new BackendConnectRewardGrants(app.VeskPlay) : new OfflineRewardGrants(),
            };
            if (app?.StyleManager != null) services.CurrentDicesStyle = () => app.StyleManager.GetCurrentDicesStyle()?.Name;
            var liveOps = app?.LiveOps?.DataRepository;
            services.LiveEvents = liveOps != null
                ? new LiveOpsGameLiveEvents(liveOps, services.DataRepository)
                : new StoredProgressLiveEvents(services.DataRepository);
            return services;
        }
    }
}
