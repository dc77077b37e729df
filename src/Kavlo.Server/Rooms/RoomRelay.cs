using System.Buffers;
using System.Collections.Concurrent;
using Kavlo.Rooms;
using Microsoft.Extensions.Logging;
using Orleans.Runtime;

namespace Kavlo.Server.Rooms
{
    /// <summary>
    /// The room traffic between this silo and the others: one link per other silo, which gathers what
    /// rooms and gateways here send there and carries it as one message, with one on its way at a time
    /// (what comes meanwhile waits for the next, so a busy link sends fewer, larger messages). And this
    /// silo's own end (<see cref="IRoomRelay"/>), which hands what came to its sessions and rooms.
    /// Adding never waits: rooms add under their lock.
    /// </summary>
    public sealed class RoomRelay
    {
        readonly IGrainFactory _grains;
        readonly LocalSessions _local;
        readonly SiloWatch _watch;
        readonly ILogger _log;
        readonly long _maxBytes;
        readonly int _maxItems;
        readonly TimeSpan _timeout;
        readonly ConcurrentDictionary<SiloAddress, Link> _links = new ConcurrentDictionary<SiloAddress, Link>();
        // No link is made again to a silo declared dead (a room may still send its way before its members there leave).
        readonly ConcurrentDictionary<SiloAddress, bool> _dead = new ConcurrentDictionary<SiloAddress, bool>();
        readonly object _gate = new object();
        Inbox _inbox;
        IRoomRelay _reference;

        public RoomRelay(IGrainFactory grains, LocalSessions local, SiloWatch watch, RoomsOptions options, ILogger<RoomRelay> log)
        {
            _grains = grains;
            _local = local;
            _watch = watch;
            _log = log;
            _maxBytes = options.RelayMaxQueuedBytes;
            _maxItems = options.RelayMaxQueued;
            _timeout = TimeSpan.FromSeconds(options.RelayTimeoutSeconds);
            // What was bound for a dead silo has nobody to reach there: its members leave through the watch.
            watch.Died += silo =>
            {
                _dead[silo] = true;
                if (_links.TryRemove(silo, out var link)) link.Close();
            };
        }

        /// <summary>This silo's end, as the other silos reach it.</summary>
        public IRoomRelay Here
        {
            get
            {
                lock (_gate)
                {
                    if (_reference == null)
                    {
                        _inbox = new Inbox(this);   // held here: the runtime keeps only a weak reference
                        _reference = _grains.CreateObjectReference<IRoomRelay>(_inbox);
                    }
                    return _reference;
                }
            }
        }

        /// <summary>A notification for a member whose gateway runs on <paramref name="silo"/>.</summary>
        public void Deliver(SiloAddress silo, IRoomRelay to, Guid session, string room, Delivery delivery)
        {
            var link = LinkTo(silo, to);
            if (link == null) return;
            var pooled = delivery.Message.ToPooledUtf8(delivery.Seq, out int length);
            link.Add(new Item(ItemKind.Notice, session, room, delivery.Actor, delivery.Seq, null), pooled.AsSpan(0, length), length);
            ArrayPool<byte>.Shared.Return(pooled);
        }

        /// <summary>An in-room request for a room that runs on <paramref name="silo"/>; after the ones added before it.</summary>
        public void Apply(SiloAddress silo, IRoomRelay to, string room, int actor, ClientMessage request) =>
            LinkTo(silo, to)?.Add(new Item(ItemKind.Request, Guid.Empty, room, actor, 0, request), default, Math.Max(request.Size, ItemBytes));

        /// <summary>A member whose gateway runs on <paramref name="silo"/> was let go by its room here: it hears the room is lost to it.</summary>
        public void Lost(SiloAddress silo, IRoomRelay to, Guid session, string room) =>
            LinkTo(silo, to)?.Add(new Item(ItemKind.Lost, session, room, 0, 0, null), default, ItemBytes);

        // What an item weighs at the least, whatever it carries.
        const int ItemBytes = 64;

        /// <summary>Done once what was added for <paramref name="silo"/> so far has been carried there (or cannot be any more).</summary>
        public Task Carried(SiloAddress silo) => _links.TryGetValue(silo, out var link) ? link.Carried() : Task.CompletedTask;

        Link LinkTo(SiloAddress silo, IRoomRelay to) =>
            _links.TryGetValue(silo, out var link) ? link : _dead.ContainsKey(silo) ? null : _links.GetOrAdd(silo, static (s, r) => new Link(r.relay, s, r.to), (relay: this, to));

        // What waited on the link is lost: the rooms across it are let go on both sides as at the silo's death (the
        // players there hear when their end takes messages again), and the next message makes a new link.
        void Broken(Link link, string why)
        {
            if (!_links.TryRemove(KeyValuePair.Create(link.Silo, link))) return;
            var (items, bytes) = link.Close();
            if (_dead.ContainsKey(link.Silo)) return;
            _log.LogWarning("rooms: the relay to silo {Silo} {Why}; {Items} messages ({Bytes} bytes) that waited are dropped and the matches across it end for their players as if the other side had left",
                link.Silo, why, items, bytes);
            _watch.Cut(link.Silo);
        }

        enum ItemKind : byte { Notice, Request, Lost }

        readonly struct Item
        {
            public readonly ItemKind Kind;
            public readonly Guid Session;
            public readonly string Room;
            public readonly int Actor;
            public readonly long Seq;
            public readonly ClientMessage Request;
            // A notice's text ends here in the link's buffer (it begins where the notice before it ended).
            public readonly int End;
            public Item(ItemKind kind, Guid session, string room, int actor, long seq, ClientMessage request, int end = 0)
            {
                Kind = kind;
                Session = session;
                Room = room;
                Actor = actor;
                Seq = seq;
                Request = request;
                End = end;
            }
            public Item At(int end) => new Item(Kind, Session, Room, Actor, Seq, Request, end);
        }

        sealed class Link
        {
            readonly RoomRelay _relay;
            readonly IRoomRelay _to;
            readonly object _gate = new object();
            public readonly SiloAddress Silo;
            List<Item> _pending = new List<Item>();
            List<Item> _spare = new List<Item>();
            // The waiting notices' text, and the batch's on its way.
            ArrayBufferWriter<byte> _text = new ArrayBufferWriter<byte>();
            ArrayBufferWriter<byte> _spareText = new ArrayBufferWriter<byte>();
            // What the waiting requests weigh.
            long _requestBytes;
            bool _sending;
            bool _closed;
            // Items added and carried so far, and who waits for a count to be carried.
            long _added, _carried;
            readonly List<(long count, TaskCompletionSource done)> _waiting = new List<(long, TaskCompletionSource)>();

            public Link(RoomRelay relay, SiloAddress silo, IRoomRelay to)
            {
                _relay = relay;
                Silo = silo;
                _to = to;
            }

            /// <param name="utf8">A notice's text (copied), else empty.</param>
            /// <param name="weight">What the item counts against the link's cap.</param>
            public void Add(Item item, ReadOnlySpan<byte> utf8, int weight)
            {
                lock (_gate)
                {
                    if (_closed) return;
                    if (_pending.Count >= _relay._maxItems || _text.WrittenCount + _requestBytes + weight > _relay._maxBytes)
                    {
                        // The other end takes nothing (hung, or stuck): no more waits here, the rooms across are let go.
                        _closed = true;
                        ThreadPool.UnsafeQueueUserWorkItem(static link => link._relay.Broken(link, "stopped taking what is sent to it"), this, preferLocal: false);
                        return;
                    }
                    if (item.Kind == ItemKind.Notice)
                    {
                        utf8.CopyTo(_text.GetSpan(utf8.Length));
                        _text.Advance(utf8.Length);
                        item = item.At(_text.WrittenCount);
                    }
                    else _requestBytes += weight;
                    _pending.Add(item);
                    _added++;
                    if (_sending) return;
                    _sending = true;
                }
                // Started here, though the caller may hold a room's lock: the call only queues the message for the
                // connection's writer (or fails at once, the silo known dead), and its answer continues elsewhere. But
                // not in a grain's turn (its own scheduler), which would make the link's sending that grain's.
                if (TaskScheduler.Current == TaskScheduler.Default) _ = Pump();
                else ThreadPool.UnsafeQueueUserWorkItem(static link => _ = link.Pump(), this, preferLocal: false);
            }

            /// <summary>Nothing more is carried; what waited is dropped: how many items, and what they weighed.</summary>
            public (int items, long bytes) Close()
            {
                (int, long) dropped;
                lock (_gate)
                {
                    _closed = true;
                    dropped = (_pending.Count, _text.WrittenCount + _requestBytes);
                    _pending.Clear();
                    _text = new ArrayBufferWriter<byte>();
                    _requestBytes = 0;
                    _carried = _added;
                }
                Done();
                return dropped;
            }

            public Task Carried()
            {
                lock (_gate)
                {
                    if (_carried >= _added) return Task.CompletedTask;
                    var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                    _waiting.Add((_added, done));
                    return done.Task;
                }
            }

            void Done()
            {
                List<TaskCompletionSource> done = null;
                lock (_gate)
                {
                    for (int i = _waiting.Count - 1; i >= 0; i--)
                    {
                        if (_waiting[i].count > _carried) continue;
                        (done ??= new List<TaskCompletionSource>()).Add(_waiting[i].done);
                        _waiting.RemoveAt(i);
                    }
                }
                if (done != null) foreach (var d in done) d.TrySetResult();
            }

            async Task Pump()
            {
                while (true)
                {
                    List<Item> items;
                    ArrayBufferWriter<byte> text;
                    lock (_gate)
                    {
                        if (_pending.Count == 0 || _closed)
                        {
                            _pending.Clear();
                            _sending = false;
                            return;
                        }
                        items = _pending;
                        _pending = _spare;
                        _spare = items;
                        text = _text;
                        _text = _spareText;
                        _spareText = text;
                        _requestBytes = 0;
                    }
                    var batch = Batch(items, text.WrittenSpan);
                    int count = items.Count;
                    items.Clear();
                    // A link that once held much need not keep its buffer.
                    if (text.Capacity > 1 << 20) text = new ArrayBufferWriter<byte>();
                    else text.ResetWrittenCount();
                    lock (_gate) _spareText = text;
                    Exception failed = null;
                    var carrying = _to.Carry(batch);
                    try { await carrying.WaitAsync(_relay._timeout).ConfigureAwait(false); }
                    catch (TimeoutException) when (!carrying.IsCompleted)
                    {
                        // Its end is stuck while the silo still answers the cluster: the call's own answer comes too late.
                        _ = carrying.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously);
                        lock (_gate) _carried += count;
                        Done();
                        _relay.Broken(this, "took no message within " + _relay._timeout.TotalSeconds + " s");
                        continue;
                    }
                    catch (Exception e) { failed = e; }
                    lock (_gate) _carried += count;
                    Done();
                    if (failed == null) continue;
                    // The batch is lost (the silo went, or is hung past the call's time, or the batch was bad): the
                    // matches across must not go on with a hole in them.
                    if (!SiloCalls.SiloLost(failed)) _relay._log.LogError(failed, "rooms: a batch to another silo failed");
                    _relay.Broken(this, "lost a batch of " + count + " (" + failed.GetType().Name + ")");
                }
            }

            static RelayBatch Batch(List<Item> items, ReadOnlySpan<byte> text)
            {
                int notices = 0, lost = 0;
                foreach (var i in items)
                {
                    if (i.Kind == ItemKind.Notice) notices++;
                    else if (i.Kind == ItemKind.Lost) lost++;
                }
                var b = new RelayBatch();
                if (notices > 0)
                {
                    b.Sessions = new Guid[notices];
                    b.Rooms = new string[notices];
                    b.Actors = new int[notices];
                    b.Seqs = new long[notices];
                    b.Ends = new int[notices];
                    b.Utf8 = text.ToArray();
                }
                int requests = items.Count - notices - lost;
                if (requests > 0)
                {
                    b.RequestRooms = new string[requests];
                    b.RequestActors = new int[requests];
                    b.Requests = new ClientMessage[requests];
                }
                if (lost > 0)
                {
                    b.LostSessions = new Guid[lost];
                    b.LostRooms = new string[lost];
                }
                int n = 0, r = 0, l = 0;
                foreach (var i in items)
                {
                    switch (i.Kind)
                    {
                        case ItemKind.Notice:
                            b.Sessions[n] = i.Session;
                            b.Rooms[n] = i.Room;
                            b.Actors[n] = i.Actor;
                            b.Seqs[n] = i.Seq;
                            b.Ends[n++] = i.End;
                            break;
                        case ItemKind.Request:
                            b.RequestRooms[r] = i.Room;
                            b.RequestActors[r] = i.Actor;
                            b.Requests[r++] = i.Request;
                            break;
                        default:
                            b.LostSessions[l] = i.Session;
                            b.LostRooms[l++] = i.Room;
                            break;
                    }
                }
                return b;
            }
        }

        // Called by the runtime one batch at a time, in the order each sender sent them.
        sealed class Inbox : IRoomRelay
        {
            // A batch this small is handed out on the thread it came on; a larger one is split by session and
            // room over several threads, for each hand-over may write to a socket.
            const int Small = 16;
            readonly RoomRelay _relay;
            public Inbox(RoomRelay relay) { _relay = relay; }

            public Task Carry(RelayBatch b)
            {
                int notices = (b.Sessions?.Length ?? 0) + (b.LostSessions?.Length ?? 0), requests = b.Requests?.Length ?? 0;
                int parts = Math.Min(Environment.ProcessorCount, (notices + requests + Small - 1) / Small);
                if (parts <= 1)
                {
                    Hand(b, 1, 0);
                    return Task.CompletedTask;
                }
                // The sender's next batch waits for this one's end: a room's records stay in order across batches.
                var all = new Task[parts];
                for (int p = 0; p < parts; p++)
                {
                    int part = p;
                    all[p] = Task.Run(() => Hand(b, parts, part));
                }
                return Task.WhenAll(all);
            }

            // The notifications and requests of one part: a session's all in one, a room's all in one, in order.
            void Hand(RelayBatch b, int parts, int part)
            {
                var local = _relay._local;
                if (b.Sessions != null)
                {
                    for (int i = 0; i < b.Sessions.Length; i++)
                    {
                        if (parts > 1 && (uint)b.Sessions[i].GetHashCode() % (uint)parts != part) continue;
                        int start = i == 0 ? 0 : b.Ends[i - 1];
                        if (local.TryGet(b.Sessions[i], out var sink)) sink.Deliver(b.Rooms[i], b.Actors[i], b.Seqs[i], b.Utf8.AsSpan(start, b.Ends[i] - start));
                    }
                }
                if (b.LostSessions != null)
                {
                    for (int i = 0; i < b.LostSessions.Length; i++)
                    {
                        if (parts > 1 && (uint)b.LostSessions[i].GetHashCode() % (uint)parts != part) continue;
                        if (local.TryGet(b.LostSessions[i], out var sink)) sink.RoomLost(b.LostRooms[i]);
                    }
                }
                if (b.Requests != null)
                {
                    for (int i = 0; i < b.Requests.Length; i++)
                    {
                        if (parts > 1 && (uint)StringComparer.Ordinal.GetHashCode(b.RequestRooms[i]) % (uint)parts != part) continue;
                        var room = local.RoomHere(b.RequestRooms[i]);
                        if (room != null && room.TryApplyHere(b.RequestActors[i], b.Requests[i])) continue;
                        // Not active here (any more): the call finds the room wherever it is, or finds it gone.
                        _ = Lost(_relay._grains.GetGrain<IRoomGrain>(b.RequestRooms[i]).Apply(b.RequestActors[i], b.Requests[i]));
                    }
                }
            }

            static async Task Lost(Task call)
            {
                try { await call; }
                catch (Exception e) when (SiloCalls.SiloLost(e)) { }
            }
        }
    }
}
