using System.Text;
using System.Text.Json;

namespace Kavlo.Rooms
{
    /// <summary>
    /// The lobby a room is listed in: its application version and its lobby-shown properties. A
    /// random join looks in the lobby of its own version and filter, so the filter matches rooms
    /// whose lobby properties are exactly the filter.
    /// </summary>
    public static class LobbyKey
    {
        public static string Of(string appVersion, IEnumerable<KeyValuePair<string, object>> lobbyProperties)
        {
            var sorted = (lobbyProperties ?? Enumerable.Empty<KeyValuePair<string, object>>())
                .OrderBy(p => p.Key, StringComparer.Ordinal);
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            using (var w = new Utf8JsonWriter(buffer)) WireValue.WriteTable(w, sorted);
            return (appVersion ?? "") + "|" + Encoding.UTF8.GetString(buffer.WrittenSpan);
        }

        public static string OfRoom(string appVersion, RoomSetup setup) =>
            Of(appVersion, setup.LobbyKeys.Where(setup.Props.ContainsKey).Select(k => new KeyValuePair<string, object>(k, setup.Props[k])));
    }
}
