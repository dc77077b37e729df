using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Kavlo.Rooms
{
    /// <summary>Small helpers for reading and writing the protocol's JSON safely.</summary>
    static class WireJson
    {
        static readonly JsonDocumentOptions ReadOptions = new JsonDocumentOptions { MaxDepth = RoomLimits.MaxJsonDepth };

        public static JsonDocument Parse(string text)
        {
            if (string.IsNullOrEmpty(text)) throw new ProtocolException("empty message");
            if (Encoding.UTF8.GetMaxByteCount(text.Length) > RoomLimits.MaxFrameBytes && Encoding.UTF8.GetByteCount(text) > RoomLimits.MaxFrameBytes)
                throw new ProtocolException("message too big");
            try
            {
                var doc = JsonDocument.Parse(text, ReadOptions);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) { doc.Dispose(); throw new ProtocolException("message must be an object"); }
                return doc;
            }
            catch (JsonException e) { throw new ProtocolException("malformed JSON: " + e.Message); }
        }

        public static string Write(Action<Utf8JsonWriter> body)
        {
            var buffer = new ArrayBufferWriter<byte>(256);
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                body(writer);
                writer.WriteEndObject();
            }
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }

        public static string String(JsonElement root, string name, int maxLength, bool required = true)
        {
            if (!root.TryGetProperty(name, out var e) || e.ValueKind == JsonValueKind.Null)
            {
                if (required) throw new ProtocolException("missing " + name);
                return null;
            }
            if (e.ValueKind != JsonValueKind.String) throw new ProtocolException(name + " must be text");
            var s = e.GetString();
            if (s.Length > maxLength) throw new ProtocolException(name + " too long");
            return s;
        }

        public static long Number(JsonElement root, string name, long min, long max, long? fallback = null)
        {
            if (!root.TryGetProperty(name, out var e))
            {
                if (fallback.HasValue) return fallback.Value;
                throw new ProtocolException("missing " + name);
            }
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out var v) || v < min || v > max)
                throw new ProtocolException(name + " out of range");
            return v;
        }

        public static bool Flag(JsonElement root, string name, bool? fallback = null)
        {
            if (!root.TryGetProperty(name, out var e))
            {
                if (fallback.HasValue) return fallback.Value;
                throw new ProtocolException("missing " + name);
            }
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new ProtocolException(name + " must be a flag"),
            };
        }

        public static Dictionary<string, object> Table(JsonElement root, string name, int maxKeys)
        {
            if (!root.TryGetProperty(name, out var e) || e.ValueKind == JsonValueKind.Null) return new Dictionary<string, object>(StringComparer.Ordinal);
            return WireValue.ReadTable(e, maxKeys);
        }
    }
}
