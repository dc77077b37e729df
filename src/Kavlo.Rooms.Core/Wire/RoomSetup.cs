/*
 * Reads and writes the settings a room is created with, as properties of an object that belongs to
 * the caller: Write neither opens nor closes one, and Read picks its properties from the root it
 * is given. Settings that are absent get the same defaults as a new instance, but a value of the
 * wrong type or out of range throws ProtocolException.
 */
using System.Text.Json;

namespace Kavlo.Rooms
{
    /// <summary>How a room is made: its limits, flags, first properties and lobby-shown keys.</summary>
    public sealed class RoomSetup
    {
        public int MaxPlayers;
        public bool Visible = true;
        public bool Open = true;
        public bool PublishUserId;
        public Dictionary<string, object> Props = new Dictionary<string, object>(StringComparer.Ordinal);
        public string[] LobbyKeys = Array.Empty<string>();

        internal void Write(Utf8JsonWriter w)
        {
            w.WriteNumber("max", MaxPlayers);
            w.WriteBoolean("visible", Visible);
            w.WriteBoolean("open", Open);
            w.WriteBoolean("publishUserId", PublishUserId);
            w.WritePropertyName("props"); WireValue.WriteTable(w, Props);
            w.WriteStartArray("lobbyKeys");
            // A null array goes out as an empty one, because Read accepts an absent "lobbyKeys"
            // but refuses a JSON null.
            foreach (var k in LobbyKeys ?? Array.Empty<string>()) w.WriteStringValue(k);
            w.WriteEndArray();
        }

        internal static RoomSetup Read(JsonElement root)
        {
            var setup = new RoomSetup
            {
                MaxPlayers = (int)WireJson.Number(root, "max", 0, RoomLimits.MaxPlayersPerRoom, 0),
                Visible = WireJson.Flag(root, "visible", true),
                Open = WireJson.Flag(root, "open", true),
                PublishUserId = WireJson.Flag(root, "publishUserId", false),
                Props = WireJson.Table(root, "props", RoomLimits.MaxPropertiesPerUpdate),
            };
            if (root.TryGetProperty("lobbyKeys", out var keys))
            {
                // The limit counts entries before duplicates are removed, so repeated keys use it
                // up too.
                if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() > RoomLimits.MaxPropertiesPerUpdate) throw new ProtocolException("bad lobbyKeys");
                var list = new List<string>();
                foreach (var k in keys.EnumerateArray())
                {
                    if (k.ValueKind != JsonValueKind.String) throw new ProtocolException("bad lobbyKeys");
                    var s = k.GetString();
                    if (s.Length == 0 || s.Length > RoomLimits.MaxKeyLength) throw new ProtocolException("bad lobbyKeys");
                    list.Add(s);
                }
                // Keys are compared by exact characters: "a", "A", "a" leaves "a" and "A".
                setup.LobbyKeys = list.Distinct(StringComparer.Ordinal).ToArray();
            }
            return setup;
        }
    }
}
