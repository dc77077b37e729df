/*
 * Carries a client's request to and from JSON, with "op" choosing which fields are written and
 * read. ToJson writes without checking limits; both Parse overloads go through Read, which applies
 * them and throws on an unknown op. The two switches must agree on field names, so a new kind
 * needs a constant and a case in Read, and one in ToJson if it has fields. RoomState.Apply then
 * acts on the kinds that concern a room's properties, flags and events.
 */
using System.Text.Json;

namespace Kavlo.Rooms
{
    /// <summary>
    /// A request from a client. One JSON object per frame, its kind in "op"; fields unused by a
    /// kind stay unset. See the protocol notes in the server for each kind.
    /// </summary>
    public sealed class ClientMessage
    {
        public const string Hello = "hello";
        public const string Nick = "nick";
        public const string PlayerProps = "pprops";
        public const string JoinRandom = "joinRandom";
        public const string Create = "create";
        public const string Leave = "leave";
        public const string RoomProps = "rprops";
        public const string Visible = "visible";
        public const string Open = "open";
        public const string Event = "event";
        public const string Ping = "ping";

        public string Op;
        public string User;
        /// <summary>Hello: the room token the backend issued for this account (none for rooms in this process).</summary>
        public string Token;
        public string App;
        public string Game;
        public string NickName;
        public string Name;
        /// <summary>
        /// Used by hello, pprops and rprops. In the two updates a null value asks for the key's
        /// removal.
        /// </summary>
        public Dictionary<string, object> Props;
        public Dictionary<string, object> Filter;
        /// <summary>
        /// The room size a random join wants; LobbyState.Claim takes 0 as any size.
        /// </summary>
        public int MaxPlayers;
        public bool Flag;
        /// <summary>
        /// Must be set before ToJson writes a create, which calls it without a null check.
        /// </summary>
        public RoomSetup Setup;
        public byte Code;
        public object Data;
        /// <summary>The frame's length as it came (bytes, or characters of text): what the request weighs while it waits.</summary>
        public int Size;

        /// <summary>
        /// Leave and ping have no case because they consist of "op" alone. Size is not written; the
        /// receiver sets it from what arrived.
        /// </summary>
        public string ToJson() => WireJson.Write(w =>
        {
            w.WriteString("op", Op);
            switch (Op)
            {
                case Hello:
                    // User, token and nick are left out when null, as Read does not require them
                    // in a hello. App and game are required there, so a null is sent as an empty
                    // string.
                    if (User != null) w.WriteString("user", User);
                    if (Token != null) w.WriteString("token", Token);
                    w.WriteString("app", App ?? "");
                    w.WriteString("game", Game ?? "");
                    if (NickName != null) w.WriteString("nick", NickName);
                    w.WritePropertyName("props"); WireValue.WriteTable(w, Props);
                    break;
                case Nick: w.WriteString("nick", NickName ?? ""); break;
                case PlayerProps:
                case RoomProps:
                    w.WritePropertyName("props"); WireValue.WriteTable(w, Props);
                    break;
                case JoinRandom:
                    w.WritePropertyName("filter"); WireValue.WriteTable(w, Filter);
                    w.WriteNumber("max", MaxPlayers);
                    break;
                case Create:
                    w.WriteString("name", Name);
                    // Writes into the same object as the name, and Read likewise hands the root to
                    // RoomSetup.Read, so setup fields must not clash with "op" or "name".
                    Setup.Write(w);
                    break;
                case Visible:
                case Open:
                    w.WriteBoolean("value", Flag);
                    break;
                case Event:
                    w.WriteNumber("code", Code);
                    w.WritePropertyName("data"); WireValue.Write(w, Data);
                    break;
            }
        });

        /// <summary>Reads and checks one request; anything off is a <see cref="ProtocolException"/>.</summary>
        public static ClientMessage Parse(string text)
        {
            // Disposed on return, so Read must take out all it needs and leave no JsonElement of
            // this document in the message.
            using var doc = WireJson.Parse(text);
            var m = Read(doc.RootElement);
            // Counts UTF-16 units, where the overload below counts bytes: an "é" sent unescaped
            // weighs 1 here and 2 there.
            m.Size = text.Length;
            return m;
        }

        /// <summary>As above, from a frame's UTF-8 (read in place; valid UTF-8 is the caller's check).</summary>
        public static ClientMessage Parse(ReadOnlyMemory<byte> utf8)
        {
            // The buffer is parsed where it lies, so it must not be reused or changed until this
            // method returns.
            using var doc = WireJson.Parse(utf8);
            var m = Read(doc.RootElement);
            m.Size = utf8.Length;
            return m;
        }

        /// <summary>
        /// Looks only at the fields of the op it finds, so extra fields in a frame are ignored and
        /// the matching members keep their defaults.
        /// </summary>
        static ClientMessage Read(JsonElement root)
        {
            var m = new ClientMessage { Op = WireJson.String(root, "op", 16) };
            switch (m.Op)
            {
                case Hello:
                    m.User = WireJson.String(root, "user", RoomLimits.MaxIdLength, required: false);
                    // A missing token is accepted here and stays null; whoever handles the hello
                    // decides whether one is needed.
                    m.Token = WireJson.String(root, "token", RoomLimits.MaxTokenLength, required: false);
                    m.App = WireJson.String(root, "app", RoomLimits.MaxVersionLength);
                    m.Game = WireJson.String(root, "game", RoomLimits.MaxVersionLength);
                    m.NickName = WireJson.String(root, "nick", RoomLimits.MaxNameLength, required: false);
                    m.Props = WireJson.Table(root, "props", RoomLimits.MaxPlayerProperties);
                    break;
                case Nick:
                    m.NickName = WireJson.String(root, "nick", RoomLimits.MaxNameLength);
                    break;
                case PlayerProps:
                    m.Props = WireJson.Table(root, "props", RoomLimits.MaxPlayerProperties);
                    break;
                case RoomProps:
                    // The limit is per request: 64 keys, against 128 for the whole room, so
                    // filling a room by updates takes at least two. Apply checks the total.
                    m.Props = WireJson.Table(root, "props", RoomLimits.MaxPropertiesPerUpdate);
                    break;
                case JoinRandom:
                    m.Filter = WireJson.Table(root, "filter", RoomLimits.MaxPropertiesPerUpdate);
                    m.MaxPlayers = (int)WireJson.Number(root, "max", 0, RoomLimits.MaxPlayersPerRoom, 0);
                    break;
                case Create:
                    m.Name = WireJson.String(root, "name", RoomLimits.MaxIdLength);
                    // Thrown before the setup is read, so a create without a usable name goes no
                    // further.
                    if (m.Name.Length == 0) throw new ProtocolException("empty room name");
                    m.Setup = RoomSetup.Read(root);
                    break;
                case Visible:
                case Open:
                    m.Flag = WireJson.Flag(root, "value");
                    break;
                case Event:
                    // The bounds make the cast lossless; without them 256 would wrap to 0 and pass
                    // as another event code.
                    m.Code = (byte)WireJson.Number(root, "code", 0, 255);
                    // An event without "data" is valid and carries null.
                    m.Data = root.TryGetProperty("data", out var data) ? WireValue.Read(data) : null;
                    break;
                // No fields to read, but the cases are needed, or the default would reject both
                // kinds.
                case Leave:
                case Ping:
                    break;
                default:
                    throw new ProtocolException("unknown op");
            }
            return m;
        }
    }
}
