/*
 * Runs a RoomServer in a test and drives it in two ways: through raw ClientWebSocket helpers that
 * can send what a real client would not, and through IRoomService clients made by the server. The
 * raw path goes Open, then SendText or SendBytes, then Receive or ClosedBy, and it checks the JSON
 * answers and close codes. The client path waits with NetWait.Until while calling Service, and a
 * Probe registered as callback target collects what the client was told. Several tests combine
 * both, so a raw socket misbehaves or goes silent while ordinary clients show what other players
 * notice.
 */
using System.Net.WebSockets;
using System.Text;
using Kavlo.Platform.Rooms;
using Kavlo.Rooms;

namespace Kavlo.Server.Tests
{
    /// <summary>The WebSocket gateway against bad clients, and the client when the server goes away.</summary>
    [Collection("servers")]
    public class GatewayTests
    {
        /// <summary>
        /// Connects a raw socket. With hello true it also completes the handshake, so the caller
        /// can send room requests at once; with false nothing has been sent yet and the first
        /// message is the caller's own.
        /// </summary>
        static async Task<ClientWebSocket> Open(RoomServer server, bool hello = true)
        {
            var socket = new ClientWebSocket();
            await socket.ConnectAsync(server.Gateway, CancellationToken.None);
            if (hello)
            {
                await SendText(socket, "{\"op\":\"hello\",\"user\":\"raw\",\"token\":\"" + server.Token("raw-account") + "\",\"app\":\"v1.0\",\"game\":\"v1.0\"}");
                // Reading the welcome here also takes it off the socket, so the caller's next
                // Receive returns the answer to its own request.
                Assert.Contains("\"ev\":\"welcome\"", await Receive(socket));
            }
            return socket;
        }

        /// <summary>Sends one text message of these fragments' bytes as they stand (the client checks nothing it sends).</summary>
        static async Task SendBytes(ClientWebSocket socket, params byte[][] fragments)
        {
            // Only the last fragment carries the end-of-message flag, so two arrays arrive as one
            // message in two frames. That lets a case put its bad bytes in a later frame than the
            // valid start.
            for (int i = 0; i < fragments.Length; i++)
                await socket.SendAsync(fragments[i], WebSocketMessageType.Text, i == fragments.Length - 1, CancellationToken.None);
        }

        static Task SendText(ClientWebSocket socket, string text) =>
            socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

        /// <summary>
        /// Gathers frames until the end of a message and returns its text, or null when the server
        /// sent a close frame. A message must fit in the 131072-byte buffer.
        /// </summary>
        static async Task<string> Receive(ClientWebSocket socket)
        {
            // One deadline covers the whole message, not each frame. When it passes, the receive
            // throws a cancellation and the test fails instead of hanging.
            using var timeout = new CancellationTokenSource(NetWait.Limit);
            var buffer = new byte[1 << 17];
            int length = 0;
            WebSocketReceiveResult result;
            do
            {
                // Each frame is written after the bytes already held. Decoding waits until the
                // loop ends, so a character split between frames is still read correctly.
                result = await socket.ReceiveAsync(new ArraySegment<byte>(buffer, length, buffer.Length - length), timeout.Token);
                length += result.Count;
            } while (!result.EndOfMessage);
            return result.MessageType == WebSocketMessageType.Close ? null : Encoding.UTF8.GetString(buffer, 0, length);
        }

        /// <summary>Reads until the server closes; the close status it gave.</summary>
        static async Task<WebSocketCloseStatus?> ClosedBy(ClientWebSocket socket)
        {
            // A socket that is no longer open has nothing left to read, so the stored status is
            // returned. The flood case needs this: it has already read up to the close before the
            // test asks again.
            if (socket.State != WebSocketState.Open) return socket.CloseStatus;
            try
            {
                // Messages ahead of the close are thrown away. A timeout in Receive is a
                // cancellation, not a WebSocketException, so a server that never closes fails the
                // test here.
                while (await Receive(socket) != null) { }
            }
            catch (WebSocketException) { }
            // A connection that broke without a close frame leaves this null, which matches no
            // expected status.
            return socket.CloseStatus;
        }

        /// <summary>
        /// Rows for the theory below: a name used in failure messages, the misbehaviour to run on a
        /// socket already in a room, and the close status the server must give.
        /// </summary>
        public static IEnumerable<object[]> BadClients() => new[]
        {
            new object[] { "malformed JSON", (Func<ClientWebSocket, Task>)(s => SendText(s, "{\"op\":")), WebSocketCloseStatus.PolicyViolation },
            new object[] { "unknown operation", (Func<ClientWebSocket, Task>)(s => SendText(s, "{\"op\":\"shutdown\"}")), WebSocketCloseStatus.PolicyViolation },
            new object[] { "oversized frame", (Func<ClientWebSocket, Task>)(s => SendText(s, "{\"op\":\"ping\",\"x\":\"" + new string('a', RoomLimits.MaxFrameBytes + 10) + "\"}")), WebSocketCloseStatus.MessageTooBig },
            // 0xC3 opens a two-byte sequence that 0x28 does not continue.
            new object[] { "text that is not UTF-8", (Func<ClientWebSocket, Task>)(s => SendBytes(s, new byte[] { (byte)'{', 0xC3, 0x28, (byte)'}' })), WebSocketCloseStatus.InvalidPayloadData },
            new object[] { "text whose last character is cut short", (Func<ClientWebSocket, Task>)(s => SendBytes(s, new byte[] { (byte)'{', 0xE2, 0x82 })), WebSocketCloseStatus.InvalidPayloadData },
            // A UTF-16 surrogate written as UTF-8, in the second of two fragments.
            new object[] { "text with a surrogate, in fragments", (Func<ClientWebSocket, Task>)(s => SendBytes(s, Encoding.UTF8.GetBytes("{\"op\":\"ping\",\"x\":\""), new byte[] { 0xED, 0xA0, 0x80, (byte)'"', (byte)'}' })), WebSocketCloseStatus.InvalidPayloadData },
            new object[] { "binary frame", (Func<ClientWebSocket, Task>)(s => s.SendAsync(new byte[] { 1, 2, 3 }, WebSocketMessageType.Binary, true, CancellationToken.None)), WebSocketCloseStatus.InvalidMessageType },
            new object[] { "flood", (Func<ClientWebSocket, Task>)(async s =>
                {
                    // Read while flooding: the answers and the close frame must get through even when a
                    // busy machine makes the server slow to write them.
                    var closed = ClosedBy(s);
                    // The count bounds the loop if the server never closes; the reader's
                    // completion ends it early once the close has arrived.
                    for (int i = 0; i < RoomLimits.FloodBurst * 50 && !closed.IsCompleted; i++)
                    {
                        // The server may close between the loop's check and this send. A send
                        // failing for that reason is the expected end of the flood, so it only
                        // stops the loop.
                        try { await SendText(s, "{\"op\":\"ping\"}"); }
                        catch (Exception e) when (e is WebSocketException || e is InvalidOperationException || e is ObjectDisposedException) { break; }
                    }
                    // A WebSocket allows one outstanding receive at a time, so this reader must
                    // finish before the test calls ClosedBy on the same socket.
                    await closed;
                }), WebSocketCloseStatus.PolicyViolation },
        };

        [Theory]
        [MemberData(nameof(BadClients))]
        public async Task A_bad_client_is_closed_and_the_other_rooms_go_on(string what, Func<ClientWebSocket, Task> misbehave, WebSocketCloseStatus expected)
        {
            await using var server = await RoomServer.Start();
            // A healthy pair in its own room.
            var a = server.NewClient();
            var b = server.NewClient();
            // Filled by b's Probe with event contents; the last check looks here for a's message.
            var heard = new List<object>();
            b.AddCallbackTarget(new Probe(events: heard));
            foreach (var (c, id) in new[] { (a, "a"), (b, "b") })
            {
                c.AuthUserId = id;
                c.AppVersion = "v1.0";
                c.ConnectUsingSettings();
                NetWait.Until(() => c.IsConnectedAndReady, c.Service, id + " connects");
            }
            // The property is also listed for the lobby, so b's search on t = x can find this
            // room. With two places, b fills it.
            a.CreateRoom("healthy", new RoomOptions { MaxPlayers = 2, CustomRoomProperties = { ["t"] = "x" }, CustomRoomPropertiesForLobby = new[] { "t" } });
            NetWait.Until(() => a.InRoom, a.Service, "a makes its room");
            b.JoinRandomRoom(new Dictionary<string, object> { ["t"] = "x" }, 0);
            NetWait.Until(() => b.InRoom, b.Service, "b joins");

            var bad = await Open(server);
            await SendText(bad, "{\"op\":\"create\",\"name\":\"bad-room\",\"max\":2}");
            // Waits until the bad client is really a room member, so its removal happens beside a
            // live room and not before it has joined anything.
            Assert.Contains("\"ev\":\"joined\"", await Receive(bad));
            await misbehave(bad);
            // Arguments are evaluated left to right, so ClosedBy has finished before the message
            // reads CloseStatus and a failure shows the status actually received.
            Assert.True(expected == await ClosedBy(bad), what + ": closed with " + bad.CloseStatus);

            // The content names the case, for example "after flood". Both clients are serviced in
            // the wait, since a has to send and b has to receive.
            a.RaiseEvent(1, "after " + what);
            NetWait.Until(() => heard.Contains("after " + what), () => { a.Service(); b.Service(); }, "the healthy room still works");
            Assert.True(b.InRoom);
            a.Disconnect();
            b.Disconnect();
        }

        [Fact]
        public async Task A_client_that_stops_answering_is_dropped_and_its_room_hears_it_left()
        {
            // A one-second keep-alive makes the server notice the silence within the test's wait.
            await using var server = await RoomServer.Start(null, "--Rooms:KeepAliveSeconds=1");
            var silent = await Open(server);
            await SendText(silent, "{\"op\":\"create\",\"name\":\"r\",\"max\":2,\"props\":{\"t\":\"x\"},\"lobbyKeys\":[\"t\"]}");
            // The last read on this socket. From here no receive is pending, and ClientWebSocket
            // handles incoming pings only during a receive.
            Assert.Contains("\"ev\":\"joined\"", await Receive(silent));
            var b = server.NewClient();
            b.AppVersion = "v1.0";
            b.ConnectUsingSettings();
            NetWait.Until(() => b.IsConnectedAndReady, b.Service, "b connects");
            b.JoinRandomRoom(new Dictionary<string, object> { ["t"] = "x" }, 0);
            NetWait.Until(() => b.InRoom, b.Service, "b joins");
            // Confirms both members are counted first, so the later count of 1 can only mean that
            // one left.
            Assert.Equal(2, b.CurrentRoom.PlayerCount);

            // The silent client never reads again, so it never answers a ping.
            NetWait.Until(() => b.CurrentRoom.PlayerCount == 1, b.Service, "the silent client is dropped");
            // The silent client created the room, so b being master shows the role passed on when
            // it was dropped.
            Assert.True(b.IsMasterClient);
            b.Disconnect();
            silent.Abort();
        }

        [Fact]
        public async Task Requests_before_hello_are_refused()
        {
            await using var server = await RoomServer.Start();
            var socket = await Open(server, hello: false);
            await SendText(socket, "{\"op\":\"joinRandom\",\"filter\":{}}");
            // ClosedBy skips any text sent first, so this checks only how the connection ends.
            Assert.Equal(WebSocketCloseStatus.PolicyViolation, await ClosedBy(socket));
        }

        [Fact]
        public async Task Two_searches_at_the_same_moment_meet_in_one_room()
        {
            // A long window: the second search must come while the first is creating, however slow this machine is.
            var server = await RoomServer.Start(null, "--Rooms:CreateWindowSeconds=30");
            try
            {
                var options = new RoomOptions
                {
                    MaxPlayers = 2, PublishUserId = true,
                    CustomRoomProperties = new Dictionary<string, object> { ["t"] = "classic" },
                    CustomRoomPropertiesForLobby = new[] { "t" },
                };
                var filter = new Dictionary<string, object> { ["t"] = "classic" };
                var (a, heardA) = Searcher(server, "a");
                var (b, heardB) = Searcher(server, "b");
                Action both = () => { a.Service(); b.Service(); };

                a.JoinRandomRoom(filter, 0);
                // Once a has been told there is no room, the server expects a to create one, and
                // b's search below falls inside that window.
                NetWait.Until(() => heardA.Contains("joinRandomFailed"), both, "a finds no room");
                // b searches before a's room exists: without the lobby's memory it would make a room of its own.
                b.JoinRandomRoom(filter, 0);
                a.CreateRoom("room-a", options);
                NetWait.Until(() => b.InRoom, both, "b joins");
                Assert.Equal("room-a", b.CurrentRoom.Name);
                // Being in room-a is not enough: b must have got there from its single search,
                // without first being told that it failed.
                Assert.DoesNotContain("joinRandomFailed", heardB);
                // CurrentRoom can still be null when this wait begins; the comparison is then
                // false and the wait goes on.
                NetWait.Until(() => a.CurrentRoom?.Players.Count == 2, both, "a sees b");
            }
            finally { await server.DisposeAsync(); }
        }

        /// <summary>
        /// Returns a client that is already connected, with its own list of callback names, so the
        /// two searchers' calls can be told apart.
        /// </summary>
        static (IRoomService client, List<string> heard) Searcher(RoomServer server, string user)
        {
            var client = server.NewClient();
            var heard = new List<string>();
            client.AddCallbackTarget(new Probe(calls: heard));
            client.AuthUserId = user;
            client.AppVersion = "v1.0";
            client.ConnectUsingSettings();
            NetWait.Until(() => client.IsConnectedAndReady, client.Service, user + " connects");
            return (client, heard);
        }

        [Fact]
        public async Task When_the_server_stops_the_client_sees_a_disconnection()
        {
            // Held without await using because the test itself disposes the server midway, while
            // the client is connected.
            var server = await RoomServer.Start();
            var client = server.NewClient();
            var probe = new Probe();
            client.AddCallbackTarget(probe);
            client.AppVersion = "v1.0";
            client.ConnectUsingSettings();
            NetWait.Until(() => client.IsConnectedAndReady, client.Service, "connects");
            await server.DisposeAsync();
            NetWait.Until(() => probe.Disconnected != null, client.Service, "the drop is seen");
            Assert.False(client.IsConnectedAndReady);

            // Nobody listens there now: connecting fails, it does not hang.
            probe.Disconnected = null;
            // The field was cleared just above; otherwise the next wait would pass at once on the
            // cause left by the first drop.
            client.ConnectUsingSettings();
            NetWait.Until(() => probe.Disconnected != null, client.Service, "the failed connection is seen");
            Assert.Equal(DisconnectCause.ServerUnreachable, probe.Disconnected);
        }

        /// <summary>Records what a client hears: event contents, the calls a search makes, the last disconnection.</summary>
        sealed class Probe : IRoomServiceCallbacks
        {
            /// <summary>
            /// Either list may be null, and that kind of callback is then not recorded.
            /// </summary>
            readonly List<object> _events;
            readonly List<string> _calls;
            /// <summary>
            /// Null until a disconnection is heard. Later ones overwrite it, and a test may reset
            /// it to wait for the next.
            /// </summary>
            public DisconnectCause? Disconnected;
            public Probe(List<object> events = null, List<string> calls = null) { _events = events; _calls = calls; }
            void Heard(string call) => _calls?.Add(call);
            public void OnEvent(byte code, object content, int senderActor) => _events?.Add(content);
            public void OnDisconnected(DisconnectCause cause) { Disconnected = cause; Heard("disconnected"); }
            public void OnJoinRandomFailed(short code, string message) => Heard("joinRandomFailed");
            public void OnJoinedRoom() => Heard("joined");
            public void OnCreatedRoom() => Heard("created");
            public void OnCreateRoomFailed(short code, string message) => Heard("createFailed");
            /// <summary>
            /// The remaining callbacks do nothing, because the tests read those changes from the
            /// client's own state.
            /// </summary>
            public void OnConnectedToMaster() { }
            public void OnLeftRoom() { }
            public void OnMasterClientSwitched(RoomMember newMaster) { }
            public void OnPlayerEnteredRoom(RoomMember player) { }
            public void OnPlayerLeftRoom(RoomMember player) { }
            public void OnPlayerPropertiesUpdate(RoomMember player, IReadOnlyDictionary<string, object> changed) { }
            public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object> changed) { }
        }
    }
}
