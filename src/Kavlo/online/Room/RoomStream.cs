/*
 * Turns service callbacks into published state, and local requests into service calls. Joining,
 * leaving and changes of players, master or properties all end in HandleRoomChanges, which rereads
 * the whole room instead of applying the single change. WriteGameData is the sending half of the
 * record format, and DecodeRecord with ParseRecord the receiving half. Requests the service
 * refuses are answered by calling the matching failure callback directly, so a waiting caller gets
 * a result either way. The _clears counter ties it together: publishing steps compare it to notice
 * that the room was left meanwhile.
 */
using System.Text;
using Kavlo.Platform.Rooms;
using Kavlo.Runtime;
using Vesk.Connect.Model;
using Vesk.Flow.Generic;

namespace Vesk.Connect
{
    /// <summary>
    /// The state of the current room as observables, and the room's wire format: the game record
    /// lives LZF-compressed in two room properties. Everything that arrives here comes from the
    /// other phone and is handed on as data only.
    /// A disconnect during a room change (from a receiver of what the change publishes, or from
    /// another thread) ends that change: nothing of the room left is published after it.
    /// </summary>
    public class RoomStream : IRoomServiceCallbacks
    {
        public static class StreamArguments
        {
            /// <summary>
            /// Also listed for the lobby in CreateGame, since SearchGame filters rooms by it.
            /// </summary>
            public const string GameType = "[sys][game_type]";
            public const string GameData = "[sys][game_data]";
            /// <summary>
            /// Changes with each written record, which lets a receiver recognise a new record
            /// without decompressing it.
            /// </summary>
            public const string GameDataID = "[sys][game_data_id]";
        }

        public static class StreamValues
        {
            public static readonly byte[] EmptyArray = Array.Empty<byte>();
            public const string EmptyString = "";
        }

        /// <summary>Largest compressed record read from the room.</summary>
        public const int MaxRecordBytes = 256 * 1024;
        /// <summary>Largest record text after decompression.</summary>
        public const int MaxRecordText = Lzf.DefaultMaxOutput;
        /// <summary>Longest player property value kept; a longer one is dropped.</summary>
        public const int MaxPropertyLength = 2048;
        /// <summary>Longest event text delivered; a longer event is dropped.</summary>
        public const int MaxMessageLength = 4096;

        /// <summary>
        /// Each hook holds one waiter: a new request assigns over the previous one, and a clear
        /// sets them all to null.
        /// </summary>
        public Action OnConnectedCallback;
        public Action OnDisconnectedCallback;
        public Action OnSearchGameSuccess;
        public Action OnSearchGameFailed;
        public Action OnCreateGameSuccess;
        public Action OnCreateGameFailed;

        public readonly DataSource<RoomGameData> ActualGameData = new DataSource<RoomGameData>(null);
        public readonly DataSource<string> ActualGameDataID = new DataSource<string>(null);
        public readonly DataSource<List<RoomPlayer>> ActualPlayers = new DataSource<List<RoomPlayer>>(null);
        public readonly DataSource<RoomConnectionState> ConnectionState = new DataSource<RoomConnectionState>(RoomConnectionState.Disconnected);
        public readonly EventsSource<RoomMessage> MessagesEmitter = new EventsSource<RoomMessage>();

        readonly IRoomService _service;
        /// <summary>
        /// Only ever raised, and through Interlocked, because a disconnect may come from another
        /// thread than the room change that reads it.
        /// </summary>
        int _clears;

        public RoomStream(IRoomService service)
        {
            _service = service;
        }

        public IRoomService Service => _service;

        public RoomView GameRoom => _service?.CurrentRoom;
        public bool InGame => _service != null && _service.InRoom;
        public bool IsConnected => _service != null && _service.IsConnectedAndReady;
        public string UserID => _service?.LocalPlayer?.UserId;
        public string SenderID => UserID;
        public bool IsMaster => _service != null && _service.IsMasterClient;

        public bool IsAllPlayersConnected => IsFull(GameRoom);

        /// <summary>
        /// False without a room. In a room for two, it turns true when PlayerCount reaches 2.
        /// </summary>
        static bool IsFull(RoomView room) => room != null && room.PlayerCount == room.MaxPlayers;

        /// <summary>Counts the clears: a room change that sees it move is one of a room already left.</summary>
        internal int Clears => Volatile.Read(ref _clears);

        public void ConnectUsingSettings()
        {
            ConnectionState.Accept(RoomConnectionState.Connecting);
            // No service, or one that will not start: answer as the service would, with a disconnection.
            if (_service == null || !_service.ConnectUsingSettings())
            {
                // A refusal can also mean that the connection already stands, and that counts as
                // success. Without either answer no hook would fire, and RoomConnect.Connect would
                // wait forever.
                if (IsConnected) OnConnectedToMaster();
                else OnDisconnected(DisconnectCause.ServerUnreachable);
            }
        }

        public void SearchGame(string gameType)
        {
            var expected = new Dictionary<string, object> { [StreamArguments.GameType] = gameType };
            // A request that was not sent brings no callback, so the failure is raised here and
            // RoomConnect.FindGame can go on to create a room.
            if (_service == null || !_service.JoinRandomRoom(expected, 0)) OnJoinRandomFailed(0, "not connected");
        }

        /// <summary>
        /// The room name is a fresh GUID, so rooms do not collide and are found by game type
        /// instead. The record keys exist from the start, but hold no record yet.
        /// </summary>
        public void CreateGame(int playersCount, string gameType, bool visible)
        {
            var options = new RoomOptions
            {
                MaxPlayers = playersCount,
                IsVisible = visible,
                IsOpen = true,
                PublishUserId = true,
                PlayerTtl = 0,
                EmptyRoomTtl = 0,
                CustomRoomProperties = new Dictionary<string, object>
                {
                    [StreamArguments.GameType] = gameType,
                    [StreamArguments.GameData] = StreamValues.EmptyArray,
                    [StreamArguments.GameDataID] = StreamValues.EmptyString,
                },
                CustomRoomPropertiesForLobby = new[] { StreamArguments.GameType },
            };
            if (_service == null || !_service.CreateRoom(Guid.NewGuid().ToString(), options)) OnCreateRoomFailed(0, "not connected");
        }

        public void PostMessage(byte code, string message)
        {
            if (!InGame) return;
            _service.RaiseEvent(code, message);
        }

        /// <summary>
        /// Publishes the record locally, then sends it. It does nothing outside a room or without a
        /// ready connection, so the data is not queued for later.
        /// </summary>
        public void WriteGameData(string data)
        {
            if (!InGame || !IsConnected) return;
            string id = Guid.NewGuid().ToString();
            var record = new RoomGameData { SenderID = SenderID, GameData = data, FlagFilled = true, MessageID = id };
            string json = PlainJson.Serialize(record);
            // Accepting the record and its id before sending makes the room's echo harmless: when
            // the property update comes back, its id equals ActualGameDataID.LastData and
            // HandleRoomChanges does not decode it again.
            ActualGameData.Accept(record);
            ActualGameDataID.Accept(id);
            byte[] bytes = Lzf.Compress(Encoding.UTF8.GetBytes(json));
            // Both properties go in one call, so the new id is not sent apart from the bytes it
            // names.
            _service.SetRoomProperties(new Dictionary<string, object>
            {
                [StreamArguments.GameData] = bytes,
                [StreamArguments.GameDataID] = id,
            });
        }

        /// <summary>
        /// Hooks go first, so no waiter is called for the old room; the counter rises before the
        /// state is emptied, so a room change interrupted by this stops at its next check.
        /// </summary>
        public void Clear()
        {
            ClearHooks();
            Interlocked.Increment(ref _clears);
            ClearState();
        }

        void ClearHooks()
        {
            OnConnectedCallback = null;
            OnDisconnectedCallback = null;
            OnSearchGameSuccess = null;
            OnSearchGameFailed = null;
            OnCreateGameSuccess = null;
            OnCreateGameFailed = null;
        }

        void ClearState()
        {
            ActualPlayers.Accept(null);
            ActualGameData.Accept(null);
            ActualGameDataID.Accept(null);
            ConnectionState.Accept(RoomConnectionState.Disconnected);
        }

        /// <summary>
        /// Clears as <see cref="Clear"/> does, leaves and disconnects. The state is cleared once the
        /// service has disconnected: a room change running on another thread has ended by then, so
        /// nothing it publishes outlives the clear.
        /// </summary>
        public void Disconnect()
        {
            // The hooks are dropped before the service disconnects, so the OnDisconnected this may
            // cause reaches no waiter. Raising the counter here, ahead of the slower service
            // calls, already stops room changes in progress.
            ClearHooks();
            Interlocked.Increment(ref _clears);
            if (_service != null)
            {
                // Leaving is only asked for while the service can still carry the request;
                // Disconnect follows in either case.
                if (_service.InRoom && _service.IsConnectedAndReady) _service.LeaveRoom();
                _service.Disconnect();
            }
            ClearState();
        }

        /// <summary>
        /// Publishes in a fixed order: record id, then record, then players. A receiver of the id
        /// therefore still sees the previous record in ActualGameData.
        /// </summary>
        public void HandleRoomChanges()
        {
            // One read of the room: the service may leave it meanwhile. Each publish first checks that
            // no receiver of the one before disconnected.
            int clears = Clears;
            var room = GameRoom;
            // A full room is taken out of view. Testing IsVisible keeps later changes from sending
            // the same request again once it has taken effect.
            if (IsFull(room) && room.IsVisible) _service.SetRoomVisible(false);

            string id = room != null && room.CustomProperties.TryGetValue(StreamArguments.GameDataID, out var idValue) ? idValue as string : null;
            // Only an id not seen yet leads to decoding, so a player joining or changing a
            // property costs no decompression.
            if (!string.IsNullOrEmpty(id) && id != ActualGameDataID.LastData)
            {
                string text = null;
                if (room.CustomProperties.TryGetValue(StreamArguments.GameData, out var bytesValue) && bytesValue is byte[] bytes && bytes.Length > 0)
                    text = DecodeRecord(bytes);
                if (clears != Clears) return;
                // The id is accepted even if the text could not be decoded, so a broken record is
                // tried once and not on each later change.
                ActualGameDataID.Accept(id);
                var record = ParseRecord(text);
                // Publishes only a filled record from someone else with a new message id. If phone
                // A writes id X, A already holds X and stops at the check above; phone B decodes
                // it, finds a foreign sender and publishes it. A player returning to a room that
                // holds their own record remembers its id but does not publish the record.
                if (record != null && record.FlagFilled && record.SenderID != SenderID
                    && record.MessageID != null && record.MessageID != ActualGameData.LastData?.MessageID)
                {
                    if (clears != Clears) return;
                    ActualGameData.Accept(record);
                }
            }

            // Built anew for each change. Without a room the list is empty, not null; null is
            // reserved for the cleared state.
            var players = new List<RoomPlayer>();
            if (room != null)
            {
                foreach (var member in room.Players)
                {
                    var player = RoomPlayer.FromRoomPlayer(member);
                    DropOversized(player);
                    players.Add(player);
                }
            }
            if (clears != Clears) return;
            ActualPlayers.Accept(players);
        }

        public void HandleRemoteMessage(byte code, string data)
        {
            MessagesEmitter.Accept(new RoomMessage { Code = code, Data = data });
        }

        /// <summary>The record's text, or null when it is too big or does not decompress.</summary>
        public static string DecodeRecord(byte[] bytes)
        {
            // Checked before decompressing, so oversized input costs no work: 262,144 bytes pass
            // and 262,145 give null. The second limit bounds the output, which a small input could
            // otherwise inflate.
            if (bytes == null || bytes.Length == 0 || bytes.Length > MaxRecordBytes) return null;
            var raw = Lzf.TryDecompress(bytes, MaxRecordText);
            if (raw == null) return null;
            // The strict decoder throws on invalid UTF-8 instead of putting in replacement
            // characters; its exception derives from ArgumentException, so such a record ends as
            // null.
            try { return new UTF8Encoding(false, true).GetString(raw); }
            catch (ArgumentException) { return null; }
        }

        /// <summary>
        /// Missing text and malformed JSON both give null, which HandleRoomChanges treats as no
        /// record.
        /// </summary>
        static RoomGameData ParseRecord(string text)
        {
            if (string.IsNullOrEmpty(text)) return null;
            try { return PlainJson.Deserialize<RoomGameData>(text); }
            catch (FormatException) { return null; }
        }

        /// <summary>
        /// Removes only the offending entry and keeps the player: 2,048 characters stay, 2,049 go.
        /// An overlong name becomes null.
        /// </summary>
        static void DropOversized(RoomPlayer player)
        {
            if (player.UserName != null && player.UserName.Length > MaxPropertyLength) player.UserName = null;
            if (player.Properties == null) return;
            // The keys are copied first because entries are removed inside the loop.
            foreach (var key in player.Properties.Keys.ToList())
            {
                var value = player.Properties[key];
                if (key.Length > MaxPropertyLength || (value != null && value.Length > MaxPropertyLength)) player.Properties.Remove(key);
            }
        }

        // Service callbacks.

        public void OnConnectedToMaster()
        {
            // The hook runs before the state is published, so code in it should ask IsConnected,
            // which reads the service, and not ConnectionState.
            OnConnectedCallback?.Invoke();
            ConnectionState.Accept(RoomConnectionState.Connected);
        }

        public void OnDisconnected(DisconnectCause cause)
        {
            OnDisconnectedCallback?.Invoke();
            ConnectionState.Accept(RoomConnectionState.Disconnected);
        }

        public void OnCreatedRoom() => OnCreateGameSuccess?.Invoke();

        public void OnCreateRoomFailed(short code, string message) => OnCreateGameFailed?.Invoke();

        /// <summary>
        /// Ends a waiting search first, then publishes the record and players already in the room,
        /// since they may bring no further change callback.
        /// </summary>
        public void OnJoinedRoom()
        {
            OnSearchGameSuccess?.Invoke();
            HandleRoomChanges();
        }

        public void OnJoinRandomFailed(short code, string message) => OnSearchGameFailed?.Invoke();

        public void OnLeftRoom() => HandleRoomChanges();
        public void OnMasterClientSwitched(RoomMember newMaster) => HandleRoomChanges();
        public void OnPlayerEnteredRoom(RoomMember player) => HandleRoomChanges();
        public void OnPlayerLeftRoom(RoomMember player) => HandleRoomChanges();
        public void OnPlayerPropertiesUpdate(RoomMember player, IReadOnlyDictionary<string, object> changed) => HandleRoomChanges();
        public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object> changed) => HandleRoomChanges();

        /// <summary>
        /// Null content is dropped. Content that is not text is still delivered, with null Data, so
        /// its code reaches the clients; text of 4,096 characters passes and 4,097 is dropped.
        /// </summary>
        public void OnEvent(byte code, object content, int senderActor)
        {
            if (content == null) return;
            var text = content as string;
            if (text != null && text.Length > MaxMessageLength) return;
            HandleRemoteMessage(code, text);
        }
    }
}
