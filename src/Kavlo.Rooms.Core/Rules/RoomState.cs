/*
 * Keeps one room's members, properties and flags in memory and turns each command into the
 * notifications it causes, which the caller has to send. Create opens the room and seats its
 * creator through Join, Apply runs a member's requests, and Leave removes a member and ends the
 * room after the last one, when Create may be called again on the same object. Apply checks the
 * limits before it changes anything, and answers a request over them with one delivery to the
 * sender. The state has no lock, so calls must come one after another.
 */
namespace Kavlo.Rooms
{
    /// <summary>
    /// The rules of one room, one command at a time: members join in actor order, the first is
    /// master and the master moves to the oldest remaining member when it leaves; properties
    /// change without compare-and-set and every member (the writer too) hears of it; events go to
    /// the others only; a member that leaves is gone at once and an empty room ends.
    /// Every command answers with the notifications to send, each under its member's next number.
    /// </summary>
    public sealed class RoomState
    {
        sealed class Member
        {
            public MemberInfo Info;
            /// <summary>
            /// Raised by Next alone. The "joined" answer takes no number, so the first notification
            /// after it is 1.
            /// </summary>
            public long NextSeq = 1;
        }

        /// <summary>
        /// In join order, because Join appends and Leave removes in place. Leave relies on this
        /// when it takes the first entry as the oldest member.
        /// </summary>
        readonly List<Member> _members = new List<Member>();
        /// <summary>
        /// Goes up with each seated member and returns to 1 only in Create, so a number is not
        /// reused while the room lives: if 2 leaves a room of 1 and 2, the next to join is 3.
        /// </summary>
        int _nextActor = 1;
        // The properties' size as written (an empty table is 2).
        int _propsBytes = 2;

        public string Name { get; }
        public string LobbyKey { get; private set; }
        public bool Exists { get; private set; }
        public int MaxPlayers { get; private set; }
        public bool Visible { get; private set; }
        public bool Open { get; private set; }
        public bool PublishUserId { get; private set; }
        /// <summary>
        /// An actor number, or 0 for none; actors count from 1, so 0 is free for that.
        /// </summary>
        public int Master { get; private set; }
        /// <summary>
        /// Neither Create nor Leave sets this back, so a room created again on this object goes on
        /// counting. LobbyState.Update drops a report whose revision is not above the one it knows.
        /// </summary>
        public long Revision { get; private set; }
        /// <summary>
        /// Holds no null values: Create skips them, and in an update a null removes the key.
        /// </summary>
        public Dictionary<string, object> Props { get; } = new Dictionary<string, object>(StringComparer.Ordinal);

        public int PlayerCount => _members.Count;
        public IEnumerable<MemberInfo> Members => _members.Select(m => m.Info);

        public RoomState(string name)
        {
            Name = name;
        }

        /// <summary>
        /// On a refusal only Error and Message are set: Joined stays null, Actor 0 and Others
        /// empty, so check Ok before using Joined.
        /// </summary>
        public sealed class JoinResult
        {
            public short Error;
            public string Message;
            public int Actor;
            /// <summary>The "joined" answer for the newcomer (it carries the whole room).</summary>
            public ServerMessage Joined;
            public List<Delivery> Others = new List<Delivery>();
            public bool ListingChanged;
            public bool Ok => Error == RoomErrors.None;
        }

        static JoinResult Refuse(short code, string message) => new JoinResult { Error = code, Message = message };

        public JoinResult Create(string lobbyKey, RoomSetup setup, MemberInfo creator)
        {
            if (Exists) return Refuse(RoomErrors.NameTaken, "a room of that name exists");
            if (setup.Props.Count > RoomLimits.MaxRoomProperties) return Refuse(RoomErrors.BadRequest, "too many properties");
            int bytes = WireValue.TableSize(setup.Props);
            if (bytes > RoomLimits.MaxRoomPropertyBytes) return Refuse(RoomErrors.TooLarge, RoomPropsTooLarge);
            // Checked here although Join checks it too: a refusal from Join would come when the
            // room already exists, and with no Joined to mark as created below.
            if (Seated(creator).Size > RoomLimits.MaxMemberBytes) return Refuse(RoomErrors.TooLarge, MemberTooLarge);
            Exists = true;
            LobbyKey = lobbyKey;
            // Zero or less asks for the most allowed, and larger wishes are cut to it: 0 gives 16,
            // 4 gives 4 and 40 gives 16. Join can therefore compare with MaxPlayers without a case
            // for "no limit".
            MaxPlayers = Math.Min(setup.MaxPlayers <= 0 ? RoomLimits.MaxPlayersPerRoom : setup.MaxPlayers, RoomLimits.MaxPlayersPerRoom);
            Visible = setup.Visible;
            Open = setup.Open;
            PublishUserId = setup.PublishUserId;
            Props.Clear();
            foreach (var p in setup.Props) if (p.Value != null) Props[p.Key] = p.Value;
            _propsBytes = bytes;
            _members.Clear();
            _nextActor = 1;
            // Must be 0 before Join, which makes the newcomer master only when there is none.
            Master = 0;
            var result = Join(creator);
            result.Joined.Created = true;
            return result;
        }

        public JoinResult Join(MemberInfo joiner)
        {
            if (!Exists) return Refuse(RoomErrors.RoomNotFound, "no such room");
            // Closed is tested before full, so a room that is both answers RoomClosed. Visible is
            // not tested: a hidden room still takes a joiner.
            if (!Open) return Refuse(RoomErrors.RoomClosed, "the room is closed");
            if (_members.Count >= MaxPlayers) return Refuse(RoomErrors.RoomFull, "the room is full");
            // Joiners without a user id are not compared, so several of them can sit in one room.
            if (joiner.User != null && _members.Any(m => m.Info.User == joiner.User)) return Refuse(RoomErrors.AlreadyInRoom, "already in this room");

            var member = new Member { Info = Seated(joiner) };
            if (member.Info.Size > RoomLimits.MaxMemberBytes) return Refuse(RoomErrors.TooLarge, MemberTooLarge);
            // Assigned only after the last refusal, so a refused joiner uses up no actor number.
            member.Info.Actor = _nextActor++;
            _members.Add(member);
            if (Master == 0) Master = member.Info.Actor;
            Revision++;

            var result = new JoinResult { Actor = member.Info.Actor, ListingChanged = true };
            // Taken after the member is added and the master settled, so the newcomer finds itself
            // in the player list and, when first, as master.
            result.Joined = new ServerMessage { Ev = ServerMessage.Joined, Room = Snapshot(member.Info.Actor) };
            // One message serves all the others, so it shows the newcomer's user id only if the
            // room publishes ids.
            var entered = new ServerMessage { Ev = ServerMessage.Entered, Player = member.Info.Copy(PublishUserId) };
            foreach (var other in _members)
                if (other != member) result.Others.Add(Next(other, entered));
            return result;
        }

        /// <summary>The room as one member sees it (others' user ids only when published).</summary>
        public RoomSnapshot Snapshot(int forActor) => new RoomSnapshot
        {
            Name = Name,
            MaxPlayers = MaxPlayers,
            Visible = Visible,
            Open = Open,
            Master = Master,
            Me = forActor,
            Props = new Dictionary<string, object>(Props, StringComparer.Ordinal),
            Players = _members.Select(m => m.Info.Copy(PublishUserId || m.Info.Actor == forActor)).ToList(),
        };

        /// <summary>A member leaves for good; the master moves on; the room ends when empty.</summary>
        public List<Delivery> Leave(int actor, out bool listingChanged)
        {
            var output = new List<Delivery>();
            listingChanged = false;
            int index = _members.FindIndex(m => m.Info.Actor == actor);
            // An unknown actor, such as one that has already left, changes nothing, so leaving
            // twice does no harm.
            if (index < 0) return output;
            _members.RemoveAt(index);
            Revision++;
            listingChanged = true;
            if (_members.Count == 0)
            {
                // From here Join answers RoomNotFound and Create is allowed again. Nobody is left
                // to notify, so the list stays empty.
                Exists = false;
                Master = 0;
                Props.Clear();
                _propsBytes = 2;
                return output;
            }
            // With members 1, 2 and 3 and master 1, the leaving of 1 makes 2 master, while the
            // leaving of 3 keeps 1. This comes before the message below, which carries the
            // resulting master.
            if (Master == actor) Master = _members[0].Info.Actor;
            var left = new ServerMessage { Ev = ServerMessage.PlayerLeft, Actor = actor, MasterActor = Master };
            foreach (var m in _members) output.Add(Next(m, left));
            return output;
        }

        /// <summary>An in-room request: properties, flags, events. Requests from non-members do nothing.</summary>
        public List<Delivery> Apply(int actor, ClientMessage request, out bool listingChanged)
        {
            var output = new List<Delivery>();
            Apply(actor, request, output, out listingChanged);
            return output;
        }

        /// <summary>As above, the notifications added to <paramref name="output"/> (cleared first): a room reuses one list for every record.</summary>
        public void Apply(int actor, ClientMessage request, List<Delivery> output, out bool listingChanged)
        {
            // Deliveries of the previous call are lost here, so the caller must be done with them
            // before it passes the same list again.
            output.Clear();
            listingChanged = false;
            Member sender = null;
            foreach (var m in _members)
                if (m.Info.Actor == actor) { sender = m; break; }
            if (sender == null) return;
            // Other kinds, such as ping or leave, match no case and produce nothing.
            switch (request.Op)
            {
                case ClientMessage.RoomProps:
                {
                    if (request.Props.Count == 0) break;
                    // Removals in the same request do not offset new keys: with 127 keys, two new
                    // ones and one removal count as 129 and are refused.
                    if (Props.Count + Added(request.Props, Props) > RoomLimits.MaxRoomProperties)
                    {
                        output.Add(Next(sender, Refusal("room properties: more than " + RoomLimits.MaxRoomProperties + " keys")));
                        break;
                    }
                    // The new total comes from the old one and the difference, so the whole table
                    // need not be measured for each change. It is stored only once the change is
                    // applied.
                    int bytes = _propsBytes + Grown(request.Props, Props);
                    if (bytes > RoomLimits.MaxRoomPropertyBytes)
                    {
                        output.Add(Next(sender, Refusal(RoomPropsTooLarge)));
                        break;
                    }
                    foreach (var p in request.Props)
                        if (p.Value == null) Props.Remove(p.Key); else Props[p.Key] = p.Value;
                    _propsBytes = bytes;
                    // The listing carries no properties, so listingChanged stays false; the next
                    // listing still gets a higher revision.
                    Revision++;
                    // Passes on the request's own table, nulls included, so members see which keys
                    // were removed. The request must stay unaltered until these messages are
                    // written.
                    var changed = new ServerMessage { Ev = ServerMessage.RoomProps, Actor = actor, Props = request.Props };
                    foreach (var m in _members) output.Add(Next(m, changed));
                    break;
                }
                case ClientMessage.PlayerProps:
                {
                    if (request.Props.Count == 0) break;
                    var props = sender.Info.Props;
                    if (props.Count + Added(request.Props, props) > RoomLimits.MaxPlayerProperties)
                    {
                        output.Add(Next(sender, Refusal("player properties: more than " + RoomLimits.MaxPlayerProperties + " keys")));
                        break;
                    }
                    // Unlike the room's table, no running total is kept here: the member's present
                    // size is read and the growth added.
                    if (sender.Info.Size + Grown(request.Props, props) > RoomLimits.MaxMemberBytes)
                    {
                        output.Add(Next(sender, Refusal(MemberTooLarge)));
                        break;
                    }
                    foreach (var p in request.Props)
                        if (p.Value == null) props.Remove(p.Key); else props[p.Key] = p.Value;
                    var changed = new ServerMessage { Ev = ServerMessage.PlayerProps, Actor = actor, Props = request.Props };
                    foreach (var m in _members) output.Add(Next(m, changed));
                    break;
                }
                case ClientMessage.Visible:
                case ClientMessage.Open:
                {
                    // Each request sets one flag and keeps the other. If neither ends up
                    // different, nobody is notified and the revision stays.
                    bool visible = request.Op == ClientMessage.Visible ? request.Flag : Visible;
                    bool open = request.Op == ClientMessage.Open ? request.Flag : Open;
                    if (visible == Visible && open == Open) break;
                    Visible = visible;
                    Open = open;
                    Revision++;
                    listingChanged = true;
                    var flags = new ServerMessage { Ev = ServerMessage.RoomFlags, Visible = Visible, Open = Open };
                    foreach (var m in _members) output.Add(Next(m, flags));
                    break;
                }
                case ClientMessage.Event:
                {
                    // Events are passed on and not kept, so someone who joins later does not get
                    // them. The limit is 65536 - 1024 = 64512 bytes.
                    if (WireValue.Size(request.Data) > RoomLimits.MaxEventBytes)
                    {
                        output.Add(Next(sender, Refusal("event content over " + RoomLimits.MaxEventBytes + " bytes")));
                        break;
                    }
                    var ev = new ServerMessage { Ev = ServerMessage.Event, Actor = actor, EventCode = request.Code, Data = request.Data };
                    foreach (var m in _members)
                        if (m != sender) output.Add(Next(m, ev));
                    break;
                }
            }
        }

        /// <summary>
        /// Not const, since C# does not treat joining a string and a number as a constant.
        /// </summary>
        public static readonly string RoomPropsTooLarge = "room properties over " + RoomLimits.MaxRoomPropertyBytes + " bytes";
        public static readonly string MemberTooLarge = "player (id, nick name and properties) over " + RoomLimits.MaxMemberBytes + " bytes";

        // To the writer alone: it hears that nothing changed.
        static ServerMessage Refusal(string why) => ServerMessage.Fail(ServerMessage.Error, RoomErrors.TooLarge, why);

        // Bytes a change would add to a table as written (fewer when it removes or shortens).
        static int Grown(Dictionary<string, object> changes, Dictionary<string, object> table)
        {
            // If an entry takes 12 bytes and its replacement 15, the result is 3; a null for that
            // key gives -12, and a null for a key the table lacks gives 0.
            int grown = 0;
            foreach (var p in changes)
            {
                if (table.TryGetValue(p.Key, out var old)) grown -= WireValue.EntrySize(p.Key, old);
                if (p.Value != null) grown += WireValue.EntrySize(p.Key, p.Value);
            }
            return grown;
        }

        // Keys a change would add to a table.
        static int Added(Dictionary<string, object> changes, Dictionary<string, object> table)
        {
            // For a table with a and b, setting a, setting c and removing d gives 1, as only c is
            // new.
            int added = 0;
            foreach (var p in changes)
                if (p.Value != null && !table.ContainsKey(p.Key)) added++;
            return added;
        }

        /// <summary>
        /// Order and Reserved are left at 0, since the lobby keeps its own values for them.
        /// </summary>
        public LobbyListing Listing() => new LobbyListing
        {
            Name = Name,
            MaxPlayers = MaxPlayers,
            Players = _members.Count,
            Visible = Visible,
            Open = Open,
            Revision = Revision,
        };

        /// <summary>
        /// Each call uses up a number, so a delivery that is built and not sent leaves a gap in
        /// that member's sequence. The number sits in the delivery, which lets members share one
        /// message.
        /// </summary>
        static Delivery Next(Member m, ServerMessage message) => new Delivery(m.Info.Actor, m.NextSeq++, message);

        // A member as the room keeps it.
        static MemberInfo Seated(MemberInfo joiner)
        {
            // Create and Join both measure the result of this method, so they judge a member by
            // the same trimmed form.
            var info = joiner.Copy(withUser: true);
            TrimPlayerProps(info.Props);
            return info;
        }

        /// <summary>
        /// Nulls go first so that they do not count towards the limit, then keys are dropped from
        /// the end of the enumeration until 32 remain. A joiner with 34 set keys silently loses
        /// two, whereas an update over the limit is refused in Apply.
        /// </summary>
        static void TrimPlayerProps(Dictionary<string, object> props)
        {
            foreach (var key in props.Where(p => p.Value == null).Select(p => p.Key).ToList()) props.Remove(key);
            while (props.Count > RoomLimits.MaxPlayerProperties) props.Remove(props.Keys.Last());
        }
    }
}
