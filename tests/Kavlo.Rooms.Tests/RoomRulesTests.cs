namespace Kavlo.Rooms.Tests
{
    /// <summary>The room and lobby rules as plain state machines, without any host.</summary>
    public class RoomRulesTests
    {
        static MemberInfo M(string user, string nick = null) => new MemberInfo { User = user, Nick = nick };

        static RoomSetup Setup(int max = 2, bool visible = true, bool open = true, bool publish = true) => new RoomSetup
        {
            MaxPlayers = max, Visible = visible, Open = open, PublishUserId = publish,
            Props = new Dictionary<string, object> { ["[sys][game_type]"] = "classic", ["[sys][game_data]"] = Array.Empty<byte>(), ["[sys][game_data_id]"] = "" },
            LobbyKeys = new[] { "[sys][game_type]" },
        };

        static RoomState Room(int max = 2, bool publish = true)
        {
            var room = new RoomState("r");
            Assert.True(room.Create("lobby", Setup(max, publish: publish), M("a", "Ann")).Ok);
            return room;
        }

        [Fact]
        public void The_creator_is_master_and_sees_the_first_properties()
        {
            var room = new RoomState("r");
            var created = room.Create("lobby", Setup(), M("a"));
            Assert.True(created.Joined.Created);
            Assert.Equal(1, created.Actor);
            Assert.Equal(1, created.Joined.Room.Master);
            Assert.Equal("classic", created.Joined.Room.Props["[sys][game_type]"]);
            Assert.Empty(created.Others);
            Assert.Equal(RoomErrors.NameTaken, room.Create("lobby", Setup(), M("b")).Error);
        }

        [Theory]
        [InlineData("full", RoomErrors.RoomFull)]
        [InlineData("closed", RoomErrors.RoomClosed)]
        [InlineData("same user", RoomErrors.AlreadyInRoom)]
        [InlineData("ended", RoomErrors.RoomNotFound)]
        public void Joins_that_are_refused(string why, short error)
        {
            var room = Room();
            switch (why)
            {
                case "full": room.Join(M("b")); break;
                case "closed": room.Apply(1, new ClientMessage { Op = ClientMessage.Open, Flag = false }, out _); break;
                case "ended": room.Leave(1, out _); break;
            }
            var joiner = why == "same user" ? M("a") : M("c");
            Assert.Equal(error, room.Join(joiner).Error);
        }

        [Fact]
        public void A_joiner_is_announced_to_the_others_and_sees_everyone()
        {
            var room = Room(max: 3);
            var b = room.Join(M("b", "Bo"));
            Assert.Equal(2, b.Actor);
            Assert.Equal(new[] { "a", "b" }, b.Joined.Room.Players.Select(p => p.User));
            var entered = Assert.Single(b.Others);
            Assert.Equal((1, 1L, ServerMessage.Entered, "b"), (entered.Actor, entered.Seq, entered.Message.Ev, entered.Message.Player.User));
        }

        [Fact]
        public void User_ids_stay_hidden_unless_the_room_publishes_them()
        {
            var room = Room(publish: false);
            var b = room.Join(M("b"));
            Assert.Equal(new string[] { null, "b" }, b.Joined.Room.Players.Select(p => p.User));
            Assert.Null(b.Others[0].Message.Player.User);
        }

        [Fact]
        public void Property_changes_reach_every_member_the_writer_too_and_events_only_the_others()
        {
            var room = Room();
            room.Join(M("b"));
            var props = room.Apply(2, new ClientMessage { Op = ClientMessage.RoomProps, Props = new Dictionary<string, object> { ["[sys][game_data_id]"] = "x", ["gone"] = null } }, out bool listing);
            Assert.False(listing);
            Assert.Equal(new[] { 1, 2 }, props.Select(d => d.Actor));
            Assert.Equal("x", room.Props["[sys][game_data_id]"]);

            var ev = room.Apply(2, new ClientMessage { Op = ClientMessage.Event, Code = 1, Data = "{}" }, out _);
            Assert.Equal(new[] { 1 }, ev.Select(d => d.Actor));
            Assert.Equal(2, ev[0].Message.Actor);

            // Numbers count per member: a got entered(1), rprops(2), event(3); b got rprops(1).
            Assert.Equal(3, ev[0].Seq);
            Assert.Equal(1, props[1].Seq);
            Assert.Empty(room.Apply(9, new ClientMessage { Op = ClientMessage.Event, Code = 1 }, out _));
        }

        [Fact]
        public void Hiding_changes_the_listing_once_and_a_repeat_says_nothing()
        {
            var room = Room();
            var hide = new ClientMessage { Op = ClientMessage.Visible, Flag = false };
            Assert.Single(room.Apply(1, hide, out bool changed));
            Assert.True(changed);
            Assert.Empty(room.Apply(1, hide, out changed));
            Assert.False(changed);
            Assert.False(room.Listing().Visible);
        }

        [Fact]
        public void The_master_moves_to_the_oldest_remaining_member_and_an_empty_room_ends()
        {
            var room = Room(max: 3);
            room.Join(M("b"));
            room.Join(M("c"));
            var left = room.Leave(1, out _);
            Assert.Equal(2, room.Master);
            Assert.All(left, d => Assert.Equal((ServerMessage.PlayerLeft, 1, 2), (d.Message.Ev, d.Message.Actor, d.Message.MasterActor)));
            Assert.Equal(new[] { 2, 3 }, left.Select(d => d.Actor));
            room.Leave(3, out _);
            Assert.Equal(2, room.Master);
            Assert.Empty(room.Leave(2, out _));
            Assert.False(room.Exists);
            Assert.Empty(room.Leave(2, out _));
            // The name is free again.
            Assert.True(room.Create("lobby", Setup(), M("z")).Ok);
        }

        [Fact]
        public void The_lobby_hands_out_the_oldest_joinable_room_and_holds_its_seat()
        {
            var lobby = new LobbyState();
            lobby.Update(new LobbyListing { Name = "old", MaxPlayers = 2, Players = 1, Visible = true, Open = true, Revision = 1 });
            lobby.Update(new LobbyListing { Name = "new", MaxPlayers = 2, Players = 1, Visible = true, Open = true, Revision = 1 });
            lobby.Update(new LobbyListing { Name = "four", MaxPlayers = 4, Players = 1, Visible = true, Open = true, Revision = 1 });
            Assert.Equal("four", lobby.Claim(4));
            Assert.Equal("old", lobby.Claim(0));
            Assert.Equal("new", lobby.Claim(2));   // "old" has its last seat held
            Assert.Null(lobby.Claim(2));
            lobby.Release("new");
            Assert.Equal("new", lobby.Claim(2));

            // The room reports the join: the held seat becomes a real one.
            lobby.Update(new LobbyListing { Name = "old", MaxPlayers = 2, Players = 2, Visible = true, Open = true, Revision = 2 });
            lobby.Update(new LobbyListing { Name = "old", MaxPlayers = 2, Players = 1, Visible = true, Open = true, Revision = 1 });   // late, ignored
            Assert.Equal(2, lobby.Find("old").Players);
            lobby.Update(new LobbyListing { Name = "old", MaxPlayers = 2, Players = 1, Visible = false, Open = true, Revision = 3 });
            Assert.Null(lobby.Claim(2));
            lobby.Remove("old");
            Assert.Null(lobby.Find("old"));
        }

        [Fact]
        public void A_miss_is_a_room_on_its_way_for_other_joiners_until_it_comes_or_its_time_is_up()
        {
            var lobby = new LobbyState(createWindowSeconds: 2);
            Assert.False(lobby.Missed("a", 10));     // nobody creating: a creates
            Assert.True(lobby.Missed("b", 10.5));    // a's room is on its way: b waits
            Assert.True(lobby.Missed("b", 11));      // waiting adds no miss of b's own
            Assert.False(lobby.Missed("a", 11));     // a retrying does not wait for itself

            // a's room comes: nobody is creating any more, and it is b's to claim.
            lobby.Update(new LobbyListing { Name = "ra", MaxPlayers = 2, Players = 1, Visible = true, Open = true, Revision = 1 });
            Assert.Equal("ra", lobby.Claim(2));
            Assert.False(lobby.Missed("c", 11.5));

            // c never creates: after the window d stops waiting and creates itself.
            Assert.True(lobby.Missed("d", 13.4));
            Assert.False(lobby.Missed("d", 13.6));
        }

        [Fact]
        public void A_room_listed_between_a_claim_and_its_miss_is_claimed_instead_of_making_another()
        {
            var lobby = new LobbyState(createWindowSeconds: 2);
            Assert.Null(lobby.Claim(2));              // a and b both find nothing
            Assert.Null(lobby.Claim(2));
            Assert.False(lobby.Missed("b", 10));      // b creates
            lobby.Update(new LobbyListing { Name = "rb", MaxPlayers = 2, Players = 1, Visible = true, Open = true, Revision = 1 });
            Assert.True(lobby.Missed("a", 10.1));     // b's room came after a's claim: a claims again
            Assert.Equal("rb", lobby.Claim(2));
            Assert.False(lobby.Missed("c", 10.2));    // full now: c creates

            // A listed room that nobody claims stops holding misses back after the window.
            lobby.Update(new LobbyListing { Name = "rc", MaxPlayers = 4, Players = 1, Visible = true, Open = true, Revision = 1 });
            Assert.True(lobby.Missed("d", 11));
            Assert.True(lobby.Missed("d", 12.9));
            Assert.False(lobby.Missed("d", 13.1));
        }

        [Fact]
        public void Lobby_keys_tell_versions_and_filters_apart_and_ignore_key_order()
        {
            var a = LobbyKey.Of("v1.0", new Dictionary<string, object> { ["x"] = "classic", ["y"] = 2L });
            var b = LobbyKey.Of("v1.0", new Dictionary<string, object> { ["y"] = 2L, ["x"] = "classic" });
            Assert.Equal(a, b);
            Assert.NotEqual(a, LobbyKey.Of("v2.0", new Dictionary<string, object> { ["x"] = "classic", ["y"] = 2L }));
            Assert.NotEqual(a, LobbyKey.Of("v1.0", new Dictionary<string, object> { ["x"] = "solo", ["y"] = 2L }));
            Assert.Equal(LobbyKey.Of("v1.0", new Dictionary<string, object> { ["[sys][game_type]"] = "classic" }), LobbyKey.OfRoom("v1.0", Setup()));
        }
    }
}
