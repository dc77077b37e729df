/*
 * Holds a room's state for one recipient and converts it to and from the object nested in a
 * "joined" message. Write and Read mirror each other property by property, so a change to one
 * needs the same change in the other. Members are delegated to MemberInfo, and any rule broken
 * there fails the whole snapshot.
 */
using System.Text.Json;

namespace Kavlo.Rooms
{
    /// <summary>The whole room as a joining member first sees it.</summary>
    public sealed class RoomSnapshot
    {
        public string Name;
        public int MaxPlayers;
        public bool Visible;
        public bool Open;
        public int Master;
        public int Me;
        public Dictionary<string, object> Props = new Dictionary<string, object>(StringComparer.Ordinal);
        public List<MemberInfo> Players = new List<MemberInfo>();

        internal void Write(Utf8JsonWriter w)
        {
            w.WriteStartObject();
            // Name must be set: a null would be written as JSON null, which Read rejects as
            // missing.
            w.WriteString("name", Name);
            w.WriteNumber("max", MaxPlayers);
            w.WriteBoolean("visible", Visible);
            w.WriteBoolean("open", Open);
            w.WriteNumber("master", Master);
            w.WriteNumber("me", Me);
            w.WritePropertyName("props"); WireValue.WriteTable(w, Props);
            w.WriteStartArray("players");
            foreach (var p in Players) p.Write(w);
            w.WriteEndArray();
            w.WriteEndObject();
        }

        internal static RoomSnapshot Read(JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new ProtocolException("room must be an object");
            // Nothing here has a fallback, so an absent name, number or flag throws; only absent
            // or null props are taken, as an empty table. Master may be 0, while Me starts at 1.
            var s = new RoomSnapshot
            {
                Name = WireJson.String(e, "name", RoomLimits.MaxIdLength),
                MaxPlayers = (int)WireJson.Number(e, "max", 0, RoomLimits.MaxPlayersPerRoom),
                Visible = WireJson.Flag(e, "visible"),
                Open = WireJson.Flag(e, "open"),
                Master = (int)WireJson.Number(e, "master", 0, int.MaxValue),
                Me = (int)WireJson.Number(e, "me", 1, int.MaxValue),
                Props = WireJson.Table(e, "props", RoomLimits.MaxRoomProperties),
            };
            // The list is required even when empty, and its length is checked before a single
            // member is built.
            if (!e.TryGetProperty("players", out var players) || players.ValueKind != JsonValueKind.Array
                || players.GetArrayLength() > RoomLimits.MaxPlayersPerRoom)
                throw new ProtocolException("bad players");
            foreach (var p in players.EnumerateArray()) s.Players.Add(MemberInfo.Read(p));
            return s;
        }
    }
}
