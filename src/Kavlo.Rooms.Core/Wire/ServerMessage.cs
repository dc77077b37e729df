/*
 * Represents every kind of server message with one class, in which Ev decides which of the other
 * fields count. ToJson and ToPooledUtf8 both run the private Write inside WireJson, which opens
 * and closes the outer object; Parse does the reverse and validates as it reads. The two switches
 * must agree on property names and types, so a new kind needs a constant and a case in Parse, plus
 * one in Write if it carries fields. Fields that a kind doesn't use are neither written nor
 * filled.
 */
using System.Text.Json;

namespace Kavlo.Rooms
{
    /// <summary>
    /// A message from the server, its kind in "ev". Room notifications carry "seq", counted per
    /// member from the "seq" of its "joined", so a gateway can put them back in order.
    /// </summary>
    public sealed class ServerMessage
    {
        /// <summary>
        /// These values are the wire text itself as well as the switch labels, so changing one
        /// changes the protocol. Parse reads "ev" with a limit of 24 characters, which a new name
        /// must fit.
        /// </summary>
        public const string Welcome = "welcome";
        public const string Joined = "joined";
        public const string CreateFailed = "createFailed";
        public const string JoinRandomFailed = "joinRandomFailed";
        public const string Left = "left";
        public const string Entered = "entered";
        public const string PlayerLeft = "playerLeft";
        public const string Master = "master";
        public const string RoomProps = "rprops";
        public const string PlayerProps = "pprops";
        public const string RoomFlags = "flags";
        public const string Event = "event";
        public const string Error = "error";
        public const string Pong = "pong";

        public string Ev;
        public long Seq;
        public string User;
        public bool Created;
        public RoomSnapshot Room;
        public short Code;
        public string Message;
        public MemberInfo Player;
        public int Actor;
        public int MasterActor;
        /// <summary>
        /// Used by both property kinds, but Parse applies a different key limit to each: the room's
        /// for "rprops", the player's for "pprops".
        /// </summary>
        public Dictionary<string, object> Props;
        public bool Visible;
        public bool Open;
        public byte EventCode;
        public object Data;

        /// <summary>
        /// Fits the kinds that carry a code and text: "createFailed", "joinRandomFailed" and
        /// "error". With another ev, Write would ignore both.
        /// </summary>
        public static ServerMessage Fail(string ev, short code, string message) => new ServerMessage { Ev = ev, Code = code, Message = message };

        /// <summary>
        /// Uses the number stored in Seq; the overload takes it as an argument, so one instance can
        /// be written for several members without being changed.
        /// </summary>
        public string ToJson() => ToJson(Seq);

        /// <summary>The message as sent to one member, under that member's sequence number.</summary>
        public string ToJson(long seq) => WireJson.Write((this, seq), static (w, s) => s.Item1.Write(w, s.Item2));

        /// <summary>As <see cref="ToJson(long)"/>, as UTF-8 in a pooled buffer (see <see cref="WireJson.WritePooled"/>).</summary>
        public byte[] ToPooledUtf8(long seq, out int length) => WireJson.WritePooled((this, seq), static (w, s) => s.Item1.Write(w, s.Item2), out length);

        void Write(Utf8JsonWriter w, long seq)
        {
            w.WriteString("ev", Ev);
            // Zero means no number and is left out; Parse falls back to 0 when "seq" is absent, so
            // the value survives the round trip.
            if (seq != 0) w.WriteNumber("seq", seq);
            switch (Ev)
            {
                case Welcome: w.WriteString("user", User); break;
                case Joined:
                    w.WriteBoolean("created", Created);
                    // Room must be set for this kind, as Player must be for "entered": both are
                    // dereferenced without a null check.
                    w.WritePropertyName("room"); Room.Write(w);
                    break;
                case CreateFailed:
                case JoinRandomFailed:
                case Error:
                    w.WriteNumber("code", Code);
                    // A null text is sent as "", so it comes back from Parse as an empty string.
                    // Parse gives null only when "msg" is absent or null.
                    w.WriteString("msg", Message ?? "");
                    break;
                case Entered: w.WritePropertyName("player"); Player.Write(w); break;
                case PlayerLeft:
                    w.WriteNumber("actor", Actor);
                    w.WriteNumber("master", MasterActor);
                    break;
                case Master: w.WriteNumber("master", MasterActor); break;
                case RoomProps:
                    w.WriteNumber("actor", Actor);
                    w.WritePropertyName("props"); WireValue.WriteTable(w, Props);
                    break;
                case PlayerProps:
                    w.WriteNumber("actor", Actor);
                    w.WritePropertyName("props"); WireValue.WriteTable(w, Props);
                    break;
                case RoomFlags:
                    w.WriteBoolean("visible", Visible);
                    w.WriteBoolean("open", Open);
                    break;
                case Event:
                    w.WriteNumber("actor", Actor);
                    w.WriteNumber("code", EventCode);
                    w.WritePropertyName("data"); WireValue.Write(w, Data);
                    break;
            }
        }

        public static ServerMessage Parse(string text)
        {
            // The document is disposed on return, which is fine for the message: strings, tables
            // and byte arrays are all copied out of it while parsing.
            using var doc = WireJson.Parse(text);
            var root = doc.RootElement;
            var m = new ServerMessage
            {
                Ev = WireJson.String(root, "ev", 24),
                Seq = WireJson.Number(root, "seq", 0, long.MaxValue, 0),
            };
            switch (m.Ev)
            {
                case Welcome: m.User = WireJson.String(root, "user", RoomLimits.MaxIdLength); break;
                case Joined:
                    m.Created = WireJson.Flag(root, "created");
                    if (!root.TryGetProperty("room", out var room)) throw new ProtocolException("missing room");
                    m.Room = RoomSnapshot.Read(room);
                    break;
                case CreateFailed:
                case JoinRandomFailed:
                case Error:
                    // Number has checked the range before the cast, so the narrowing can't wrap:
                    // 40000 is refused rather than turned into -25536. The casts to int and byte
                    // below rely on the same order.
                    m.Code = (short)WireJson.Number(root, "code", short.MinValue, short.MaxValue);
                    m.Message = WireJson.String(root, "msg", 1024, required: false);
                    break;
                case Entered:
                    if (!root.TryGetProperty("player", out var player)) throw new ProtocolException("missing player");
                    m.Player = MemberInfo.Read(player);
                    break;
                case PlayerLeft:
                    m.Actor = (int)WireJson.Number(root, "actor", 1, int.MaxValue);
                    m.MasterActor = (int)WireJson.Number(root, "master", 0, int.MaxValue);
                    break;
                case Master: m.MasterActor = (int)WireJson.Number(root, "master", 0, int.MaxValue); break;
                case RoomProps:
                    // The actor is optional here and becomes 0 when absent, unlike in "pprops",
                    // where it is required and starts at 1.
                    m.Actor = (int)WireJson.Number(root, "actor", 0, int.MaxValue, 0);
                    m.Props = WireJson.Table(root, "props", RoomLimits.MaxRoomProperties);
                    break;
                case PlayerProps:
                    m.Actor = (int)WireJson.Number(root, "actor", 1, int.MaxValue);
                    m.Props = WireJson.Table(root, "props", RoomLimits.MaxPlayerProperties);
                    break;
                case RoomFlags:
                    m.Visible = WireJson.Flag(root, "visible");
                    m.Open = WireJson.Flag(root, "open");
                    break;
                case Event:
                    m.Actor = (int)WireJson.Number(root, "actor", 0, int.MaxValue, 0);
                    m.EventCode = (byte)WireJson.Number(root, "code", 0, 255);
                    // Absent data and a JSON null both give null, so the receiver can't tell them
                    // apart.
                    m.Data = root.TryGetProperty("data", out var data) ? WireValue.Read(data) : null;
                    break;
                // These kinds carry nothing beyond "ev" and "seq". They are listed so that they
                // don't fall into the default, which refuses unknown kinds.
                case Left:
                case Pong:
                    break;
                default:
                    throw new ProtocolException("unknown ev");
            }
            return m;
        }
    }
}
