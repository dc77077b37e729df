using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;

namespace Kavlo.Rooms.Bench
{
    /// <summary>
    /// Idle connections against the server's cap, as an attacker holds them: a handshake, one hello,
    /// then only answering pings. Prints what the server took and refused (by close status), its
    /// memory per connection taken, and whether a match playing beside them got every record.
    /// </summary>
    static class Flood
    {
        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

        /// <summary>How the connections of one flood ended up.</summary>
        sealed class Tally
        {
            public int Welcomed;
            public int Broken;
            public readonly ConcurrentDictionary<int, int> Refused = new ConcurrentDictionary<int, int>();
            public override string ToString() =>
                Welcomed + " welcomed, refused: " + (Refused.IsEmpty ? "none" : string.Join(", ", Refused.OrderBy(r => r.Key).Select(r => r.Value + " with " + r.Key)))
                + (Broken > 0 ? ", " + Broken + " broken off" : "");
        }

        /// <summary>Opens <paramref name="count"/> connections (a few hundred at a time) and holds them until <paramref name="stop"/>.</summary>
        static async Task<Tally> Hold(Uri gateway, int count, IPAddress from, Func<int, string> token, string prefix, CancellationToken stop, List<Task> holding)
        {
            var tally = new Tally();
            var gate = new SemaphoreSlim(256);
            var answered = new List<Task>();
            for (int i = 0; i < count; i++)
            {
                await gate.WaitAsync();
                int n = i;
                var first = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                answered.Add(first.Task);
                // A few hundred handshakes at a time; each connection is held on after its answer.
                _ = first.Task.ContinueWith(_ => gate.Release(), TaskScheduler.Default);
                holding.Add(Task.Run(() => One(gateway, from, prefix + n, token?.Invoke(n), tally, first, stop)));
            }
            await Task.WhenAll(answered);
            return tally;
        }

        static async Task One(Uri gateway, IPAddress from, string user, string token, Tally tally, TaskCompletionSource first, CancellationToken stop)
        {
            using var handler = new SocketsHttpHandler
            {
                ConnectCallback = async (context, cancel) =>
                {
                    var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                    try
                    {
                        if (from != null) socket.Bind(new IPEndPoint(from, 0));
                        await socket.ConnectAsync(context.DnsEndPoint, cancel);
                        return new NetworkStream(socket, ownsSocket: true);
                    }
                    catch { socket.Dispose(); throw; }
                },
            };
            using var ws = new ClientWebSocket();
            ws.Options.KeepAliveInterval = Timeout.InfiniteTimeSpan;   // only answers the server's pings
            bool welcomed = false;
            try
            {
                using var connect = CancellationTokenSource.CreateLinkedTokenSource(stop);
                connect.CancelAfter(TimeSpan.FromSeconds(60));
                await ws.ConnectAsync(gateway, new HttpMessageInvoker(handler, false), connect.Token);
                var hello = "{\"op\":\"hello\",\"user\":\"" + user + "\"" + (token == null ? "" : ",\"token\":\"" + token + "\"") + ",\"app\":\"v1.0\",\"game\":\"v1.0\"}";
                try { await ws.SendAsync(Encoding.UTF8.GetBytes(hello), WebSocketMessageType.Text, true, stop); }
                catch (WebSocketException) { }
                var buffer = new byte[512];
                while (!stop.IsCancellationRequested)
                {
                    var r = await ws.ReceiveAsync(buffer, stop);
                    if (r.MessageType == WebSocketMessageType.Close) break;
                    if (!welcomed && Encoding.UTF8.GetString(buffer, 0, r.Count).Contains("\"welcome\"", StringComparison.Ordinal))
                    {
                        welcomed = true;
                        Interlocked.Increment(ref tally.Welcomed);
                        first.TrySetResult();
                    }
                }
                if (!welcomed && ws.CloseStatus != null) tally.Refused.AddOrUpdate((int)ws.CloseStatus, 1, (_, v) => v + 1);
                else if (!welcomed) Interlocked.Increment(ref tally.Broken);
            }
            catch (Exception e) when (e is WebSocketException || e is OperationCanceledException || e is HttpRequestException || e is IOException)
            {
                if (!welcomed && !stop.IsCancellationRequested) Interlocked.Increment(ref tally.Broken);
            }
            finally { first.TrySetResult(); }
        }

        /// <summary>
        /// "flood [connections] [cap]": a server of this benchmark with that cap, a match beside the flood,
        /// the server's memory before and while it holds the flood.
        /// </summary>
        public static async Task<int> Run(int connections, int cap)
        {
            using var server = ServerProcess.Start(new[] { "--Rooms:MaxConnections=" + cap });
            Console.WriteLine("server process " + server.Pid + " at " + server.Http + ", cap " + cap + " connections; flood of " + connections);
            await Task.Delay(1000);
            var (a, b) = await Program.Pair(server, "beside");
            int written = 0, got = 0, outOfOrder = 0;
            b.Stream.ActualGameData.Subscribe(record =>
            {
                if (record == null || record.SenderID == b.Stream.SenderID) return;
                int n = int.Parse(record.GameData.Split('|')[0], Inv);
                if (n != got + 1) outOfOrder++;
                got = Math.Max(got, n);
            });
            using var stopMatch = new CancellationTokenSource();
            var match = Task.Run(async () =>
            {
                while (!stopMatch.IsCancellationRequested)
                {
                    a.Stream.WriteGameData((++written).ToString(Inv) + "|" + Records.Sample);
                    await Task.Delay(50);
                }
            });
            var idle = await server.Sample(TimeSpan.FromSeconds(2));

            using var stop = new CancellationTokenSource();
            var holding = new List<Task>();
            var sw = Stopwatch.StartNew();
            var tally = await Hold(server.Gateway, connections, IPAddress.Loopback, n => ServerProcess.Token("flood-account-" + n), "flood-", stop.Token, holding);
            Console.WriteLine($"  {connections} idle connections opened in {sw.Elapsed.TotalSeconds.ToString("0.0", Inv)} s: {tally}");
            await Task.Delay(TimeSpan.FromSeconds(5));   // held a while, pings answered
            var held = server.Now();
            bool up = !server.HasExited;
            stopMatch.Cancel();
            await match;
            await Program.Wait(() => got >= written || server.HasExited, "the match's last records");
            double perConnection = tally.Welcomed > 0 ? (held.RssMb - idle.RssMb) * 1024 / tally.Welcomed : 0;
            Console.WriteLine($"  server up: {up}; memory (MB, RSS): {idle.RssMb:0} with the match alone, {held.RssMb:0} holding {tally.Welcomed} connections: {perConnection.ToString("0.0", Inv)} KB per connection held");
            Console.WriteLine($"  the match beside the flood: {written} records written, {got} delivered, {written - got} lost, {outOfOrder} out of order");
            stop.Cancel();
            await Task.WhenAll(holding);
            a.Close();
            b.Close();
            return up && got == written ? 0 : 1;
        }

        /// <summary>
        /// "idle URL connections [from-address] [seconds] [token-key-base64] [account-prefix]": holds connections to a
        /// server run by hand (several of these at once make the flood of many processes); with the server's key, each
        /// hello carries a valid token, of the account prefix + n ("account-" + the user id unless given).
        /// </summary>
        public static async Task<int> Idle(string[] args)
        {
            var gateway = Kavlo.Platform.Net.Rooms.WebSocketRoomTransport.GatewayOf(args[1]);
            int count = int.Parse(args[2], Inv);
            var from = args.Length > 3 ? IPAddress.Parse(args[3]) : null;
            int seconds = args.Length > 4 ? int.Parse(args[4], Inv) : 30;
            var tokens = args.Length > 5 ? new Kavlo.Server.Rooms.RoomTokens(Convert.FromBase64String(args[5])) : null;
            using var stop = new CancellationTokenSource();
            var holding = new List<Task>();
            var sw = Stopwatch.StartNew();
            string prefix = "idle-" + (from?.ToString() ?? "any") + "-";
            string accounts = args.Length > 6 ? args[6] : "account-" + prefix;
            var tally = await Hold(gateway, count, from, tokens == null ? null : n => tokens.Issue(accounts + n), prefix, stop.Token, holding);
            Console.WriteLine($"{count} connections from {from?.ToString() ?? "any address"} answered in {sw.Elapsed.TotalSeconds.ToString("0.0", Inv)} s: {tally}");
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            int stillOpen = holding.Count(t => !t.IsCompleted);
            Console.WriteLine($"after {seconds} s: {stillOpen} still held open");
            stop.Cancel();
            await Task.WhenAll(holding);
            return 0;
        }
    }
}
