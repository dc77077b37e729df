using Kavlo.Rooms;
using Orleans.Runtime;

namespace Kavlo.Server.Rooms
{
    /// <summary>
    /// A room as a grain over the room rules. Orleans runs one command at a time per grain, which
    /// is the order every member sees; each member's notifications are numbered so its gateway,
    /// wherever it runs, passes them on in that order. A member whose gateway's silo the cluster
    /// declares dead leaves at once, as if it had quit.
    /// A record from a gateway of the room's own silo does not wait for a turn: it is handled at once
    /// on the gateway's thread (<see cref="TryApplyHere"/>), under the lock that every turn takes too.
    /// </summary>
    // A room lives where its creator's gateway is: the creator hears every notice without a silo
    // between them, and a silo that dies takes only rooms whose creators it took too.
    [Orleans.Placement.PreferLocalPlacement]
    [Orleans.GrainDirectory.GrainDirectory(GrainDirectoryName = Directory)]
    public sealed class RoomGrain : Grain, IRoomGrain
    {
        /// <summary>The grain directory of rooms (several processes): its entries outlive another silo's death.</summary>
        public const string Directory = "rooms";

        RoomState _state;
        readonly Dictionary<int, Member> _members = new Dictionary<int, Member>();
        readonly LocalSessions _local;
        // The other silos this room's members came through; it hears when one dies.
        readonly HashSet<SiloAddress> _watched = new HashSet<SiloAddress>();
        // Held around every use of the state and the members: grain turns and this silo's gateways both come here.
        readonly object _gate = new object();
        // What a record makes, reused (under the lock).
        readonly List<Delivery> _output = new List<Delivery>();
        bool _active;

        readonly struct Member
        {
            public readonly Guid Session;
            // The end of the relay on the gateway's silo, when that is another.
            public readonly IRoomRelay Relay;
            public readonly SiloAddress Gateway;
            public Member(Guid session, IRoomRelay relay, SiloAddress gateway) { Session = session; Relay = relay; Gateway = gateway; }
        }

        readonly OpenRooms _open;
        readonly RoomRelay _relay;

        public RoomGrain(LocalSessions local, OpenRooms open, RoomRelay relay)
        {
            _local = local;
            _open = open;
            _relay = relay;
        }

        RoomState State => _state ??= new RoomState(this.GetPrimaryKeyString());

        public override Task OnActivateAsync(CancellationToken token)
        {
            _active = true;
            _local.AddRoom(this.GetPrimaryKeyString(), this);
            return Task.CompletedTask;
        }

        ILobbyGrain Lobby => GrainFactory.GetGrain<ILobbyGrain>(State.LobbyKey);

        public async Task<JoinAnswer> Create(string lobbyKey, string createJson, string memberJson, Guid session, IRoomRelay relay, SiloAddress gateway)
        {
            var request = ClientMessage.Parse(createJson);
            if (request.Op != ClientMessage.Create) return Refused(RoomErrors.BadRequest, "not a create request");
            var info = MemberInfo.FromJson(memberJson);
            var member = new Member(session, relay, gateway);
            RoomState.JoinResult result;
            lock (_gate) result = Seated(State.Create(lobbyKey, request.Setup, info), member);
            return await Joined(result, member);
        }

        public async Task<JoinAnswer> Join(string memberJson, Guid session, IRoomRelay relay, SiloAddress gateway)
        {
            var info = MemberInfo.FromJson(memberJson);
            var member = new Member(session, relay, gateway);
            RoomState.JoinResult result;
            lock (_gate) result = Seated(State.Join(info), member);
            if (!result.Ok && result.Error == RoomErrors.RoomNotFound) DeactivateOnIdle();
            return await Joined(result, member);
        }

        // Under the lock, with the join itself: a record handed over meanwhile numbers the newcomer's
        // notifications from here, and must find where to send them (a gap would hold back all after it).
        RoomState.JoinResult Seated(RoomState.JoinResult result, Member member)
        {
            if (result.Ok) _members[result.Actor] = member;
            return result;
        }

        async Task<JoinAnswer> Joined(RoomState.JoinResult result, Member member)
        {
            if (!result.Ok) return Refused(result.Error, result.Message);
            Held();
            if (member.Gateway != null && !member.Gateway.Equals(_local.Silo) && _watched.Add(member.Gateway))
            {
                var grain = this.AsReference<IRoomGrain>();
                var silo = member.Gateway;
                // Called from the membership loop: back into the grain as a call, one command at a time.
                _local.Watch.Watch(silo, State.Name, () => _ = grain.GatewayLost(silo));
            }
            await ReportListing();
            lock (_gate) Send(result.Others);
            return new JoinAnswer { Actor = result.Actor, JoinedJson = result.Joined.ToJson(0), Silo = _local.Silo, Relay = _relay.Here };
        }

        public async Task Leave(int actor)
        {
            if (_state == null)
            {
                // A room lost with its silo: nothing here, and nothing to keep.
                DeactivateOnIdle();
                return;
            }
            bool changed;
            lock (_gate)
            {
                var output = _state.Leave(actor, out changed);
                _members.Remove(actor);
                Send(output);
            }
            Held();
            if (!_state.Exists)
            {
                if (changed) await ToLobby(() => Lobby.Remove(_state.Name));
                Forget();
                DeactivateOnIdle();
            }
            else if (changed) await ReportListing();
        }

        public async Task GatewayLost(SiloAddress gateway)
        {
            _watched.Remove(gateway);
            if (_state == null) DeactivateOnIdle();
            List<KeyValuePair<int, Member>> leaving;
            lock (_gate) leaving = _members.Where(m => gateway.Equals(m.Value.Gateway)).ToList();
            foreach (var m in leaving)
            {
                // A silo that lives but whose link was lost: its member did not hear the room let it go (none to a dead one).
                if (!_local.Watch.IsDead(gateway)) _relay.Lost(gateway, m.Value.Relay, m.Value.Session, State.Name);
                await Leave(m.Key);
            }
        }

        public async Task Apply(int actor, ClientMessage request)
        {
            if (_state == null || !_state.Exists)
            {
                if (_state == null) DeactivateOnIdle();
                return;
            }
            bool changed;
            lock (_gate)
            {
                _state.Apply(actor, request, _output, out changed);
                Send(_output);
            }
            if (changed) await ReportListing();
        }

        /// <summary>
        /// An in-room request from a gateway of this silo, handled now on the caller's thread; false when
        /// it must be a grain call instead (the room ended or went, or the request changes the lobby's listing).
        /// The caller awaits each of its member's requests, so they stay in order.
        /// </summary>
        public bool TryApplyHere(int actor, ClientMessage request)
        {
            // Flags change the room's listing, which a turn reports to the lobby.
            if (request.Op == ClientMessage.Visible || request.Op == ClientMessage.Open) return false;
            lock (_gate)
            {
                if (!_active || _state == null || !_state.Exists) return false;
                _state.Apply(actor, request, _output, out _);
                Send(_output);
                return true;
            }
        }

        public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken token)
        {
            lock (_gate) _active = false;
            _local.RemoveRoom(this.GetPrimaryKeyString(), this);
            Forget();
            return Task.CompletedTask;
        }

        void Forget()
        {
            _open.Set(State.Name, null, false);
            foreach (var silo in _watched) _local.Watch.Unwatch(silo, State.Name);
            _watched.Clear();
            lock (_gate) _members.Clear();
        }

        Task ReportListing()
        {
            LobbyListing l;
            lock (_gate) l = State.Listing();
            _open.Set(l.Name, this.AsReference<IRoomGrain>(), State.Exists && l.Joinable);
            return ToLobby(() => Lobby.Update(l.Name, l.MaxPlayers, l.Players, l.Visible, l.Open, l.Revision));
        }

        // A lobby on a silo that just died answers again once the cluster has moved it: the room waits for that
        // rather than fail the request that changed it. A listing still lost then is sent again once the death
        // is declared (OpenRooms), or leaves the lobby at the first join that misses the room.
        static async Task ToLobby(Func<Task> call)
        {
            try { await SiloCalls.Retried(call); }
            catch (Exception e) when (SiloCalls.SiloLost(e)) { }
        }

        // Orleans collects an activation left idle past its collection age, and a room's state lives only here:
        // a creator waiting alone, or a paused match, may send nothing for a long time. Kept while anyone is in it.
        void Held() => DelayDeactivation(_members.Count > 0 ? Timeout.InfiniteTimeSpan : TimeSpan.Zero);

        public Task Relist() => _state != null && _state.Exists ? ReportListing() : Task.CompletedTask;

        // Under the lock.
        void Send(List<Delivery> output)
        {
            foreach (var d in output)
            {
                if (!_members.TryGetValue(d.Actor, out var member)) continue;
                if (_local.TryGet(member.Session, out var sink)) sink.Deliver(State.Name, d);
                // Only handed to the relay here: it carries it from another thread.
                else if (member.Relay != null && !_local.Silo.Equals(member.Gateway)) _relay.Deliver(member.Gateway, member.Relay, member.Session, State.Name, d);
            }
        }

        static JoinAnswer Refused(short code, string message) => new JoinAnswer { Error = code, Message = message };
    }
}
