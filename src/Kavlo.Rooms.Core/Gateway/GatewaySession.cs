namespace Kavlo.Rooms
{
    /// <summary>
    /// The server's side of one client connection: checks every request, keeps the player's
    /// name, properties and room, and passes room notifications on in their per-member order.
    /// Requests are handled one at a time (the caller awaits each); notifications may arrive
    /// meanwhile from any thread. A request that breaks the protocol throws
    /// <see cref="ProtocolException"/>: the caller closes the connection and calls <see cref="CloseAsync"/>.
    /// </summary>
    public sealed class GatewaySession : IMemberSink
    {
        const int JoinAttempts = 3;
        // While another joiner's room is on its way: how often to look again. The lobby ends the wait
        // when that room comes or its time is up; the cap only guards against a lobby that never says so.
        static readonly TimeSpan MissPoll = TimeSpan.FromMilliseconds(100);
        const int MissPolls = 600;

        readonly IRoomCluster _cluster;
        readonly Action<string> _send;
        readonly Action<ServerMessage, long> _sendNotice;
        readonly Action<byte[], int> _sendUtf8;
        readonly FloodGuard _flood;
        readonly Func<TimeSpan, Task> _wait;
        readonly Action<string> _refused;
        readonly object _gate = new object();

        bool _hello;
        string _app;
        string _nick;
        readonly Dictionary<string, object> _props = new Dictionary<string, object>(StringComparer.Ordinal);

        // Room membership; notifications for it are passed on by sequence number.
        string _room;
        int _actor;
        long _nextSeq;
        bool _joining;
        readonly List<(string room, int actor, long seq, Notice notice)> _early = new List<(string, int, long, Notice)>();
        readonly SortedDictionary<long, Notice> _ahead = new SortedDictionary<long, Notice>();

        // A room notification as it came: written out by another process (its UTF-8 in a pooled buffer), or the
        // message itself from a room in this one.
        readonly struct Notice
        {
            public readonly byte[] Utf8;
            public readonly int Length;
            public readonly ServerMessage Message;
            public Notice(ReadOnlySpan<byte> utf8)
            {
                Utf8 = System.Buffers.ArrayPool<byte>.Shared.Rent(utf8.Length);
                utf8.CopyTo(Utf8);
                Length = utf8.Length;
                Message = null;
            }
            public Notice(ServerMessage message) { Utf8 = null; Length = 0; Message = message; }
        }
        // The room's other members as this member last heard, oldest first: who leaves when the room's host is lost.
        readonly SortedSet<int> _others = new SortedSet<int>();
        int _master;
        bool _closed;
        // The room was lost to this member: what may still come from it is not passed on.
        bool _lost;

        public string UserId { get; private set; }
        public string Room { get { lock (_gate) return _room; } }

        /// <param name="send">Sends one text frame to the client; called under this session's lock, in order.</param>
        /// <param name="sendNotice">
        /// Sends one room notification under its sequence number, as <paramref name="send"/> does its text (the
        /// caller writes it as it likes); none: written as text for <paramref name="send"/>.
        /// </param>
        /// <param name="wait">
        /// Delays a request (the server's timer). With it, a random join that finds nothing while another
        /// joiner is creating a room waits for that room; without it (rooms in this process, which must
        /// answer at once) it fails at once.
        /// </param>
        /// <param name="sendUtf8">
        /// Sends one frame of UTF-8 from a pooled buffer, which it gives back (a notification written out by another
        /// process, sent as it came); none: made into text for <paramref name="send"/>.
        /// </param>
        /// <param name="refused">Hears why a request was refused for its size (the client is told; the log may be too).</param>
        public GatewaySession(IRoomCluster cluster, Action<string> send, Func<double> clockSeconds, Func<TimeSpan, Task> wait = null,
            Action<ServerMessage, long> sendNotice = null, Action<byte[], int> sendUtf8 = null, Action<string> refused = null)
        {
            _refused = refused;
            _cluster = cluster;
            _send = send;
            _sendNotice = sendNotice;
            _sendUtf8 = sendUtf8;
            _flood = new FloodGuard(clockSeconds);
            _wait = wait;
        }

        public async Task HandleAsync(string text)
        {
            if (!_flood.Take()) throw new ProtocolException("too many messages");
            await Handle(ClientMessage.Parse(text), text);
        }

        /// <summary>As above, the request as the frame's UTF-8 (checked to be so): read in place, no text made of it.</summary>
        public async Task HandleAsync(ReadOnlyMemory<byte> utf8)
        {
            if (!_flood.Take()) throw new ProtocolException("too many messages");
            var m = ClientMessage.Parse(utf8);
            // The one request whose text goes on as it came.
            await Handle(m, m.Op == ClientMessage.Create ? System.Text.Encoding.UTF8.GetString(utf8.Span) : null);
        }

        Task Handle(ClientMessage m, string text)
        {
            if (!_hello)
            {
                if (m.Op != ClientMessage.Hello) throw new ProtocolException("hello first");
                _hello = true;
                UserId = string.IsNullOrEmpty(m.User) ? Guid.NewGuid().ToString() : m.User;
                _app = m.App;
                _nick = m.NickName;
                Merge(_props, m.Props);
                if (Me().Size > RoomLimits.MaxMemberBytes) throw new ProtocolException(RoomState.MemberTooLarge);
                Send(new ServerMessage { Ev = ServerMessage.Welcome, User = UserId });
                return Task.CompletedTask;
            }
            return Request(m, text);
        }

        async Task Request(ClientMessage m, string text)
        {
            switch (m.Op)
            {
                case ClientMessage.Hello:
                    throw new ProtocolException("hello twice");
                case ClientMessage.Nick:
                    if (MemberSize(m.NickName, null) > RoomLimits.MaxMemberBytes) Refuse(ServerMessage.Error, RoomState.MemberTooLarge);
                    else _nick = m.NickName;
                    break;
                case ClientMessage.PlayerProps:
                    if (!FitsPlayerProps(m.Props)) break;
                    Merge(_props, m.Props);
                    if (InRoom(out var room, out var actor)) await _cluster.Apply(room, actor, m);
                    break;
                case ClientMessage.JoinRandom:
                    await JoinRandomAsync(m);
                    break;
                case ClientMessage.Create:
                    await CreateAsync(m, text);
                    break;
                case ClientMessage.Leave:
                    await LeaveAsync(notify: true);
                    break;
                case ClientMessage.RoomProps:
                case ClientMessage.Visible:
                case ClientMessage.Open:
                case ClientMessage.Event:
                    if (InRoom(out room, out actor)) await _cluster.Apply(room, actor, m);
                    break;
                case ClientMessage.Ping:
                    Send(new ServerMessage { Ev = ServerMessage.Pong });
                    break;
            }
        }

        /// <summary>The connection is gone: leave the room, drop the sink.</summary>
        public async Task CloseAsync()
        {
            lock (_gate) _closed = true;
            try { await LeaveAsync(notify: false); }
            finally { _cluster.Release(this); }
        }

        static readonly string LobbyTooLarge = "lobby (application version and filter) over " + RoomLimits.MaxLobbyKeyBytes + " bytes";

        static bool TooLong(string lobby) =>
            System.Text.Encoding.UTF8.GetMaxByteCount(lobby.Length) > RoomLimits.MaxLobbyKeyBytes && System.Text.Encoding.UTF8.GetByteCount(lobby) > RoomLimits.MaxLobbyKeyBytes;

        // The player with a changed nick name or properties, as a room would keep it.
        int MemberSize(string nick, Dictionary<string, object> props) =>
            new MemberInfo { User = UserId, Nick = nick, Props = props ?? _props }.Size;

        // A property change the player may make: it is told when not (the room would refuse it too).
        bool FitsPlayerProps(Dictionary<string, object> changes)
        {
            var merged = new Dictionary<string, object>(_props, StringComparer.Ordinal);
            foreach (var p in changes)
                if (p.Value == null) merged.Remove(p.Key); else merged[p.Key] = p.Value;
            if (merged.Count > RoomLimits.MaxPlayerProperties) Refuse(ServerMessage.Error, "player properties: more than " + RoomLimits.MaxPlayerProperties + " keys");
            else if (MemberSize(_nick, merged) > RoomLimits.MaxMemberBytes) Refuse(ServerMessage.Error, RoomState.MemberTooLarge);
            else return true;
            return false;
        }

        // Refused for its size: nothing changed and the connection stays.
        void Refuse(string ev, string why)
        {
            Send(ServerMessage.Fail(ev, RoomErrors.TooLarge, why));
            _refused?.Invoke(why);
        }

        MemberInfo Me() => new MemberInfo { User = UserId, Nick = _nick, Props = new Dictionary<string, object>(_props, StringComparer.Ordinal) };

        async Task JoinRandomAsync(ClientMessage m)
        {
            if (Busy())
            {
                Send(ServerMessage.Fail(ServerMessage.JoinRandomFailed, RoomErrors.AlreadyInRoom, "already in a room"));
                return;
            }
            string lobby = LobbyKey.Of(_app, m.Filter);
            if (TooLong(lobby))
            {
                Refuse(ServerMessage.JoinRandomFailed, LobbyTooLarge);
                return;
            }
            BeginJoin();
            try
            {
                int polls = 0;
                for (int i = 0; i < JoinAttempts;)
                {
                    var name = await _cluster.ClaimRoom(lobby, m.MaxPlayers);
                    if (name == null)
                    {
                        if (_wait == null || polls >= MissPolls || !await _cluster.ClaimMissed(lobby, UserId)) break;
                        polls++;
                        await _wait(MissPoll);
                        continue;
                    }
                    i++;
                    var reply = await _cluster.JoinRoom(name, Me(), this);
                    if (reply.Ok)
                    {
                        Enter(name, reply);
                        return;
                    }
                    // A room listed but not found went down with its silo: it must not be claimed again.
                    await _cluster.ReleaseClaim(lobby, name, gone: reply.Error == RoomErrors.RoomNotFound);
                }
                Send(ServerMessage.Fail(ServerMessage.JoinRandomFailed, RoomErrors.NoMatchFound, "no open room"));
            }
            finally { EndJoin(); }
        }

        async Task CreateAsync(ClientMessage m, string text)
        {
            if (Busy())
            {
                Send(ServerMessage.Fail(ServerMessage.CreateFailed, RoomErrors.AlreadyInRoom, "already in a room"));
                return;
            }
            string lobby = LobbyKey.OfRoom(_app, m.Setup);
            if (TooLong(lobby))
            {
                Refuse(ServerMessage.CreateFailed, LobbyTooLarge);
                return;
            }
            BeginJoin();
            try
            {
                var reply = await _cluster.CreateRoom(m.Name, lobby, m.Setup, text, Me(), this);
                if (reply.Ok) Enter(m.Name, reply);
                else if (reply.Error == RoomErrors.TooLarge) Refuse(ServerMessage.CreateFailed, reply.Message);
                else Send(ServerMessage.Fail(ServerMessage.CreateFailed, reply.Error, reply.Message));
            }
            finally { EndJoin(); }
        }

        async Task LeaveAsync(bool notify)
        {
            string room;
            int actor;
            lock (_gate)
            {
                room = _room;
                actor = _actor;
                _room = null;
                _actor = 0;
                _ahead.Clear();
            }
            if (room == null) return;
            await _cluster.Leave(room, actor);
            if (notify) Send(new ServerMessage { Ev = ServerMessage.Left });
        }

        bool Busy()
        {
            lock (_gate) return _room != null || _joining;
        }

        bool InRoom(out string room, out int actor)
        {
            lock (_gate)
            {
                room = _room;
                actor = _actor;
                return room != null;
            }
        }

        void BeginJoin()
        {
            lock (_gate)
            {
                _joining = true;
                _early.Clear();
            }
        }

        void EndJoin()
        {
            lock (_gate)
            {
                _joining = false;
                _early.Clear();
            }
        }

        void Enter(string room, JoinReply reply)
        {
            lock (_gate)
            {
                _room = room;
                _actor = reply.Actor;
                _lost = false;
                _nextSeq = 1;
                _ahead.Clear();
                _others.Clear();
                var snapshot = ServerMessage.Parse(reply.JoinedJson).Room;
                _master = snapshot.Master;
                foreach (var p in snapshot.Players)
                    if (p.Actor != reply.Actor) _others.Add(p.Actor);
                if (!_closed) _send(reply.JoinedJson);
                foreach (var e in _early)
                    if (e.room == room && e.actor == reply.Actor) Accept(e.seq, e.notice);
                _early.Clear();
            }
        }

        public void Deliver(string room, int actor, long seq, ReadOnlySpan<byte> utf8) => Deliver(room, actor, seq, new Notice(utf8));

        public void Deliver(string room, Delivery delivery) => Deliver(room, delivery.Actor, delivery.Seq, new Notice(delivery.Message));

        void Deliver(string room, int actor, long seq, Notice notice)
        {
            lock (_gate)
            {
                if (_joining && _room == null)
                {
                    if (_early.Count < RoomLimits.MaxQueuedOutgoing) _early.Add((room, actor, seq, notice));
                    return;
                }
                if (room != _room || actor != _actor || _lost) return;
                Accept(seq, notice);
            }
        }

        // Under the lock: pass on in order, hold what came early, drop repeats.
        void Accept(long seq, Notice notice)
        {
            if (seq < _nextSeq) return;
            if (seq > _nextSeq)
            {
                if (_ahead.Count < RoomLimits.MaxQueuedOutgoing) _ahead[seq] = notice;
                return;
            }
            Pass(seq, notice);
            _nextSeq++;
            while (_ahead.Remove(_nextSeq, out var next))
            {
                Pass(_nextSeq, next);
                _nextSeq++;
            }
        }

        static readonly byte[] EnteredPrefix = System.Text.Encoding.UTF8.GetBytes("{\"ev\":\"" + ServerMessage.Entered + "\"");
        static readonly byte[] PlayerLeftPrefix = System.Text.Encoding.UTF8.GetBytes("{\"ev\":\"" + ServerMessage.PlayerLeft + "\"");
        static readonly byte[] ErrorPrefix = System.Text.Encoding.UTF8.GetBytes("{\"ev\":\"" + ServerMessage.Error + "\"");

        // Under the lock: one notification to the client; arrivals and leaves keep the member list.
        void Pass(long seq, Notice notice)
        {
            var m = notice.Message;
            if (m == null)
            {
                Pass(notice.Utf8, notice.Length);
                return;
            }
            if (m.Ev == ServerMessage.Entered) _others.Add(m.Player.Actor);
            else if (m.Ev == ServerMessage.PlayerLeft)
            {
                _others.Remove(m.Actor);
                _master = m.MasterActor;
            }
            else if (m.Ev == ServerMessage.Error) _refused?.Invoke(m.Message);
            if (_closed) return;
            if (_sendNotice != null) _sendNotice(m, seq);
            else _send(m.ToJson(seq));
        }

        void Pass(byte[] pooled, int length)
        {
            var utf8 = pooled.AsSpan(0, length);
            if (utf8.StartsWith(EnteredPrefix)) _others.Add(ServerMessage.Parse(System.Text.Encoding.UTF8.GetString(utf8)).Player.Actor);
            else if (utf8.StartsWith(PlayerLeftPrefix))
            {
                var left = ServerMessage.Parse(System.Text.Encoding.UTF8.GetString(utf8));
                _others.Remove(left.Actor);
                _master = left.MasterActor;
            }
            else if (utf8.StartsWith(ErrorPrefix)) _refused?.Invoke(ServerMessage.Parse(System.Text.Encoding.UTF8.GetString(utf8)).Message);
            if (_closed) System.Buffers.ArrayPool<byte>.Shared.Return(pooled);
            else if (_sendUtf8 != null) _sendUtf8(pooled, length);
            else
            {
                _send(System.Text.Encoding.UTF8.GetString(utf8));
                System.Buffers.ArrayPool<byte>.Shared.Return(pooled);
            }
        }

        /// <summary>
        /// The room's host is gone with its state: what was held back goes out, then every other member
        /// leaves as if it had quit, so this member plays on alone (as master).
        /// </summary>
        public void RoomLost(string room)
        {
            lock (_gate)
            {
                if (room != _room || _lost) return;
                _lost = true;
                foreach (var held in _ahead) Pass(held.Key, held.Value);
                _nextSeq = _ahead.Count > 0 ? _ahead.Keys.Max() + 1 : _nextSeq;
                _ahead.Clear();
                while (_others.Count > 0)
                {
                    int gone = _others.Min;
                    int master = _master;
                    if (master == gone) master = _others.Count > 1 ? Math.Min(_others.Where(a => a != gone).Min(), _actor) : _actor;
                    Pass(_nextSeq, new Notice(new ServerMessage { Ev = ServerMessage.PlayerLeft, Actor = gone, MasterActor = master }));
                    _nextSeq++;
                }
            }
        }

        void Send(ServerMessage message)
        {
            lock (_gate)
            {
                if (!_closed) _send(message.ToJson(0));
            }
        }

        static void Merge(Dictionary<string, object> into, Dictionary<string, object> changes)
        {
            if (changes == null) return;
            foreach (var p in changes)
            {
                if (p.Value == null) into.Remove(p.Key);
                else if (into.Count < RoomLimits.MaxPlayerProperties || into.ContainsKey(p.Key)) into[p.Key] = p.Value;
            }
        }
    }
}
