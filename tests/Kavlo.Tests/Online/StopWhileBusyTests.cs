/*
 * Stops the room client in the middle of a delivery and checks that nothing leaks out afterwards.
 * One theory runs each entry of Stops by name and fails on any error logged meanwhile. The
 * threaded cases build a RoomServiceClient over FeedTransport, whose own thread keeps pushing
 * frames while the test thread disconnects; Watch notes callbacks that come too late. The other
 * cases use a matched pair from RoomPairTest, where LeavingClient leaves inside a callback and
 * LateClient, registered after it, must then hear nothing.
 */
using System.Collections.Concurrent;
using System.Text;
using Kavlo.Platform.Rooms;
using Kavlo.Presentation.Game.Services;
using Kavlo.Rooms;
using Kavlo.Rooms.Client;
using Kavlo.Runtime;
using Vesk.Connect;
using Vesk.Connect.Model;

namespace Kavlo.Tests.Online
{
    /// <summary>
    /// The room client stopped while it is busy handing out room traffic: from another thread, or
    /// from inside a callback. Every stop ends cleanly: nothing throws, no room callback follows
    /// once the disconnect has returned, and the stream holds no state of the room it left.
    /// </summary>
    public class StopWhileBusyTests : RoomPairTest
    {
        /// <summary>
        /// The names are the theory's data and the failure text; the actions take the test instance
        /// because the table is static. A new case needs only an entry here.
        /// </summary>
        static readonly Dictionary<string, Action<StopWhileBusyTests>> Stops = new()
        {
            ["disconnect on another thread while records stream in"] = t => t.StopFromAnotherThread(reconnect: false),
            ["disconnect and connect again on another thread while records stream in"] = t => t.StopFromAnotherThread(reconnect: true),
            ["a client leaves as a record reaches it"] = t => t.LeaveInsideARecord(),
            ["a client leaves as the other player leaves and the master moves"] = t => t.LeaveAsTheMasterMoves(),
        };

        public static TheoryData<string> Cases => new TheoryData<string>(Stops.Keys);

        [Theory]
        [MemberData(nameof(Cases))]
        public void A_stop_while_the_room_client_is_busy_ends_cleanly(string stop)
        {
            // Error lines may be logged from the feeder thread as well as this one, hence the
            // concurrent queue.
            var errors = new ConcurrentQueue<string>();
            Log.Sink sink = (level, line) => { if (level >= LogLevel.Error) errors.Enqueue(line); };
            Log.AddSink(sink);
            // The sink is removed even when a case throws; otherwise it would go on collecting
            // lines from later tests.
            try { Stops[stop](this); }
            finally { Log.RemoveSink(sink); }
            Assert.True(errors.IsEmpty, "logged: " + string.Join("\n", errors.Take(3)));
        }

        /// <summary>
        /// Whether the stop falls inside a delivery depends on thread timing, so the case is
        /// repeated with fresh objects to meet many interleavings.
        /// </summary>
        const int Iterations = 150;

        /// <summary>The bench's shape: callbacks run on the transport's thread as frames arrive.</summary>
        void StopFromAnotherThread(bool reconnect)
        {
            for (int i = 0; i < Iterations; i++)
            {
                var feed = new FeedTransport();
                var again = new FeedTransport();
                // The factory lambda captures this variable, not its present value, so assigning
                // it later changes which transport the client is given.
                var next = feed;
                var service = new RoomServiceClient(() => next, dispatchOnArrival: true);
                var stream = new RoomStream(service);
                var watch = new Watch();
                service.AddCallbackTarget(stream);
                service.AddCallbackTarget(watch);
                service.AuthUserId = "me";
                int delivered = 0;
                // Runs on the feeder thread while the test thread polls the count, so both sides
                // use atomic access.
                stream.ActualGameData.Subscribe(r => { if (r != null) Interlocked.Increment(ref delivered); });
                // FeedTransport answers the hello and the creation inside Send, on this same
                // thread, so the stream is in its room by the assertion below without any waiting.
                stream.ConnectUsingSettings();
                stream.CreateGame(2, "classic", true);
                Assert.True(stream.InGame);

                feed.StartFeeding();
                // Runs 1, 2, 3, 4, 1 and so on as i grows, so the stop comes at varying points of
                // the feed.
                int before = 1 + i % 4;
                // Waiting for real deliveries proves that the feed is flowing before the stop. The
                // 30 seconds only bound a hang.
                Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref delivered) >= before, TimeSpan.FromSeconds(30)), "records did not arrive");
                stream.Disconnect();
                // Set only after Disconnect returns: callbacks during the call are allowed, later
                // ones are not.
                watch.Returned = true;
                if (reconnect)
                {
                    // Must come before the connect, or the client would be handed the old
                    // transport again.
                    next = again;
                    stream.ConnectUsingSettings();
                }
                // The old connection's last frames still arrive after the stop.
                int pushed = feed.Pushed;
                // At least 20 more frames from the old connection, enough to bring each of the
                // feed's three kinds several times after the stop.
                Assert.True(SpinWait.SpinUntil(() => feed.Pushed >= pushed + 20, TimeSpan.FromSeconds(30)), "the feed stalled");
                // Joins the feeder, so the checks below read a state that no other thread is still
                // changing.
                feed.StopFeeding();

                Assert.True(feed.Escaped.IsEmpty, "escaped the client: " + feed.Escaped.FirstOrDefault());
                Assert.True(watch.Late.IsEmpty, "after the disconnect returned: " + string.Join(", ", watch.Late.Take(5)));
                Assert.Null(stream.ActualPlayers.LastData);
                Assert.Null(stream.ActualGameData.LastData);
                Assert.Null(stream.ActualGameDataID.LastData);
                // After a reconnect the stream is connected but in no room, since no game was
                // created on the new connection. A frame of the old room that got through would
                // show in the values checked here.
                Assert.Equal(reconnect, stream.IsConnected);
                Assert.False(stream.InGame);
                Assert.Equal(reconnect ? RoomConnectionState.Connected : RoomConnectionState.Disconnected, stream.ConnectionState.LastData);
            }
        }

        /// <summary>The game's way of leaving (remove itself, then disconnect), from inside the record's delivery.</summary>
        void LeaveInsideARecord() => LeaveInsideACallback(leaveOnRecord: true, other => other.PostGameData("{\"m\":1}"));

        /// <summary>The other player leaves: the remaining phone is told, becomes master, and its client leaves at once.</summary>
        void LeaveAsTheMasterMoves() => LeaveInsideACallback(leaveOnRecord: false, other => other.Disconnect());

        void LeaveInsideACallback(bool leaveOnRecord, Action<RoomConnect> byTheOther)
        {
            var (a, b) = Matched();
            var quitter = new LeavingClient(b, leaveOnRecord);
            // Asks for quitter.Left at each callback, so it turns strict the moment the first
            // client starts to leave.
            var later = new LateClient(() => quitter.Left);
            // Registration replays the current list of 2 players and no record exists yet, so
            // neither variant leaves here; the trigger is the other player's act below.
            b.RegisterClient(quitter);
            b.RegisterClient(later);
            byTheOther(a);
            Host.Frames(3);
            AssertLeftCleanly(b, quitter, later);
        }

        static void AssertLeftCleanly(RoomConnect room, LeavingClient quitter, LateClient later)
        {
            // Without this check the case would pass even if the trigger never came and nobody
            // left.
            Assert.True(quitter.Left);
            Assert.Empty(later.Late);
            Assert.False(room.IsConnected);
            // The state object itself is still returned after leaving; only its contents are null.
            var state = room.GetCurrentGameState();
            Assert.Null(state.Players);
            Assert.Null(state.GameData);
            Assert.Equal(RoomConnectionState.Disconnected, room.Stream.ConnectionState.GetValue());
        }

        /// <summary>Leaves the room through the game's own path on the first record, or when the other player is gone.</summary>
        sealed class LeavingClient : IRoomClient
        {
            readonly RoomConnectGameRoom _room;
            readonly bool _leaveOnRecord;
            public bool Left;

            public LeavingClient(RoomConnect room, bool leaveOnRecord)
            {
                // Goes through the game's own wrapper, so the order of removing the client and
                // disconnecting is the one under test.
                _room = new RoomConnectGameRoom(room);
                _leaveOnRecord = leaveOnRecord;
            }

            void Leave()
            {
                if (Left) return;
                // Set before the call, because leaving may call back into this client; the guard
                // above then ends the second attempt. It also makes anything LateClient hears
                // during the leave count as late.
                Left = true;
                _room.Leave(this);
            }

            public void OnPlayersUpdated(List<RoomPlayer> players)
            {
                // Two players is the normal state; a list of 1 means the other has gone. A null
                // list is ignored.
                if (!_leaveOnRecord && players != null && players.Count < 2) Leave();
            }

            public void OnRemoteResponse(string senderId, string response)
            {
                if (_leaveOnRecord) Leave();
            }

            public void OnRemoteMessage(byte code, string message) { }
        }

        /// <summary>A client registered after the one that leaves: it must hear nothing once that one left.</summary>
        sealed class LateClient : IRoomClient
        {
            readonly Func<bool> _stopped;
            public readonly List<string> Late = new();
            public LateClient(Func<bool> stopped) { _stopped = stopped; }
            void Saw(string what) { if (_stopped()) Late.Add(what); }
            public void OnPlayersUpdated(List<RoomPlayer> players) => Saw("players " + players?.Count);
            public void OnRemoteResponse(string senderId, string response) => Saw("record " + response);
            public void OnRemoteMessage(byte code, string message) => Saw("event " + code);
        }

        /// <summary>Every room callback that runs once the disconnect has returned, but the new connection's own.</summary>
        sealed class Watch : IRoomServiceCallbacks
        {
            /// <summary>
            /// Written by the test thread and read in callbacks on the feeder thread; volatile
            /// makes the change visible there.
            /// </summary>
            public volatile bool Returned;
            public readonly ConcurrentQueue<string> Late = new();
            void Saw(string what) { if (Returned) Late.Enqueue(what); }
            /// <summary>
            /// Left empty on purpose of the reconnect case: the new connection raises this callback
            /// after Returned is set, and that is correct.
            /// </summary>
            public void OnConnectedToMaster() { }
            public void OnDisconnected(DisconnectCause cause) => Saw("disconnected " + cause);
            public void OnCreatedRoom() => Saw("created");
            public void OnCreateRoomFailed(short code, string message) => Saw("createFailed");
            public void OnJoinedRoom() => Saw("joined");
            public void OnJoinRandomFailed(short code, string message) => Saw("joinRandomFailed");
            public void OnLeftRoom() => Saw("left");
            public void OnMasterClientSwitched(RoomMember newMaster) => Saw("master");
            public void OnPlayerEnteredRoom(RoomMember player) => Saw("entered");
            public void OnPlayerLeftRoom(RoomMember player) => Saw("playerLeft");
            public void OnPlayerPropertiesUpdate(RoomMember player, IReadOnlyDictionary<string, object> changed) => Saw("pprops");
            public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object> changed) => Saw("rprops");
            public void OnEvent(byte code, object content, int senderActor) => Saw("event");
        }

        /// <summary>
        /// The server's end of one connection, played by the test: the hello and the creation are
        /// answered at once, and room changes are pushed from a thread of its own, as a socket's reader
        /// hands them over. A close does not stop the feed at once: frames already read still arrive.
        /// </summary>
        sealed class FeedTransport : IRoomTransport
        {
            /// <summary>
            /// Set on the test thread before the feeder starts; from then on both threads deliver
            /// through it.
            /// </summary>
            IRoomTransportListener _listener;
            Thread _feeder;
            volatile bool _stop;
            int _pushed;
            public readonly ConcurrentQueue<Exception> Escaped = new();
            public int Pushed => Volatile.Read(ref _pushed);

            public void Open(IRoomTransportListener listener)
            {
                // Stored before OnOpened, since the client may send its hello from inside that
                // call and Send answers through this field.
                _listener = listener;
                listener.OnOpened();
            }

            public void Send(string text)
            {
                // Only the hello and the creation get an answer; other messages, such as the
                // request to hide the room, are swallowed. The reply is delivered before Send
                // returns, so the client is re-entered.
                var m = ClientMessage.Parse(text);
                if (m.Op == ClientMessage.Hello) Deliver(new ServerMessage { Ev = ServerMessage.Welcome, User = m.User });
                else if (m.Op == ClientMessage.Create) Deliver(new ServerMessage { Ev = ServerMessage.Joined, Created = true, Room = FullRoom(m.Name) });
            }

            public void Close() { }

            public void StartFeeding()
            {
                // A background thread, so a failed assertion that skips StopFeeding cannot keep
                // the process alive.
                _feeder = new Thread(Feed) { IsBackground = true, Name = "room feed" };
                _feeder.Start();
            }

            public void StopFeeding()
            {
                // The flag has to be set before Join, or the loop would never end. StartFeeding
                // must have run first.
                _stop = true;
                _feeder.Join();
            }

            void Feed()
            {
                for (int i = 0; !_stop; i++)
                {
                    // Cycles through three kinds: i = 0 sends record k0, i = 1 the flags, i = 2
                    // the other player's property v2, i = 3 record k3.
                    Deliver((i % 3) switch
                    {
                        0 => new ServerMessage { Ev = ServerMessage.RoomProps, Props = Record(i) },
                        // The room shown again: the stream hides a full room on every change.
                        1 => new ServerMessage { Ev = ServerMessage.RoomFlags, Visible = true, Open = true },
                        _ => new ServerMessage { Ev = ServerMessage.PlayerProps, Actor = 2, Props = new Dictionary<string, object> { ["n"] = "v" + i } },
                    });
                    // Counted after the delivery has returned, so Pushed is the number of frames
                    // fully handled by the client.
                    Interlocked.Increment(ref _pushed);
                }
            }

            void Deliver(ServerMessage message)
            {
                // An exception left unhandled on the feeder thread would bring down the test
                // process; it is queued instead and asserted on the test thread.
                try { _listener.OnMessage(message.ToJson()); }
                catch (Exception e) { Escaped.Enqueue(e); }
            }

            static Dictionary<string, object> Record(int i)
            {
                // A foreign sender, the filled flag, a new message id and a new room id for each
                // i: a repeat of either id would be skipped and the delivery count would stall.
                var json = PlainJson.Serialize(new RoomGameData { SenderID = "other", GameData = "{\"n\":" + i + "}", FlagFilled = true, MessageID = Guid.NewGuid().ToString() });
                return new Dictionary<string, object>
                {
                    [RoomStream.StreamArguments.GameData] = Lzf.Compress(Encoding.UTF8.GetBytes(json)),
                    [RoomStream.StreamArguments.GameDataID] = "k" + i,
                };
            }

            /// <summary>
            /// The client under test is actor 1 and the master, and both seats are taken, so the
            /// stream has a visible full room to hide from the start.
            /// </summary>
            static RoomSnapshot FullRoom(string name) => new RoomSnapshot
            {
                Name = name,
                MaxPlayers = 2,
                Visible = true,
                Open = true,
                Master = 1,
                Me = 1,
                Props = new Dictionary<string, object>
                {
                    [RoomStream.StreamArguments.GameType] = "classic",
                    [RoomStream.StreamArguments.GameData] = Array.Empty<byte>(),
                    [RoomStream.StreamArguments.GameDataID] = "",
                },
                Players = { new MemberInfo { Actor = 1, User = "me" }, new MemberInfo { Actor = 2, User = "other", Nick = "Bo" } },
            };
        }
    }
}
