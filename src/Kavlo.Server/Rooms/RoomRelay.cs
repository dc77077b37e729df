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
        readonly ILogger _log;
        readonly ConcurrentDictionary<SiloAddress, Link> _links = new ConcurrentDictionary<SiloAddress, Link>();
        // No link is made again to a silo declared dead (a room may still send its way before its members there leave).
        readonly ConcurrentDictionary<SiloAddress, bool> _dead = new ConcurrentDictionary<SiloAddress, bool>();
        readonly object _gate = new object();
        Inbox _inbox;
        IRoomRelay _reference;

        public RoomRelay(IGrainFactory grains, LocalSessions local, SiloWatch watch, ILogger<RoomRelay> log)
        {
            _grains = grains;
            _local = local;
            _log = log;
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
        public void Deliver(SiloAddress silo, IRoomRelay to, Guid session, string room, Delivery delivery) =>
            LinkTo(silo, to)?.Add(new Item(session, room, delivery.Actor, delivery.Seq, delivery.Message, null));

        /// <summary>An in-room request for a room that runs on <paramref name="silo"/>; after the ones added before it.</summary>
        public void Apply(SiloAddress silo, IRoomRelay to, string room, int actor, ClientMessage request) =>
            LinkTo(silo, to)?.Add(new Item(Guid.Empty, room, actor, 0, null, request));

        /// <summary>Done once what was added for <paramref name="silo"/> so far has been carried there (or cannot be any more).</summary>
        public Task Carried(SiloAddress silo) => _links.TryGetValue(silo, out var link) ? link.Carried() : Task.CompletedTask;

        Link LinkTo(SiloAddress silo, IRoomRelay to) =>
            _links.TryGetValue(silo, out var link) ? link : _dead.ContainsKey(silo) ? null : _links.GetOrAdd(silo, static (_, s) => new Link(s.to, s.log), (to, log: _log));

        readonly struct Item
        {
            public readonly Guid Session;
            public readonly string Room;
            public readonly int Actor;
            public readonly long Seq;
            public readonly ServerMessage Message;
            public readonly ClientMessage Request;
            public Item(Guid session, string room, int actor, long seq, ServerMessage message, ClientMessage request)
            {
                Session = session;
                Room = room;
                Actor = actor;
                Seq = seq;
                Message = message;
                Request = request;
            }
        }

        sealed class Link
        {
            readonly IRoomRelay _to;
            readonly ILogger _log;
            readonly object _gate = new object();
            List<Item> _pending = new List<Item>();
            List<Item> _spare = new List<Item>();
            bool _sending;
            bool _closed;
            // Items added and carried so far, and who waits for a count to be carried.
            long _added, _carried;
            readonly List<(long count, TaskCompletionSource done)> _waiting = new List<(long, TaskCompletionSource)>();
            readonly ArrayBufferWriter<byte> _text = new ArrayBufferWriter<byte>();

            public Link(IRoomRelay to, ILogger log)
            {
                _to = to;
                _log = log;
            }

            public void Add(Item item)
            {
                lock (_gate)
                {
                    if (_closed) return;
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

            public void Close()
            {
                lock (_gate)
                {
                    _closed = true;
                    _pending.Clear();
                    _carried = _added;
                }
                Done();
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
                    }
                    var batch = Batch(items);
                    int count = items.Count;
                    items.Clear();
                    try { await _to.Carry(batch).ConfigureAwait(false); }
                    // The silo went: its members hear so through the watch. Anything else is this link's to
                    // report and go past, lest one bad batch hold back all that follows.
                    catch (Exception e) when (SiloCalls.SiloLost(e)) { }
                    catch (Exception e) { _log.LogError(e, "rooms: a batch to another silo failed"); }
                    lock (_gate) _carried += count;
                    Done();
                }
            }

            // On the pump only: the text buffer is this link's.
            RelayBatch Batch(List<Item> items)
            {
                int notices = 0;
                foreach (var i in items) if (i.Message != null) notices++;
                var b = new RelayBatch();
                if (notices > 0)
                {
                    b.Sessions = new Guid[notices];
                    b.Rooms = new string[notices];
                    b.Actors = new int[notices];
                    b.Seqs = new long[notices];
                    b.Ends = new int[notices];
                }
                int requests = items.Count - notices;
                if (requests > 0)
                {
                    b.RequestRooms = new string[requests];
                    b.RequestActors = new int[requests];
                    b.Requests = new ClientMessage[requests];
                }
                _text.ResetWrittenCount();
                int n = 0, r = 0;
                foreach (var i in items)
                {
                    if (i.Message == null)
                    {
                        b.RequestRooms[r] = i.Room;
                        b.RequestActors[r] = i.Actor;
                        b.Requests[r++] = i.Request;
                        continue;
                    }
                    var pooled = i.Message.ToPooledUtf8(i.Seq, out int length);
                    pooled.AsSpan(0, length).CopyTo(_text.GetSpan(length));
                    _text.Advance(length);
                    ArrayPool<byte>.Shared.Return(pooled);
                    b.Sessions[n] = i.Session;
                    b.Rooms[n] = i.Room;
                    b.Actors[n] = i.Actor;
                    b.Seqs[n] = i.Seq;
                    b.Ends[n++] = _text.WrittenCount;
                }
                if (notices > 0) b.Utf8 = _text.WrittenSpan.ToArray();
                if (_text.Capacity > 1 << 20) _text.Clear();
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
                int notices = b.Sessions?.Length ?? 0, requests = b.Requests?.Length ?? 0;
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
