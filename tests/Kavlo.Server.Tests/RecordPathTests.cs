using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Kavlo.Server.Tests
{
    [CollectionDefinition(RecordPathTests.Alone, DisableParallelization = true)]
    public sealed class AloneCollection { }

    /// <summary>
    /// Records between the members of a room, through the real gateway: what a record costs the
    /// process in garbage, and the order every member hears them in when all write at once.
    /// </summary>
    [Collection(Alone)]
    public class RecordPathTests
    {
        /// <summary>Tests that count the whole process's allocations: nothing else may run beside them.</summary>
        public const string Alone = "alone";

        /// <summary>A bare WebSocket member that reads into one buffer of its own (it allocates next to nothing once warm).</summary>
        sealed class Member : IDisposable
        {
            readonly ClientWebSocket _socket = new ClientWebSocket();
            readonly byte[] _buffer = new byte[1 << 17];
            // One limit for all its reads (a timer per read would be most of what the test counts).
            readonly CancellationTokenSource _limit = new CancellationTokenSource(4 * NetWait.Limit);

            public static async Task<Member> Open(Uri gateway, string user)
            {
                var m = new Member();
                using var timeout = new CancellationTokenSource(NetWait.Limit);
                await m._socket.ConnectAsync(gateway, timeout.Token);
                await m.Send("{\"op\":\"hello\",\"user\":\"" + user + "\",\"app\":\"v1.0\",\"game\":\"v1.0\"}");
                Assert.Contains("\"welcome\"", await m.Next());
                return m;
            }

            public Task Send(string text) => Send(Encoding.UTF8.GetBytes(text));

            public Task Send(byte[] utf8) => _socket.SendAsync(utf8, WebSocketMessageType.Text, true, CancellationToken.None);

            async ValueTask<int> Read()
            {
                int n = 0;
                ValueWebSocketReceiveResult r;
                do
                {
                    r = await _socket.ReceiveAsync(_buffer.AsMemory(n), _limit.Token);
                    n += r.Count;
                } while (!r.EndOfMessage);
                Assert.Equal(WebSocketMessageType.Text, r.MessageType);
                return n;
            }

            public async Task<string> Next() => Encoding.UTF8.GetString(_buffer, 0, await Read());

            /// <summary>Reads a frame and makes nothing of it.</summary>
            public async ValueTask Skip() => await Read();

            public async Task<string> NextOf(string ev)
            {
                while (true)
                {
                    var text = await Next();
                    if (text.Contains("\"ev\":\"" + ev + "\"", StringComparison.Ordinal)) return text;
                }
            }

            public void Dispose()
            {
                _socket.Abort();
                _socket.Dispose();
                _limit.Dispose();
            }
        }

        static string Create(string room, int max) =>
            "{\"op\":\"create\",\"name\":\"" + room + "\",\"max\":" + max + ",\"visible\":true,\"open\":true,\"props\":{\"t\":\"" + room + "\"},\"lobbyKeys\":[\"t\"]}";

        static string Search(string room) => "{\"op\":\"joinRandom\",\"filter\":{\"t\":\"" + room + "\"},\"max\":0}";

        /// <summary>Members of one room: the first creates it on <paramref name="gateways"/>[0], the rest join in turn, round the gateways.</summary>
        static async Task<List<Member>> Room(IReadOnlyList<Uri> gateways, string room, int members)
        {
            var all = new List<Member>();
            for (int i = 0; i < members; i++)
            {
                var m = await Member.Open(gateways[i % gateways.Count], room + "-" + i);
                await m.Send(i == 0 ? Create(room, members) : Search(room));
                Assert.Contains("\"joined\"", await m.Next());
                // Everyone already in hears the newcomer before anything else.
                foreach (var earlier in all) Assert.Contains("\"entered\"", await earlier.NextOf("entered"));
                all.Add(m);
            }
            return all;
        }

        /// <summary>
        /// The steady path of a game record (the gateway's read, the room's rules, the other member's
        /// write) makes only the request's own objects: about 5.7 KB a record when it went to the room
        /// as a grain call and as text both ways, about 1.2 KB now.
        /// </summary>
        [Fact]
        public async Task A_record_between_members_on_one_server_allocates_little()
        {
            await using var server = await RoomServer.Start(null, "--Rooms:RequireToken=false");
            const int Pairs = 20;
            var writers = new List<Member>();
            var readers = new List<Member>();
            for (int p = 0; p < Pairs; p++)
            {
                var pair = await Room(new[] { server.Gateway }, "alloc-" + p, 2);
                writers.Add(pair[0]);
                readers.Add(pair[1]);
            }
            // A record as the game's stream writes it: compressed bytes and an id.
            var data = Convert.ToBase64String(RandomBytes(200));
            var frames = Enumerable.Range(0, 8).Select(i => Encoding.UTF8.GetBytes(
                "{\"op\":\"rprops\",\"props\":{\"[sys][game_data]\":{\"$b\":\"" + data + "\"},\"[sys][game_data_id]\":\"" + Guid.NewGuid() + "\"}}")).ToArray();

            async Task Rounds(int count)
            {
                var pace = System.Diagnostics.Stopwatch.StartNew();
                for (int i = 0; i < count; i++)
                {
                    // Each connection under its flood limit.
                    while (pace.Elapsed.TotalMilliseconds < 12.0 * i) await Task.Delay(1);
                    for (int p = 0; p < Pairs; p++) await writers[p].Send(frames[i % frames.Length]);
                    for (int p = 0; p < Pairs; p++)
                    {
                        await writers[p].Skip();   // the writer hears its own change too
                        await readers[p].Skip();
                    }
                }
            }

            await Rounds(200);   // warm: compiled, pools filled
            const int Measured = 300;
            long before = GC.GetTotalAllocatedBytes(precise: true);
            await Rounds(Measured);
            long perRecord = (GC.GetTotalAllocatedBytes(precise: true) - before) / (Measured * Pairs);
            Assert.True(perRecord < 3000, perRecord + " bytes allocated per record");
            foreach (var m in writers.Concat(readers)) m.Dispose();
        }

        static byte[] RandomBytes(int n)
        {
            var b = new byte[n];
            new Random(7).NextBytes(b);
            return b;
        }

        public static IEnumerable<object[]> Layouts() => new[]
        {
            new object[] { 1 },
            // The room on the first process: its members there hand records over directly, the others call it.
            new object[] { 2 },
        };

        /// <summary>
        /// Every member writing room properties and events at once: each member hears every change in
        /// one order, the same for all, with no gap in its numbers, and each writer's own in the order written.
        /// </summary>
        [SkippableTheory]
        [MemberData(nameof(Layouts))]
        public async Task Records_written_at_once_by_every_member_reach_all_in_one_order(int processes)
        {
            const int Members = 4, Writes = 120;
            var cluster = processes > 1 ? TestRedis.NewCluster() : Array.Empty<string>();
            await using var first = await RoomServer.Start(null, cluster.Append("--Rooms:RequireToken=false").ToArray());
            await using var second = processes > 1 ? await RoomServer.StartPeer(first, "--Rooms:RequireToken=false") : null;
            var gateways = second == null ? new[] { first.Gateway } : new[] { first.Gateway, second.Gateway };
            var members = await Room(gateways, "order-" + processes, Members);

            var writing = members.Select((m, w) => Task.Run(async () =>
            {
                for (int n = 1; n <= Writes; n++)
                    await m.Send(n % 3 == 0
                        ? "{\"op\":\"event\",\"code\":7,\"data\":\"" + w + ":" + n + "\"}"
                        : "{\"op\":\"rprops\",\"props\":{\"w" + w + "\":" + n + "}}");
            })).ToList();
            // What each member hears: the changes of the room in its order, and the events of each other writer.
            int changes = Members * (Writes - Writes / 3), eventsEach = (Members - 1) * (Writes / 3);
            var heard = await Task.WhenAll(members.Select(m => Task.Run(async () =>
            {
                var room = new List<string>();
                var events = new List<string>();
                long lastSeq = 0;
                while (room.Count < changes || events.Count < eventsEach)
                {
                    using var doc = JsonDocument.Parse(await m.Next());
                    var root = doc.RootElement;
                    long seq = root.GetProperty("seq").GetInt64();
                    Assert.True(lastSeq == 0 || seq == lastSeq + 1, "seq " + seq + " after " + lastSeq);
                    lastSeq = seq;
                    switch (root.GetProperty("ev").GetString())
                    {
                        case "rprops":
                            foreach (var p in root.GetProperty("props").EnumerateObject()) room.Add(p.Name + ":" + p.Value.GetInt64());
                            break;
                        case "event":
                            events.Add(root.GetProperty("data").GetString());
                            break;
                    }
                }
                return (room, events);
            })));
            await Task.WhenAll(writing);

            for (int i = 0; i < Members; i++)
            {
                Assert.Equal(heard[0].room, heard[i].room);
                for (int w = 0; w < Members; w++)
                {
                    var mine = heard[i].room.Where(c => c.StartsWith("w" + w + ":", StringComparison.Ordinal)).Select(c => int.Parse(c.Split(':')[1])).ToList();
                    Assert.Equal(Enumerable.Range(1, Writes).Where(n => n % 3 != 0), mine);
                    var theirs = heard[i].events.Where(e => e.StartsWith(w + ":", StringComparison.Ordinal)).Select(e => int.Parse(e.Split(':')[1])).ToList();
                    Assert.Equal(w == i ? Enumerable.Empty<int>() : Enumerable.Range(1, Writes).Where(n => n % 3 == 0), theirs);
                }
            }
            foreach (var m in members) m.Dispose();
        }

        /// <summary>
        /// One member's requests reach its room in the order sent, whatever their kind and wherever the room
        /// runs: records, a flag between them that the room's turn handles, and its leave after its last record.
        /// </summary>
        [SkippableTheory]
        [MemberData(nameof(Layouts))]
        public async Task A_members_records_flags_and_leave_reach_the_others_in_the_order_sent(int processes)
        {
            const int Writes = 80;
            var cluster = processes > 1 ? TestRedis.NewCluster() : Array.Empty<string>();
            await using var first = await RoomServer.Start(null, cluster.Append("--Rooms:RequireToken=false").ToArray());
            await using var second = processes > 1 ? await RoomServer.StartPeer(first, "--Rooms:RequireToken=false") : null;
            var gateways = second == null ? new[] { first.Gateway } : new[] { first.Gateway, second.Gateway };
            // The room on the first process; its writer on the other one, when there are two.
            var members = await Room(gateways, "sent-" + processes, 2);
            var (reader, writer) = (members[0], members[1]);

            var expected = new List<string>();
            for (int n = 1; n <= Writes; n++)
            {
                if (n == Writes / 2)
                {
                    await writer.Send("{\"op\":\"visible\",\"value\":false}");
                    expected.Add("flags");
                }
                await writer.Send(n % 4 == 0 ? "{\"op\":\"event\",\"code\":7,\"data\":\"" + n + "\"}" : "{\"op\":\"rprops\",\"props\":{\"w\":" + n + "}}");
                expected.Add("w" + n);
            }
            await writer.Send("{\"op\":\"leave\"}");
            expected.Add("left");

            var heard = new List<string>();
            while (heard.Count == 0 || heard[^1] != "left")
            {
                using var doc = JsonDocument.Parse(await reader.Next());
                var root = doc.RootElement;
                heard.Add(root.GetProperty("ev").GetString() switch
                {
                    "rprops" => "w" + root.GetProperty("props").GetProperty("w").GetInt64(),
                    "event" => "w" + root.GetProperty("data").GetString(),
                    "flags" => "flags",
                    "playerLeft" => "left",
                    var other => other,
                });
            }
            Assert.Equal(expected, heard);
            foreach (var m in members) m.Dispose();
        }
    }
}
