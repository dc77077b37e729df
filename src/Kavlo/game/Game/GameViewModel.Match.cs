using System.Collections;
using System.Numerics;
using Kavlo.Core.Bots;
using Kavlo.Core.GameSettings;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Serialization;
using Kavlo.Runtime;
using Vesk.Connect.Model;
using Vesk.Threads;
using E = Kavlo.Game.Model.Serializable;
using GameVariant = Kavlo.Presentation.Model.Game.GameVariant;

namespace Kavlo.Presentation.Game
{
    // A searched match: a room of the game type for a while, then the other player or, when nobody
    // came, a bot from the library. Both allow the bonus roll only. Only the room's master starts the
    // game; the other side takes the master's start record from the room.
    public partial class GameViewModel : IRoomClient
    {
        public const float OnlineSearchSeconds = 30f;
        public const float OnlineOfflineSearchSeconds = 5f;
        /// <summary>How much longer than the room wait the search may take in all.</summary>
        public const float SearchSafetySeconds = 2f;

        TaskHandle _searchTask;
        /// <summary>Set once a start record of the room was taken: a peer starts our game at most once.</summary>
        bool _remoteStartTaken;
        /// <summary>The room's master when the match was found: the only peer whose start record counts.</summary>
        string _roomMasterId;
        /// <summary>This view model is the room's client for the running match.</summary>
        bool _inRoomMatch;
        /// <summary>This side left the room (or its match ended): room callbacks still queued are stale.</summary>
        bool _roomClosed;

        public void FindMatch(GameVariant game)
        {
            if (!Handler.Alive()) return;
            if (_searchTask != null && Handler.Alive()) Handler.StopTask(_searchTask);
            _matchNumber++;
            _searchTask = Handler.StartTask(FindMatchTask(game));
        }

        public void CancelSearch() => LeaveRoom();

        void LeaveRoom()
        {
            _inRoomMatch = false;
            _roomClosed = true;
            Services.Room.Leave(this);
        }

        /// <summary>Seconds of real time the room is kept after game over.</summary>
        public const float GameOverLeaveDelay = 1f;
        int _matchNumber;

        /// <summary>
        /// Game over: no more records of the peer are taken, but the room is left a moment later. The
        /// engine raises game over before it hands the final move to its clients, so leaving at once
        /// would keep that move from the other phone, which would never see the end.
        /// </summary>
        void LeaveRoomAfterGameOver()
        {
            if (!_inRoomMatch || !Handler.Alive())
            {
                LeaveRoom();
                return;
            }
            _inRoomMatch = false;
            _roomClosed = true;
            Handler.StartTask(LeaveLater(_matchNumber));
        }

        IEnumerator LeaveLater(int match)
        {
            yield return new WaitRealtime(GameOverLeaveDelay);
            // A new search or match meanwhile owns the room.
            if (match == _matchNumber && !_inRoomMatch) Services.Room.Leave(this);
        }

        /// <summary>How long the room is waited for in the active game mode.</summary>
        public float SearchSeconds() =>
            ActiveGameMode(Services.GameSettings) == GameMode.OnlineOffline ? OnlineOfflineSearchSeconds : OnlineSearchSeconds;

        IEnumerator FindMatchTask(GameVariant game)
        {
            Services.Analytics.LogSearchOnlineGame(game.ToString().ToLowerInvariant());
            if (!HasMainProfile)
            {
                bool loaded = false;
                yield return LoadMainUserProfile(() => loaded = true);
                while (!loaded) yield return null;
            }
            PublishOwnPlayer();

            float wait = SearchSeconds();
            bool reported = false;
            var search = Handler.StartTask(FindMultiplayerGameTask(game, wait, _ => reported = true));
            var timer = Handler.StartTask(TimerTask(wait + SearchSafetySeconds, () => reported = true));
            while (!reported) yield return null;
            Handler.StopTask(search);
            Handler.StopTask(timer);

            var room = Services.Room;
            var state = room.GetCurrentGameState();
            RoomPlayer remote = null;
            if (state?.Players != null && state.Players.Count >= 2)
                remote = state.Players.FirstOrDefault(p => p != null && !p.IsMe && !string.IsNullOrEmpty(p.ID));
            bool online = remote != null && room.InGame && !string.IsNullOrEmpty(room.UserID) && remote.ID != room.UserID;
            if (!online) LeaveRoom();

            MainPlayerID = Services.NewPlayerId();
            OpponentPlayerID = Services.NewPlayerId();
            _remoteStartTaken = false;
            _roomMasterId = null;
            if (online)
            {
                MainPlayerID = room.UserID;
                OpponentPlayerID = remote.ID;
                _roomMasterId = room.IsMaster ? room.UserID : state.Players.FirstOrDefault(p => p != null && p.IsMaster)?.ID ?? remote.ID;
            }

            var bot = PickBot(BotsLibrary);
            var opponent = online ? CreateRemoteProfile(remote) : CreateBotProfile(bot);
            LastResult = new FindMatchResult { Game = game, BotGame = !online, Opponent = opponent };
            MainAgent = new Kavlo.Game.AI.Agent(MainPlayerID, KavloGameManager, Services.Random);
            OpponentAgent = new Kavlo.Game.AI.Agent(OpponentPlayerID, KavloGameManager, Services.Random);
            BotDeltaTurnTime.Accept(bot == null ? Vector2.Zero : bot.TurnTimeDelta / 1000f);

            GameEventsDistributionChannel.Flush();
            var engineVariant = Mapper.MapGameVariant(game);
            BestGameResult = GetBestResult(engineVariant);
            _levelTargetLoaded = false;
            OpponentPlayerProfileState.Accept(opponent);
            OpponentMuteState.Accept(BooleanState.None);

            Server.Setup(new[] { MainPlayerID, OpponentPlayerID }, engineVariant, true, false);
            Server.SetMasterServer(!online || room.IsMaster);
            // Registered after the set-up, so the players and a start record the room already holds
            // (replayed at once, through the dispatcher) meet the engine of this match.
            if (online)
            {
                _inRoomMatch = true;
                _roomClosed = false;
                room.RegisterClient(this);
            }
            Server.StartGame(null);
            FindMatchEventEmitter.Accept(LastResult);
            Services.Analytics.LogSearchOnlineComplete(online);
        }

        /// <summary>Publishes the own name and the properties the other phone shows.</summary>
        void PublishOwnPlayer()
        {
            var me = MainPlayerProfileState.LastData;
            Services.Room.SetUserName(me?.UserName);
            Services.Room.SetUserProperties(new List<RoomUserProperty>
            {
                new RoomUserProperty("avatar", me?.AvatarUrl),
                new RoomUserProperty("country", me?.Country),
                new RoomUserProperty("backend-id", me?.ID),
                new RoomUserProperty("dices-style", Services.CurrentDicesStyle?.Invoke()),
            });
        }

        IEnumerator FindMultiplayerGameTask(GameVariant game, float timeToFindGame, Action<bool> callback)
        {
            var room = Services.Room;
            string userId = room.InstanceID;
            string version = Server.GetVersion();
            string gameType = DataSerializer.SerializeGameType(game);
            if (room.IsConnected)
            {
                LeaveRoom();
                yield return null;
            }

            bool connected = false;
            yield return room.Connect(userId, version, ok => connected = ok);
            if (!connected)
            {
                Log.Warning("Room not connected");
                callback(false);
                yield break;
            }
            bool inRoom = false;
            yield return room.FindGame(gameType, ok => inRoom = ok);
            if (!inRoom)
            {
                Log.Warning("Room not in game");
                callback(false);
                yield break;
            }
            bool full = false;
            yield return room.WaitOtherPlayers(timeToFindGame, ok => full = ok);
            if (full)
            {
                Log.Warning("online_game_is_ready_to_start");
                callback(true);
            }
            else
            {
                Log.Warning("Room not all players connected");
                callback(false);
            }
        }

        static IEnumerator TimerTask(float seconds, Action callback)
        {
            yield return new WaitRealtime(seconds);
            callback();
        }

        BotProfile PickBot(TavlorinBotsLibrary library)
        {
            var bots = library?.Bots;
            if (bots == null || bots.Length == 0) return library?.Default;
            var random = Services.Random ?? Rng.Shared;
            return bots[random.Range(0, bots.Length)];
        }

        /// <summary>
        /// The other player as this phone shows it. Its properties come from the other phone: only an
        /// http(s) address or one of our avatar names, one of our country codes and one of our dice
        /// styles are kept; the name is trimmed and capped.
        /// </summary>
        public UserProfile CreateRemoteProfile(RoomPlayer player)
        {
            var profile = Kavlo.UI.Game.PeerValues.Safe(new UserProfile
            {
                UserName = player?.UserName,
                ID = player?.GetProperty("backend-id", null),
                AvatarUrl = player?.GetProperty("avatar", null),
                Country = player?.GetProperty("country", null),
            });
            SetupOpponentDicesStyle(player?.GetProperty("dices-style", null));
            return profile;
        }

        /// <summary>Ends the online part of a match: leave the room and go on as master against the bot.</summary>
        public void EndMultiplayerGame()
        {
            Log.Warning("EndMultiplayerGame called; Disconnect;");
            LeaveRoom();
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
        public void OnRemoteResponse(string senderId, string response) => MainThreadDispatcher.Active.Post(() => InvalidateRemoteGameData(senderId, response));
        public void OnRemoteMessage(byte code, string message) => MainThreadDispatcher.Active.Post(() => HandleRemoteMessage(false, code, message));

        /// <summary>The master role follows the room; with the opponent gone this side leaves and plays on against the bot.</summary>
        public void InvalidatePlayers(List<RoomPlayer> players)
        {
            // A callback posted before this side left the room belongs to no running match.
            if (_roomClosed) return;
            int count = players?.Count ?? 0;
            Server.SetMasterServer(count > 0 ? Services.Room.IsMaster : true);
            if (count >= 2) return;
            Log.Warning("Actual players in room " + count + "; Disconnect;");
            LeaveRoom();
            UpgradeToMasterServer(true);
        }

        /// <summary>
        /// A game record of the other phone. It may only play the opponent's seat: a start record is
        /// taken once, before a game runs, from the room's master, for exactly the two seats of this
        /// match and without the re-roll; a move is taken only for the opponent. Anything else is
        /// logged and dropped whole, and the engine then checks what is left.
        /// </summary>
        public void InvalidateRemoteGameData(string senderId, string response)
        {
            if (!_inRoomMatch) return;
            var why = CheckRemoteResponse(senderId, response, out bool start);
            if (why != null)
            {
                Log.Warning("GameViewModel: room record dropped (" + why + ")");
                return;
            }
            bool wasStarted = Server.IsGameStarted();
            InvalidateGameData(response);
            if (start && !wasStarted && Server.IsGameStarted()) _remoteStartTaken = true;
        }

        string CheckRemoteResponse(string senderId, string response, out bool start)
        {
            start = false;
            if (string.IsNullOrEmpty(response)) return "empty";
            if (senderId == null || senderId != OpponentPlayerID) return "not from the opponent";
            if (response.Length > Kavlo.Game.Generic.GameManager.MaxResponseLength) return "too long";
            E.Response parsed;
            try { parsed = PlainJson.Deserialize<E.Response>(response); }
            catch (FormatException e) { return "unreadable: " + e.Message; }
            var requests = parsed?.ClientRequests;
            if (requests == null || requests.Count == 0) return "no requests";
            foreach (var request in requests)
            {
                if (request == null) return "empty request";
                if (request.Variant == E.RequestVariant.StartGame)
                {
                    if (_remoteStartTaken || Server.IsGameStarted()) return "a second start";
                    if (senderId != _roomMasterId) return "a start not from the room's master";
                    var data = request.DataSnapshot;
                    var seats = data?.PlayersID;
                    if (seats == null || seats.Count != 2 || !seats.Contains(MainPlayerID) || !seats.Contains(OpponentPlayerID))
                        return "a start for other seats";
                    if (data.Game != E.GameVariant.Classic || data.IsReRollAllowed || data.IsActivePlayerCanReRoll || data.IsSavedGame)
                        return "a start of another kind of game";
                    start = true;
                }
                else if (request.Variant == E.RequestVariant.ConfirmMove)
                {
                    if (request.InstigatorID != OpponentPlayerID) return "a move for a seat that is not the opponent's";
                }
            }
            return null;
        }
    }
}
