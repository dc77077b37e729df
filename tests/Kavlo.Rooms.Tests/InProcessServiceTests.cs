/*
 * Drives room clients against a server in the same process and compares the callbacks they hear,
 * in order, with what is expected. Requests go to the server when they are made, but a client
 * hears answers and notices only when its own Service() is called, so each test chooses who is
 * pumped and when. Most tests get connected clients from Client() and read the log that Calls
 * keeps. The protocol and flood tests go below the client and send raw text through a transport,
 * with Sink as the listener.
 */
using Kavlo.Platform.Embedded.Rooms;
using Kavlo.Platform.Rooms;

namespace Kavlo.Rooms.Tests
{
    /// <summary>The protocol client against the in-process server: the calls and callbacks the connector relies on.</summary>
    public class InProcessServiceTests
    {
        /// <summary>
        /// Writes each callback as one short line in the order of arrival, so that a test can
        /// compare whole sequences and not just single events.
        /// </summary>
        sealed class Calls : IRoomServiceCallbacks
        {
            public readonly List<string> Log = new List<string>();
            public DisconnectCause Cause;
            public void OnConnectedToMaster() => Log.Add("connected");
            public void OnDisconnected(DisconnectCause cause) { Cause = cause; Log.Add("disconnected"); }
            public void OnCreatedRoom() => Log.Add("created");
            public void OnCreateRoomFailed(short code, string message) => Log.Add("createFailed " + code);
            public void OnJoinedRoom() => Log.Add("joined");
            public void OnJoinRandomFailed(short code, string message) => Log.Add("joinRandomFailed " + code);
            public void OnLeftRoom() => Log.Add("left");
            public void OnMasterClientSwitched(RoomMember newMaster) => Log.Add("master " + newMaster?.UserId);
            public void OnPlayerEnteredRoom(RoomMember player) => Log.Add("entered " + player.UserId);
            public void OnPlayerLeftRoom(RoomMember player) => Log.Add("playerLeft " + player.UserId);
            public void OnPlayerPropertiesUpdate(RoomMember player, IReadOnlyDictionary<string, object> changed) => Log.Add("pprops " + player.UserId);
            public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object> changed) => Log.Add("rprops " + string.Join(",", changed.Keys));
            public void OnEvent(byte code, object content, int senderActor) => Log.Add("event " + code + " " + content);
        }

        /// <summary>
        /// xUnit makes a new instance for each case, so rooms, the clock and the Accepting switch
        /// never carry over from one test to another.
        /// </summary>
        readonly InProcessRoomServer _server = new InProcessRoomServer();

        (IRoomService service, Calls calls) Client(string user)
        {
            // The callback target is added before connecting so that "connected" is not missed.
            // ConnectUsingSettings only starts the connection; the Service call completes it, so
            // each log returned here already begins with "connected".
            var s = _server.CreateClient();
            var c = new Calls();
            s.AddCallbackTarget(c);
            s.AuthUserId = user;
            s.AppVersion = "v1.0";
            Assert.True(s.ConnectUsingSettings());
            s.Service();
            Assert.True(s.IsConnectedAndReady);
            Assert.Equal(user, s.LocalPlayer.UserId);
            return (s, c);
        }

        /// <summary>
        /// A two-seat room whose "t" property is also shown to the lobby, which is what the Classic
        /// filter is matched against.
        /// </summary>
        static RoomOptions Two() => new RoomOptions
        {
            MaxPlayers = 2, PublishUserId = true,
            CustomRoomProperties = new Dictionary<string, object> { ["t"] = "classic" },
            CustomRoomPropertiesForLobby = new[] { "t" },
        };

        static readonly Dictionary<string, object> Classic = new Dictionary<string, object> { ["t"] = "classic" };

        [Fact]
        public void A_random_join_without_rooms_fails_then_a_created_room_is_found_and_the_master_moves()
        {
            var (a, ca) = Client("a");
            var (b, cb) = Client("b");
            // A size of 0 asks for no particular size: the same call by b below finds a room for
            // two.
            Assert.True(a.JoinRandomRoom(Classic, 0));
            a.Service();
            Assert.Equal("joinRandomFailed " + RoomErrors.NoMatchFound, ca.Log.Last());
            Assert.True(a.CreateRoom("room-1", Two()));
            a.Service();
            // The literal 4 pins the value of NoMatchFound as well as the order. The creator hears
            // both "created" and "joined".
            Assert.Equal(new[] { "connected", "joinRandomFailed 4", "created", "joined" }, ca.Log);
            Assert.True(a.IsMasterClient);

            Assert.True(b.JoinRandomRoom(Classic, 0));
            b.Service();
            // b's join is complete after b.Service(), but a learns of it only when a is pumped
            // too.
            a.Service();
            Assert.Equal("room-1", b.CurrentRoom.Name);
            Assert.Equal(new[] { "a", "b" }, b.CurrentRoom.Players.Select(p => p.UserId));
            Assert.Equal("entered b", ca.Log.Last());

            b.SetRoomProperties(new Dictionary<string, object> { ["x"] = new byte[] { 1, 2 } });
            // Sent after the property change, so a must hear the two in that order. b doesn't hear
            // its own event, which is why its log still ends with the property change.
            b.RaiseEvent(2, "hi");
            a.Service();
            b.Service();
            Assert.Equal(new byte[] { 1, 2 }, a.CurrentRoom.CustomProperties["x"]);
            Assert.Equal(new[] { "rprops x", "event 2 hi" }, ca.Log.TakeLast(2));
            Assert.Equal("rprops x", cb.Log.Last());   // the writer hears its own change

            a.LeaveRoom();
            a.Service();
            b.Service();
            Assert.False(a.InRoom);
            Assert.Equal("left", ca.Log.Last());
            // The member's leaving is told before the new master, so a handler of the second
            // callback already knows that a is gone.
            Assert.Equal(new[] { "playerLeft a", "master b" }, cb.Log.TakeLast(2));
            Assert.True(b.IsMasterClient);
        }

        [Fact]
        public void A_full_or_hidden_room_is_not_handed_out()
        {
            var (a, _) = Client("a");
            a.CreateRoom("r", Two());
            a.Service();
            // One of the two seats is still free and the filter matches, so only the hiding makes
            // b's join fail.
            a.SetRoomVisible(false);
            var (b, cb) = Client("b");
            b.JoinRandomRoom(Classic, 0);
            b.Service();
            Assert.Equal("joinRandomFailed 4", cb.Log.Last());
        }

        /// <summary>
        /// Each text breaks the protocol in another way: it is no JSON, it names an unknown
        /// operation, or it says hello a second time on a connection that has already done so.
        /// </summary>
        [Theory]
        [InlineData("not json")]
        [InlineData("{\"op\":\"teleport\"}")]
        [InlineData("{\"op\":\"hello\",\"app\":\"v1.0\",\"game\":\"v1.0\"}")]
        public void A_connection_that_breaks_the_protocol_is_closed_and_other_rooms_go_on(string bad)
        {
            var (a, ca) = Client("a");
            var (b, cb) = Client("b");
            a.CreateRoom("r", Two());
            a.Service();
            b.JoinRandomRoom(Classic, 0);
            b.Service();

            // A bare transport is used because the test needs to send exact text, including text
            // that is no valid request.
            var transport = _server.CreateTransport();
            var listener = new Sink();
            transport.Open(listener);
            Assert.True(InProcessRoomServer.SendRaw(transport, "{\"op\":\"hello\",\"app\":\"v1.0\",\"game\":\"v1.0\"}"));
            Assert.True(InProcessRoomServer.SendRaw(transport, "{\"op\":\"create\",\"name\":\"other\",\"max\":2}"));
            // False tells that the connection did not survive this message; the two valid ones
            // before it returned true.
            Assert.False(InProcessRoomServer.SendRaw(transport, bad));
            Assert.Contains(listener.Texts, t => t.Contains("\"ev\":\"error\""));
            Assert.True(listener.Closed);
            Assert.Null(_server.Cluster.FindRoom("other"));   // its room ended with it

            // a and b share room "r" on the same server, so their event getting through shows that
            // only the offending connection was ended.
            a.RaiseEvent(1, "still here");
            b.Service();
            Assert.Equal("event 1 still here", cb.Log.Last());
        }

        [Fact]
        public void A_flood_closes_the_connection()
        {
            // The clock stands still, so no allowance can come back with time and the count below
            // is exact.
            double now = 0;
            _server.Clock = () => now;
            var transport = _server.CreateTransport();
            transport.Open(new Sink());
            Assert.True(InProcessRoomServer.SendRaw(transport, "{\"op\":\"hello\",\"app\":\"v1.0\",\"game\":\"v1.0\"}"));
            // Starts at 1 because the hello counts too, and the ping that is refused is not
            // counted. With a burst of 5, the hello and four pings would pass and the next ping
            // would fail.
            int sent = 1;
            while (InProcessRoomServer.SendRaw(transport, "{\"op\":\"ping\"}")) sent++;
            Assert.Equal(RoomLimits.FloodBurst, sent);
        }

        [Fact]
        public void A_server_that_cannot_be_reached_and_a_dropped_connection_end_in_a_disconnection()
        {
            _server.Accepting = false;
            // Built by hand because Client() asserts that the connection succeeds.
            var s = _server.CreateClient();
            var c = new Calls();
            s.AddCallbackTarget(c);
            s.ConnectUsingSettings();
            s.Service();
            Assert.Equal((DisconnectCause.ServerUnreachable, false), (c.Cause, s.IsConnectedAndReady));

            _server.Accepting = true;
            var (a, ca) = Client("a");
            a.CreateRoom("r", Two());
            a.Service();
            _server.DropAll();
            // The drop happens on the server; the client learns of it, and leaves its room, at its
            // next Service call.
            a.Service();
            Assert.Equal((DisconnectCause.ConnectionLost, false, false), (ca.Cause, a.IsConnectedAndReady, a.InRoom));
            Assert.Equal(0, _server.Cluster.RoomCount);
        }

        [Fact]
        public void After_a_disconnect_nothing_of_the_old_connection_arrives()
        {
            var (a, ca) = Client("a");
            a.CreateRoom("r", Two());
            // There is no Service call after CreateRoom, so its answers are still waiting when the
            // connection ends. They must be dropped: the log below holds the two connects and no
            // "created" or "joined".
            a.Disconnect();
            Assert.True(a.ConnectUsingSettings());
            a.Service();
            Assert.Equal(new[] { "connected", "connected" }, ca.Log);
            Assert.False(a.InRoom);
        }

        /// <summary>
        /// Keeps the raw texts the server sends and notes a close from either side, whatever the
        /// reason.
        /// </summary>
        sealed class Sink : IRoomTransportListener
        {
            public readonly List<string> Texts = new List<string>();
            public bool Closed;
            public void OnOpened() { }
            public void OnMessage(string text) => Texts.Add(text);
            public void OnClosed(bool opened, bool byServer, string reason) => Closed = true;
        }
    }
}
