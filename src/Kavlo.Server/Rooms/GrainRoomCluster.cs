using Kavlo.Rooms;

namespace Kavlo.Server.Rooms
{
    /// <summary>The room cluster as one gateway session sees it: grains, and one observer for its notifications.</summary>
    public sealed class GrainRoomCluster : IRoomCluster
    {
        sealed class Observer : IRoomObserver
        {
            readonly IMemberSink _sink;
            public Observer(IMemberSink sink) { _sink = sink; }

            public Task Deliver(string room, int actor, long seq, string json)
            {
                _sink.Deliver(room, actor, seq, json);
                return Task.CompletedTask;
            }
        }

        readonly IGrainFactory _grains;
        readonly LocalSessions _local;
        Observer _observer;
        IRoomObserver _reference;
        Guid _session;

        public GrainRoomCluster(IGrainFactory grains, LocalSessions local)
        {
            _grains = grains;
            _local = local;
        }

        IRoomObserver ReferenceFor(IMemberSink sink)
        {
            if (_reference == null)
            {
                _observer = new Observer(sink);   // held here: the runtime keeps only a weak reference
                _reference = _grains.CreateObjectReference<IRoomObserver>(_observer);
                _session = _local.Add(sink);
            }
            return _reference;
        }

        public Task<string> ClaimRoom(string lobbyKey, int maxPlayers) => _grains.GetGrain<ILobbyGrain>(lobbyKey).Claim(maxPlayers);

        public Task<bool> ClaimMissed(string lobbyKey, string claimant) => _grains.GetGrain<ILobbyGrain>(lobbyKey).Missed(claimant);

        public Task ReleaseClaim(string lobbyKey, string room) => _grains.GetGrain<ILobbyGrain>(lobbyKey).Release(room);

        public async Task<JoinReply> CreateRoom(string room, string lobbyKey, RoomSetup setup, string createJson, MemberInfo me, IMemberSink sink) =>
            Reply(await _grains.GetGrain<IRoomGrain>(room).Create(lobbyKey, createJson, me.ToJson(), SessionOf(sink), ReferenceFor(sink)));

        public async Task<JoinReply> JoinRoom(string room, MemberInfo me, IMemberSink sink) =>
            Reply(await _grains.GetGrain<IRoomGrain>(room).Join(me.ToJson(), SessionOf(sink), ReferenceFor(sink)));

        Guid SessionOf(IMemberSink sink)
        {
            ReferenceFor(sink);
            return _session;
        }

        public Task Leave(string room, int actor) => _grains.GetGrain<IRoomGrain>(room).Leave(actor);

        public Task Apply(string room, int actor, ClientMessage request, string requestJson) =>
            _grains.GetGrain<IRoomGrain>(room).Apply(actor, requestJson);

        public void Release(IMemberSink sink)
        {
            if (_reference != null) _grains.DeleteObjectReference<IRoomObserver>(_reference);
            _local.Remove(_session);
            _reference = null;
            _observer = null;
        }

        static JoinReply Reply(JoinAnswer a) => new JoinReply { Error = a.Error, Message = a.Message, Actor = a.Actor, JoinedJson = a.JoinedJson };
    }
}
