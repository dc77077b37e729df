/*
 * Runs a room client over a message transport by passing what arrives through one queue. Transport
 * events, fetched tokens and the client's own disconnect become items stamped with a connection
 * number; Service takes them out one at a time under the gate, skips those whose number is no
 * longer current, and lets Handle update the room and raise callbacks. A connection goes from open
 * through an optional token fetch and the hello to the server's welcome, and rooms can be joined
 * only after that. Requests bypass the queue: Send hands them straight to the transport, and their
 * outcome comes back as a later message.
 */
using System.Collections.Concurrent;
using Kavlo.Platform.Rooms;
using Kavlo.Rooms;

namespace Kavlo.Rooms.Client
{
    /// <summary>
    /// The room service over any transport that carries the room protocol (in process, or a
    /// WebSocket). What arrives is queued and handed out by <see cref="Service"/> on the caller's
    /// thread, so the room as read here only changes there. A server message that breaks the
    /// protocol ends the connection like a drop.
    /// Callbacks belong to one connection: once <see cref="Disconnect"/> has returned (from any
    /// thread, or from inside a callback) none of that connection's runs any more, but the one
    /// disconnected callback it causes.
    /// </summary>
    public sealed class RoomServiceClient : IRoomService
    {
        /// <summary>
        /// Connecting lasts until the server's welcome is handled, so an open transport alone does
        /// not count as connected.
        /// </summary>
        enum State { Disconnected, Connecting, Connected }

        /// <summary>
        /// Generation ties an item to the connection that produced it. For example, the first
        /// connect makes the counter 1 and a disconnect makes it 2: a message stamped 1 that is
        /// still queued is then skipped, while the ClientDisconnected item, stamped 2, passes the
        /// check in Service.
        /// </summary>
        abstract class Item { public int Generation; }
        sealed class Opened : Item { }
        sealed class Arrived : Item { public string Text; }
        sealed class Closed : Item { public bool WasOpen; public bool ByServer; public string Reason; }
        sealed class ClientDisconnected : Item { }
        sealed class TokenReady : Item { public string Token; }

        /// <summary>
        /// Keeps the number of the connection it was made for, so a late event from an old
        /// transport still carries the old number and is skipped even when a newer connection is
        /// open. It only queues and touches no room state itself.
        /// </summary>
        sealed class Listener : IRoomTransportListener
        {
            readonly RoomServiceClient _owner;
            readonly int _generation;
            public Listener(RoomServiceClient owner, int generation) { _owner = owner; _generation = generation; }
            public void OnOpened() => _owner.Enqueue(new Opened { Generation = _generation });
            public void OnMessage(string text) => _owner.Enqueue(new Arrived { Generation = _generation, Text = text });
            public void OnClosed(bool opened, bool byServer, string reason) =>
                _owner.Enqueue(new Closed { Generation = _generation, WasOpen = opened, ByServer = byServer, Reason = reason });
        }

        readonly Func<IRoomTransport> _transports;
        readonly Func<Task<string>> _roomTokens;
        readonly bool _dispatchOnArrival;
        readonly ConcurrentQueue<Item> _inbox = new ConcurrentQueue<Item>();
        /// <summary>
        /// Held while an item is handled, callbacks included. The lock is re-entrant, so a callback
        /// may itself connect or disconnect without blocking on its own thread, while another
        /// thread waits until the callback in hand has returned.
        /// </summary>
        readonly object _serviceGate = new object();
        readonly List<IRoomServiceCallbacks> _targets = new List<IRoomServiceCallbacks>();
        /// <summary>
        /// The lasting copy of the local player's properties. It outlives rooms and connections:
        /// each hello sends it, and the local player is rebuilt from it at each welcome.
        /// </summary>
        readonly Dictionary<string, object> _localProps = new Dictionary<string, object>(StringComparer.Ordinal);

        // Changed only under the gate; read anywhere, once per use (another thread may end the connection).
        volatile IRoomTransport _transport;
        int _generation;
        volatile State _state;
        volatile RoomView _room;
        /// <summary>
        /// A separate object from the local player's own entry in the room's Players list, so a
        /// change of master has to be written to both. The welcome replaces it, which leaves
        /// references taken earlier pointing at the old object.
        /// </summary>
        RoomMember _local = new RoomMember { IsLocal = true };
        string _nick;

        /// <param name="transports">Makes the transport of each new connection; null when there is no server.</param>
        /// <param name="dispatchOnArrival">Hand callbacks out on the transport's thread as they arrive (for measurements only).</param>
        /// <param name="roomTokens">
        /// Fetches the room token that the hello of each new connection carries (the backend account's
        /// proof); none for rooms that take anyone. A token that cannot be had sends the hello without one.
        /// </param>
        public RoomServiceClient(Func<IRoomTransport> transports, bool dispatchOnArrival = false, Func<Task<string>> roomTokens = null)
        {
            _transports = transports;
            _dispatchOnArrival = dispatchOnArrival;
            _roomTokens = roomTokens;
        }

        public string AppVersion { get; set; } = "";
        public string GameVersion { get; set; } = "";
        public string AuthUserId { get; set; }

        public string NickName
        {
            get => _nick;
            set
            {
                _nick = value;
                _local.NickName = value;
                // A null name travels as empty text, while the local player keeps the null.
                if (_state == State.Connected) Send(new ClientMessage { Op = ClientMessage.Nick, NickName = value ?? "" });
            }
        }

        public bool IsConnectedAndReady => _state == State.Connected;
        public bool InRoom => _room != null;
        public RoomView CurrentRoom => _room;
        public RoomMember LocalPlayer => _local;
        public bool IsMasterClient
        {
            get
            {
                // Read once into a local, because another thread may clear the field between the
                // null check and the use.
                var room = _room;
                return room != null && room.MasterActorNumber == _local.ActorNumber;
            }
        }

        public bool ConnectUsingSettings()
        {
            lock (_serviceGate)
            {
                if (_state != State.Disconnected) return false;
                // A new number makes anything still queued from an earlier connection stale before
                // the new transport can report.
                _generation++;
                _state = State.Connecting;
                var transport = _transports?.Invoke();
                if (transport == null)
                {
                    // A missing server is reported like a failed connection: the method still
                    // returns true, and handling this item raises OnDisconnected with
                    // ServerUnreachable because WasOpen is left false.
                    Enqueue(new Closed { Generation = _generation, Reason = "no server address" });
                    return true;
                }
                // Set before Open, because with dispatch on arrival a transport that opens at once
                // leads straight to the hello, and Send needs this field.
                _transport = transport;
                transport.Open(new Listener(this, _generation));
                return true;
            }
        }

        /// <summary>
        /// Ends the connection. Called on another thread while a callback runs, it returns once that
        /// callback has ended; called from inside a callback, the callbacks still due for what arrived
        /// are not handed out.
        /// </summary>
        public void Disconnect()
        {
            IRoomTransport transport;
            int generation;
            lock (_serviceGate)
            {
                if (_state == State.Disconnected) return;
                // Raising the number is what silences the old connection: its queued items no
                // longer match, and a Raise in progress sees the change before its next target.
                // The new number is kept in a local so that the item queued below carries it.
                generation = ++_generation;
                transport = _transport;
                _transport = null;
                _state = State.Disconnected;
                _room = null;
            }
            // Outside the gate: a transport may take its own locks, which a delivery holds while it waits for the gate.
            transport?.Close();
            // The callback goes through the queue too, so it runs from Service and not from inside
            // this call, unless callbacks are dispatched on arrival.
            Enqueue(new ClientDisconnected { Generation = generation });
        }

        public bool JoinRandomRoom(IReadOnlyDictionary<string, object> expectedLobbyProperties, int maxPlayers) =>
            _state == State.Connected && _room == null
            && Send(new ClientMessage { Op = ClientMessage.JoinRandom, Filter = Table(expectedLobbyProperties), MaxPlayers = maxPlayers });

        public bool CreateRoom(string name, RoomOptions options)
        {
            if (_state != State.Connected || _room != null || string.IsNullOrEmpty(name) || options == null) return false;
            var setup = new RoomSetup
            {
                MaxPlayers = options.MaxPlayers,
                Visible = options.IsVisible,
                Open = options.IsOpen,
                PublishUserId = options.PublishUserId,
                Props = Table(options.CustomRoomProperties),
                LobbyKeys = options.CustomRoomPropertiesForLobby ?? Array.Empty<string>(),
            };
            return Send(new ClientMessage { Op = ClientMessage.Create, Name = name, Setup = setup });
        }

        /// <summary>
        /// The room stays readable until the server's Left message is handled; only then is it
        /// cleared and OnLeftRoom raised.
        /// </summary>
        public bool LeaveRoom() => _room != null && Send(new ClientMessage { Op = ClientMessage.Leave });

        /// <summary>
        /// Leaves the local view as it is. The new values appear in CustomProperties when the
        /// server's own RoomProps message is handled, so a read straight after this call still
        /// shows the old ones.
        /// </summary>
        public bool SetRoomProperties(IReadOnlyDictionary<string, object> properties) =>
            _room != null && properties != null && Send(new ClientMessage { Op = ClientMessage.RoomProps, Props = Table(properties) });

        public bool SetRoomVisible(bool visible)
        {
            var room = _room;
            if (room == null || !Send(new ClientMessage { Op = ClientMessage.Visible, Flag = visible })) return false;
            // Unlike room properties, the flag is changed in the local view at once, but only if
            // the message was handed over; a later RoomFlags message from the server overwrites
            // it.
            room.IsVisible = visible;
            return true;
        }

        public bool SetRoomOpen(bool open)
        {
            var room = _room;
            if (room == null || !Send(new ClientMessage { Op = ClientMessage.Open, Flag = open })) return false;
            room.IsOpen = open;
            return true;
        }

        public bool SetLocalPlayerProperties(IReadOnlyDictionary<string, object> properties)
        {
            if (properties == null) return false;
            foreach (var p in properties)
            {
                if (!WireValue.IsSupported(p.Value)) return false;
                // A null value removes the key, so the stored table holds no nulls, but the
                // message below still carries them to tell the server of the removal.
                if (p.Value == null) _localProps.Remove(p.Key); else _localProps[p.Key] = p.Value;
            }
            // A fresh copy is put in place, so a reader going through the earlier dictionary is
            // not disturbed by later edits to the stored one.
            _local.CustomProperties = new Dictionary<string, object>(_localProps, StringComparer.Ordinal);
            // Without a connection the values are only stored, and the method still returns true;
            // the next hello carries the whole table.
            if (_state == State.Connected) Send(new ClientMessage { Op = ClientMessage.PlayerProps, Props = Table(properties) });
            return true;
        }

        public bool RaiseEvent(byte code, object content) =>
            _room != null && WireValue.IsSupported(content) && Send(new ClientMessage { Op = ClientMessage.Event, Code = code, Data = content });

        public void AddCallbackTarget(IRoomServiceCallbacks target)
        {
            if (target != null && !_targets.Contains(target)) _targets.Add(target);
        }

        public void RemoveCallbackTarget(IRoomServiceCallbacks target) => _targets.Remove(target);

        public void Service()
        {
            // One item at a time under the gate: a disconnect waits only for the callback in hand.
            while (true)
            {
                lock (_serviceGate)
                {
                    if (!_inbox.TryDequeue(out var item)) return;
                    // Checked for each item, since the callback before it may have ended the
                    // connection. Stale items are taken out and dropped, so the loop still empties
                    // the queue.
                    if (item.Generation == _generation) Handle(item);
                }
            }
        }

        void Enqueue(Item item)
        {
            _inbox.Enqueue(item);
            // Here the arriving thread empties the queue itself. Items are still taken out under
            // the gate, so they are handled one by one in queue order even when several threads
            // add them.
            if (_dispatchOnArrival) Service();
        }

        /// <summary>
        /// Returns true once the transport has been given the text, which says nothing about the
        /// server accepting it. Returns false without a transport, when the message cannot be
        /// written as JSON, or when it is over the frame limit.
        /// </summary>
        bool Send(ClientMessage message)
        {
            var transport = _transport;
            if (transport == null) return false;
            string json;
            try { json = message.ToJson(); }
            catch (ArgumentException) { return false; }
            // The length test spares most messages the byte count. A UTF-16 unit takes at most
            // three bytes in UTF-8, so text of up to a quarter of the limit always fits: with a
            // limit of 4000 bytes, 1000 characters need at most 3000. Longer text is measured
            // exactly.
            if (json.Length > RoomLimits.MaxFrameBytes / 4 && System.Text.Encoding.UTF8.GetByteCount(json) > RoomLimits.MaxFrameBytes)
            {
                Log.Warning("rooms: a message of " + json.Length + " characters is over the frame limit and was not sent");
                return false;
            }
            transport.Send(json);
            return true;
        }

        /// <summary>
        /// Copies the caller's map, so the message does not share it, and treats a null map as
        /// empty. Null values are kept because they mean removal; a null key throws before anything
        /// is sent.
        /// </summary>
        static Dictionary<string, object> Table(IEnumerable<KeyValuePair<string, object>> source)
        {
            var table = new Dictionary<string, object>(StringComparer.Ordinal);
            if (source != null)
                foreach (var p in source)
                {
                    if (p.Key == null || !WireValue.IsSupported(p.Value)) throw new ArgumentException("not a room value under " + p.Key);
                    table[p.Key] = p.Value;
                }
            return table;
        }

        void Handle(Item item)
        {
            switch (item)
            {
                case Opened:
                    // With no token source the hello goes out at once; otherwise it waits for the
                    // TokenReady item that FetchToken queues.
                    if (_roomTokens == null) SendHello(null);
                    else FetchToken(item.Generation);
                    break;
                case TokenReady ready:
                    SendHello(ready.Token);
                    break;
                case Arrived arrived:
                    ServerMessage message;
                    try { message = ServerMessage.Parse(arrived.Text); }
                    catch (ProtocolException e)
                    {
                        Log.Warning("rooms: the server sent a bad message (" + Log.Excerpt(e.Message) + "); dropping the connection");
                        // Drop has already raised the disconnected callback, so nothing more is
                        // done with this item.
                        Drop(DisconnectCause.DisconnectByServer);
                        return;
                    }
                    Handle(message);
                    break;
                case Closed closed:
                    if (closed.Reason != null && _state != State.Disconnected)
                        Log.Info("rooms: connection ended: " + Log.Excerpt(closed.Reason));
                    _transport = null;
                    _state = State.Disconnected;
                    _room = null;
                    // Whether the transport ever opened is asked first: a connection that never
                    // opened is ServerUnreachable whichever side closed it. For one that had
                    // opened, ByServer picks DisconnectByServer, and anything else is
                    // ConnectionLost.
                    Raise(t => t.OnDisconnected(!closed.WasOpen ? DisconnectCause.ServerUnreachable
                        : closed.ByServer ? DisconnectCause.DisconnectByServer : DisconnectCause.ConnectionLost));
                    break;
                case ClientDisconnected:
                    Raise(t => t.OnDisconnected(DisconnectCause.DisconnectByClientLogic));
                    break;
            }
        }

        /// <summary>
        /// Carries the name and all stored properties, so values set before connecting need no
        /// message of their own. An empty user id is sent as null, which leaves the choice to the
        /// service.
        /// </summary>
        void SendHello(string token) => Send(new ClientMessage
        {
            Op = ClientMessage.Hello,
            User = string.IsNullOrEmpty(AuthUserId) ? null : AuthUserId,
            Token = token,
            App = AppVersion ?? "",
            Game = GameVersion ?? "",
            NickName = _nick,
            Props = new Dictionary<string, object>(_localProps, StringComparer.Ordinal),
        });

        /// <summary>
        /// Runs under the gate, so it starts the fetch and returns without waiting. The result
        /// comes back as a queued item, which keeps the hello on the same path as everything else.
        /// </summary>
        void FetchToken(int generation)
        {
            Task<string> fetch;
            // A source that throws at once or returns no task is turned into a task as well, so
            // the continuation below covers every outcome.
            try { fetch = _roomTokens() ?? Task.FromResult<string>(null); }
            catch (Exception e) { fetch = Task.FromException<string>(e); }
            fetch.ContinueWith(t =>
            {
                string token = null;
                // A failed or cancelled fetch is logged and goes on with a null token. A cancelled
                // task has no Exception, hence the null-conditional access.
                if (t.IsCompletedSuccessfully) token = t.CompletedResult();
                else Log.Warning("rooms: no room token: " + t.Exception?.GetBaseException().Message);
                if (string.IsNullOrEmpty(token)) token = null;
                // Stamped with the number the fetch started under, so a token that arrives after a
                // reconnect is skipped and not sent on the newer connection. If the same
                // connection has closed meanwhile, Send finds no transport and does nothing.
                Enqueue(new TokenReady { Generation = generation, Token = token });
            }, TaskScheduler.Default);
        }

        void Drop(DisconnectCause cause)
        {
            // Raised before the transport is closed, so the Closed event that closing may cause is
            // stale and the targets are not told twice. Raise reads the new number and therefore
            // still delivers the callback below.
            _generation++;
            var transport = _transport;
            _transport = null;
            _state = State.Disconnected;
            _room = null;
            transport?.Close();
            Raise(t => t.OnDisconnected(cause));
        }

        void Handle(ServerMessage m)
        {
            switch (m.Ev)
            {
                case ServerMessage.Welcome:
                    // A welcome counts only while connecting, so a repeated one cannot replace the
                    // local player in the middle of a session.
                    if (_state != State.Connecting) return;
                    _local = new RoomMember { IsLocal = true, UserId = m.User, NickName = _nick, CustomProperties = new Dictionary<string, object>(_localProps, StringComparer.Ordinal) };
                    _state = State.Connected;
                    Raise(t => t.OnConnectedToMaster());
                    break;
                case ServerMessage.Joined:
                    // The room and the local player's number are set before any callback, so
                    // targets can read both from inside OnCreatedRoom.
                    _room = ToView(m.Room);
                    _local.ActorNumber = m.Room.Me;
                    _local.IsMasterClient = m.Room.Master == m.Room.Me;
                    // A creator gets OnCreatedRoom and then OnJoinedRoom; if a target ends the
                    // connection in the first, the second is not raised.
                    if (m.Created && !Raise(t => t.OnCreatedRoom())) return;
                    Raise(t => t.OnJoinedRoom());
                    break;
                case ServerMessage.CreateFailed:
                    Raise(t => t.OnCreateRoomFailed(m.Code, m.Message));
                    break;
                case ServerMessage.JoinRandomFailed:
                    Raise(t => t.OnJoinRandomFailed(m.Code, m.Message));
                    break;
                case ServerMessage.Left:
                    if (_room == null) return;
                    _room = null;
                    _local.ActorNumber = 0;
                    _local.IsMasterClient = false;
                    Raise(t => t.OnLeftRoom());
                    break;
                case ServerMessage.Entered:
                {
                    if (_room == null) return;
                    var member = ToMember(m.Player, _room.MasterActorNumber);
                    // An entry with the same actor number is replaced, not doubled, and the sort
                    // then restores the order by number.
                    _room.Players.RemoveAll(p => p.ActorNumber == member.ActorNumber);
                    _room.Players.Add(member);
                    _room.Players.Sort((a, b) => a.ActorNumber.CompareTo(b.ActorNumber));
                    Raise(t => t.OnPlayerEnteredRoom(member));
                    break;
                }
                case ServerMessage.PlayerLeft:
                {
                    if (_room == null) return;
                    var gone = _room.Players.Find(p => p.ActorNumber == m.Actor);
                    if (gone == null) return;
                    _room.Players.Remove(gone);
                    // The new master is set before OnPlayerLeftRoom, so targets already see it
                    // there. For example, with actors 1, 2 and 3 and master 1, a message that 1
                    // left with master 2 raises OnPlayerLeftRoom for 1 and then
                    // OnMasterClientSwitched with 2. If 3 leaves and the master stays 1, only the
                    // first is raised.
                    bool switched = SetMaster(m.MasterActor);
                    if (Raise(t => t.OnPlayerLeftRoom(gone)) && switched) RaiseMasterSwitched();
                    break;
                }
                case ServerMessage.Master:
                    if (_room != null && SetMaster(m.MasterActor)) RaiseMasterSwitched();
                    break;
                case ServerMessage.RoomProps:
                    if (_room == null) return;
                    foreach (var p in m.Props)
                        if (p.Value == null) _room.CustomProperties.Remove(p.Key); else _room.CustomProperties[p.Key] = p.Value;
                    // The map is passed on with its nulls, so a target can tell which keys were
                    // removed.
                    Raise(t => t.OnRoomPropertiesUpdate(m.Props));
                    break;
                case ServerMessage.PlayerProps:
                {
                    if (_room == null) return;
                    var member = _room.Players.Find(p => p.ActorNumber == m.Actor);
                    // An update for an actor not in the list is dropped without a callback.
                    if (member == null) return;
                    foreach (var p in m.Props)
                        if (p.Value == null) member.CustomProperties.Remove(p.Key); else member.CustomProperties[p.Key] = p.Value;
                    Raise(t => t.OnPlayerPropertiesUpdate(member, m.Props));
                    break;
                }
                case ServerMessage.RoomFlags:
                    if (_room == null) return;
                    _room.IsVisible = m.Visible;
                    _room.IsOpen = m.Open;
                    // The flags have no callback of their own; an empty map tells targets to read
                    // the room again.
                    Raise(t => t.OnRoomPropertiesUpdate(new Dictionary<string, object>()));
                    break;
                case ServerMessage.Event:
                    if (_room == null) return;
                    Raise(t => t.OnEvent(m.EventCode, m.Data, m.Actor));
                    break;
                case ServerMessage.Error:
                    // Only logged: no callback tells the targets that a request was refused.
                    Log.Warning("rooms: the server refused a request: " + Log.Excerpt(m.Message));
                    break;
            }
        }

        /// <summary>
        /// Brings the room, every listed member and the local player into line with one master
        /// number. Returns whether the number changed, so a repeated announcement of the same
        /// master raises nothing. The caller must have checked that there is a room.
        /// </summary>
        bool SetMaster(int actor)
        {
            bool changed = _room.MasterActorNumber != actor;
            _room.MasterActorNumber = actor;
            foreach (var p in _room.Players) p.IsMasterClient = p.ActorNumber == actor;
            _local.IsMasterClient = _local.ActorNumber == actor;
            return changed;
        }

        void RaiseMasterSwitched()
        {
            var room = _room;
            if (room == null) return;
            // Find gives null when the master's number matches no listed player, and targets then
            // receive null.
            var master = room.Players.Find(p => p.ActorNumber == room.MasterActorNumber);
            Raise(t => t.OnMasterClientSwitched(master));
        }

        RoomView ToView(RoomSnapshot s)
        {
            var view = new RoomView
            {
                Name = s.Name,
                MaxPlayers = s.MaxPlayers,
                IsVisible = s.Visible,
                IsOpen = s.Open,
                MasterActorNumber = s.Master,
                CustomProperties = new Dictionary<string, object>(s.Props, StringComparer.Ordinal),
            };
            // The local actor number is passed in from the snapshot, because the Joined case calls
            // this before it stores that number in the local player.
            foreach (var p in s.Players.OrderBy(p => p.Actor)) view.Players.Add(ToMember(p, s.Master, s.Me));
            return view;
        }

        RoomMember ToMember(MemberInfo info, int master, int me = -1)
        {
            // With no number given, the one stored at the last join is used, which is right for
            // players who enter later.
            if (me < 0) me = _local.ActorNumber;
            return new RoomMember
            {
                ActorNumber = info.Actor,
                UserId = info.User,
                NickName = info.Nick,
                IsLocal = info.Actor == me,
                IsMasterClient = info.Actor == master,
                CustomProperties = new Dictionary<string, object>(info.Props, StringComparer.Ordinal),
            };
        }

        /// <summary>
        /// Hands a callback to each target while its connection lasts; false once a target ended it
        /// (a disconnect or a new connection), and then nothing more of what arrived is handed out.
        /// </summary>
        bool Raise(Action<IRoomServiceCallbacks> call)
        {
            // Remembered before the first target, so that a connect or disconnect made by any
            // target shows up as a difference.
            int generation = _generation;
            // A copy is walked, so targets may add or remove targets while being called; the
            // change takes effect from the next callback.
            foreach (var target in _targets.ToArray())
            {
                if (generation != _generation) return false;
                // An exception from one target is logged and the remaining targets are still
                // called; it does not count as the end of the connection.
                try { call(target); }
                catch (Exception e) { Log.Error("rooms: a room callback failed: " + e); }
            }
            return generation == _generation;
        }
    }
}
