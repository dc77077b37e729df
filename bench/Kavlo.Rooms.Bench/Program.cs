using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Kavlo.Rooms.Client;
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
    /// 2. Many two-player matches, every client writing a record a second, the clients in processes
    ///    of their own: lost and reordered records, delivery times, and the servers' CPU (per match,
    ///    per record beside the echo's per message) and memory beside the same server idle.
    /// Usage: Kavlo.Rooms.Bench [matches (1000)] [seconds (20)] [latency samples (2000)] [server processes (1)]
    ///   Several server processes cluster through Redis: KAVLO_TEST_REDIS (HOST:PORT), else a
    ///   redis-server of its own on a free port.
    /// 3. "flood": idle connections against the cap, a match beside them (see <see cref="Flood"/>).
    ///        Kavlo.Rooms.Bench flood [connections (2000)] [cap (1000)]
    ///        Kavlo.Rooms.Bench idle SERVER connections [from-address] [seconds] [token-key]
    ///        Kavlo.Rooms.Bench alloc [records per pair (400)] [pairs (50)]   (see <see cref="Allocations"/>)
    ///        Kavlo.Rooms.Bench failover [matches (500)]   (see <see cref="Failover"/>)
    ///   KAVLO_BENCH_SERVER_LOG=DIR keeps each server process's log there.
    /// </summary>
    public static class Program
    {
        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

        public static async Task<int> Main(string[] args)
        {
            if (args.Length > 0 && args[0] == "--worker") return await Worker(args);
            if (args.Length > 2 && args[0] == "--echo") return await ServerProcess.RunEcho(int.Parse(args[1], Inv), args[2] == "inline");
            if (args.Length > 0 && args[0] == "flood")
                return await Flood.Run(args.Length > 1 ? int.Parse(args[1], Inv) : 2000, args.Length > 2 ? int.Parse(args[2], Inv) : 1000);
            if (args.Length > 2 && args[0] == "idle") return await Flood.Idle(args);
            if (args.Length > 0 && args[0] == "alloc")
                return await Allocations.Run(args.Length > 1 ? int.Parse(args[1], Inv) : 400, args.Length > 2 ? int.Parse(args[2], Inv) : 50);
            if (args.Length > 0 && args[0] == "failover") return await Failover.Run(args.Length > 1 ? int.Parse(args[1], Inv) : 500);
            int matches = args.Length > 0 ? int.Parse(args[0], Inv) : 1000;
            int seconds = args.Length > 1 ? int.Parse(args[1], Inv) : 20;
            int samples = args.Length > 2 ? int.Parse(args[2], Inv) : 2000;
            int serverCount = args.Length > 3 ? int.Parse(args[3], Inv) : 1;
            // A client process holds at most this many matches: each may open only so many sockets, and
            // one process's collector, pausing all of its clients, must not be what the delivery times show.
            int workers = Math.Max(1, (matches + MatchesPerClientProcess - 1) / MatchesPerClientProcess);

            using var redis = serverCount > 1 ? RedisProcess.Find() : null;
            // Room for every client of the run on any one process, and the latency pair.
            var cluster = new[] { "--Rooms:MaxConnections=" + (2 * matches + 100).ToString(Inv) };
            if (redis != null)
                cluster = cluster.Concat(new[] { "--Rooms:Clustering=redis", "--Rooms:Redis=" + redis.Address, "--Rooms:ClusterId=bench-" + Guid.NewGuid().ToString("N") }).ToArray();
            var servers = new List<ServerProcess>();
            try
            {
                for (int i = 0; i < serverCount; i++)
                {
                    servers.Add(ServerProcess.Start(cluster, echo: i == 0));
                    Console.WriteLine("server process " + servers[i].Pid + " at " + servers[i].Http);
                }
                await Task.Delay(1000);
                var idle = await servers[0].Sample(TimeSpan.FromSeconds(3));

                await Latency(servers[0], samples);
                await Capacity(servers, matches, seconds, workers, idle);
            }
            finally
            {
                foreach (var s in servers) s.Dispose();
            }
            return 0;
        }

        static async Task<(double us, double switches)> EchoCpu(ServerProcess server, bool inline, byte[] payload, byte[] buffer)
        {
            const int Burst = 20000;
            using var echo = new ClientWebSocket();
            await echo.ConnectAsync(inline ? server.EchoInline : server.Echo, CancellationToken.None);
            for (int i = 0; i < 100; i++) await EchoOnce(echo, payload, buffer);
            var idleFrom = server.EchoNow(inline);
            await Task.Delay(1000);
            var echoIdle = ServerProcess.Between(idleFrom, server.EchoNow(inline));
            var echoBefore = server.EchoNow(inline);
            for (int i = 0; i < Burst; i++) await EchoOnce(echo, payload, buffer);
            var echoLoad = ServerProcess.Between(echoBefore, server.EchoNow(inline));
            await echo.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
            return (1e6 * Math.Max(0, echoLoad.CpuSeconds - echoIdle.CpuSeconds / echoIdle.WallSeconds * echoLoad.WallSeconds) / Burst,
                (double)echoLoad.Switches / Burst);
        }

        static async Task EchoOnce(ClientWebSocket echo, byte[] payload, byte[] buffer)
        {
            await echo.SendAsync(payload, WebSocketMessageType.Text, true, CancellationToken.None);
            WebSocketReceiveResult r;
            do r = await echo.ReceiveAsync(buffer, CancellationToken.None); while (!r.EndOfMessage);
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
            // The echo's CPU per message, warm and busy (back to back), above its idle: as it is, and with the
            // server's inline socket settings.
            (EchoCpuPerMessageUs, EchoSwitchesPerMessage) = await EchoCpu(server, inline: false, payload, buffer);
            (EchoInlineCpuPerMessageUs, EchoInlineSwitchesPerMessage) = await EchoCpu(server, inline: true, payload, buffer);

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
            public volatile bool OtherLeft;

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
            public void OnPlayerLeftRoom(RoomMember player) => OtherLeft = true;
            public void OnPlayerPropertiesUpdate(RoomMember player, IReadOnlyDictionary<string, object> changed) { }
            public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object> changed) => Echoes++;
            public void OnEvent(byte code, object content, int senderActor) { }
        }

        internal static async Task Wait(Func<bool> condition, string what, IEnumerable<Phone> pump = null, int seconds = 60)
        {
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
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

        /// <summary>
        /// Many matches, their clients in worker processes of their own (a process holds only so many
        /// sockets, and the clients' loops must not share the server's cores unseen).
        /// </summary>
        static async Task Capacity(List<ServerProcess> servers, int matches, int seconds, int workers, ServerProcess.Figures idle)
        {
            var sw = Stopwatch.StartNew();
            var dir = Directory.CreateTempSubdirectory("kavlo-rooms-bench-clients").FullName;
            var gateways = string.Join(",", servers.Select(s => s.Gateway.ToString()));
            var procs = new List<Process>();
            int per = (matches + workers - 1) / workers;
            for (int w = 0, first = 0; first < matches; w++, first += per)
            {
                var info = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
                // A collection pauses all of a process's clients at once, and its delivery times with them: a young
                // generation large enough that collections come seldom (what survives one, and so its pause, stays as small).
                info.Environment["DOTNET_GCgen0size"] = ClientGen0Size;
                foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "Kavlo.Rooms.Bench.dll"), "--worker",
                             first.ToString(Inv), Math.Min(per, matches - first).ToString(Inv), seconds.ToString(Inv), gateways, Path.Combine(dir, "w" + w) })
                    info.ArgumentList.Add(a);
                procs.Add(Process.Start(info));
            }
            async Task<string> Line(Process p, string what)
            {
                var line = await p.StandardOutput.ReadLineAsync();
                if (line == null) throw new InvalidOperationException("a client process ended before " + what);
                return line;
            }
            int seated = 0;
            foreach (var p in procs) seated += int.Parse((await Line(p, "seating")).Split(' ')[1], Inv);
            Console.WriteLine();
            Console.WriteLine($"{matches} matches on {servers.Count} server process(es), clients in {procs.Count} processes: {matches * 2} clients connected, {seated} seated, in {sw.Elapsed.TotalSeconds.ToString("0.0", Inv)} s");

            var before = servers.Select(s => s.Now()).ToList();
            foreach (var p in procs) { p.StandardInput.WriteLine("go"); p.StandardInput.Flush(); }
            long written = 0, delivered = 0, lost = 0, reordered = 0, undelivered = 0;
            double clientCpu = 0, clientPause = 0, clientWall = 0, clientCollections = 0;
            foreach (var p in procs)
            {
                var f = (await Line(p, "its result")).Split(' ').Skip(1).Select(x => double.Parse(x, Inv)).ToArray();
                written += (long)f[0]; delivered += (long)f[1]; lost += (long)f[2]; reordered += (long)f[3]; undelivered += (long)f[4];
                clientCpu += f[5]; clientPause = Math.Max(clientPause, f[6] / f[7]); clientWall = Math.Max(clientWall, f[7]);
                clientCollections = Math.Max(clientCollections, f[8] / f[7]);
            }
            var after = servers.Select(s => s.Now()).ToList();
            foreach (var p in procs) { p.StandardInput.WriteLine("bye"); p.StandardInput.Flush(); p.WaitForExit(30000); }
            var all = new List<double>();
            for (int w = 0; w < procs.Count; w++)
            {
                var bytes = File.ReadAllBytes(Path.Combine(dir, "w" + w));
                for (int i = 0; i + 8 <= bytes.Length; i += 8) all.Add(BitConverter.ToDouble(bytes, i));
            }
            all.Sort();
            try { Directory.Delete(dir, true); } catch (Exception) { }

            var loads = before.Zip(after, ServerProcess.Between).ToList();
            double cpu = loads.Sum(l => l.CpuSeconds), wall = loads.Max(l => l.WallSeconds);
            double aboveIdle = Math.Max(0, cpu - servers.Count * idle.CpuSeconds / idle.WallSeconds * wall);
            if (undelivered > 0) Console.WriteLine("  not delivered at the end: " + undelivered);
            Console.WriteLine($"  {seconds} s at one record per client per second: {written} written, {delivered} delivered, {lost} lost, {reordered} reordered");
            if (all.Count > 0)
                Console.WriteLine($"  delivery under load (ms, includes the 1 ms client loop): p50 {Pct(all, 0.5)}  p99 {Pct(all, 0.99)}  max {all[^1].ToString("0.0", Inv)}");
            Console.WriteLine($"  server processes                 cpu (% of one core)   memory (MB, RSS)");
            for (int i = 0; i < servers.Count; i++)
                Console.WriteLine($"    #{i + 1} holding its share     {loads[i].CpuPercent,14:0.0}       {after[i].RssMb,14:0}");
            Console.WriteLine($"    baseline: idle, no clients {idle.CpuPercent,14:0.0}       {idle.RssMb,14:0}");
            Console.WriteLine($"  server cpu per match {(1e6 * cpu / wall / matches).ToString("0.0", Inv)} us/s; per delivered record {(delivered > 0 ? 1e6 * cpu / delivered : 0).ToString("0.0", Inv)} us"
                + $", above idle {(delivered > 0 ? 1e6 * aboveIdle / delivered : 0).ToString("0.0", Inv)} us");
            Console.WriteLine($"    baseline: the bare echo's cpu per message, above idle {EchoCpuPerMessageUs.ToString("0.0", Inv)} us"
                + $"; with inline sockets {EchoInlineCpuPerMessageUs.ToString("0.0", Inv)} us");
            Console.WriteLine($"  server threads switched per delivered record {(delivered > 0 ? (double)loads.Sum(l => l.Switches) / delivered : 0).ToString("0.00", Inv)}"
                + $"; the bare echo's per message {EchoSwitchesPerMessage.ToString("0.00", Inv)}, with inline sockets {EchoInlineSwitchesPerMessage.ToString("0.00", Inv)}");
            // The clients' own share of the times above: their cores, and the collector's pauses (all of a process's clients wait).
            Console.WriteLine($"  client processes: {(clientCpu / clientWall).ToString("0.0", Inv)} cores in all; the most paused by its collector {(100 * clientPause).ToString("0.0", Inv)}% of the time"
                + $", {clientCollections.ToString("0.0", Inv)} collections a second");
        }

        static double EchoCpuPerMessageUs, EchoInlineCpuPerMessageUs, EchoSwitchesPerMessage, EchoInlineSwitchesPerMessage;
        const string ClientGen0Size = "0x8000000";   // 128 MB
        const int MatchesPerClientProcess = 1000;

        /// <summary>A client process: its slice of the matches, seated, then writing once told.</summary>
        static async Task<int> Worker(string[] args)
        {
            int first = int.Parse(args[1], Inv), matches = int.Parse(args[2], Inv), seconds = int.Parse(args[3], Inv);
            var gateways = args[4].Split(',').Select(g => new Uri(g)).ToArray();
            string delaysFile = args[5];
            // Pairs meet through the lobby, as phones do: one creates a visible two-player room, the other
            // joins at random, on another server process when there are several.
            var phones = new List<Phone>();
            string lobby = "classic-" + first.ToString(Inv);
            for (int k = 0; k < matches; k++)
            {
                int i = first + k;
                phones.Add(new Phone(gateways[i % gateways.Length], "m" + i + "-a", false));
                phones.Add(new Phone(gateways[(i / gateways.Length) % gateways.Length], "m" + i + "-b", false));
            }
            // Connect in waves: a burst of thousands of handshakes at once is not what a server meets.
            for (int i = 0; i < phones.Count; i += 500)
            {
                var wave = phones.Skip(i).Take(500).ToList();
                foreach (var p in wave) p.Stream.ConnectUsingSettings();
                await Wait(() => wave.All(p => p.Connected), "connected", phones);
            }
            for (int i = 0; i < phones.Count; i += 2) phones[i].Stream.CreateGame(2, lobby, true);
            await Wait(() => phones.Where((_, i) => i % 2 == 0).All(p => p.Joined), "all rooms made", phones);
            for (int i = 1; i < phones.Count; i += 2) phones[i].Stream.SearchGame(lobby);
            await Wait(() => phones.Where((_, i) => i % 2 == 1).All(p => p.Joined || p.Failed), "all joined", phones);
            Console.WriteLine("seated " + phones.Count(p => p.Joined).ToString(Inv));

            // Keep pumping while the others seat, so pings are answered.
            var go = Task.Run(() => Console.In.ReadLine());
            while (!go.IsCompleted)
            {
                foreach (var p in phones) p.Service.Service();
                await Task.Delay(5);
            }

            var cpuAtGo = Process.GetCurrentProcess().TotalProcessorTime;
            int collectionsAtGo = GC.CollectionCount(0);
            var pauseAtGo = GC.GetTotalPauseDuration();
            var wallAtGo = Stopwatch.StartNew();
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
                    // "n|timestamp|record", read in place.
                    var text = record.GameData.AsSpan();
                    int bar = text.IndexOf('|');
                    int n = int.Parse(text[..bar], provider: Inv);
                    text = text[(bar + 1)..];
                    long at = long.Parse(text[..text.IndexOf('|')], provider: Inv);
                    if (n != last[me] + 1) { if (n <= last[me]) Interlocked.Increment(ref reordered); else Interlocked.Add(ref lost, n - last[me] - 1); }
                    last[me] = Math.Max(last[me], n);
                    Interlocked.Increment(ref delivered);
                    lock (delays[me % delays.Length]) delays[me % delays.Length].Add(Stopwatch.GetElapsedTime(at).TotalMilliseconds);
                });
            }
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
            long undelivered = 0;
            for (int i = 0; i < phones.Count; i++) undelivered += counters[i ^ 1] - last[i];
            using (var f = File.Create(delaysFile))
                foreach (var d in delays.SelectMany(x => x)) f.Write(BitConverter.GetBytes(d));
            var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuAtGo;
            var pause = GC.GetTotalPauseDuration() - pauseAtGo;
            Console.WriteLine(string.Join(" ", new object[] { "result", written, delivered, lost, reordered, undelivered,
                cpu.TotalSeconds, pause.TotalSeconds, wallAtGo.Elapsed.TotalSeconds, GC.CollectionCount(0) - collectionsAtGo }.Select(x => Convert.ToString(x, Inv))));
            Console.In.ReadLine();
            foreach (var p in phones) p.Close();
            return 0;
        }
    }
}
