/*
 * Drives RoomConnect through whole sessions: connect, search, wait for an opponent, exchange data,
 * leave or lose the line. Tests start the connector's coroutines through Run and then step Host
 * frames, because what one connector sends is checked on the other only after frames have passed.
 * Matched gives a ready pair; tests about matchmaking or early settings connect each player by
 * hand. In a search the first player ends up in a room it made, and a later one joins it only if
 * version and game type agree.
 */
using Kavlo.Platform.Embedded.Rooms;
using Kavlo.Runtime;
using Vesk.Connect;
using Vesk.Connect.Model;

namespace Kavlo.Tests.Online
{
    /// <summary>Two connectors in one headless engine meet through the in-process room server.</summary>
    public class RoomConnectTests : RoomPairTest
    {
        [Fact]
        public void The_installation_id_is_made_once_and_an_empty_stored_value_counts_as_absent()
        {
            PlayerPrefs.SetString(RoomConnect.InstanceIdKey, "");
            var id = RoomConnect.InstanceID;
            // Lower-case hex in groups of 8-4-4-4-12, then a literal :|: and a number. A decimal
            // comma would fail the match, so the number's text must not follow the phone's
            // culture.
            Assert.Matches(@"^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}:\|:[0-9.E-]+$", id);
            Assert.Equal(id, RoomConnect.InstanceID);
            // The stored text is the same one the property returned, so the id is saved on first
            // use rather than only held in memory.
            Assert.Equal(id, PlayerPrefs.GetString(RoomConnect.InstanceIdKey, null));
        }

        [Fact]
        public void Two_players_meet_the_room_hides_and_records_and_events_reach_only_the_other()
        {
            var (a, b) = Matched();
            Assert.Equal("id-a", a.UserID);
            Assert.False(b.IsMaster);
            var room = a.Stream.GameRoom;
            Assert.Equal(2, room.MaxPlayers);
            // The second player fills the 2 seats, which hides the room, yet it stays open: the
            // two flags are independent.
            Assert.False(room.IsVisible);
            Assert.True(room.IsOpen);
            // 36 is the length of a GUID written with its hyphens.
            Assert.Equal(36, room.Name.Length);

            var ca = new RecordingRoomClient();
            var cb = new RecordingRoomClient();
            a.RegisterClient(ca);
            b.RegisterClient(cb);
            b.RegisterClient(cb);   // a second registration replays nothing
            Assert.Single(cb.Players);
            Assert.Equal(new[] { "id-a", "id-b" }, cb.Players[0].Select(p => p.ID));

            // The record and the event take different paths: a record is kept and replayed to late
            // clients, an event goes only to clients registered at that moment.
            a.PostGameData("{\"m\":1}");
            a.PostMessage(2, "{\"SenderID\":\"id-a\",\"MessageID\":\"m_1\"}");
            Host.Frames(2);
            Assert.Equal(new[] { ("id-a", "{\"m\":1}") }, cb.Responses);
            Assert.Empty(ca.Responses);
            Assert.Equal(new (byte, string)[] { (2, "{\"SenderID\":\"id-a\",\"MessageID\":\"m_1\"}") }, cb.Messages);
            Assert.Empty(ca.Messages);

            // A client that registers late gets the last record, also this phone's own.
            var lateB = new RecordingRoomClient();
            // RecordingRoomClient starts empty, so whatever it holds here came from the
            // registration itself; no frame is stepped in between.
            b.RegisterClient(lateB);
            Assert.Equal(new[] { ("id-a", "{\"m\":1}") }, lateB.Responses);
            var lateA = new RecordingRoomClient();
            a.RegisterClient(lateA);
            Assert.Equal(new[] { ("id-a", "{\"m\":1}") }, lateA.Responses);
        }

        [Fact]
        public void When_the_master_leaves_the_other_becomes_master_alone_in_the_hidden_room()
        {
            var (a, b) = Matched();
            var cb = new RecordingRoomClient();
            b.RegisterClient(cb);
            // The first connector made the room and is its master, so its leaving forces the role
            // to move.
            a.Disconnect();
            Host.Frames(2);
            Assert.True(b.IsMaster);
            // Last is needed because registration already recorded the earlier list of two
            // players.
            Assert.Equal(new[] { "id-b" }, cb.Players.Last().Select(p => p.ID));
            Assert.True(cb.Players.Last()[0].IsMe);
            Assert.False(b.Stream.GameRoom.IsVisible);
            Assert.False(a.IsConnected);
            Assert.Null(a.Stream.ActualPlayers.GetValue());
            Assert.Equal(RoomConnectionState.Disconnected, a.Stream.ConnectionState.GetValue());

            // A later search finds no room (the one left is hidden) and makes a new one.
            bool? found = null;
            // The same connector can be connected again after Disconnect, without being created
            // anew.
            Assert.True(Run(a, a.Connect("id-a", "v1.0", _ => { })));
            Assert.True(Run(a, a.FindGame("classic", ok => found = ok)));
            // A search also answers true when it had to make the room itself.
            Assert.True(found);
            Assert.NotEqual(a.Stream.GameRoom.Name, b.Stream.GameRoom.Name);
        }

        [Fact]
        public void Player_name_and_properties_set_before_connecting_reach_the_other_player()
        {
            var a = NewConnect();
            // Nothing is connected yet, so the connector has to hold the name and properties and
            // hand them over when it gets online.
            a.SetUserName("Ann");
            a.SetUserProperties(new List<RoomUserProperty> { new RoomUserProperty("avatar", "7"), new RoomUserProperty("country", "fr") });
            Assert.True(Run(a, a.Connect("id-a", "v1.0", _ => { })));
            Assert.True(Run(a, a.FindGame("classic", _ => { })));
            var b = NewConnect();
            Assert.True(Run(b, b.Connect("id-b", "v1.0", _ => { })));
            Assert.True(Run(b, b.FindGame("classic", _ => { })));
            Host.Frames(2);
            var other = b.GetCurrentGameState().Players.Single(p => !p.IsMe);
            Assert.Equal(("Ann", "7", "fr"), (other.UserName, other.GetProperty("avatar", null), other.GetProperty("country", null)));
            Assert.Equal(2, b.GetCurrentGameState().PlayersCount);
        }

        [Fact]
        public void Versions_and_game_types_keep_players_apart()
        {
            // The second player differs from the first only in version and the third only in game
            // type. Each therefore makes a room of its own, 3 rooms in all, and the first room
            // still counts 1 player.
            var a = NewConnect();
            Assert.True(Run(a, a.Connect("id-a", "v1.0", _ => { })));
            Assert.True(Run(a, a.FindGame("classic", _ => { })));
            var b = NewConnect();
            Assert.True(Run(b, b.Connect("id-b", "v2.0", _ => { })));
            Assert.True(Run(b, b.FindGame("classic", _ => { })));
            var c = NewConnect();
            Assert.True(Run(c, c.Connect("id-c", "v1.0", _ => { })));
            Assert.True(Run(c, c.FindGame("solo", _ => { })));
            Host.Frames(2);
            Assert.Equal(3, Rooms.Cluster.RoomCount);
            Assert.Equal(1, a.Stream.GameRoom.PlayerCount);
        }

        [Fact]
        public void Waiting_with_a_negative_time_answers_at_once_and_a_short_wait_ends_on_time()
        {
            var a = NewConnect();
            Assert.True(Run(a, a.Connect("id-a", "v1.0", _ => { })));
            Assert.True(Run(a, a.FindGame("classic", _ => { })));
            bool? full = null;
            var handle = a.StartTask(a.WaitOtherPlayers(-1f, f => full = f));
            // No frame is stepped after StartTask, so the coroutine must have finished inside that
            // call.
            Assert.True(!handle.IsRunning);
            Assert.False(full);

            // Reset to null, so that the next check fails unless the callback runs again.
            full = null;
            // The 40 frames are the time limit: Run returns false if the half-second wait is still
            // running by then.
            Assert.True(Run(a, a.WaitOtherPlayers(0.5f, f => full = f), frames: 40));
            Assert.False(full);
        }

        [Fact]
        public void Offline_every_connection_fails_and_a_search_ends_false()
        {
            // Two ways of being offline: a service that never connects, and no service at all.
            // Both must behave alike.
            var a = RoomConnect.Create(OfflineRoomService.Create());
            var none = RoomConnect.Create(null);
            foreach (var c in new[] { a, none })
            {
                // Nullable, so a callback that never ran leaves null, which Assert.False rejects.
                bool? connected = null, found = null;
                Assert.True(Run(c, c.Connect(RoomConnect.InstanceID, "v1.0", ok => connected = ok)));
                Assert.False(connected);
                Assert.True(Run(c, c.FindGame("classic", ok => found = ok)));
                Assert.False(found);
                // Posting outside a room must neither throw nor leave a record behind.
                c.PostGameData("x");
                c.PostMessage(1, "x");
                Assert.Null(c.GetCurrentGameState().GameData);
            }
        }

        [Fact]
        public void A_dropped_connection_is_a_disconnection()
        {
            var (a, b) = Matched();
            bool? connected = null;
            // Reads the flag inside the hook: IsConnected must already be false when the hook
            // runs, not just some time later.
            a.Stream.OnDisconnectedCallback = () => connected = a.IsConnected;
            // The server side ends the line here; nobody calls Disconnect on the connector.
            Rooms.DropAll();
            Host.Frames(2);
            Assert.False(connected);
            Assert.False(a.InGame);
            Assert.Equal(RoomConnectionState.Disconnected, a.Stream.ConnectionState.GetValue());
        }
    }
}
