using Kavlo.Core.Bots;
using Kavlo.Core.Data;
using Kavlo.Core.GameSaver;
using Kavlo.Core.GameSettings;
using Kavlo.Core.Rewards;
using Kavlo.Runtime;
using Vesk.Core;

namespace Kavlo.Presentation.Game.Services
{
    /// <summary>Everything the game view model takes in its constructor; the composition root builds it.</summary>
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
    }
}
