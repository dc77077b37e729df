using Kavlo.Rooms;
using Orleans.Runtime;

namespace Kavlo.Server.Rooms
{
    /// <summary>The room cluster as one gateway session sees it: grains, and the relay to rooms and from rooms on other silos.</summary>
    public sealed class GrainRoomCluster : IRoomCluster
    {
        readonly IGrainFactory _grains;
        readonly LocalSessions _local;
        readonly RoomRelay _relay;
        Guid _session;
        // The other silo the session's room runs on, and the relay's end there: when it dies the room is gone.
        SiloAddress _roomSilo;
        IRoomRelay _roomRelay;
        string _remoteRoom;
        // The session's room when its grain is active in this silo: records go to it directly.
        string _room;
        RoomGrain _here;

        public GrainRoomCluster(IGrainFactory grains, LocalSessions local, RoomRelay relay)
        {
            _grains = grains;
            _local = local;
            _relay = relay;
        }

        public Task<string> ClaimRoom(string lobbyKey, int maxPlayers) => Retried(() => _grains.GetGrain<ILobbyGrain>(lobbyKey).Claim(maxPlayers));

        public Task<bool> ClaimMissed(string lobbyKey, string claimant) => Retried(() => _grains.GetGrain<ILobbyGrain>(lobbyKey).Missed(claimant));

        public Task ReleaseClaim(string lobbyKey, string room, bool gone) => SiloCalls.Retried(() =>
        {
            var lobby = _grains.GetGrain<ILobbyGrain>(lobbyKey);
            return gone ? lobby.Remove(room) : lobby.Release(room);
        });

        static bool SiloLost(Exception e) => SiloCalls.SiloLost(e);

        static Task<T> Retried<T>(Func<Task<T>> call) => SiloCalls.Retried(call);

        // A room whose silo died is gone; its members hear so through the silo watch, and the request goes nowhere.
        static async Task Lost(Task call)
        {
            try { await call; }
            catch (Exception e) when (SiloLost(e)) { }
        }

        public async Task<JoinReply> CreateRoom(string room, string lobbyKey, RoomSetup setup, string createJson, MemberInfo me, IMemberSink sink) =>
            Entered(room, sink, await _grains.GetGrain<IRoomGrain>(room).Create(lobbyKey, createJson, me.ToJson(), SessionOf(sink), _relay.Here, _local.Silo));

        public async Task<JoinReply> JoinRoom(string room, MemberInfo me, IMemberSink sink)
        {
            JoinAnswer answer;
            try { answer = await _grains.GetGrain<IRoomGrain>(room).Join(me.ToJson(), SessionOf(sink), _relay.Here, _local.Silo); }
            // A listed room whose silo just died (not yet declared dead) is as gone as one not found.
            catch (Exception e) when (SiloLost(e)) { answer = new JoinAnswer { Error = RoomErrors.RoomNotFound, Message = "the room's server is gone" }; }
            return Entered(room, sink, answer);
        }

        JoinReply Entered(string room, IMemberSink sink, JoinAnswer a)
        {
            _room = null;
            _here = null;
            // Records handed over directly are no calls for the runtime: the room keeps itself while it has members.
            if (a.Error == RoomErrors.None && (a.Silo == null || a.Silo.Equals(_local.Silo))) _room = room;
            if (a.Error == RoomErrors.None && a.Silo != null && !a.Silo.Equals(_local.Silo))
            {
                Unwatch();
                _roomSilo = a.Silo;
                _roomRelay = a.Relay;
                _remoteRoom = room;
                var silo = a.Silo;
                int actor = a.Actor;
                _local.Watch.Watch(silo, this, () =>
                {
                    sink.RoomLost(room);
                    // Only the link to that silo was lost: the room goes on there, and lets this member go too.
                    if (!_local.Watch.IsDead(silo)) _ = Lost(_grains.GetGrain<IRoomGrain>(room).Leave(actor));
                });
            }
            return Reply(a);
        }

        void Unwatch()
        {
            if (_roomSilo != null) _local.Watch.Unwatch(_roomSilo, this);
            _roomSilo = null;
            _roomRelay = null;
            _remoteRoom = null;
        }

        Guid SessionOf(IMemberSink sink)
        {
            if (_session == Guid.Empty) _session = _local.Add(sink);
            return _session;
        }

        public async Task Leave(string room, int actor)
        {
            // After this member's records still on their way there: its last move reaches the others.
            var carried = room == _remoteRoom ? _relay.Carried(_roomSilo) : Task.CompletedTask;
            Unwatch();
            _room = null;
            _here = null;
            await carried;
            await Lost(_grains.GetGrain<IRoomGrain>(room).Leave(actor));
        }

        public Task Apply(string room, int actor, ClientMessage request)
        {
            if (room == _room)
            {
                var here = _here ??= _local.RoomHere(room);
                if (here != null && here.TryApplyHere(actor, request)) return Task.CompletedTask;
                // Gone from here, or not for here: the call finds the room wherever it is now.
                _here = null;
            }
            else if (room == _remoteRoom && _roomRelay != null)
            {
                // Flags change the room's listing, which only a turn reports: a call, after the records before it.
                if (request.Op != ClientMessage.Visible && request.Op != ClientMessage.Open)
                {
                    _relay.Apply(_roomSilo, _roomRelay, room, actor, request);
                    return Task.CompletedTask;
                }
                return AfterCarried(_roomSilo, room, actor, request);
            }
            return Lost(_grains.GetGrain<IRoomGrain>(room).Apply(actor, request));
        }

        async Task AfterCarried(SiloAddress silo, string room, int actor, ClientMessage request)
        {
            await _relay.Carried(silo);
            await Lost(_grains.GetGrain<IRoomGrain>(room).Apply(actor, request));
        }

        public void Release(IMemberSink sink)
        {
            Unwatch();
            if (_session != Guid.Empty) _local.Remove(_session);
            _session = Guid.Empty;
        }

        static JoinReply Reply(JoinAnswer a) => new JoinReply { Error = a.Error, Message = a.Message, Actor = a.Actor, JoinedJson = a.JoinedJson };
    }
}
