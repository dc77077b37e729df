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

        // Every notification is written here, thousands a second: each thread keeps its buffer and
        // writer (a fresh writer grows its buffer by 4 KiB at the first value, whatever the message's size).
        [ThreadStatic] static ArrayBufferWriter<byte> t_buffer;
        [ThreadStatic] static Utf8JsonWriter t_writer;
        const int KeptBufferBytes = 16 * 1024;

        public static string Write(Action<Utf8JsonWriter> body)
        {
            // Taken while in use, so a body that writes another message gets its own.
            var buffer = t_buffer ?? new ArrayBufferWriter<byte>(KeptBufferBytes);
            var writer = t_writer;
            t_buffer = null;
            t_writer = null;
            if (writer == null) writer = new Utf8JsonWriter(buffer);
            else writer.Reset(buffer);
            try
            {
                writer.WriteStartObject();
                body(writer);
                writer.WriteEndObject();
                writer.Flush();
                return Encoding.UTF8.GetString(buffer.WrittenSpan);
            }
            finally
            {
                // A message that grew the buffer far past the usual leaves it to the collector.
                if (buffer.Capacity <= 4 * KeptBufferBytes)
                {
                    buffer.ResetWrittenCount();
                    writer.Reset();
                    t_buffer = buffer;
                    t_writer = writer;
                }
            }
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
