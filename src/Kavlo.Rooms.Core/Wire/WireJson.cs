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
            try { return Object(JsonDocument.Parse(text, ReadOptions)); }
            catch (JsonException e) { throw new ProtocolException("malformed JSON: " + e.Message); }
        }

        /// <summary>As above, from UTF-8 that stays as it is while the document lives (it is read in place).</summary>
        public static JsonDocument Parse(ReadOnlyMemory<byte> utf8)
        {
            if (utf8.IsEmpty) throw new ProtocolException("empty message");
            if (utf8.Length > RoomLimits.MaxFrameBytes) throw new ProtocolException("message too big");
            try { return Object(JsonDocument.Parse(utf8, ReadOptions)); }
            catch (JsonException e) { throw new ProtocolException("malformed JSON: " + e.Message); }
        }

        static JsonDocument Object(JsonDocument doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { doc.Dispose(); throw new ProtocolException("message must be an object"); }
            return doc;
        }

        // Every notification is written here, thousands a second: each thread keeps its buffer and
        // writer (a fresh writer grows its buffer by 4 KiB at the first value, whatever the message's size).
        [ThreadStatic] static ArrayBufferWriter<byte> t_buffer;
        [ThreadStatic] static Utf8JsonWriter t_writer;
        const int KeptBufferBytes = 16 * 1024;

        public static string Write(Action<Utf8JsonWriter> body) => Write(body, static (w, b) => b(w));

        /// <summary>As above, the body's state passed in: a static body makes no closure per message.</summary>
        public static string Write<TState>(TState state, Action<Utf8JsonWriter, TState> body) =>
            Write(state, body, static written => Encoding.UTF8.GetString(written));

        /// <summary>
        /// As above, as UTF-8 in a buffer borrowed from <see cref="ArrayPool{T}.Shared"/> (its first
        /// <paramref name="length"/> bytes): no text made, for a frame that goes straight to a socket.
        /// </summary>
        public static byte[] WritePooled<TState>(TState state, Action<Utf8JsonWriter, TState> body, out int length)
        {
            var pooled = Write(state, body, static written =>
            {
                var copy = ArrayPool<byte>.Shared.Rent(written.Length);
                written.CopyTo(copy);
                return (copy, written.Length);
            });
            length = pooled.Length;
            return pooled.copy;
        }

        delegate T Finish<T>(ReadOnlySpan<byte> written);

        static T Write<TState, T>(TState state, Action<Utf8JsonWriter, TState> body, Finish<T> finish)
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
                body(writer, state);
                writer.WriteEndObject();
                writer.Flush();
                return finish(buffer.WrittenSpan);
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
