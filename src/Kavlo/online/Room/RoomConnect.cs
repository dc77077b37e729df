/*
 * Runs the game's side of an online room as a component that survives scene changes. Create builds
 * the node, and Initialize puts a RoomStream between the service and this class: service callbacks
 * enter the stream, the stream publishes records, players and messages, and the handlers here pass
 * them to RoomClients. Update pumps the service, while Connect, FindGame and CreateGame are
 * coroutines that wait on hooks which the stream's callbacks fire. Call Connect before FindGame.
 * The bool each of them reports is read from the service's state afterwards, not from which hook
 * fired.
 */
using System.Collections;
using System.Globalization;
using Kavlo.Platform.Rooms;
using Kavlo.Runtime;
using Vesk.Connect.Model;
using Vesk.Flow;

namespace Vesk.Connect
{
    /// <summary>
    /// The game's only access to the realtime room service: connects under the installation's id,
    /// finds or creates a two-player room, publishes the local player and the game records, and
    /// hands the room's traffic to its registered clients.
    /// </summary>
    public class RoomConnect : Component
    {
        public const string InstanceIdKey = "vc-pc-instance-id";
        public const string ObjectName = "VeskRoomConnect";

        public RoomStream Stream;
        public CompositeDisposable Disposables;
        /// <summary>
        /// Kept in registration order, without duplicates when filled through RegisterClient;
        /// FanOut calls clients in this order.
        /// </summary>
        public readonly List<IRoomClient> RoomClients = new List<IRoomClient>();

        IRoomService _service;

        /// <summary>Makes the persistent connector over the head's room service (none: every connection fails).</summary>
        public static RoomConnect Create(IRoomService service)
        {
            var node = new Node(ObjectName);
            node.KeepAcrossScenes();
            var connect = node.AddComponent<RoomConnect>();
            connect.Initialize(service);
            return connect;
        }

        /// <summary>The installation's user id at the room service, made once and kept.</summary>
        public static string InstanceID
        {
            // The first read stores a GUID, the separator and an invariant-culture number, so the
            // text does not depend on the phone's language; later reads return the stored text
            // unchanged.
            get
            {
                var stored = PlayerPrefs.GetString(InstanceIdKey, "");
                if (!string.IsNullOrEmpty(stored)) return stored;
                var id = Guid.NewGuid().ToString() + ":|:" + Rng.Value.ToString(CultureInfo.InvariantCulture);
                PlayerPrefs.SetString(InstanceIdKey, id);
                return id;
            }
        }

        /// <summary>
        /// The stream has to exist before it becomes a callback target and before the subscriptions
        /// reach into its sources. A null service is allowed and only skips the callback
        /// registration.
        /// </summary>
        void Initialize(IRoomService service)
        {
            _service = service;
            Stream = new RoomStream(service);
            _service?.AddCallbackTarget(Stream);
            Disposables = new CompositeDisposable(
                Stream.ActualGameData.Subscribe(OnGameData),
                Stream.ActualPlayers.Subscribe(OnPlayers),
                Stream.MessagesEmitter.Subscribe(OnMessage));
        }

        public IRoomService Service => _service;

        public bool IsConnected => Stream.IsConnected;
        public bool InGame => Stream.InGame;
        public bool IsMaster => Stream.IsMaster;
        public string UserID => Stream.UserID;

        // The service hands over what arrived once per frame, on the main thread.
        protected override void Update() => _service?.Service();

        protected override void OnDestroy() => _service?.RemoveCallbackTarget(Stream);

        /// <summary>
        /// Waits until the stream reports a connection or a disconnection, then answers with
        /// IsConnected. An empty userId leaves the service's current AuthUserId in place.
        /// </summary>
        public IEnumerator Connect(string userId, string version, Action<bool> callback)
        {
            bool done = false;
            if (_service != null)
            {
                _service.AppVersion = version;
                if (!string.IsNullOrEmpty(userId)) _service.AuthUserId = userId;
            }
            // Both hooks are set before the call below because a missing service is answered
            // inside it: OnDisconnected sets done at once, the loop never yields and the callback
            // gets false.
            Stream.OnConnectedCallback = () => done = true;
            Stream.OnDisconnectedCallback = () => done = true;
            Stream.ConnectUsingSettings();
            if (_service != null) _service.GameVersion = version;
            while (!done) yield return null;
            callback?.Invoke(IsConnected);
        }

        /// <summary>
        /// Joins a random room of this game type or, failing that, opens a visible one for two.
        /// True therefore means "in a room", not "an opponent is there"; WaitOtherPlayers covers
        /// the second part.
        /// </summary>
        public IEnumerator FindGame(string gameType, Action<bool> callback)
        {
            bool done = false;
            Stream.OnSearchGameSuccess = () => done = true;
            Stream.OnSearchGameFailed = () => done = true;
            Stream.SearchGame(gameType);
            while (!done) yield return null;
            if (!InGame)
            {
                done = false;
                yield return CreateGame(2, gameType, true, _ => done = true);
                while (!done) yield return null;
            }
            callback?.Invoke(InGame);
        }

        /// <summary>
        /// Either hook ends the wait. A refused request fires the failure hook before SearchGame's
        /// counterpart, Stream.CreateGame, returns, so the hooks must be in place first.
        /// </summary>
        public IEnumerator CreateGame(byte playersCount, string gameType, bool visible, Action<bool> callback)
        {
            bool done = false;
            Stream.OnCreateGameSuccess = () => done = true;
            Stream.OnCreateGameFailed = () => done = true;
            Stream.CreateGame(playersCount, gameType, visible);
            while (!done) yield return null;
            callback?.Invoke(InGame);
        }

        /// <summary>
        /// Polls once per frame until the room is full or the time runs out. The check comes before
        /// the subtraction and is strictly below zero, so a duration of 0 still waits one frame,
        /// while a negative one answers at once. Unscaled time keeps the countdown running when the
        /// game's time scale is zero.
        /// </summary>
        public IEnumerator WaitOtherPlayers(float duration, Action<bool> callback)
        {
            while (true)
            {
                if (duration < 0f || Stream.IsAllPlayersConnected)
                {
                    callback?.Invoke(Stream.IsAllPlayersConnected);
                    yield break;
                }
                yield return null;
                duration -= Time.UnscaledDeltaTime;
            }
        }

        public void ConnectAsync(string userId, string version, Action<bool> callback) => StartTask(Connect(userId, version, callback));

        public void FindGameAsync(string gameType, Action<bool> callback) => StartTask(FindGame(gameType, callback));

        public void SetUserName(string name)
        {
            if (_service != null) _service.NickName = name;
        }

        /// <summary>
        /// Entries without a name are skipped, and when a name occurs twice the later value wins.
        /// </summary>
        public void SetUserProperties(List<RoomUserProperty> properties)
        {
            if (_service == null || properties == null) return;
            var table = new Dictionary<string, object>();
            foreach (var property in properties)
                if (property?.Name != null) table[property.Name] = property.Value;
            _service.SetLocalPlayerProperties(table);
        }

        public void PostMessage(byte code, string message) => Stream.PostMessage(code, message);

        public void PostGameData(string gameData) => Stream.WriteGameData(gameData);

        public RoomGameState GetCurrentGameState() => new RoomGameState
        {
            Players = Stream.ActualPlayers.LastData,
            GameData = Stream.ActualGameData.LastData,
        };

        /// <summary>
        /// Brings a late client up to date at once. The player list it gets may be null when
        /// nothing has been published or after a clear. The record is passed on whoever wrote it,
        /// so unlike in OnGameData it can be the local player's own.
        /// </summary>
        public void RegisterClient(IRoomClient client)
        {
            if (client == null || RoomClients.Contains(client)) return;
            RoomClients.Add(client);
            client.OnPlayersUpdated(Stream.ActualPlayers.LastData);
            var record = Stream.ActualGameData.LastData;
            if (record != null) client.OnRemoteResponse(record.SenderID, record.GameData);
        }

        public void RemoveClient(IRoomClient client) => RoomClients.Remove(client);

        /// <summary>
        /// Stops the waiting coroutines first: the stream then drops its hooks, so a wait left
        /// running would have nothing to end it. Callbacks of stopped tasks are not invoked.
        /// </summary>
        public void Disconnect()
        {
            StopAllTasks();
            Stream.Disconnect();
        }

        /// <summary>
        /// WriteGameData publishes the local record through the same source, so records carrying
        /// our own sender id are filtered out here. Null is what a clear publishes and is not news
        /// for clients.
        /// </summary>
        void OnGameData(RoomGameData record)
        {
            if (record == null || record.SenderID == Stream.SenderID) return;
            FanOut(client => client.OnRemoteResponse(record.SenderID, record.GameData));
        }

        /// <summary>
        /// A clear publishes null, which is swallowed; an empty list is passed on.
        /// </summary>
        void OnPlayers(List<RoomPlayer> players)
        {
            if (players == null) return;
            FanOut(client => client.OnPlayersUpdated(players));
        }

        void OnMessage(RoomMessage message) => FanOut(client => client.OnRemoteMessage(message.Code, message.Data));

        // A client that disconnects on hearing this (the game leaving) ends it for the clients after it too.
        void FanOut(Action<IRoomClient> call)
        {
            // The count is taken before the first call and compared before each one. With clients
            // A, B and C, a Disconnect inside A's call raises it, and B and C are not called.
            // Looping over a copy lets a client register or remove clients during its call; one
            // removed midway is still called in this round.
            int clears = Stream.Clears;
            foreach (var client in RoomClients.ToArray())
            {
                if (clears != Stream.Clears) return;
                call(client);
            }
        }
    }
}
