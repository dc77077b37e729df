using Kavlo.Rooms;

namespace Kavlo.Server.Rooms
{
    /// <summary>
    /// A room as a grain over the room rules. Orleans runs one command at a time per grain, which
    /// is the order every member sees; each member's notifications are numbered so its gateway,
    /// wherever it runs, passes them on in that order.
    /// </summary>
    public sealed class RoomGrain : Grain, IRoomGrain
    {
        RoomState _state;
        readonly Dictionary<int, (Guid session, IRoomObserver observer)> _observers = new Dictionary<int, (Guid, IRoomObserver)>();
        readonly LocalSessions _local;

        public RoomGrain(LocalSessions local)
        {
            _local = local;
        }

        RoomState State => _state ??= new RoomState(this.GetPrimaryKeyString());

        ILobbyGrain Lobby => GrainFactory.GetGrain<ILobbyGrain>(State.LobbyKey);

        public async Task<JoinAnswer> Create(string lobbyKey, string createJson, string memberJson, Guid session, IRoomObserver observer)
        {
            var request = ClientMessage.Parse(createJson);
            if (request.Op != ClientMessage.Create) return Refused(RoomErrors.BadRequest, "not a create request");
            var result = State.Create(lobbyKey, request.Setup, MemberInfo.FromJson(memberJson));
            return await Joined(result, session, observer);
        }

        public async Task<JoinAnswer> Join(string memberJson, Guid session, IRoomObserver observer)
        {
            var result = State.Join(MemberInfo.FromJson(memberJson));
            if (!result.Ok && result.Error == RoomErrors.RoomNotFound) DeactivateOnIdle();
            return await Joined(result, session, observer);
        }

        async Task<JoinAnswer> Joined(RoomState.JoinResult result, Guid session, IRoomObserver observer)
        {
            if (!result.Ok) return Refused(result.Error, result.Message);
            _observers[result.Actor] = (session, observer);
            await ReportListing();
            Send(result.Others);
            return new JoinAnswer { Actor = result.Actor, JoinedJson = result.Joined.ToJson(0) };
        }

        public async Task Leave(int actor)
        {
            if (_state == null) return;
            var output = _state.Leave(actor, out bool changed);
            _observers.Remove(actor);
            Send(output);
            if (!_state.Exists)
            {
                if (changed) await Lobby.Remove(_state.Name);
                _observers.Clear();
                DeactivateOnIdle();
            }
            else if (changed) await ReportListing();
        }

        public async Task Apply(int actor, string requestJson)
        {
            if (_state == null || !_state.Exists) return;
            var output = _state.Apply(actor, ClientMessage.Parse(requestJson), out bool changed);
            Send(output);
            if (changed) await ReportListing();
        }

        Task ReportListing()
        {
            var l = State.Listing();
            return Lobby.Update(l.Name, l.MaxPlayers, l.Players, l.Visible, l.Open, l.Revision);
        }

        void Send(List<Delivery> output)
        {
            foreach (var d in output)
            {
                if (!_observers.TryGetValue(d.Actor, out var member)) continue;
                if (_local.TryGet(member.session, out var sink)) sink.Deliver(State.Name, d.Actor, d.Seq, d.ToJson());
                else _ = member.observer.Deliver(State.Name, d.Actor, d.Seq, d.ToJson());
            }
        }

        static JoinAnswer Refused(short code, string message) => new JoinAnswer { Error = code, Message = message };
    }
}
