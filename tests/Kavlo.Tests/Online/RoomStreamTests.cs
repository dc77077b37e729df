/*
 * Feeds a RoomStream by hand and checks what it publishes, with no server or engine running. Put
 * writes a record into the scripted room's properties and then calls HandleRoomChanges, the entry
 * point for incoming room state; events go in through OnEvent. The stream unpacks and checks the
 * record, then publishes records, players and connection state as observable values, which the
 * tests read back. The scripted service records outgoing writes and does not echo them, so a test
 * plays the echo itself.
 */
using System.Text;
using Kavlo.Runtime;
using Vesk.Connect;
using Vesk.Connect.Model;

namespace Kavlo.Tests.Online
{
    public class RoomStreamTests
    {
        /// <summary>
        /// Starts connected, in a full and visible room where the local player is "me" and the
        /// other is "other".
        /// </summary>
        readonly ScriptedRoomService _service = new ScriptedRoomService { CurrentRoom = ScriptedRoomService.TwoPlayerRoom() };
        readonly RoomStream _stream;
        readonly List<RoomGameData> _delivered = new List<RoomGameData>();

        public RoomStreamTests()
        {
            _stream = new RoomStream(_service);
            // Null stands for no record, so it is filtered out and the list counts real deliveries
            // only.
            _stream.ActualGameData.Subscribe(r => { if (r != null) _delivered.Add(r); });
        }

        /// <summary>
        /// The wire form of a record: JSON as UTF-8, then LZF. RoomStream.DecodeRecord undoes both
        /// steps.
        /// </summary>
        static byte[] Pack(string json) => Lzf.Compress(Encoding.UTF8.GetBytes(json));

        /// <summary>
        /// The defaults make a deliverable record; each test spoils just the field it is about.
        /// </summary>
        static string Record(string sender, bool filled = true, string id = "m1", string data = "{}") =>
            PlainJson.Serialize(new RoomGameData { SenderID = sender, GameData = data, FlagFilled = filled, MessageID = id });

        /// <summary>
        /// Both properties are set before the stream is told, so it sees the id and its bytes
        /// together. An unchanged id means nothing new, whatever the bytes are.
        /// </summary>
        void Put(string id, byte[] bytes)
        {
            _service.CurrentRoom.CustomProperties["[sys][game_data_id]"] = id;
            _service.CurrentRoom.CustomProperties["[sys][game_data]"] = bytes;
            _stream.HandleRoomChanges();
        }

        [Fact]
        public void A_record_from_the_other_player_is_delivered_once_and_the_players_are_republished_every_time()
        {
            Put("k1", Pack(Record("other", data: "{\"a\":1}")));
            _stream.HandleRoomChanges();   // the same value reported again
            Assert.Single(_delivered);
            Assert.Equal("{\"a\":1}", _delivered[0].GameData);
            Assert.Equal("k1", _stream.ActualGameDataID.GetValue());
            var first = _stream.ActualPlayers.GetValue();
            _stream.HandleRoomChanges();
            // Players are published as a new list on each room change, even when nobody came or
            // went, so a reader must not treat a new list as a new player.
            Assert.NotSame(first, _stream.ActualPlayers.GetValue());
            Assert.Equal(new[] { "me", "other" }, _stream.ActualPlayers.GetValue().Select(p => p.ID));
        }

        /// <summary>
        /// Each row is a label for the failure message and the packed bytes. The rows fail at
        /// different stages: unpacking, decoding text, parsing, or the checks on sender, filled
        /// flag and message id. The last row unpacks to 2 &lt;&lt; 20 = 2,097,152 bytes.
        /// </summary>
        public static IEnumerable<object[]> NotDelivered() => new[]
        {
            new object[] { "written by this phone", Pack(Record("me")) },
            new object[] { "not filled", Pack(Record("other", filled: false)) },
            new object[] { "no message id", Pack(Record("other", id: null)) },
            new object[] { "not LZF", new byte[] { 0x20, 0, 1 } },
            new object[] { "not a record", Pack("[1,2") },
            new object[] { "empty text", Pack("") },
            new object[] { "not UTF-8", Lzf.Compress(new byte[] { 0xff, 0xfe, 0xfd }) },
            new object[] { "a decompression bomb", Lzf.Compress(new byte[2 << 20]) },
        };

        [Theory]
        [MemberData(nameof(NotDelivered))]
        public void Records_that_must_not_reach_the_game_are_skipped_and_their_id_remembered(string what, byte[] bytes)
        {
            Put("k9", bytes);
            Assert.True(_delivered.Count == 0, what);
            // The id is taken over even when the record is refused, so the same bad value is not
            // worked on again at the next room change.
            Assert.Equal("k9", _stream.ActualGameDataID.GetValue());
        }

        [Fact]
        public void A_repeated_message_id_under_a_new_room_id_is_not_delivered_again()
        {
            // Two guards work in turn: the room id changes from k1 to k2, so the second record is
            // read, and then its message id, already seen, stops it.
            Put("k1", Pack(Record("other", id: "same")));
            Put("k2", Pack(Record("other", id: "same")));
            Assert.Single(_delivered);
        }

        [Fact]
        public void A_fresh_room_delivers_nothing_and_publishes_its_players()
        {
            _stream.HandleRoomChanges();
            Assert.Empty(_delivered);
            // Stays null until a record id has been taken in.
            Assert.Null(_stream.ActualGameDataID.GetValue());
            Assert.Equal(2, _stream.ActualPlayers.GetValue().Count);
        }

        [Fact]
        public void Own_write_is_kept_and_its_echo_is_not_even_read()
        {
            // The text is wrapped in a record with the local sender and the filled flag. One new
            // GUID serves both as the room's id property and as the MessageID, which is how the
            // echo is recognised.
            _stream.WriteGameData("{\"move\":1}");
            var write = Assert.Single(_service.Writes);
            var id = (string)write["[sys][game_data_id]"];
            var text = RoomStream.DecodeRecord((byte[])write["[sys][game_data]"]);
            var record = PlainJson.Deserialize<RoomGameData>(text);
            Assert.Equal(("me", "{\"move\":1}", true, id), (record.SenderID, record.GameData, record.FlagFilled, record.MessageID));
            Assert.Equal(36, id.Length);
            // Published locally at once, before any echo arrives from the room.
            Assert.Equal(id, _stream.ActualGameData.GetValue().MessageID);

            // The echo comes back with garbage bytes: they are never looked at.
            Put(id, new byte[] { 0x20, 0 });
            Assert.Equal(id, _stream.ActualGameData.GetValue().MessageID);
        }

        [Fact]
        public void Writes_and_events_outside_a_room_or_offline_send_nothing()
        {
            // The two conditions are tried one at a time: first in a room but not ready, then
            // ready but without a room.
            _service.IsConnectedAndReady = false;
            _stream.WriteGameData("x");
            _service.IsConnectedAndReady = true;
            _service.CurrentRoom = null;
            _stream.WriteGameData("x");
            Assert.Empty(_service.Writes);
            // A write that cannot be sent is not kept locally either.
            Assert.Null(_stream.ActualGameData.GetValue());
        }

        [Fact]
        public void A_full_visible_room_is_hidden_once_and_never_shown_again()
        {
            _stream.HandleRoomChanges();
            _stream.HandleRoomChanges();
            // The first call hides the room and the scripted service flips its flag, so the second
            // call finds it hidden and sends no second request.
            Assert.Equal(1, _service.VisibilityCalls);
            Assert.False(_service.CurrentRoom.IsVisible);

            // Down to 1 of 2 players, there is a free seat, yet the room must not be offered to
            // strangers again.
            _service.CurrentRoom.Players.RemoveAt(1);
            _stream.HandleRoomChanges();
            Assert.False(_service.CurrentRoom.IsVisible);
            Assert.Equal(new[] { "me" }, _stream.ActualPlayers.GetValue().Select(p => p.ID));
        }

        [Fact]
        public void Events_with_text_number_or_no_content_and_oversized_values()
        {
            var got = new List<RoomMessage>();
            _stream.MessagesEmitter.Subscribe(got.Add);
            // Four events go in and two come out. Text passes, and so does missing content, as
            // null data; the number 42 and the text one character over the limit are dropped.
            _stream.OnEvent(2, "{\"SenderID\":\"other\",\"MessageID\":\"hi\"}", 2);
            _stream.OnEvent(1, 42L, 2);
            _stream.OnEvent(1, null, 2);
            _stream.OnEvent(1, new string('x', RoomStream.MaxMessageLength + 1), 2);
            Assert.Equal(new (byte, string)[] { (2, "{\"SenderID\":\"other\",\"MessageID\":\"hi\"}"), (1, null) }, got.Select(m => (m.Code, m.Data)));

            // One character over the limit, so the value reads as if it had not been set and the
            // caller's default comes back.
            _service.CurrentRoom.Players[1].CustomProperties["avatar"] = new string('a', RoomStream.MaxPropertyLength + 1);
            _service.CurrentRoom.Players[1].CustomProperties["country"] = "../../etc";
            _service.CurrentRoom.Players[1].CustomProperties["level"] = 7L;
            _stream.HandleRoomChanges();
            var other = _stream.ActualPlayers.GetValue()[1];
            Assert.Equal("none", other.GetProperty("avatar", "none"));
            Assert.Equal("../../etc", other.GetProperty("country", null));   // data only: the screen checks it
            Assert.True(other.Properties.ContainsKey("level"));
            // A value that is not text keeps its key but reads as null. Because the key exists,
            // the default "x" is not used.
            Assert.Null(other.GetProperty("level", "x"));
        }

        [Fact]
        public void Clear_drops_hooks_and_state()
        {
            // The hook throws if it survives Clear, since OnConnectedToMaster below would then
            // call it.
            _stream.OnConnectedCallback = () => throw new InvalidOperationException();
            Put("k1", Pack(Record("other")));
            _stream.Clear();
            Assert.Null(_stream.ActualGameData.GetValue());
            Assert.Null(_stream.ActualGameDataID.GetValue());
            Assert.Null(_stream.ActualPlayers.GetValue());
            Assert.Equal(RoomConnectionState.Disconnected, _stream.ConnectionState.GetValue());
            // A cleared stream is still usable: it follows the next connection.
            _stream.OnConnectedToMaster();
            Assert.Equal(RoomConnectionState.Connected, _stream.ConnectionState.GetValue());
        }

        [Fact]
        public void Player_records_compare_by_id()
        {
            var a = new RoomPlayer { ID = "x", UserName = "A" };
            var b = new RoomPlayer { ID = "x", UserName = "B" };
            // Equality and hash use the ID alone, so a renamed player still counts as the same
            // one.
            Assert.Equal(a, b);
            Assert.Equal(a.GetHashCode(), b.GetHashCode());
            Assert.NotEqual(a, new RoomPlayer { ID = "y" });
            // A missing player gives an empty record instead of null, and GetProperty must cope
            // with its null Properties.
            var none = RoomPlayer.FromRoomPlayer(null);
            Assert.Null(none.Properties);
            Assert.Equal("d", none.GetProperty("k", "d"));
        }
    }
}
