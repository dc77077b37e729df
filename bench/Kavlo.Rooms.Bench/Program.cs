using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Kavlo.Platform.Embedded.Rooms;
using Kavlo.Platform.Net.Rooms;
using Kavlo.Platform.Rooms;
using Vesk.Connect;
using Vesk.Connect.Model;

namespace Kavlo.Rooms.Bench
{
    /// <summary>
    /// Rooms over loopback against a server in its own process.
    /// 1. A game record from one client's write to the other client's callback, beside a bare
    ///    WebSocket round trip to the same process (the two socket hops without rooms).
    /// 2. Many two-player matches, every client writing a record a second: lost and reordered
    ///    records, and the server's CPU and memory beside the same server idle.
    /// 3. "flood": idle connections against the cap, a match beside them (see <see cref="Flood"/>).
    /// Usage: Kavlo.Rooms.Bench [matches (1000)] [seconds (20)] [latency samples (2000)]
    ///        Kavlo.Rooms.Bench flood [connections (2000)] [cap (1000)]
    ///        Kavlo.Rooms.Bench idle SERVER connections [from-address] [seconds] [token-key]
    /// </summary>
    public static class Program
    {
        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

        public static async Task<int> Main(string[] args)
        {
            if (args.Length > 0 && args[0] == "flood")
                return await Flood.Run(args.Length > 1 ? int.Parse(args[1], Inv) : 2000, args.Length > 2 ? int.Parse(args[2], Inv) : 1000);
            if (args.Length > 2 && args[0] == "idle") return await Flood.Idle(args);
            int matches = args.Length > 0 ? int.Parse(args[0], Inv) : 1000;
            int seconds = args.Length > 1 ? int.Parse(args[1], Inv) : 20;
            int samples = args.Length > 2 ? int.Parse(args[2], Inv) : 2000;

            using var server = ServerProcess.Start();
            Console.WriteLine("server process " + server.Pid + " at " + server.Http);
            await Task.Delay(1000);
            var idle = await server.Sample(TimeSpan.FromSeconds(3));

            await Latency(server, samples);
            await Capacity(server, matches, seconds, idle);
            return 0;
        }

        static string Pct(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))].ToString("0.000", Inv);

        static async Task Latency(ServerProcess server, int samples)
        {
            // Baseline: a bare WebSocket round trip to the server's echo path.
            var echo = new ClientWebSocket();
            await echo.ConnectAsync(server.Echo, CancellationToken.None);
            var payload = Encoding.UTF8.GetBytes(new string('x', 600));
            var buffer = new byte[4096];
            var bare = new List<double>();
            for (int i = 0; i < samples + 100; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                await echo.SendAsync(payload, WebSocketMessageType.Text, true, CancellationToken.None);
                WebSocketReceiveResult r;
                do r = await echo.ReceiveAsync(buffer, CancellationToken.None); while (!r.EndOfMessage);
                if (i >= 100) bare.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                await Task.Delay(12);   // the same pace as the records below
            }
            await echo.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);

            // Rooms: the stream of one phone writes, the other phone's stream delivers.
            var (a, b) = await Pair(server, "lat");
            long sentAt = 0;
            var got = new SemaphoreSlim(0);
            var delays = new List<double>();
            b.Stream.ActualGameData.Subscribe(record =>
            {
                if (record == null || record.SenderID == b.Stream.SenderID) return;
                delays.Add(Stopwatch.GetElapsedTime(sentAt).TotalMilliseconds);
                got.Release();
            });
            var text = Kavlo.Rooms.Bench.Records.Sample;
            for (int i = 0; i < samples + 100; i++)
            {
                int echoes = a.Echoes;
                sentAt = Stopwatch.GetTimestamp();
                a.Stream.WriteGameData(text);
                if (!await got.WaitAsync(TimeSpan.FromSeconds(10))) throw new TimeoutException("a record was lost");
                SpinWait.SpinUntil(() => a.Echoes > echoes, 1000);
                // Under the server's flood limit per connection (a person plays far slower still).
                await Task.Delay(12);
            }
            var rooms = delays.Skip(100).OrderBy(x => x).ToList();
            bare.Sort();
            Console.WriteLine();
            Console.WriteLine($"latency over loopback, {samples} samples (ms)           p50      p90      p99      max");
            Console.WriteLine($"  game record, write -> other client's stream   {Pct(rooms, 0.5),7}  {Pct(rooms, 0.9),7}  {Pct(rooms, 0.99),7}  {rooms[^1].ToString("0.000", Inv),7}");
            Console.WriteLine($"  baseline: bare WebSocket echo round trip      {Pct(bare, 0.5),7}  {Pct(bare, 0.9),7}  {Pct(bare, 0.99),7}  {bare[^1].ToString("0.000", Inv),7}");
            Console.WriteLine($"  ratio p50 {(double.Parse(Pct(rooms, 0.5), Inv) / double.Parse(Pct(bare, 0.5), Inv)).ToString("0.00", Inv)}x, p99 {(double.Parse(Pct(rooms, 0.99), Inv) / double.Parse(Pct(bare, 0.99), Inv)).ToString("0.00", Inv)}x;"
                + $" record {Encoding.UTF8.GetByteCount(text)} bytes of JSON");
            a.Close();
            b.Close();
        }

        /// <summary>One phone's side: a stream over a WebSocket client that hands callbacks out as they arrive.</summary>
        internal sealed class Phone : IRoomServiceCallbacks
        {
            public readonly IRoomService Service;
            public readonly RoomStream Stream;
            public volatile int Echoes;
            public volatile bool Joined;
            public volatile bool Connected;
            public volatile bool Failed;

            public Phone(Uri gateway, string id, bool dispatchOnArrival)
            {
                Service = new RoomServiceClient(() => new WebSocketRoomTransport(gateway), dispatchOnArrival, () => Task.FromResult(ServerProcess.Token("account-" + id)));
                Service.AuthUserId = id;
                Service.AppVersion = "v1.0";
                Stream = new RoomStream(Service);
                Service.AddCallbackTarget(Stream);
                Service.AddCallbackTarget(this);
            }

            public void Close() => Stream.Disconnect();

            public void OnConnectedToMaster() => Connected = true;
            public void OnDisconnected(DisconnectCause cause) => Failed = true;
            public void OnCreatedRoom() { }
            public void OnCreateRoomFailed(short code, string message) => Failed = true;
            public void OnJoinedRoom() => Joined = true;
            public void OnJoinRandomFailed(short code, string message) => Failed = true;
            public void OnLeftRoom() { }
            public void OnMasterClientSwitched(RoomMember newMaster) { }
            public void OnPlayerEnteredRoom(RoomMember player) { }
            public void OnPlayerLeftRoom(RoomMember player) { }
            public void OnPlayerPropertiesUpdate(RoomMember player, IReadOnlyDictionary<string, object> changed) { }
            public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object> changed) => Echoes++;
            public void OnEvent(byte code, object content, int senderActor) { }
        }

        internal static async Task Wait(Func<bool> condition, string what, IEnumerable<Phone> pump = null)
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!condition())
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException(what);
                if (pump != null) foreach (var p in pump) p.Service.Service();
                await Task.Delay(1);
            }
        }

        internal static async Task<(Phone a, Phone b)> Pair(ServerProcess server, string name, bool dispatchOnArrival = true)
        {
            var a = new Phone(server.Gateway, name + "-a", dispatchOnArrival);
            var b = new Phone(server.Gateway, name + "-b", dispatchOnArrival);
            var both = new[] { a, b };
            foreach (var p in both) p.Stream.ConnectUsingSettings();
            await Wait(() => a.Connected && b.Connected, "connect " + name, dispatchOnArrival ? null : both);
            // The pair meets in a lobby of its own.
            a.Stream.CreateGame(2, "bench-" + name, true);
            await Wait(() => a.Joined, "create " + name, dispatchOnArrival ? null : both);
            b.Stream.SearchGame("bench-" + name);
            await Wait(() => b.Joined || b.Failed, "join " + name, dispatchOnArrival ? null : both);
            if (!b.Joined) throw new InvalidOperationException("join failed");
            return (a, b);
        }

        static async Task Capacity(ServerProcess server, int matches, int seconds, ServerProcess.Figures idle)
        {
            // Pairs meet through the lobby, as phones do: one creates a visible two-player room, the other joins at random.
            var phones = new List<Phone>();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < matches; i++)
            {
                var a = new Phone(server.Gateway, "m" + i + "-a", false);
                var b = new Phone(server.Gateway, "m" + i + "-b", false);
                phones.Add(a);
                phones.Add(b);
            }
            foreach (var p in phones) p.Stream.ConnectUsingSettings();
            await Wait(() => phones.All(p => p.Connected), "all connected", phones);
            for (int i = 0; i < phones.Count; i += 2) phones[i].Stream.CreateGame(2, "classic", true);
            await Wait(() => phones.Where((_, i) => i % 2 == 0).All(p => p.Joined), "all rooms made", phones);
            for (int i = 1; i < phones.Count; i += 2) phones[i].Stream.SearchGame("classic");
            await Wait(() => phones.Where((_, i) => i % 2 == 1).All(p => p.Joined || p.Failed), "all joined", phones);
            int seated = phones.Count(p => p.Joined);
            Console.WriteLine();
            Console.WriteLine($"{matches} matches: {phones.Count} clients connected and seated ({seated}) in {sw.Elapsed.TotalSeconds.ToString("0.0", Inv)} s");

            // Every client writes a numbered record once a second; the other checks the numbers.
            long lost = 0, reordered = 0, delivered = 0, written = 0;
            var last = new int[phones.Count];
            var delays = new List<double>[8];
            for (int k = 0; k < delays.Length; k++) delays[k] = new List<double>();
            for (int i = 0; i < phones.Count; i++)
            {
                int me = i;
                phones[i].Stream.ActualGameData.Subscribe(record =>
                {
                    if (record == null || record.SenderID == phones[me].Stream.SenderID) return;
                    var parts = record.GameData.Split('|');
                    int n = int.Parse(parts[0], Inv);
                    long at = long.Parse(parts[1], Inv);
                    if (n != last[me] + 1) { if (n <= last[me]) Interlocked.Increment(ref reordered); else Interlocked.Add(ref lost, n - last[me] - 1); }
                    last[me] = Math.Max(last[me], n);
                    Interlocked.Increment(ref delivered);
                    lock (delays[me % delays.Length]) delays[me % delays.Length].Add(Stopwatch.GetElapsedTime(at).TotalMilliseconds);
                });
            }
            var before = server.Now();
            var stop = DateTime.UtcNow.AddSeconds(seconds);
            var threads = new List<Thread>();
            var written_done = new Barrier(delays.Length);
            var counters = new int[phones.Count];
            for (int t = 0; t < delays.Length; t++)
            {
                int slice = t;
                var thread = new Thread(() =>
                {
                    // A game loop per slice of phones: pump, and write when a phone's second is due.
                    var mine = Enumerable.Range(0, phones.Count).Where(i => i % delays.Length == slice).ToArray();
                    var due = mine.Select(i => Stopwatch.GetTimestamp() + (long)(Stopwatch.Frequency * (i % 1000) / 1000.0)).ToArray();
                    while (DateTime.UtcNow < stop)
                    {
                        for (int k = 0; k < mine.Length; k++)
                        {
                            var phone = phones[mine[k]];
                            phone.Service.Service();
                            if (Stopwatch.GetTimestamp() >= due[k])
                            {
                                due[k] += Stopwatch.Frequency;
                                int n = ++counters[mine[k]];
                                phone.Stream.WriteGameData(n.ToString(Inv) + "|" + Stopwatch.GetTimestamp().ToString(Inv) + "|" + Records.Sample);
                                Interlocked.Increment(ref written);
                            }
                        }
                        Thread.Sleep(1);
                    }
                    // Drain what is still on its way, once every loop has stopped writing.
                    written_done.SignalAndWait();
                    var drainUntil = DateTime.UtcNow.AddSeconds(3);
                    while (DateTime.UtcNow < drainUntil)
                    {
                        foreach (var i in mine) phones[i].Service.Service();
                        Thread.Sleep(1);
                    }
                }) { IsBackground = true };
                threads.Add(thread);
                thread.Start();
            }
            foreach (var t in threads) t.Join();
            var after = server.Now();
            long undelivered = 0;
            for (int i = 0; i < phones.Count; i++) undelivered += counters[i ^ 1] - last[i];
            var stuck = Enumerable.Range(0, phones.Count).Where(i => counters[i ^ 1] != last[i]).Take(5)
                .Select(i => $"#{i} got {last[i]} of {counters[i ^ 1]} (in room {phones[i].Service.InRoom}, connected {phones[i].Service.IsConnectedAndReady})");
            if (undelivered > 0) Console.WriteLine("  not delivered at the end: " + undelivered + ": " + string.Join("; ", stuck));
            var load = ServerProcess.Between(before, after);
            var all = delays.SelectMany(d => d).OrderBy(x => x).ToList();
            // The last writes may still be in flight when the drain ends: count only what was missing before the last record seen.
            Console.WriteLine($"  {seconds} s at one record per client per second: {written} written, {delivered} delivered, {lost} lost, {reordered} reordered");
            if (all.Count > 0)
                Console.WriteLine($"  delivery under load (ms, includes the 1 ms client loop): p50 {Pct(all, 0.5)}  p99 {Pct(all, 0.99)}");
            Console.WriteLine($"  server process                   cpu (% of one core)   memory (MB, RSS)");
            Console.WriteLine($"    holding {matches} matches  {load.CpuPercent,14:0.0}       {after.RssMb,14:0}");
            Console.WriteLine($"    baseline: idle, no clients {idle.CpuPercent,14:0.0}       {idle.RssMb,14:0}");
            foreach (var p in phones) p.Close();
        }
    }
}
