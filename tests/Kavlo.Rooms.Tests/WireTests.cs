/*
 * Turns protocol messages into JSON and back, and checks that both ends agree. Good messages go
 * out through ToJson and return through Parse; broken text goes straight to Parse, which must
 * answer with ProtocolException. One test writes messages in awkward orders, because the JSON
 * writer is shared by whatever is written on the same thread. The last test leaves messages aside
 * and drives the flood guard with a clock it moves by hand. The class has no fields, so the tests
 * don't depend on each other's order.
 */
namespace Kavlo.Rooms.Tests
{
    /// <summary>The protocol's messages: they survive a round trip, and hostile text is refused, never crashes.</summary>
    public class WireTests
    {
        [Fact]
        public void Values_of_every_kind_survive_a_round_trip()
        {
            // One value of each kind the test covers, with the edges included: a quote, a
            // non-ASCII letter and a newline that need escaping, the lowest and highest byte, and
            // a null, whose key must not be dropped.
            var props = new Dictionary<string, object> { ["s"] = "é\"\n", ["b"] = new byte[] { 0, 255, 7 }, ["n"] = 5L, ["d"] = 0.25, ["f"] = true, ["none"] = null };
            var back = ClientMessage.Parse(new ClientMessage { Op = ClientMessage.RoomProps, Props = props }.ToJson()).Props;
            Assert.Equal(props.Keys, back.Keys);
            // Parse builds a new byte array, so plain equality would compare references and fail
            // on "b"; WireValue.Same compares the contents. The key is passed as the message to
            // name the value that differs.
            foreach (var k in props.Keys) Assert.True(WireValue.Same(props[k], back[k]), k);
        }

        [Fact]
        public void Messages_written_one_after_another_on_a_thread_are_each_whole()
        {
            // The writer of a thread is kept between messages: a big one, a broken one and one written
            // inside another must leave nothing behind in the next.
            var big = new ServerMessage { Ev = ServerMessage.RoomProps, Actor = 1, Props = new Dictionary<string, object> { ["b"] = new byte[200_000] } };
            // Bytes travel as an object with the single key "$b" holding base64, which sets them
            // apart from ordinary strings.
            using (var doc = System.Text.Json.JsonDocument.Parse(big.ToJson(3)))
                Assert.Equal(200_000, doc.RootElement.GetProperty("props").GetProperty("b").GetProperty("$b").GetBytesFromBase64().Length);
            // A bare object has no form on the wire, so ToJson throws in the middle of a message,
            // after the writer has been taken into use.
            var broken = new ServerMessage { Ev = ServerMessage.Event, Actor = 1, Data = new object() };
            Assert.Throws<ArgumentException>(() => broken.ToJson(4));
            var inner = string.Empty;
            // The inner message is written while the outer one is still open on the same thread.
            // Neither text may contain a piece of the other.
            var outer = WireJson.Write(w =>
            {
                w.WriteString("ev", ServerMessage.Pong);
                inner = new ServerMessage { Ev = ServerMessage.Left }.ToJson(0);
            });
            Assert.Equal("{\"ev\":\"pong\"}", outer);
            Assert.Equal("{\"ev\":\"left\"}", inner);
            // The argument of ToJson becomes "seq": 5 is written here, while the 0 given to the
            // inner message above leaves the field out.
            Assert.Equal("{\"ev\":\"master\",\"seq\":5,\"master\":2}", new ServerMessage { Ev = ServerMessage.Master, MasterActor = 2 }.ToJson(5));
        }

        [Fact]
        public void A_joined_message_carries_the_whole_room()
        {
            var room = new RoomState("r");
            var joined = room.Create("l", new RoomSetup { MaxPlayers = 2, PublishUserId = true, Props = new Dictionary<string, object> { ["k"] = new byte[] { 1 } } },
                new MemberInfo { User = "u", Nick = "N", Props = new Dictionary<string, object> { ["avatar"] = "3" } }).Joined;
            var back = ServerMessage.Parse(joined.ToJson());
            Assert.True(back.Created);
            // The creator is the first member, so it gets actor number 1 and is also the master:
            // Master and Me are both 1.
            Assert.Equal(("r", 2, 1, 1), (back.Room.Name, back.Room.MaxPlayers, back.Room.Master, back.Room.Me));
            Assert.Equal(("u", "N", "3"), (back.Room.Players[0].User, back.Room.Players[0].Nick, back.Room.Players[0].Props["avatar"]));
            Assert.Equal(new byte[] { 1 }, back.Room.Props["k"]);
        }

        /// <summary>
        /// Each case breaks a rule of its own, among them text that isn't a JSON object, an unknown
        /// or non-text op, a number out of range, bad base64, an empty key or name, and nesting
        /// that goes too deep.
        /// </summary>
        [Theory]
        [InlineData("")]
        [InlineData("not json")]
        [InlineData("[1]")]
        [InlineData("{}")]
        [InlineData("{\"op\":\"fly\"}")]
        [InlineData("{\"op\":5}")]
        [InlineData("{\"op\":\"hello\",\"app\":\"v1.0\"}")]
        [InlineData("{\"op\":\"event\",\"code\":300}")]
        [InlineData("{\"op\":\"event\",\"code\":1,\"data\":{\"$b\":\"!!\"}}")]
        [InlineData("{\"op\":\"event\",\"code\":1,\"data\":[1,2]}")]
        [InlineData("{\"op\":\"rprops\",\"props\":{\"\":1}}")]
        [InlineData("{\"op\":\"create\",\"name\":\"\"}")]
        [InlineData("{\"op\":\"create\",\"name\":\"r\",\"max\":1000}")]
        [InlineData("{\"op\":\"joinRandom\",\"filter\":{\"a\":{\"b\":{\"c\":{\"d\":{\"e\":{\"f\":{\"g\":{\"h\":1}}}}}}}}}")]
        [InlineData("{\"op\":\"visible\",\"value\":\"yes\"}")]
        public void Hostile_requests_are_protocol_errors(string text)
        {
            // Assert.Throws wants exactly this type, so a JSON or format exception escaping from
            // Parse fails the test too.
            Assert.Throws<ProtocolException>(() => ClientMessage.Parse(text));
        }

        [Fact]
        public void Oversized_requests_and_too_many_keys_are_refused()
        {
            // The padding alone is as long as the limit, so the JSON around it takes the request
            // over.
            Assert.Throws<ProtocolException>(() => ClientMessage.Parse("{\"op\":\"ping\",\"pad\":\"" + new string('x', RoomLimits.MaxFrameBytes) + "\"}"));
            var many = Enumerable.Range(0, RoomLimits.MaxPropertiesPerUpdate + 1).ToDictionary(i => "k" + i, i => (object)(long)i);
            Assert.Throws<ProtocolException>(() => ClientMessage.Parse(new ClientMessage { Op = ClientMessage.RoomProps, Props = many }.ToJson()));
        }

        /// <summary>
        /// In order: a joined message without its room, a negative actor number, an unknown event,
        /// and props that are a number instead of an object.
        /// </summary>
        [Theory]
        [InlineData("{\"ev\":\"joined\",\"created\":true}")]
        [InlineData("{\"ev\":\"entered\",\"player\":{\"actor\":-1}}")]
        [InlineData("{\"ev\":\"nope\"}")]
        [InlineData("{\"ev\":\"rprops\",\"props\":7}")]
        public void Hostile_server_messages_are_protocol_errors(string text)
        {
            Assert.Throws<ProtocolException>(() => ServerMessage.Parse(text));
        }

        [Fact]
        public void The_flood_guard_allows_a_burst_then_a_steady_rate()
        {
            // The guard reads this variable through the lambda, so adding to it moves time on
            // without sleeping.
            double now = 0;
            var guard = new FloodGuard(() => now, burst: 3, perSecond: 2);
            Assert.True(guard.Take() && guard.Take() && guard.Take());
            Assert.False(guard.Take());
            // Half a second at 2 per second earns back exactly one take, so the second try fails.
            now += 0.5;
            Assert.True(guard.Take());
            Assert.False(guard.Take());
            // 100 seconds would earn 200 takes, but the store is capped at the burst of 3, so the
            // fourth is refused.
            now += 100;
            Assert.True(guard.Take() && guard.Take() && guard.Take());
            Assert.False(guard.Take());
        }
    }
}
