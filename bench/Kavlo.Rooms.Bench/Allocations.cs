using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Kavlo.Rooms.Bench
{
    /// <summary>
    /// "alloc [records per pair (400)] [pairs (50)]": the server in this process, bare sockets as clients (which allocate
    /// next to nothing once warm), and the bytes the process allocates per record written, with the types
    /// the runtime's allocation samples name most. A figure that does not move with the machine's load.
    /// </summary>
    static class Allocations
    {
        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

        sealed class Sampler : EventListener
        {
            public readonly Dictionary<string, long> Bytes = new Dictionary<string, long>();
            public volatile bool On;

            protected override void OnEventSourceCreated(EventSource source)
            {
                // The runtime's GC keyword at verbose: an allocation tick about every 100 KB, with its type.
                if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }

            protected override void OnEventWritten(EventWrittenEventArgs e)
            {
                if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
                int i = e.PayloadNames.IndexOf("TypeName");
                int a = e.PayloadNames.IndexOf("AllocationAmount64");
                if (i < 0) return;
                var name = e.Payload[i] as string ?? "?";
                long amount = a >= 0 ? Convert.ToInt64(e.Payload[a], Inv) : 100_000;
                lock (Bytes) Bytes[name] = Bytes.GetValueOrDefault(name) + amount;
            }
        }

        sealed class Client
        {
            public ClientWebSocket Socket = new ClientWebSocket();
            public readonly byte[] Buffer = new byte[1 << 16];

            public async Task<string> Receive()
            {
                int n = 0;
                ValueWebSocketReceiveResult r;
                do
                {
                    r = await Socket.ReceiveAsync(Buffer.AsMemory(n), CancellationToken.None);
                    n += r.Count;
                } while (!r.EndOfMessage);
                return Encoding.UTF8.GetString(Buffer, 0, n);
            }

            // Reads one frame without making anything of it.
            public async ValueTask Skip()
            {
                ValueWebSocketReceiveResult r;
                do r = await Socket.ReceiveAsync(Buffer.AsMemory(), CancellationToken.None); while (!r.EndOfMessage);
            }

            public Task Send(string text) => Socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);
        }

        public static async Task<int> Run(int records, int pairs)
        {
            var app = Kavlo.Server.ServerHost.Build(new[]
            {
                "--urls", "http://127.0.0.1:0", "--Rooms:SiloPort=" + ServerProcess.FreePort(), "--Rooms:GatewayPort=" + ServerProcess.FreePort(),
                "--Backend:Sqlite=" + Path.Combine(Path.GetTempPath(), "kavlo-alloc-" + Guid.NewGuid().ToString("N") + ".db"),
                "--Logging:LogLevel:Default=Warning", "--Rooms:RequireToken=false", "--Rooms:MaxConnectionsPerAddress=100000"
            });
            await app.StartAsync();
            var http = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.First());
            var gateway = new Uri("ws://" + http.Authority + "/rooms");
            using var sampler = new Sampler();

            var writers = new List<Client>();
            var readers = new List<Client>();
            for (int p = 0; p < pairs; p++)
            {
                var a = new Client();
                var b = new Client();
                await a.Socket.ConnectAsync(gateway, CancellationToken.None);
                await b.Socket.ConnectAsync(gateway, CancellationToken.None);
                await a.Send("{\"op\":\"hello\",\"user\":\"alloc-a" + p + "\",\"app\":\"v1.0\",\"game\":\"v1.0\",\"props\":{}}");
                await b.Send("{\"op\":\"hello\",\"user\":\"alloc-b" + p + "\",\"app\":\"v1.0\",\"game\":\"v1.0\",\"props\":{}}");
                await a.Receive();
                await b.Receive();
                await a.Send("{\"op\":\"create\",\"name\":\"alloc-room-" + p + "\",\"max\":2,\"visible\":true,\"open\":true,\"props\":{},\"lobbyProps\":[]}");
                var joined = await a.Receive();
                if (!joined.Contains("\"joined\"", StringComparison.Ordinal)) throw new InvalidOperationException("create: " + joined);
                await b.Send("{\"op\":\"joinRandom\",\"filter\":{},\"max\":2}");
                joined = await b.Receive();
                if (!joined.Contains("\"joined\"", StringComparison.Ordinal)) throw new InvalidOperationException("join: " + joined);
                await a.Receive();   // entered
                writers.Add(a);
                readers.Add(b);
            }

            // A record as the game's stream writes it: compressed bytes and an id, as room properties.
            var data = Convert.ToBase64String(Kavlo.Foundation.Lzf.Compress(Encoding.UTF8.GetBytes(Records.Sample)));
            var frames = Enumerable.Range(0, 16).Select(i => Encoding.UTF8.GetBytes(
                "{\"op\":\"rprops\",\"props\":{\"[sys][game_data]\":{\"$b\":\"" + data + "\"},\"[sys][game_data_id]\":\"" + Guid.NewGuid() + "\"}}")).ToArray();

            async Task Round(int count)
            {
                var pace = Stopwatch.StartNew();
                for (int i = 0; i < count; i++)
                {
                    // Each connection under its flood limit (a hundred a second).
                    while (pace.Elapsed.TotalMilliseconds < 12.0 * i) await Task.Delay(1);
                    var frame = frames[i % frames.Length];
                    for (int p = 0; p < pairs; p++) await writers[p].Socket.SendAsync(frame, WebSocketMessageType.Text, true, CancellationToken.None);
                    // The writer hears its own change, the other member the record.
                    for (int p = 0; p < pairs; p++)
                    {
                        await writers[p].Skip();
                        await readers[p].Skip();
                    }
                }
            }

            await Round(Math.Max(200, records / 2));   // warm: tiers compiled, pools filled
            GC.Collect();
            sampler.On = true;
            long before = GC.GetTotalAllocatedBytes(true);
            int gen0 = GC.CollectionCount(0);
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var sw = Stopwatch.StartNew();
            await Round(records);
            sw.Stop();
            long allocated = GC.GetTotalAllocatedBytes(true) - before;
            sampler.On = false;
            var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
            long total = (long)records * pairs;
            Console.WriteLine($"{total} records ({pairs} pair(s), one frame at a time each, {frames[0].Length} bytes a frame), server and bare clients in one process:");
            Console.WriteLine($"  allocated {(allocated / (double)total).ToString("0", Inv)} bytes per record; {GC.CollectionCount(0) - gen0} gen0 collections;"
                + $" {(1e6 * used.TotalSeconds / total).ToString("0.0", Inv)} us cpu and {(1e6 * sw.Elapsed.TotalSeconds / total).ToString("0.0", Inv)} us wall per record (both sides)");
            Console.WriteLine("  sampled allocations by type (bytes per record):");
            lock (sampler.Bytes)
                foreach (var t in sampler.Bytes.OrderByDescending(x => x.Value).Take(25))
                    Console.WriteLine($"    {(t.Value / (double)total),8:0}  {t.Key}");
            foreach (var c in writers.Concat(readers)) c.Socket.Abort();
            await app.StopAsync();
            return 0;
        }
    }
}
