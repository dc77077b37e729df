/*
 * Three tables share one lock: room states by name, lobby states by key, and member sinks by room
 * and actor. A create, join, leave or in-room request changes the RoomState, refreshes the room's
 * lobby listing and picks the sinks to notify, in one hold of the lock. A random join calls
 * ClaimRoom first, then JoinRoom with the name it got, and ReleaseClaim if that join fails. The
 * tasks returned are already complete, so an awaiting session carries on at once.
 */
namespace Kavlo.Rooms
{
    /// <summary>
    /// Rooms and lobbies in this process, behind one lock: the same rules the grains run, for
    /// the in-process service and for tests. Notifications go out after the lock is released;
    /// their sequence numbers keep them in order.
    /// </summary>
    public sealed class LocalRoomCluster : IRoomCluster
    {
        readonly object _gate = new object();
        readonly Dictionary<string, RoomState> _rooms = new Dictionary<string, RoomState>(StringComparer.Ordinal);
        readonly Dictionary<string, LobbyState> _lobbies = new Dictionary<string, LobbyState>(StringComparer.Ordinal);
        /// <summary>
        /// An entry lives from a successful create or join until Leave; deliveries for an actor
        /// without one are dropped in Route.
        /// </summary>
        readonly Dictionary<(string room, int actor), IMemberSink> _sinks = new Dictionary<(string, int), IMemberSink>();

        public int RoomCount { get { lock (_gate) return _rooms.Count; } }

        /// <summary>
        /// Hands out the live RoomState, not a copy; null when no room has that name.
        /// </summary>
        public RoomState FindRoom(string name)
        {
            lock (_gate) return _rooms.TryGetValue(name, out var r) ? r : null;
        }

        /// <summary>
        /// Call with the lock held. It adds a missing lobby, so paths that only look one up read
        /// the table directly.
        /// </summary>
        LobbyState Lobby(string key)
        {
            if (!_lobbies.TryGetValue(key, out var lobby)) _lobbies[key] = lobby = new LobbyState();
            return lobby;
        }

        public Task<string> ClaimRoom(string lobbyKey, int maxPlayers)
        {
            lock (_gate) return Task.FromResult(_lobbies.TryGetValue(lobbyKey, out var lobby) ? lobby.Claim(maxPlayers) : null);
        }

        /// <summary>The lobbies' clock, in seconds.</summary>
        public Func<double> Clock { get; set; } = () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

        public Task<bool> ClaimMissed(string lobbyKey, string claimant)
        {
            lock (_gate) return Task.FromResult(Lobby(lobbyKey).Missed(claimant, Clock()));
        }

        public Task ReleaseClaim(string lobbyKey, string room, bool gone)
        {
            lock (_gate)
                if (_lobbies.TryGetValue(lobbyKey, out var lobby))
                {
                    if (gone) lobby.Remove(room);
                    else lobby.Release(room);
                }
            return Task.CompletedTask;
        }

        public Task<JoinReply> CreateRoom(string room, string lobbyKey, RoomSetup setup, string createJson, MemberInfo me, IMemberSink sink)
        {
            List<(IMemberSink, Delivery)> outbox;
            JoinReply reply;
            lock (_gate)
            {
                // A new state stays out of the table until Create succeeds, so a refused create
                // leaves no empty room behind. A name in use goes to the existing state, whose
                // Create decides.
                if (!_rooms.TryGetValue(room, out var state)) state = new RoomState(room);
                var result = state.Create(lobbyKey, setup, me);
                reply = JoinReply.From(result);
                if (!result.Ok) return Task.FromResult(reply);
                _rooms[room] = state;
                _sinks[(room, result.Actor)] = sink;
                Lobby(lobbyKey).Update(state.Listing());
                outbox = Route(room, result.Others);
            }
            Send(room, outbox);
            return Task.FromResult(reply);
        }

        public Task<JoinReply> JoinRoom(string room, MemberInfo me, IMemberSink sink)
        {
            List<(IMemberSink, Delivery)> outbox;
            JoinReply reply;
            lock (_gate)
            {
                // The session answers this error by releasing its claim as gone, which takes the
                // stale listing out of the lobby.
                if (!_rooms.TryGetValue(room, out var state))
                    return Task.FromResult(new JoinReply { Error = RoomErrors.RoomNotFound, Message = "no such room" });
                var result = state.Join(me);
                reply = JoinReply.From(result);
                if (!result.Ok) return Task.FromResult(reply);
                _sinks[(room, result.Actor)] = sink;
                Lobby(state.LobbyKey).Update(state.Listing());
                outbox = Route(room, result.Others);
            }
            Send(room, outbox);
            return Task.FromResult(reply);
        }

        public Task Leave(string room, int actor)
        {
            List<(IMemberSink, Delivery)> outbox;
            lock (_gate)
            {
                if (!_rooms.TryGetValue(room, out var state)) return Task.CompletedTask;
                var output = state.Leave(actor, out _);
                // Removed before routing: when actor 2 leaves, a delivery addressed to 2 finds no
                // sink, while those for 1 and 3 go out.
                _sinks.Remove((room, actor));
                // Room and listing go under the same lock, so no claim can land between the two
                // removals.
                if (!state.Exists)
                {
                    _rooms.Remove(room);
                    if (_lobbies.TryGetValue(state.LobbyKey, out var lobby)) lobby.Remove(room);
                }
                else Lobby(state.LobbyKey).Update(state.Listing());
                outbox = Route(room, output);
            }
            Send(room, outbox);
            return Task.CompletedTask;
        }

        public Task Apply(string room, int actor, ClientMessage request)
        {
            List<(IMemberSink, Delivery)> outbox;
            lock (_gate)
            {
                if (!_rooms.TryGetValue(room, out var state)) return Task.CompletedTask;
                var output = state.Apply(actor, request, out bool listingChanged);
                if (listingChanged) Lobby(state.LobbyKey).Update(state.Listing());
                outbox = Route(room, output);
            }
            Send(room, outbox);
            return Task.CompletedTask;
        }

        /// <summary>
        /// Nothing to do: sinks are held per member, and Leave, which a closing session awaits
        /// first, has removed its entry.
        /// </summary>
        public void Release(IMemberSink sink) { }

        List<(IMemberSink, Delivery)> Route(string room, List<Delivery> output)
        {
            var list = new List<(IMemberSink, Delivery)>(output.Count);
            foreach (var d in output)
                if (_sinks.TryGetValue((room, d.Actor), out var sink)) list.Add((sink, d));
            return list;
        }

        /// <summary>
        /// Call without the lock, since a session takes its own lock in Deliver. Two requests may
        /// send at once: if 5 overtakes 4, the session holds 5 until 4 comes.
        /// </summary>
        static void Send(string room, List<(IMemberSink sink, Delivery delivery)> outbox)
        {
            foreach (var (sink, d) in outbox) sink.Deliver(room, d);
        }
    }
}
