/*
 * Carries one room member between its in-memory form and JSON. Write emits a complete object, so a
 * list or message can embed a member, while ToJson and FromJson wrap that object under a "member"
 * property to make a message of its own. Read is the counterpart of Write and answers malformed
 * input with a ProtocolException.
 */
using System.Text.Json;

namespace Kavlo.Rooms
{
    /// <summary>A room member on the wire. The user id is left out when the room does not publish it.</summary>
    public sealed class MemberInfo
    {
        public int Actor;
        public string User;
        public string Nick;
        public Dictionary<string, object> Props = new Dictionary<string, object>(StringComparer.Ordinal);

        /// <summary>Bytes this member takes in a room's "joined", at most (its id counted, shown or not).</summary>
        public int Size => 50 + WireValue.TextSize(User) + WireValue.TextSize(Nick) + WireValue.TableSize(Props);

        /// <summary>
        /// The table is new but its values are shared: a byte array in Props is the same array in
        /// both copies. With withUser false the id becomes null, which Write then leaves out.
        /// </summary>
        public MemberInfo Copy(bool withUser) => new MemberInfo
        {
            Actor = Actor,
            User = withUser ? User : null,
            Nick = Nick,
            Props = new Dictionary<string, object>(Props, StringComparer.Ordinal),
        };

        public string ToJson() => WireJson.Write(w =>
        {
            w.WritePropertyName("member");
            Write(w);
        });

        public static MemberInfo FromJson(string text)
        {
            using var doc = WireJson.Parse(text);
            // Here actor 0 is accepted, where an embedded member needs at least 1. The property
            // itself must still be present, since Read gives Number no fallback.
            if (!doc.RootElement.TryGetProperty("member", out var e)) throw new ProtocolException("missing member");
            return Read(e, allowNoActor: true);
        }

        internal void Write(Utf8JsonWriter w)
        {
            w.WriteStartObject();
            w.WriteNumber("actor", Actor);
            if (User != null) w.WriteString("user", User);
            if (Nick != null) w.WriteString("nick", Nick);
            w.WritePropertyName("props"); WireValue.WriteTable(w, Props);
            w.WriteEndObject();
        }

        internal static MemberInfo Read(JsonElement e, bool allowNoActor = false)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new ProtocolException("member must be an object");
            return new MemberInfo
            {
                Actor = (int)WireJson.Number(e, "actor", allowNoActor ? 0 : 1, int.MaxValue),
                User = WireJson.String(e, "user", RoomLimits.MaxIdLength, required: false),
                Nick = WireJson.String(e, "nick", RoomLimits.MaxNameLength, required: false),
                Props = WireJson.Table(e, "props", RoomLimits.MaxPlayerProperties),
            };
        }
    }
}
