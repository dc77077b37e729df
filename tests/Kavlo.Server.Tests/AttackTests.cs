using System.Net;
using Kavlo.Rooms;
using Kavlo.Server.Rooms;
using Kavlo.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Vesk.Connect;

namespace Kavlo.Server.Tests
{
    /// <summary>
    /// The server against what one attacking machine can do: floods of idle connections (caps set
    /// low, a real match playing beside them), connections that never say hello, and hellos that
    /// claim an identity that is not theirs.
    /// </summary>
    [Collection("servers")]
    public class AttackTests
    {
        const string Key = "AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh8=";

        static IPAddress Loopback(int n) => new IPAddress(new byte[] { 127, 0, 0, (byte)n });

        /// <summary>Opens connections from each address at once; each says hello (with a valid token unless silent) and then only reads.</summary>
        static async Task<List<(RawRoomSocket socket, Task<(bool welcomed, int? closedWith)> answer)>> Flood(RoomServer server, int[] addresses, int each, bool silent)
        {
            var opened = await Task.WhenAll(addresses.SelectMany(a => Enumerable.Range(0, each).Select(i => (a, i))).Select(async x =>
            {
                var socket = await RawRoomSocket.Open(server.Gateway, Loopback(x.a));
                string id = "flood-" + x.a + "-" + x.i;
                var answer = silent ? SilentAnswer(socket) : socket.Greet(id, server.Token("account-" + id));
                return (socket, answer);
            }));
            return opened.ToList();
        }

        static async Task<(bool, int?)> SilentAnswer(RawRoomSocket socket) => (false, await socket.ClosedWith());

        public static IEnumerable<object[]> Floods() => new[]
        {
            // what, settings, flood addresses, connections from each, silent, welcomed, refusals by close code
            new object[] { "from one address", new[] { "--Rooms:MaxConnections=100", "--Rooms:MaxConnectionsPerAddress=5" }, new[] { 2 }, 20, false, 5,
                new Dictionary<int, int> { [RoomCloseCodes.TooManyFromAddress] = 15 } },
            new object[] { "from many addresses", new[] { "--Rooms:MaxConnections=10", "--Rooms:MaxConnectionsPerAddress=4" }, new[] { 2, 3, 4, 5, 6, 7 }, 4, false, 8,
                new Dictionary<int, int> { [RoomCloseCodes.ServerFull] = 16 } },
            // The silent ones that got in are dropped once their hello time is up.
            new object[] { "that never say hello", new[] { "--Rooms:MaxConnections=10", "--Rooms:MaxConnectionsPerAddress=100", "--Rooms:HelloSeconds=1" }, new[] { 2 }, 20, true, 0,
                new Dictionary<int, int> { [RoomCloseCodes.ServerFull] = 12, [RoomCloseCodes.HelloTimeout] = 8 } },
        };

        [Theory]
        [MemberData(nameof(Floods))]
        public async Task A_flood_of_idle_connections_is_refused_past_the_caps_while_a_match_plays_on(
            string what, string[] settings, int[] addresses, int each, bool silent, int welcomed, Dictionary<int, int> refusals)
        {
            await using var server = await RoomServer.Start(null, settings);
            using var host = new TestHost();
            var (master, other) = OnlineMatchTests.Meet(host, RoomConnect.Create(server.NewClient()), RoomConnect.Create(server.NewClient()));

            var flood = await Flood(server, addresses, each, silent);
            // The whole game is played while the flood holds its connections.
            OnlineMatchTests.PlayToTheEnd(host, master, other);
            NetWait.Until(() => flood.All(f => f.answer.IsCompleted), () => { }, what + ": every flood connection is answered");

            var answers = flood.Select(f => f.answer.Result).ToList();
            Assert.True(welcomed == answers.Count(a => a.welcomed), what + ": welcomed " + answers.Count(a => a.welcomed));
            var closed = answers.Where(a => !a.welcomed).GroupBy(a => a.closedWith ?? 0).ToDictionary(g => g.Key, g => g.Count());
            Assert.Equal(refusals.OrderBy(r => r.Key), closed.OrderBy(r => r.Key));
            Assert.True(master.Room.IsConnected && other.Room.IsConnected, what + ": the match is still connected");

            // Once the flood lets go, the server takes connections again.
            foreach (var f in flood) f.socket.Dispose();
            var late = server.NewClient();
            late.AppVersion = "v1.0";
            late.ConnectUsingSettings();
            // The flood's seats are freed as the server sees each socket go, a moment after it went: a player
            // refused that moment as "full" tries again, as the game's client does.
            NetWait.Until(() => late.IsConnectedAndReady, () => { late.Service(); late.ConnectUsingSettings(); }, what + ": a new player gets in after the flood");
            late.Disconnect();
            master.Room.Disconnect();
            other.Room.Disconnect();
        }

        [Theory]
        [InlineData("203.0.113.7", "203.0.113.7")]
        [InlineData("::ffff:203.0.113.7", "203.0.113.7")]       // the same IPv4 host through a dual-stack socket
        [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::")]
        [InlineData("2001:db8:1:2::1", "2001:db8:1:2::")]       // another address of the same /64 counts the same
        public void One_host_counts_as_one_address_however_it_spells_it(string remote, string counted) =>
            Assert.Equal(IPAddress.Parse(counted), RoomConnectionLimits.PartitionOf(IPAddress.Parse(remote)));

        /// <summary>
        /// Sockets of one address that send their headers slowly (never reaching the gateway and its caps) are held
        /// only up to the address's cap: the rest are closed at once, not at Kestrel's headers time-out, and another
        /// address still gets in.
        /// </summary>
        [Fact]
        public async Task Sockets_of_one_address_that_trickle_their_headers_are_held_only_up_to_its_cap()
        {
            const int Cap = 20;
            await using var server = await RoomServer.Start(null, "--Rooms:MaxSocketsPerAddress=" + Cap);
            var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
            server.App.Services.GetRequiredService<ILoggerFactory>().AddProvider(new LinesLogger(lines));
            var slow = new List<System.Net.Sockets.Socket>();
            try
            {
                var ended = new List<Task>();
                for (int i = 0; i < 2 * Cap; i++)
                {
                    var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                    slow.Add(socket);
                    socket.Bind(new IPEndPoint(Loopback(2), 0));
                    // Done when the server closes it (an end, or a reset, which may come as soon as it is taken).
                    try
                    {
                        await socket.ConnectAsync(server.Gateway.Host, server.Gateway.Port);
                        await socket.SendAsync(System.Text.Encoding.ASCII.GetBytes("GET /rooms HTTP/1.1\r\nHost: x\r\n"));
                        ended.Add(socket.ReceiveAsync(new byte[64]));
                    }
                    catch (System.Net.Sockets.SocketException) { ended.Add(Task.CompletedTask); }
                }
                using var welcomed = await RawRoomSocket.Welcomed(server.Gateway, "beside", server.Token("account-beside"));
                NetWait.Until(() => ended.Count(t => t.IsCompleted) >= Cap, () => Thread.Sleep(10), "the sockets past the cap are closed");
                Assert.Equal(Cap, ended.Count(t => t.IsCompleted));
                NetWait.Until(() => lines.Any(l => l.Contains("closed a socket from 127.0.0.2 at once", StringComparison.Ordinal)), () => Thread.Sleep(10), "the refusals are logged");
            }
            finally
            {
                foreach (var socket in slow) socket.Dispose();
            }
        }

        [Fact]
        public async Task A_connection_that_starts_its_hello_and_never_ends_it_is_dropped_in_time()
        {
            await using var server = await RoomServer.Start(null, "--Rooms:HelloSeconds=1");
            using var slow = await RawRoomSocket.Open(server.Gateway);
            // The first half of a frame: the server must not wait for the rest for ever.
            await slow.Socket.SendAsync(System.Text.Encoding.UTF8.GetBytes("{\"op\":\"hel"), System.Net.WebSockets.WebSocketMessageType.Text, false, CancellationToken.None);
            Assert.Equal(RoomCloseCodes.HelloTimeout, await slow.ClosedWith());
        }

        [Fact]
        public async Task A_member_that_stops_reading_while_big_events_come_is_dropped_before_they_pile_up()
        {
            // Pings would drop it too, much later: the test must see the queue's own limit.
            await using var server = await RoomServer.Start(null, "--Rooms:KeepAliveSeconds=600");
            using var sink = await RawRoomSocket.Open(server.Gateway, receiveBuffer: 16 * 1024);
            Assert.True((await sink.Greet("sink", server.Token("account-sink"))).welcomed);
            await sink.Send("{\"op\":\"create\",\"name\":\"big\",\"max\":2,\"props\":{\"t\":\"big\"},\"lobbyKeys\":[\"t\"]}");
            Assert.Contains("\"ev\":\"joined\"", await sink.Next());

            using var source = await RawRoomSocket.Open(server.Gateway);
            Assert.True((await source.Greet("source", server.Token("account-source"))).welcomed);
            await source.Send("{\"op\":\"joinRandom\",\"filter\":{\"t\":\"big\"}}");
            Assert.Contains("\"ev\":\"joined\"", await source.Next());
            // Within the flood limit, but far more text than a reader that stopped may be owed.
            var big = "{\"op\":\"event\",\"code\":1,\"data\":\"" + new string('a', 60_000) + "\"}";
            for (int i = 0; i < RoomLimits.FloodBurst - 10; i++) await source.Send(big);
            string heard;
            do heard = await source.Next(); while (heard != null && !heard.Contains("\"ev\":\"playerLeft\""));
            Assert.NotNull(heard);
        }

        static string Forged(string account) =>
            new RoomTokens(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)).Issue(account);

        static string Expired(string account) =>
            new RoomTokens(Convert.FromBase64String(Key), () => DateTimeOffset.UtcNow.AddHours(-1)).Issue(account);

        public static IEnumerable<object[]> BadHellos() => new[]
        {
            new object[] { "no token", (Func<RoomServer, string>)(_ => null) },
            new object[] { "a token signed with another key", (Func<RoomServer, string>)(_ => Forged("account-x")) },
            new object[] { "an expired token", (Func<RoomServer, string>)(_ => Expired("account-x")) },
            new object[] { "a token cut short", (Func<RoomServer, string>)(s => s.Token("account-x")[..^4]) },
            new object[] { "text that is no token", (Func<RoomServer, string>)(_ => "a2Fiu.bGFi") },
        };

        [Theory]
        [MemberData(nameof(BadHellos))]
        public async Task A_hello_without_a_valid_room_token_is_refused(string what, Func<RoomServer, string> token)
        {
            await using var server = await RoomServer.Start(null, "--Rooms:TokenKey=" + Key);
            using var socket = await RawRoomSocket.Open(server.Gateway);
            var (welcomed, closedWith) = await socket.Greet("someone", token(server));
            Assert.False(welcomed, what);
            Assert.Equal(RoomCloseCodes.Unauthorized, closedWith);
        }

        [Fact]
        public async Task A_user_id_connected_under_one_account_is_refused_to_another_and_free_again_once_it_leaves()
        {
            await using var server = await RoomServer.Start();
            using var owner = await RawRoomSocket.Open(server.Gateway);
            Assert.True((await owner.Greet("phone-1", server.Token("account-1"))).welcomed);

            using var thief = await RawRoomSocket.Open(server.Gateway);
            Assert.Equal((false, (int?)RoomCloseCodes.Forbidden), await thief.Greet("phone-1", server.Token("account-2")));
            // The owner's connection is untouched.
            await owner.Send("{\"op\":\"ping\"}");
            Assert.Contains("\"ev\":\"pong\"", await owner.Next());

            // The same account may connect twice (a reconnection before the old connection dropped).
            using var again = await RawRoomSocket.Open(server.Gateway);
            Assert.True((await again.Greet("phone-1", server.Token("account-1"))).welcomed);

            owner.Dispose();
            again.Dispose();
            var deadline = DateTime.UtcNow + NetWait.Limit;
            while (true)
            {
                using var next = await RawRoomSocket.Open(server.Gateway);
                if ((await next.Greet("phone-1", server.Token("account-2"))).welcomed) break;
                if (DateTime.UtcNow > deadline) throw new TimeoutException("the id was never released");
                await Task.Delay(50);
            }
        }

        [SkippableFact]
        public async Task A_token_of_one_process_is_taken_by_another_with_the_same_key_and_the_id_stays_bound_across_them()
        {
            await using var first = await RoomServer.Start(null, TestRedis.NewCluster().Append("--Rooms:TokenKey=" + Key).ToArray());
            await using var second = await RoomServer.StartPeer(first, "--Rooms:TokenKey=" + Key);
            using var owner = await RawRoomSocket.Open(first.Gateway);
            Assert.True((await owner.Greet("phone-1", first.Token("account-1"))).welcomed);
            using var thief = await RawRoomSocket.Open(second.Gateway);
            Assert.Equal((false, (int?)RoomCloseCodes.Forbidden), await thief.Greet("phone-1", second.Token("account-2")));
            using var other = await RawRoomSocket.Open(second.Gateway);
            Assert.True((await other.Greet("phone-2", first.Token("account-2"))).welcomed);
        }

        [Fact]
        public async Task The_backend_issues_a_room_token_only_to_a_session_and_it_names_the_account()
        {
            await using var server = await RoomServer.Start();
            using var http = new HttpClient { BaseAddress = server.Http };
            var refused = await http.PostAsync(Kavlo.Backend.Wire.RoomTokenMessage.Path, new StringContent("{}", System.Text.Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);

            var backend = new Kavlo.Platform.Net.Backend.HttpGameBackend(server.Http);
            Assert.Null(await backend.GetRoomToken());
            // Asked for while the login is on its way (a game that searches at once): it waits for the session.
            var loggingIn = backend.LoginWithDevice(new Kavlo.Platform.Backend.BackendDevice { DeviceId = "device-1" }, true);
            var token = await backend.GetRoomToken();
            var login = await loggingIn;
            Assert.True(login.Ok);
            Assert.Equal(login.Result.PlayerId, server.App.Services.GetRequiredService<RoomTokens>().Verify(token));
            using var socket = await RawRoomSocket.Open(server.Gateway);
            Assert.True((await socket.Greet("phone-1", token)).welcomed);
        }

        public static IEnumerable<object[]> Leftovers() => new[]
        {
            // what, the requests of one round (from its number), the answer that ends a round
            new object[] { "searches with ever new filters", (Func<int, string[]>)(i => new[] { RawRoomSocket.Search("new-" + i) }), "joinRandomFailed" },
            new object[] { "rooms made in new lobbies and left", (Func<int, string[]>)(i => new[] { RawRoomSocket.Create("made-" + i, "made-" + i), "{\"op\":\"leave\"}" }), "left" },
        };

        /// <summary>
        /// What the server keeps for what a client names (lobbies by filter, rooms by name) goes once nothing is in it,
        /// while that client stays connected: not after Orleans' idle age of a quarter of an hour, in which a client
        /// could name millions.
        /// </summary>
        [Theory]
        [MemberData(nameof(Leftovers))]
        public async Task What_a_client_names_is_not_kept_once_it_is_empty(string what, Func<int, string[]> round, string answer)
        {
            const int Rounds = 100;
            await using var server = await RoomServer.Start(null);
            using var client = await RawRoomSocket.Welcomed(server.Gateway, "namer", server.Token("account-namer"));
            var management = server.App.Services.GetRequiredService<IGrainFactory>().GetGrain<Orleans.Runtime.IManagementGrain>(0);
            async Task<int> Kept()
            {
                var stats = await management.GetSimpleGrainStatistics();
                return stats.Where(s => s.GrainType.Contains("LobbyGrain", StringComparison.Ordinal) || s.GrainType.Contains("RoomGrain", StringComparison.Ordinal)).Sum(s => s.ActivationCount);
            }
            for (int i = 0; i < Rounds; i++)
            {
                foreach (var request in round(i)) Assert.True(await client.Send(request), what + ": the server closed");
                await client.NextEvent(answer);
            }
            var deadline = DateTime.UtcNow + NetWait.Limit;
            int kept;
            while ((kept = await Kept()) > 2)
            {
                Assert.True(DateTime.UtcNow < deadline, what + ": " + kept + " lobbies and rooms still kept");
                await Task.Delay(200);
            }
        }

        static string RoomProps(string key, int chars) => "{\"op\":\"rprops\",\"props\":{\"" + key + "\":\"" + new string('a', chars) + "\"}}";
        static string PlayerProps(string key, int chars) => "{\"op\":\"pprops\",\"props\":{\"" + key + "\":\"" + new string('a', chars) + "\"}}";
        static string ManyPlayerProps(string prefix, int keys) =>
            "{\"op\":\"pprops\",\"props\":{" + string.Join(",", Enumerable.Range(0, keys).Select(i => "\"" + prefix + i + "\":" + i)) + "}}";

        public static IEnumerable<object[]> Oversized() => new[]
        {
            // what, in a room with another member, the requests (the last is refused), the answer to it
            new object[] { "room properties past their bytes", true, new[] { RoomProps("a", 20_000), RoomProps("b", 20_000) }, "error" },
            new object[] { "player properties past their bytes", true, new[] { PlayerProps("a", 1500), PlayerProps("b", 1500) }, "error" },
            new object[] { "player properties past their keys", true, new[] { ManyPlayerProps("a", 30), ManyPlayerProps("b", 3) }, "error" },
            new object[] { "a nick name that makes the player too large", true, new[] { PlayerProps("a", 1400), "{\"op\":\"nick\",\"nick\":\"" + new string('<', 128) + "\"}" }, "error" },
            new object[] { "an event whose notice would pass a frame", true, new[] { "{\"op\":\"event\",\"code\":1,\"data\":\"" + new string('e', 65_400) + "\"}" }, "error" },
            new object[] { "a search filter past a lobby name's bytes", false, new[] { RawRoomSocket.Search(new string('f', 1100)) }, "joinRandomFailed" },
            new object[] { "a room listed under lobby properties past a lobby name's bytes", false, new[] { RawRoomSocket.Create("long-lobby", new string('f', 1100)) }, "createFailed" },
            new object[] { "a room made with properties past their bytes", false,
                new[] { "{\"op\":\"create\",\"name\":\"big-props\",\"max\":2,\"props\":{\"t\":\"x\",\"big\":\"" + new string('a', 29_000) + "\"},\"lobbyKeys\":[\"t\"]}" }, "createFailed" },
        };

        /// <summary>
        /// A request for more than the server keeps or passes on (room and player properties, events, lobby names) is
        /// refused to its writer with a reason, and logged; its connection, its room and the other member go on, and
        /// nothing over a frame reaches the other.
        /// </summary>
        [Theory]
        [MemberData(nameof(Oversized))]
        public async Task A_request_past_the_size_limits_is_refused_to_its_writer_and_logged(string what, bool inRoom, string[] requests, string answer)
        {
            await using var server = await RoomServer.Start(null, "--Logging:LogLevel:Kavlo.Rooms=Information");
            var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
            server.App.Services.GetRequiredService<ILoggerFactory>().AddProvider(new LinesLogger(lines));
            using var writer = await RawRoomSocket.Welcomed(server.Gateway, "writer", server.Token("account-writer"));
            using var other = await RawRoomSocket.Welcomed(server.Gateway, "other", server.Token("account-other"));
            if (inRoom)
            {
                await writer.Send(RawRoomSocket.Create("sized", "sized"));
                await writer.NextEvent("joined");
                await other.Send(RawRoomSocket.Search("sized"));
                await other.NextEvent("joined");
                await writer.NextEvent("entered");
            }
            foreach (var r in requests) Assert.True(await writer.Send(r), what + ": the server closed");
            const string Marker = "{\"op\":\"rprops\",\"props\":{\"marker\":1}}";
            if (inRoom) await writer.Send(Marker);
            else await writer.Send("{\"op\":\"ping\"}");
            string heard;
            while ((heard = await writer.NextOf(answer, "rprops", "pong")) != null && !heard.Contains("\"ev\":\"" + answer + "\"") && !heard.Contains("marker") && !heard.Contains("pong")) { }
            Assert.True(heard != null && heard.Contains("\"ev\":\"" + answer + "\"") && heard.Contains("\"code\":" + RoomErrors.TooLarge), what + ": heard " + (heard == null ? "a close" : heard.Substring(0, Math.Min(200, heard.Length))));
            NetWait.Until(() => lines.Any(l => l.Contains("refused a request of account account-writer")), () => { }, what + ": the refusal is logged");
            if (!inRoom) return;
            // The room goes on: the other hears the writer's next change, and nothing before it was over a frame.
            string got;
            while ((got = await other.Next()) != null && !got.Contains("marker"))
                Assert.True(System.Text.Encoding.UTF8.GetByteCount(got) <= RoomLimits.MaxFrameBytes && !got.Contains("\"ev\":\"event\""), what + ": the other got " + got.Length + " chars");
            Assert.NotNull(got);
        }

        [Fact]
        public async Task The_log_names_a_closed_connection_by_its_verified_account_never_by_the_id_it_claims()
        {
            await using var server = await RoomServer.Start(null, "--Logging:LogLevel:Kavlo.Rooms=Information");
            var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
            server.App.Services.GetRequiredService<ILoggerFactory>().AddProvider(new LinesLogger(lines));
            // A verified connection that breaks the protocol, and a refused one with someone else's id.
            using var verified = await RawRoomSocket.Open(server.Gateway);
            Assert.True((await verified.Greet("claimed-by-a", server.Token("account-a"))).welcomed);
            await verified.Send("{\"op\":");
            await verified.ClosedWith();
            using var refused = await RawRoomSocket.Open(server.Gateway);
            await refused.Greet("claimed-by-b", Forged("account-b"));
            NetWait.Until(() => lines.Count(l => l.Contains("closed a connection")) >= 2, () => { }, "both closes are logged");
            var closes = lines.Where(l => l.Contains("closed a connection")).ToList();
            Assert.Contains(closes, l => l.Contains("account-a"));
            Assert.DoesNotContain(closes, l => l.Contains("claimed-by") || l.Contains("account-b"));
        }

        internal sealed class LinesLogger : ILoggerProvider, ILogger
        {
            readonly System.Collections.Concurrent.ConcurrentQueue<string> _lines;
            public LinesLogger(System.Collections.Concurrent.ConcurrentQueue<string> lines) { _lines = lines; }
            public ILogger CreateLogger(string category) => this;
            public IDisposable BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel level) => true;
            public void Log<TState>(Microsoft.Extensions.Logging.LogLevel level, EventId id, TState state, Exception error, Func<TState, Exception, string> format) => _lines.Enqueue(format(state, error));
            public void Dispose() { }
        }
    }
}
