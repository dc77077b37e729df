using System.Collections;
using System.Numerics;
using Kavlo.Core.Bots;
using Kavlo.Core.GameSettings;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Vesk.Connect.Model;
using Vesk.Localizations;
using Vesk.Threads;
using E = Kavlo.Game.Model.Serializable;
using GameVariant = Kavlo.Presentation.Model.Game.GameVariant;

namespace Kavlo.Presentation.Game
{
    // A searched match. Without a room service no opponent is ever found, so every search ends in a
    // match against a bot from the library, with the bonus roll only.
    public partial class GameViewModel : IRoomClient
    {
        TaskHandle _searchTask;

        public void FindMatch(GameVariant game)
        {
            if (!Handler.Alive()) return;
            _searchTask = Handler.StartTask(FindMatchTask(game));
        }

        public void CancelSearch() => Services.Room.Leave(this);

        IEnumerator FindMatchTask(GameVariant game)
        {
            Services.Analytics.LogSearchOnlineGame(game.ToString().ToLowerInvariant());
            if (!HasMainProfile)
            {
                bool loaded = false;
                yield return LoadMainUserProfile(() => loaded = true);
                while (!loaded) yield return null;
            }

            bool online = false;
            if (!online) Services.Room.Leave(this);

            MainPlayerID = Services.NewPlayerId();
            OpponentPlayerID = Services.NewPlayerId();

            var bot = PickBot(BotsLibrary);
            var opponent = CreateBotProfile(bot);
            LastResult = new FindMatchResult { Game = game, BotGame = !online, Opponent = opponent };
            MainAgent = new Kavlo.Game.AI.Agent(MainPlayerID, KavloGameManager, Services.Random);
            OpponentAgent = new Kavlo.Game.AI.Agent(OpponentPlayerID, KavloGameManager, Services.Random);
            BotDeltaTurnTime.Accept(bot == null ? Vector2.Zero : bot.TurnTimeDelta / 1000f);

            GameEventsDistributionChannel.Flush();
            var engineVariant = Mapper.MapGameVariant(game);
            MainPlayerID ??= Services.NewPlayerId();
            BestGameResult = GetBestResult(engineVariant);
            _levelTargetLoaded = false;
            OpponentPlayerProfileState.Accept(opponent);
            OpponentMuteState.Accept(BooleanState.None);

            Server.Setup(new[] { MainPlayerID, OpponentPlayerID }, engineVariant, true, false);
            Server.SetMasterServer(true);
            Server.StartGame(null);
            FindMatchEventEmitter.Accept(LastResult);
            Services.Analytics.LogSearchOnlineComplete(online);
        }

        BotProfile PickBot(TavlorinBotsLibrary library)
        {
            var bots = library?.Bots;
            if (bots == null || bots.Length == 0) return library?.Default;
            var random = Services.Random ?? Rng.Shared;
            return bots[random.Range(0, bots.Length)];
        }

        /// <summary>Ends the online part of a match: leave the room and go on as master against the bot.</summary>
        public void EndMultiplayerGame()
        {
            Log.Warning("EndMultiplayerGame called; Disconnect;");
            Services.Room.Leave(this);
            UpgradeToMasterServer(false);
        }

        public void UpgradeToMasterServer(bool startGameIfPossible)
        {
            Server.SetMasterServer(true);
            bool started = Server.IsGameStarted();
            if (IsOpponentMove()) CompleteOpponentMove();
            if (startGameIfPossible && !started) Server.StartGame(null);
            if (started && Config.Application.AutoOfflineMode)
            {
                OnGoOfflineModeEventEmitter.Accept(BooleanState.True);
                OpponentPlayerProfileState.Accept(CreateDefaultBotProfile());
            }
        }
    
        // Room callbacks are handed to the main thread and handled there in the order posted.

        public void OnPlayersUpdated(List<RoomPlayer> players) => MainThreadDispatcher.Active.Post(() => InvalidatePlayers(players));
        public void OnRemoteResponse(string senderId, string response) => MainThreadDispatcher.Active.Post(() => InvalidateGameData(response));
        public void OnRemoteMessage(byte code, string message) => MainThreadDispatcher.Active.Post(() => HandleRemoteMessage(false, code, message));

        /// <summary>The master role follows the room; with the opponent gone this side leaves and plays on against the bot.</summary>
        public void InvalidatePlayers(List<RoomPlayer> players)
        {
            int count = players?.Count ?? 0;
            Server.SetMasterServer(count > 0 ? Services.Room.IsMaster : true);
            if (count >= 2) return;
            Log.Warning("Actual players in room " + count + "; Disconnect;");
            Services.Room.Leave(this);
            UpgradeToMasterServer(true);
        }
    }
}
