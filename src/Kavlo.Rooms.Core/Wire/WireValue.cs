/*
 * Defines which values may travel in properties and events, how they are written and read, and how
 * many bytes to allow for them. Write and Read handle one value, and WriteTable and ReadTable
 * apply them to each entry of a string-keyed object. Types narrow on the way: integers come back
 * as long and fractions as double, whatever type was sent. The size methods estimate without
 * writing, so they must be kept in step with what Write produces.
 */
using System.Text.Json;

namespace Kavlo.Rooms
{
    /// <summary>
    /// Property and event values on the wire: text as a JSON string, a byte array as
    /// {"$b": base64}, integers (64-bit) and doubles as numbers, flags, and null.
    /// </summary>
    public static class WireValue
    {
        const string BytesKey = "$b";

        /// <summary>
        /// Judges by type alone; Write also needs a double or float to be finite. Tables and arrays
        /// other than byte[] are not supported.
        /// </summary>
        public static bool IsSupported(object value) => value switch
        {
            null or string or byte[] or bool or long or int or short or byte or double or float => true,
            _ => false,
        };

        public static void Write(Utf8JsonWriter writer, object value)
        {
            switch (value)
            {
                case null: writer.WriteNullValue(); break;
                case string s: writer.WriteStringValue(s); break;
                // Wrapped in an object so that Read can tell bytes from text: 1, 2, 3 becomes
                // {"$b":"AQID"}.
                case byte[] b:
                    writer.WriteStartObject();
                    writer.WriteBase64String(BytesKey, b);
                    writer.WriteEndObject();
                    break;
                case bool f: writer.WriteBooleanValue(f); break;
                case long l: writer.WriteNumberValue(l); break;
                case int i: writer.WriteNumberValue(i); break;
                case short sh: writer.WriteNumberValue(sh); break;
                case byte by: writer.WriteNumberValue(by); break;
                // JSON has no form for NaN or infinity, so those fail the guard and reach the
                // default, which throws ArgumentException.
                case double d when double.IsFinite(d): writer.WriteNumberValue(d); break;
                // Widened first, so the text is that of the exact double: 0.1f is written as
                // 0.10000000149011612.
                case float f when float.IsFinite(f): writer.WriteNumberValue((double)f); break;
                default: throw new ArgumentException("not a room value: " + value.GetType().Name);
            }
        }

        public static object Read(JsonElement element)
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.Null: return null;
                case JsonValueKind.String: return element.GetString();
                case JsonValueKind.True: return true;
                case JsonValueKind.False: return false;
                case JsonValueKind.Number:
                    // Integers are tried first: 5 gives long 5, 1.5 gives a double, and so does
                    // 9223372036854775808, one past the long range. A double 2.0 is written as 2
                    // and therefore comes back as long 2.
                    if (element.TryGetInt64(out var l)) return l;
                    var d = element.GetDouble();
                    if (!double.IsFinite(d)) throw new ProtocolException("number out of range");
                    return d;
                case JsonValueKind.Object:
                    // Stays Undefined unless "$b" is found, so the kind test below also covers its
                    // absence.
                    JsonElement bytes = default;
                    int count = 0;
                    foreach (var p in element.EnumerateObject())
                    {
                        count++;
                        if (p.NameEquals(BytesKey)) bytes = p.Value;
                    }
                    // Exactly one property is allowed, which refuses extra names and a repeated
                    // "$b" alike. The kind is tested before decoding because TryGetBytesFromBase64
                    // throws on anything but a string.
                    if (count != 1 || bytes.ValueKind != JsonValueKind.String || !bytes.TryGetBytesFromBase64(out var raw))
                        throw new ProtocolException("bad value object");
                    return raw;
                default:
                    throw new ProtocolException("bad value");
            }
        }

        public static void WriteTable(Utf8JsonWriter writer, IEnumerable<KeyValuePair<string, object>> table)
        {
            // A null table is written as {}, and an entry with a null value is written as null
            // rather than skipped.
            writer.WriteStartObject();
            // Through the dictionary's own enumerator where it is one: not boxed, once per notification.
            if (table is Dictionary<string, object> dictionary)
                foreach (var pair in dictionary)
                {
                    writer.WritePropertyName(pair.Key);
                    Write(writer, pair.Value);
                }
            else if (table != null)
                foreach (var pair in table)
                {
                    writer.WritePropertyName(pair.Key);
                    Write(writer, pair.Value);
                }
            writer.WriteEndObject();
        }

        public static Dictionary<string, object> ReadTable(JsonElement element, int maxKeys)
        {
            if (element.ValueKind != JsonValueKind.Object) throw new ProtocolException("properties must be an object");
            var table = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var p in element.EnumerateObject())
            {
                if (p.Name.Length == 0 || p.Name.Length > RoomLimits.MaxKeyLength) throw new ProtocolException("bad property key");
                // Checked before the entry is stored, so a repeated key is refused too once the
                // table is full. With maxKeys 2, a, b, a throws; with maxKeys 3 the second a
                // replaces the first.
                if (table.Count >= maxKeys) throw new ProtocolException("too many properties");
                table[p.Name] = Read(p.Value);
            }
            return table;
        }

        /// <summary>
        /// Bytes a value takes as written, at most: text as if every character the writer escapes took
        /// its longest form, a number at its longest.
        /// </summary>
        public static int Size(object value) => value switch
        {
            null => 4,
            string s => TextSize(s),
            byte[] b => 9 + (b.Length + 2) / 3 * 4,
            bool f => f ? 4 : 5,
            _ => 24,
        };

        /// <summary>A string as written, quotes included, at most (the writer escapes all but plain ASCII as \uXXXX).</summary>
        public static int TextSize(string s)
        {
            // The length of the word null, which has no quotes.
            if (s == null) return 4;
            int size = 2;
            foreach (char c in s) size += c >= 0x20 && c < 0x7F && c != '"' && c != '\\' && c != '<' && c != '>' && c != '&' && c != '\'' && c != '+' && c != '`' ? 1 : 6;
            return size;
        }

        /// <summary>One key and value of a table as written, with its separators.</summary>
        public static int EntrySize(string key, object value) => TextSize(key) + Size(value) + 2;

        /// <summary>A table as written.</summary>
        public static int TableSize(Dictionary<string, object> table)
        {
            // The 2 is for the braces, and an entry with a null value adds nothing. A single key
            // "a" with a long gives 2 + 3 + 24 + 2 = 31.
            int size = 2;
            if (table != null)
                foreach (var p in table)
                    if (p.Value != null) size += EntrySize(p.Key, p.Value);
            return size;
        }

        /// <summary>Equal values: byte arrays by content.</summary>
        public static bool Same(object a, object b)
        {
            // Equals would compare arrays by reference. For the rest the types must match as well:
            // int 1 and long 1 differ, while two nulls are equal.
            if (a is byte[] x && b is byte[] y) return x.AsSpan().SequenceEqual(y);
            return Equals(a, b);
        }
    }
}
