/*
 * Calls the room and lobby state machines directly, so that each rule is checked from return
 * values alone. A RoomState call returns the deliveries it causes, each with the actor it is for,
 * that member's sequence number and the message, and the tests read who hears what from these.
 * LobbyState works on the listings that rooms report: Claim holds a seat in one of them, and
 * Missed tells a joiner who found none whether to try again or to create a room. Times are passed
 * in as plain seconds, so nothing here waits.
 */
namespace Kavlo.Rooms.Tests
{
    /// <summary>The room and lobby rules as plain state machines, without any host.</summary>
    public class RoomRulesTests
    {
        static MemberInfo M(string user, string nick = null) => new MemberInfo { User = user, Nick = nick };

        /// <summary>
        /// By default a visible, open room for two that publishes user ids. Only the game type is a
        /// lobby key; the other two properties belong to the room but don't take part in matching.
        /// </summary>
        static RoomSetup Setup(int max = 2, bool visible = true, bool open = true, bool publish = true) => new RoomSetup
        {
            MaxPlayers = max, Visible = visible, Open = open, PublishUserId = publish,
            Props = new Dictionary<string, object> { ["[sys][game_type]"] = "classic", ["[sys][game_data]"] = Array.Empty<byte>(), ["[sys][game_data_id]"] = "" },
            LobbyKeys = new[] { "[sys][game_type]" },
        };

        /// <summary>
        /// The room comes back with "a" in it as actor 1 and master, so the first to join is actor
        /// 2.
        /// </summary>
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
            // Others holds what the other members are to be told, and a new room has none.
            Assert.Empty(created.Others);
            // The same state can't be created twice while its room exists, even by another user.
            Assert.Equal(RoomErrors.NameTaken, room.Create("lobby", Setup(), M("b")).Error);
        }

        /// <summary>
        /// Each case brings the room into one state that refuses a join: b takes the second of two
        /// seats, the master closes it, or its only member leaves. "same user" needs no
        /// preparation, because "a" is already inside and a seat is free.
        /// </summary>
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
            // The notice to "a" has number 1: making the room used up no number of its creator.
            Assert.Equal((1, 1L, ServerMessage.Entered, "b"), (entered.Actor, entered.Seq, entered.Message.Ev, entered.Message.Player.User));
        }

        [Fact]
        public void User_ids_stay_hidden_unless_the_room_publishes_them()
        {
            var room = Room(publish: false);
            var b = room.Join(M("b"));
            // Without publishing, a member still sees its own id but gets null for the others, and
            // the notice of its arrival carries no id either.
            Assert.Equal(new string[] { null, "b" }, b.Joined.Room.Players.Select(p => p.User));
            Assert.Null(b.Others[0].Message.Player.User);
        }

        [Fact]
        public void Property_changes_reach_every_member_the_writer_too_and_events_only_the_others()
        {
            var room = Room();
            room.Join(M("b"));
            var props = room.Apply(2, new ClientMessage { Op = ClientMessage.RoomProps, Props = new Dictionary<string, object> { ["[sys][game_data_id]"] = "x", ["gone"] = null } }, out bool listing);
            // The listing flag tells whether the lobby has to be told. Neither key written here is
            // a lobby key, so it stays false.
            Assert.False(listing);
            Assert.Equal(new[] { 1, 2 }, props.Select(d => d.Actor));
            Assert.Equal("x", room.Props["[sys][game_data_id]"]);

            var ev = room.Apply(2, new ClientMessage { Op = ClientMessage.Event, Code = 1, Data = "{}" }, out _);
            Assert.Equal(new[] { 1 }, ev.Select(d => d.Actor));
            Assert.Equal(2, ev[0].Message.Actor);

            // Numbers count per member: a got entered(1), rprops(2), event(3); b got rprops(1).
            Assert.Equal(3, ev[0].Seq);
            Assert.Equal(1, props[1].Seq);
            // Actor 9 is not in the room: the request is dropped without an error or any delivery.
            Assert.Empty(room.Apply(9, new ClientMessage { Op = ClientMessage.Event, Code = 1 }, out _));
        }

        [Fact]
        public void Hiding_changes_the_listing_once_and_a_repeat_says_nothing()
        {
            var room = Room();
            var hide = new ClientMessage { Op = ClientMessage.Visible, Flag = false };
            // A single delivery, because the room has one member and the writer hears its own
            // change.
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
            // Each notice already names the new master, so the members need no second message to
            // learn it.
            Assert.All(left, d => Assert.Equal((ServerMessage.PlayerLeft, 1, 2), (d.Message.Ev, d.Message.Actor, d.Message.MasterActor)));
            Assert.Equal(new[] { 2, 3 }, left.Select(d => d.Actor));
            room.Leave(3, out _);
            // A member who isn't master leaves, so the master stays the same.
            Assert.Equal(2, room.Master);
            Assert.Empty(room.Leave(2, out _));
            Assert.False(room.Exists);
            // Leaving a room that has ended is harmless and tells nobody.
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
            // A size other than 0 must match exactly, so this passes over the two older rooms for
            // two.
            Assert.Equal("four", lobby.Claim(4));
            // Size 0 takes any room, and the oldest with a free seat wins. One player and one held
            // seat then fill "old".
            Assert.Equal("old", lobby.Claim(0));
            Assert.Equal("new", lobby.Claim(2));   // "old" has its last seat held
            // Both rooms for two are now held full. "four" still has free seats but is the wrong
            // size.
            Assert.Null(lobby.Claim(2));
            lobby.Release("new");
            Assert.Equal("new", lobby.Claim(2));

            // The room reports the join: the held seat becomes a real one.
            lobby.Update(new LobbyListing { Name = "old", MaxPlayers = 2, Players = 2, Visible = true, Open = true, Revision = 2 });
            lobby.Update(new LobbyListing { Name = "old", MaxPlayers = 2, Players = 1, Visible = true, Open = true, Revision = 1 });   // late, ignored
            // Revision 1 arrived after revision 2 and must not bring back the older count of one
            // player.
            Assert.Equal(2, lobby.Find("old").Players);
            // The seat is free again but the room is hidden. With the seat in "new" held once
            // more, the next claim can only fail because of the hiding.
            lobby.Update(new LobbyListing { Name = "old", MaxPlayers = 2, Players = 1, Visible = false, Open = true, Revision = 3 });
            Assert.Null(lobby.Claim(2));
            lobby.Remove("old");
            Assert.Null(lobby.Find("old"));
        }

        [Fact]
        public void A_miss_is_a_room_on_its_way_for_other_joiners_until_it_comes_or_its_time_is_up()
        {
            // Missed takes the joiner and the time in seconds. True means wait and claim again;
            // false means that this joiner is to create a room, and others then wait for it for up
            // to two seconds.
            var lobby = new LobbyState(createWindowSeconds: 2);
            Assert.False(lobby.Missed("a", 10));     // nobody creating: a creates
            Assert.True(lobby.Missed("b", 10.5));    // a's room is on its way: b waits
            Assert.True(lobby.Missed("b", 11));      // waiting adds no miss of b's own
            Assert.False(lobby.Missed("a", 11));     // a retrying does not wait for itself

            // a's room comes: nobody is creating any more, and it is b's to claim.
            lobby.Update(new LobbyListing { Name = "ra", MaxPlayers = 2, Players = 1, Visible = true, Open = true, Revision = 1 });
            Assert.Equal("ra", lobby.Claim(2));
            // The listing of "ra" ended a's turn as creator and b's claim took its last seat, so c
            // is told to create at 11.5.
            Assert.False(lobby.Missed("c", 11.5));

            // c never creates: after the window d stops waiting and creates itself.
            Assert.True(lobby.Missed("d", 13.4));
            // c's window runs from 11.5 to 13.5: at 13.4 d still waits, at 13.6 it no longer does.
            Assert.False(lobby.Missed("d", 13.6));
        }

        [Fact]
        public void A_room_listed_between_a_claim_and_its_miss_is_claimed_instead_of_making_another()
        {
            var lobby = new LobbyState(createWindowSeconds: 2);
            // Both joiners look before either reports a miss. This is the gap in which two rooms
            // could be made for two players who should meet in one.
            Assert.Null(lobby.Claim(2));              // a and b both find nothing
            Assert.Null(lobby.Claim(2));
            Assert.False(lobby.Missed("b", 10));      // b creates
            lobby.Update(new LobbyListing { Name = "rb", MaxPlayers = 2, Players = 1, Visible = true, Open = true, Revision = 1 });
            // Nobody is creating any more, yet the answer is still true, because a joinable room
            // is now listed. Answering false would leave a and b each alone in a room.
            Assert.True(lobby.Missed("a", 10.1));     // b's room came after a's claim: a claims again
            Assert.Equal("rb", lobby.Claim(2));
            // "rb" has one player and one held seat out of two, so trying again would find
            // nothing.
            Assert.False(lobby.Missed("c", 10.2));    // full now: c creates

            // A listed room that nobody claims stops holding misses back after the window.
            lobby.Update(new LobbyListing { Name = "rc", MaxPlayers = 4, Players = 1, Visible = true, Open = true, Revision = 1 });
            Assert.True(lobby.Missed("d", 11));
            Assert.True(lobby.Missed("d", 12.9));
            // Listings carry no time, so the window starts with the first miss that meets "rc", at
            // 11, and is over at 13: 12.9 is still inside, 13.1 is not. Without this end, a joiner
            // whose filter or size never fits the room would retry forever.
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
            // The room has three properties but its key equals that of a filter with one, since
            // only its lobby keys count. Otherwise a filter could never lead to the room.
            Assert.Equal(LobbyKey.Of("v1.0", new Dictionary<string, object> { ["[sys][game_type]"] = "classic" }), LobbyKey.OfRoom("v1.0", Setup()));
        }
            /// <summary>
            /// Makes one request with the given number of keys, named by prefix and index: two keys
            /// with prefix "a" are a0 and a1. Different prefixes add keys to those set before,
            /// where the same prefix would overwrite them.
            /// </summary>
            static ClientMessage Props(string op, int keys, Func<int, object> value, string prefix = "k") => new ClientMessage
        {
            Op = op,
            Props = Enumerable.Range(0, keys).ToDictionary(i => prefix + i, value),
        };

        // Text the writer escapes in full: six bytes a character.
        static string Escaped(int chars) => new string('<', chars);

        /// <summary>
        /// The prefixes "a" and "b" make the requests add up. Two values of 3000 escaped characters
        /// come to 36,000 bytes, the room gets 64 + 64 keys on top of its own three, and a player
        /// 32 + 1. The event needs no earlier request, because its text is just 40 characters below
        /// a frame before the rest of the notice is added.
        /// </summary>
        public static IEnumerable<object[]> Oversized() => new[]
        {
            // what, the requests of member 1 in turn (the last is refused)
            new object[] { "room properties past their bytes", new[] { Props(ClientMessage.RoomProps, 1, _ => Escaped(3000), "a"), Props(ClientMessage.RoomProps, 1, _ => Escaped(3000), "b") } },
            new object[] { "room properties past their keys", new[] { Props(ClientMessage.RoomProps, 64, i => (long)i, "a"), Props(ClientMessage.RoomProps, 64, i => (long)i, "b") } },
            new object[] { "player properties past their bytes", new[] { Props(ClientMessage.PlayerProps, 1, _ => new byte[1000], "a"), Props(ClientMessage.PlayerProps, 1, _ => new byte[1000], "b") } },
            new object[] { "player properties past their keys", new[] { Props(ClientMessage.PlayerProps, 32, i => (long)i, "a"), Props(ClientMessage.PlayerProps, 1, i => (long)i, "b") } },
            new object[] { "an event whose notice would pass a frame", new[] { new ClientMessage { Op = ClientMessage.Event, Code = 1, Data = new string('e', RoomLimits.MaxFrameBytes - 40) } } },
        };

        /// <summary>A request past the limits changes nothing and its writer alone hears why, after what went before.</summary>
        [Theory]
        [MemberData(nameof(Oversized))]
        public void A_request_past_the_size_limits_is_refused_to_its_writer_alone(string what, ClientMessage[] requests)
        {
            // The second member is there so that a refusal sent to everyone would show up as more
            // than one delivery.
            var room = Room(max: 3);
            room.Join(M("b"));
            foreach (var r in requests.SkipLast(1)) room.Apply(1, r, out _);
            // The whole room as member 1 sees it, in text form. Comparing it again afterwards
            // shows that a refused request was not applied in part either.
            var beforeJson = new ServerMessage { Ev = ServerMessage.Joined, Room = room.Snapshot(1) }.ToJson(0);
            var refused = room.Apply(1, requests.Last(), out _);
            var d = Assert.Single(refused);
            Assert.True(d.Actor == 1 && d.Message.Ev == ServerMessage.Error && d.Message.Code == RoomErrors.TooLarge, what + ": " + d.Message.ToJson(d.Seq));
            Assert.Equal(beforeJson, new ServerMessage { Ev = ServerMessage.Joined, Room = room.Snapshot(1) }.ToJson(0));
        }

        [Fact]
        public void A_room_made_past_the_size_limits_is_refused()
        {
            var setup = Setup();
            // Each character takes six bytes, so the value alone comes within five bytes of the
            // limit, and its key, quotes and the other properties push it over. With a limit of
            // 100 it would be 16 characters, or 96 bytes.
            setup.Props["big"] = Escaped(RoomLimits.MaxRoomPropertyBytes / 6);
            Assert.Equal(RoomErrors.TooLarge, new RoomState("r").Create("lobby", setup, M("a")).Error);
            var creator = M("a");
            creator.Props["big"] = Escaped(RoomLimits.MaxMemberBytes / 6);
            var room = new RoomState("r");
            Assert.Equal(RoomErrors.TooLarge, room.Create("lobby", Setup(), creator).Error);
            // A refused creation leaves no room behind, so a later join finds nothing.
            Assert.Equal(RoomErrors.RoomNotFound, room.Join(M("b")).Error);
        }

        /// <summary>
        /// Filled with all it takes (every seat, the longest ids and names, properties grown until refused),
        /// a room's "joined" still fits one frame: a room nobody can join is not made.
        /// </summary>
        [Fact]
        public void A_room_filled_with_all_it_takes_still_fits_its_joined_in_one_frame()
        {
            // The letter takes more than one byte, so a name at the limit in characters is longer
            // still in bytes.
            var room = new RoomState(new string('\u0436', RoomLimits.MaxNameLength));
            // The number has to have two digits: with the remaining MaxIdLength - 2 letters the id
            // is then exactly as long as allowed, and it differs for each member.
            MemberInfo Largest(int n) => new MemberInfo { User = n + new string('\u0436', RoomLimits.MaxIdLength - 2), Nick = Escaped(RoomLimits.MaxNameLength) };
            var setup = Setup(max: RoomLimits.MaxPlayersPerRoom);
            Assert.True(room.Create("lobby", setup, Largest(10)).Ok);
            // Forty values of 1800 escaped bytes are offered, 72,000 in all. Refusals are expected
            // on the way and ignored; the end of the test checks that the limit was really
            // reached.
            for (int i = 0; i < 40; i++) room.Apply(1, Props(ClientMessage.RoomProps, 1, _ => Escaped(300), "r" + i), out _);
            RoomState.JoinResult last = null;
            for (int n = 1; n <= RoomLimits.MaxPlayersPerRoom; n++)
            {
                // Seat 1 belongs to the creator, so joining starts at seat 2. Nobody leaves, so
                // the seat number is also the actor number used to fill that member's properties.
                if (n > 1) Assert.True((last = room.Join(Largest(10 + n))).Ok, "seat " + n + " refused");
                for (int i = 0; i < 40; i++) room.Apply(n, Props(ClientMessage.PlayerProps, 1, _ => Escaped(20), "p" + i), out _);
            }
            // Counted in UTF-8 bytes because the frame limit is in bytes, and seen by the last
            // member, whose joined message has to list everybody.
            var joined = System.Text.Encoding.UTF8.GetByteCount(new ServerMessage { Ev = ServerMessage.Joined, Room = room.Snapshot(RoomLimits.MaxPlayersPerRoom) }.ToJson(0));
            Assert.True(joined <= RoomLimits.MaxFrameBytes, "a joined of " + joined + " bytes");
            // And it was filled: the next of each kind was refused.
            Assert.Equal(RoomErrors.TooLarge, room.Apply(1, Props(ClientMessage.RoomProps, 1, _ => Escaped(300), "more"), out _).Single().Message.Code);
            Assert.Equal(RoomErrors.TooLarge, room.Apply(2, Props(ClientMessage.PlayerProps, 1, _ => Escaped(20), "more"), out _).Single().Message.Code);
        }
    }
}
