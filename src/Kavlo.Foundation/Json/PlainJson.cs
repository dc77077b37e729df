/*
 * Turns object graphs into JSON text and back through one codec per type, built by reflection on
 * first use and then cached. Serialize and Deserialize fetch the root codec from Codecs; it calls
 * the codecs of its items or fields and passes the depth along, while a JsonWriter collects the
 * text or a JsonReader moves one position forward through it. A record codec must get its members
 * through Init before it runs, so a graph of codecs enters the shared cache only when it is
 * complete. ParseObject works with the reader alone.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;

namespace Kavlo.Foundation
{
    /// <summary>
    /// JSON of plain records: public instance fields only, in declaration order, compact text,
    /// enumerations as numbers. Every problem with the text read is a <see cref="FormatException"/>.
    /// </summary>
    public static class PlainJson
    {
        /// <summary>Deepest nesting of objects and arrays accepted, on write and on read.</summary>
        public const int MaxDepth = 64;

        /// <summary>Longest text accepted for reading, in characters.</summary>
        public const int MaxLength = 16 * 1024 * 1024;

        /// <summary>
        /// The root codec follows the runtime type of the value, so a derived record passed as its
        /// base is written with the derived fields. Fields and items below the root go by their
        /// declared types.
        /// </summary>
        public static string Serialize(object value)
        {
            if (value == null) return "null";
            // Get gives null for a type without a mapping, such as a dictionary. At the root that
            // is an error, whereas a record field of such a type is left out.
            var codec = Codecs.Get(value.GetType())
                ?? throw new NotSupportedException("PlainJson: cannot write " + value.GetType().FullName);
            var writer = JsonWriter.Rent();
            try
            {
                // The root sits at depth 0, and each list, array or record passes depth + 1 to
                // what it contains.
                codec.WriteBoxed(writer, value, 0);
                return writer.ToString();
            }
            finally { JsonWriter.Return(writer); }
        }

        public static T Deserialize<T>(string json) => (T)Deserialize(json, typeof(T));

        public static object Deserialize(string json, Type type)
        {
            if (type == null) throw new ArgumentNullException(nameof(type));
            // The lookup and the reader's constructor stand outside the try, so an unmapped type
            // surfaces as NotSupportedException and not as a fault of the text.
            var codec = Codecs.Get(type)
                ?? throw new NotSupportedException("PlainJson: cannot read " + type.FullName);
            var reader = new JsonReader(json);
            try
            {
                reader.SkipWhitespace();
                object result;
                // A null at the root is settled here and not by the codec. A record class
                // therefore reads as null at the root, while RecordCodec.Read turns a null further
                // down into an empty record.
                if (reader.TryReadNull())
                {
                    // int refuses null here, int? and reference types accept it.
                    if (type.IsValueType && Nullable.GetUnderlyingType(type) == null) throw reader.Fail("null where a value is required");
                    result = null;
                }
                else result = codec.ReadBoxed(reader, 0);
                // Without this check a text such as {} x would pass as a complete value.
                reader.ExpectEnd();
                return result;
            }
            catch (FormatException) { throw; }
            catch (Exception e) when (e is OverflowException || e is InvalidCastException || e is ArgumentException || e is IndexOutOfRangeException)
            {
                // Conversion and argument errors raised during the read are wrapped so that
                // callers need to catch one type; the cause stays in InnerException. A
                // FormatException already carries its position and passes unchanged.
                throw new FormatException("PlainJson: " + e.Message, e);
            }
        }

        /// <summary>
        /// Builds the codecs of these record types on a worker and reads and writes an empty one of
        /// each, so that the first frame writing or reading one finds it compiled. Returns at once; a
        /// type that cannot be prepared is left to its first use.
        /// </summary>
        public static Task PrepareAhead(params Type[] types) =>
            Task.Factory.StartNew(() => { foreach (var type in types) Prepare(type); }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        /// <summary>Builds the codec of a record type and runs it once over an empty record; true when the type has one.</summary>
        public static bool Prepare(Type type)
        {
            try
            {
                // Get has cached the codec by the time the next line runs, so even a type that
                // then fails on the empty object keeps its codec.
                if (type == null || Codecs.Get(type) == null) return false;
                // Reading {} creates the record without calling a setter; writing it runs the
                // getter and codec of each member. Types not read from an object, such as int or a
                // list, fail on {} with a FormatException and give false.
                Serialize(Deserialize("{}", type));
                return true;
            }
            catch (Exception e) when (e is FormatException || e is NotSupportedException || e is InvalidOperationException || e is ArgumentException)
            {
                return false;
            }
        }

        /// <summary>
        /// Reads a JSON object into a string map: strings unescaped, numbers and flags as written,
        /// null as null, nested objects and arrays as their JSON text.
        /// </summary>
        public static Dictionary<string, string> ParseObject(string json)
        {
            var reader = new JsonReader(json);
            var map = new Dictionary<string, string>();
            reader.SkipWhitespace();
            // The root must be an object; null, an array or a bare value fails here.
            reader.Expect('{');
            reader.SkipWhitespace();
            if (!reader.TryConsume('}'))
            {
                while (true)
                {
                    reader.SkipWhitespace();
                    string key = reader.ReadString();
                    reader.SkipWhitespace();
                    reader.Expect(':');
                    reader.SkipWhitespace();
                    // With {"a":"x","b":1.50,"c":[1, 2]} the map holds x, 1.50 and [1, 2], spacing
                    // inside the array included. The indexer lets the last of several equal keys
                    // win.
                    map[key] = reader.ReadRawValueText(1);
                    reader.SkipWhitespace();
                    // After a comma the loop requires another key, so a trailing comma before the
                    // brace fails in ReadString.
                    if (reader.TryConsume(',')) continue;
                    reader.Expect('}');
                    break;
                }
            }
            reader.ExpectEnd();
            return map;
        }

        // ---------------------------------------------------------------- writer

        internal sealed class JsonWriter
        {
            /// <summary>
            /// One spare writer per thread, which needs no lock. It is null on a thread that has
            /// not returned a writer yet.
            /// </summary>
            [ThreadStatic] static JsonWriter _cached;
            readonly StringBuilder _sb = new StringBuilder(1024);

            public static JsonWriter Rent()
            {
                var w = _cached ?? new JsonWriter();
                // Emptying the slot gives the writer to one user; a second Rent on this thread
                // before Return gets a new writer and not the same buffer.
                _cached = null;
                // Cleared on the way out because a writer returned after a codec threw still holds
                // half a text.
                w._sb.Clear();
                return w;
            }

            public static void Return(JsonWriter w)
            {
                // A buffer grown beyond 262,144 characters is dropped, so one large text does not
                // keep its memory tied to the thread.
                if (w._sb.Capacity <= 256 * 1024) _cached = w;
            }

            public override string ToString() => _sb.ToString();

            public void Raw(string s) => _sb.Append(s);
            public void Raw(char c) => _sb.Append(c);
            public void Null() => _sb.Append("null");
            public void Bool(bool v) => _sb.Append(v ? "true" : "false");

            public void Int64(long v)
            {
                // The longest long, -9223372036854775808, takes 20 characters, so TryFormat has
                // room and its result needs no check.
                Span<char> buf = stackalloc char[24];
                v.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture);
                _sb.Append(buf.Slice(0, n));
            }

            public void UInt64(ulong v)
            {
                // The largest ulong has 20 digits and fits as well.
                Span<char> buf = stackalloc char[24];
                v.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture);
                _sb.Append(buf.Slice(0, n));
            }

            public void Double(double v)
            {
                // JSON numbers have no form for NaN or the infinities. They go out as quoted
                // names, which ReadDouble turns back into the same values.
                if (double.IsNaN(v)) { _sb.Append("\"NaN\""); return; }
                if (double.IsPositiveInfinity(v)) { _sb.Append("\"Infinity\""); return; }
                if (double.IsNegativeInfinity(v)) { _sb.Append("\"-Infinity\""); return; }
                Span<char> buf = stackalloc char[40];
                // "R" gives text that parses back to the same double. Large values come out like
                // 1E+16, which the grammar in ReadNumberSpan accepts.
                v.TryFormat(buf, out int n, "R", CultureInfo.InvariantCulture);
                _sb.Append(buf.Slice(0, n));
            }

            /// <summary>
            /// Formatted as a float and not widened to double first: 0.1f gives 0.1, where the
            /// widened value would give 0.10000000149011612.
            /// </summary>
            public void Single(float v)
            {
                if (float.IsNaN(v)) { _sb.Append("\"NaN\""); return; }
                if (float.IsPositiveInfinity(v)) { _sb.Append("\"Infinity\""); return; }
                if (float.IsNegativeInfinity(v)) { _sb.Append("\"-Infinity\""); return; }
                Span<char> buf = stackalloc char[40];
                v.TryFormat(buf, out int n, "R", CultureInfo.InvariantCulture);
                _sb.Append(buf.Slice(0, n));
            }

            /// <summary>
            /// The scale is kept, so 1.50m is written as 1.50.
            /// </summary>
            public void Decimal(decimal v) => _sb.Append(v.ToString(CultureInfo.InvariantCulture));

            public void String(string s)
            {
                if (s == null) { Null(); return; }
                _sb.Append('"');
                // Start of the run not yet copied. Plain characters are only passed over and
                // appended in one piece: for a"b the quote at index 1 flushes a, adds its escape
                // and sets start to 2, and the final Append adds b.
                int start = 0;
                for (int i = 0; i < s.Length; i++)
                {
                    char c = s[i];
                    // Surrogates do not count as plain here, because the next line has to tell a
                    // proper pair from a lone half.
                    if (c >= 0x20 && c != '"' && c != '\\' && !char.IsSurrogate(c)) continue;
                    // A valid pair stays in the pending run. Stepping over its low half keeps the
                    // next turn from taking that half for a lone surrogate.
                    if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
                    _sb.Append(s, start, i - start);
                    switch (c)
                    {
                        case '"': _sb.Append("\\\""); break;
                        case '\\': _sb.Append("\\\\"); break;
                        case '\n': _sb.Append("\\n"); break;
                        case '\r': _sb.Append("\\r"); break;
                        case '\t': _sb.Append("\\t"); break;
                        case '\b': _sb.Append("\\b"); break;
                        case '\f': _sb.Append("\\f"); break;
                        default:
                            // control characters and lone surrogates, so the text stays valid UTF-8
                            _sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                            break;
                    }
                    start = i + 1;
                }
                _sb.Append(s, start, s.Length - start);
                _sb.Append('"');
            }

            /// <summary>
            /// Uses a writer of its own and leaves the thread's spare one alone. MakeMember calls
            /// it once per field while a codec is built, so writing a record does not pay for
            /// quoting its names.
            /// </summary>
            public static string Quote(string s)
            {
                var w = new JsonWriter();
                w.String(s);
                return w.ToString();
            }
        }

        // ---------------------------------------------------------------- reader

        internal sealed class JsonReader
        {
            readonly string _text;
            /// <summary>
            /// Index of the next unread character. Token methods other than SkipValue and ExpectEnd
            /// expect it to stand on the token already, so callers skip whitespace first.
            /// </summary>
            int _pos;
            /// <summary>
            /// Buffer for strings with escapes, created when the first one turns up and reused
            /// after that.
            /// </summary>
            StringBuilder _scratch;

            public JsonReader(string text)
            {
                // Thrown as FormatException because Deserialize builds the reader outside its try,
                // where nothing would translate another exception type.
                if (text == null) throw new FormatException("PlainJson: no text");
                if (text.Length > MaxLength) throw new FormatException("PlainJson: text longer than " + MaxLength + " characters");
                _text = text;
            }

            /// <summary>
            /// Only builds the exception; the caller throws it. The message reports the current
            /// _pos, which is why many methods move _pos to the offending character, or back to the
            /// start of the token, before calling this.
            /// </summary>
            public FormatException Fail(string what) =>
                new FormatException("PlainJson: " + what + " at " + _pos);

            public void SkipWhitespace()
            {
                var t = _text;
                while (_pos < t.Length)
                {
                    char c = t[_pos];
                    // These four are the whitespace characters of JSON; anything else, such as a
                    // no-break space, is left for the next token to reject.
                    if (c == ' ' || c == '\n' || c == '\r' || c == '\t') _pos++;
                    else break;
                }
            }

            public char Peek()
            {
                if (_pos >= _text.Length) throw Fail("unexpected end of text");
                return _text[_pos];
            }

            public void Expect(char c)
            {
                if (_pos >= _text.Length) throw Fail("unexpected end of text, '" + c + "' expected");
                if (_text[_pos] != c) throw Fail("'" + c + "' expected");
                _pos++;
            }

            /// <summary>
            /// Moves on only when the character matches, so a false result leaves the position for
            /// the caller's next attempt.
            /// </summary>
            public bool TryConsume(char c)
            {
                if (_pos < _text.Length && _text[_pos] == c) { _pos++; return true; }
                return false;
            }

            public void ExpectEnd()
            {
                SkipWhitespace();
                if (_pos != _text.Length) throw Fail("unexpected text after the value");
            }

            bool TryLiteral(string word)
            {
                // A text that ends inside the word compares as different, so no separate length
                // check is needed.
                if (string.CompareOrdinal(_text, _pos, word, 0, word.Length) == 0)
                {
                    int end = _pos + word.Length;
                    // Rejects a longer word such as truex here, while true followed by a comma, a
                    // bracket or the end passes.
                    if (end < _text.Length && char.IsAsciiLetterOrDigit(_text[end])) throw Fail("unknown literal");
                    _pos = end;
                    return true;
                }
                return false;
            }

            /// <summary>
            /// False leaves the position unmoved, so codecs can try null first and then read the
            /// real value. The test for 'n' spares other values the string comparison.
            /// </summary>
            public bool TryReadNull() => _pos < _text.Length && _text[_pos] == 'n' && TryLiteral("null");

            public bool ReadBool()
            {
                if (TryLiteral("true")) return true;
                if (TryLiteral("false")) return false;
                throw Fail("true or false expected");
            }

            /// <summary>The span of a JSON number, checked against the JSON grammar.</summary>
            public ReadOnlySpan<char> ReadNumberSpan(out bool integral)
            {
                var t = _text;
                // p runs ahead while _pos stays at the start, and _pos is moved only on success or
                // to place an error.
                int start = _pos, p = _pos;
                integral = true;
                if (p < t.Length && t[p] == '-') p++;
                if (p >= t.Length || !char.IsAsciiDigit(t[p])) { _pos = p; throw Fail("number expected"); }
                // A leading zero must stand alone. For 012 the span is just 0, and the caller then
                // fails on the 1 where it expects a comma, a bracket or the end.
                if (t[p] == '0') p++;
                else while (p < t.Length && char.IsAsciiDigit(t[p])) p++;
                if (p < t.Length && t[p] == '.')
                {
                    // Tells about the notation and not the value: 1.0 and 1e3 both count as not
                    // integral, and the integer readers check them through double.
                    integral = false;
                    p++;
                    if (p >= t.Length || !char.IsAsciiDigit(t[p])) { _pos = p; throw Fail("digit expected"); }
                    while (p < t.Length && char.IsAsciiDigit(t[p])) p++;
                }
                if (p < t.Length && (t[p] == 'e' || t[p] == 'E'))
                {
                    integral = false;
                    p++;
                    if (p < t.Length && (t[p] == '+' || t[p] == '-')) p++;
                    if (p >= t.Length || !char.IsAsciiDigit(t[p])) { _pos = p; throw Fail("digit expected"); }
                    while (p < t.Length && char.IsAsciiDigit(t[p])) p++;
                }
                // Limits the work handed to the number parsers; 400 characters still pass, 401 do
                // not.
                if (p - start > 400) { _pos = start; throw Fail("number too long"); }
                _pos = p;
                // The span points into the source text, so no string is created for a number.
                return t.AsSpan(start, p - start);
            }

            /// <summary>
            /// Shared by the signed types and the unsigned ones up to uint. The bounds come from
            /// the codec, which lets it cast the result down without losing bits.
            /// </summary>
            public long ReadInt64(long min, long max)
            {
                // Kept so that a range error points at the number and not behind it.
                int at = _pos;
                var span = ReadNumberSpan(out bool integral);
                long v;
                if (integral)
                {
                    // Plain digits are parsed directly as long and stay exact over the whole
                    // range, which a detour through double would not ensure above 2^53.
                    if (!long.TryParse(span, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v)) { _pos = at; throw Fail("whole number out of range"); }
                }
                else
                {
                    double d = double.Parse(span, NumberStyles.Float, CultureInfo.InvariantCulture);
                    // 1e3 is accepted as 1000 and 1.5 is refused. The limits are -2^63, which a
                    // long can hold, and 2^63, which it cannot, so the upper comparison excludes
                    // equality. It also stops infinity before the cast.
                    if (d != Math.Floor(d) || d < -9.2233720368547758E18 || d >= 9.2233720368547758E18) { _pos = at; throw Fail("whole number expected"); }
                    v = (long)d;
                }
                // This is where 300 fails for a byte, although it is a valid long.
                if (v < min || v > max) { _pos = at; throw Fail("whole number out of range"); }
                return v;
            }

            public ulong ReadUInt64()
            {
                int at = _pos;
                var span = ReadNumberSpan(out bool integral);
                // NumberStyles.None admits digits only, so a text with a minus sign fails to parse
                // and ends at the error below.
                if (integral && ulong.TryParse(span, NumberStyles.None, CultureInfo.InvariantCulture, out ulong v)) return v;
                if (!integral)
                {
                    double d = double.Parse(span, NumberStyles.Float, CultureInfo.InvariantCulture);
                    // The upper limit is 2^64, one more than the largest ulong, hence the strict
                    // comparison.
                    if (d == Math.Floor(d) && d >= 0 && d < 1.8446744073709552E19) return (ulong)d;
                }
                _pos = at;
                throw Fail("whole number out of range");
            }

            public double ReadDouble()
            {
                // Accepts the quoted names written by Double and Single, spelled exactly so.
                // Another string, even "1.5", is refused with the position set back to its opening
                // quote.
                if (_pos < _text.Length && _text[_pos] == '"')
                {
                    int at = _pos;
                    switch (ReadString())
                    {
                        case "NaN": return double.NaN;
                        case "Infinity": return double.PositiveInfinity;
                        case "-Infinity": return double.NegativeInfinity;
                        default: _pos = at; throw Fail("number expected");
                    }
                }
                var span = ReadNumberSpan(out _);
                // A magnitude beyond double, such as 1e999, becomes infinity here and raises no
                // error.
                return double.Parse(span, NumberStyles.Float, CultureInfo.InvariantCulture);
            }

            public decimal ReadDecimal()
            {
                int at = _pos;
                var span = ReadNumberSpan(out _);
                // NumberStyles.Float also allows an exponent, so 1e3 reads as 1000. A value
                // outside the range of decimal fails, unlike in ReadDouble.
                if (decimal.TryParse(span, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d;
                _pos = at;
                throw Fail("number out of range");
            }

            public string ReadString()
            {
                if (!TryReadStringSpan(out var span, out string unescaped)) throw Fail("string expected");
                // unescaped is null exactly when the token had no escapes; only then is the span
                // copied into a string.
                return unescaped ?? span.ToString();
            }

            /// <summary>
            /// Reads a string token; when it has no escapes the span of its text is handed out
            /// without a new string, otherwise the unescaped text.
            /// </summary>
            public bool TryReadStringSpan(out ReadOnlySpan<char> span, out string unescaped)
            {
                span = default;
                unescaped = null;
                var t = _text;
                // False means there is no string at this position and nothing was consumed. Once
                // the opening quote is seen, a malformed string throws instead.
                if (_pos >= t.Length || t[_pos] != '"') return false;
                int start = ++_pos;
                int p = start;
                // First pass, without copying: it runs to the closing quote and returns a slice of
                // the text. The first backslash ends it and leaves p on that backslash for the
                // second pass.
                while (true)
                {
                    if (p >= t.Length) { _pos = p; throw Fail("unterminated string"); }
                    char c = t[p];
                    if (c == '"') { span = t.AsSpan(start, p - start); _pos = p + 1; return true; }
                    if (c == '\\') break;
                    if (c < 0x20) { _pos = p; throw Fail("control character in string"); }
                    p++;
                }
                var sb = _scratch ??= new StringBuilder();
                sb.Clear();
                // Carries over what the first pass went through. For ab\n the buffer starts with
                // ab, and the loop below meets the backslash next.
                sb.Append(t, start, p - start);
                while (true)
                {
                    if (p >= t.Length) { _pos = p; throw Fail("unterminated string"); }
                    char c = t[p++];
                    // An escaped quote never gets here, because the escape branch consumes it
                    // together with its backslash.
                    if (c == '"') break;
                    if (c < 0x20) { _pos = p - 1; throw Fail("control character in string"); }
                    if (c != '\\') { sb.Append(c); continue; }
                    if (p >= t.Length) { _pos = p; throw Fail("unterminated string"); }
                    char e = t[p++];
                    switch (e)
                    {
                        case '"': sb.Append('"'); break;
                        case '\\': sb.Append('\\'); break;
                        case '/': sb.Append('/'); break;
                        case 'b': sb.Append('\b'); break;
                        case 'f': sb.Append('\f'); break;
                        case 'n': sb.Append('\n'); break;
                        case 'r': sb.Append('\r'); break;
                        case 't': sb.Append('\t'); break;
                        case 'u':
                            // Needs exactly four hex digits; AllowHexSpecifier admits neither sign
                            // nor spaces. The length test comes first because AsSpan would throw
                            // on a text that ends early.
                            if (p + 4 > t.Length || !int.TryParse(t.AsSpan(p, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                            { _pos = p; throw Fail("bad \\u escape"); }
                            sb.Append((char)code);
                            p += 4;
                            break;
                        default: _pos = p - 1; throw Fail("bad escape");
                    }
                }
                _pos = p;
                // Copied into its own string, so the result stays valid when a later token reuses
                // the buffer.
                unescaped = sb.ToString();
                // A buffer grown beyond 4,096 characters is let go, so one long string does not
                // hold memory for the rest of the read.
                if (sb.Capacity > 4096) _scratch = null;
                return true;
            }

            /// <summary>
            /// Takes the level of the container being opened and accepts 64 but not 65. The bound
            /// matters because reading is recursive, and a stack overflow from endless brackets
            /// could not be caught.
            /// </summary>
            public void EnterContainer(int depth)
            {
                if (depth > MaxDepth) throw Fail("nesting deeper than " + MaxDepth);
            }

            /// <summary>Skips one value of any kind without building it.</summary>
            public void SkipValue(int depth)
            {
                // Skips leading whitespace itself, so the recursive calls below need no skip
                // before them.
                SkipWhitespace();
                char c = Peek();
                switch (c)
                {
                    case '{':
                        EnterContainer(depth);
                        _pos++;
                        SkipWhitespace();
                        if (TryConsume('}')) return;
                        while (true)
                        {
                            SkipWhitespace();
                            // Keys and values are not kept but still go through the normal token
                            // checks, so malformed text inside a skipped value fails like text
                            // that is read.
                            if (!TryReadStringSpan(out _, out _)) throw Fail("key expected");
                            SkipWhitespace();
                            Expect(':');
                            SkipValue(depth + 1);
                            SkipWhitespace();
                            if (TryConsume(',')) continue;
                            Expect('}');
                            return;
                        }
                    case '[':
                        EnterContainer(depth);
                        _pos++;
                        SkipWhitespace();
                        if (TryConsume(']')) return;
                        while (true)
                        {
                            SkipValue(depth + 1);
                            SkipWhitespace();
                            // A comma demands another value: for [1,] the next SkipValue meets the
                            // bracket and fails as a number.
                            if (TryConsume(',')) continue;
                            Expect(']');
                            return;
                        }
                    case '"':
                        TryReadStringSpan(out _, out _);
                        return;
                    case 't':
                    case 'f':
                        ReadBool();
                        return;
                    case 'n':
                        // TryReadNull returns false for a text such as nul, which must not count
                        // as skipped.
                        if (!TryReadNull()) throw Fail("unknown literal");
                        return;
                    // Whatever starts no other kind has to be a number; a stray character fails in
                    // ReadNumberSpan.
                    default:
                        ReadNumberSpan(out _);
                        return;
                }
            }

            /// <summary>The value as ParseObject hands it out.</summary>
            public string ReadRawValueText(int depth)
            {
                char c = Peek();
                // Strings lose their quotes, so "1" and 1 both end up as 1 in the map.
                if (c == '"') return ReadString();
                // Tested before the slice is taken, so the literal null gives a null reference and
                // not the text null.
                if (TryReadNull()) return null;
                int start = _pos;
                SkipValue(depth);
                // SkipValue has checked the value and moved _pos just past it, so the slice is the
                // value exactly as written.
                return _text.Substring(start, _pos - start);
            }
        }

        // ---------------------------------------------------------------- codecs

        internal abstract class Codec
        {
            /// <summary>
            /// The boxed pair serves the root, whose type is known only at run time. depth counts
            /// the containers around the value.
            /// </summary>
            public abstract void WriteBoxed(JsonWriter w, object value, int depth);
            public abstract object ReadBoxed(JsonReader r, int depth);
        }

        /// <summary>
        /// Items and fields are handled through this typed pair, so the numbers in a
        /// List&lt;int&gt; are written and read without boxing.
        /// </summary>
        internal abstract class Codec<T> : Codec
        {
            public abstract void Write(JsonWriter w, T value, int depth);
            public abstract T Read(JsonReader r, int depth);
            /// <summary>
            /// Serialize answers null before it comes here, and it picked the codec by the runtime
            /// type, so the cast fits.
            /// </summary>
            public override void WriteBoxed(JsonWriter w, object value, int depth) => Write(w, (T)value, depth);
            public override object ReadBoxed(JsonReader r, int depth) => Read(r, depth);
        }

        sealed class BoolCodec : Codec<bool>
        {
            public override void Write(JsonWriter w, bool v, int d) => w.Bool(v);
            public override bool Read(JsonReader r, int d) => r.ReadBool();
        }

        sealed class SByteCodec : Codec<sbyte>
        {
            public override void Write(JsonWriter w, sbyte v, int d) => w.Int64(v);
            /// <summary>
            /// The bounds make ReadInt64 refuse what an sbyte cannot hold, so the cast cannot wrap
            /// around. The other small integer codecs follow the same scheme.
            /// </summary>
            public override sbyte Read(JsonReader r, int d) => (sbyte)r.ReadInt64(sbyte.MinValue, sbyte.MaxValue);
        }

        sealed class ByteCodec : Codec<byte>
        {
            public override void Write(JsonWriter w, byte v, int d) => w.Int64(v);
            public override byte Read(JsonReader r, int d) => (byte)r.ReadInt64(byte.MinValue, byte.MaxValue);
        }

        sealed class Int16Codec : Codec<short>
        {
            public override void Write(JsonWriter w, short v, int d) => w.Int64(v);
            public override short Read(JsonReader r, int d) => (short)r.ReadInt64(short.MinValue, short.MaxValue);
        }

        sealed class UInt16Codec : Codec<ushort>
        {
            public override void Write(JsonWriter w, ushort v, int d) => w.Int64(v);
            public override ushort Read(JsonReader r, int d) => (ushort)r.ReadInt64(ushort.MinValue, ushort.MaxValue);
        }

        sealed class Int32Codec : Codec<int>
        {
            public override void Write(JsonWriter w, int v, int d) => w.Int64(v);
            public override int Read(JsonReader r, int d) => (int)r.ReadInt64(int.MinValue, int.MaxValue);
        }

        sealed class UInt32Codec : Codec<uint>
        {
            /// <summary>
            /// Each uint fits in a long, so the signed writer serves here too.
            /// </summary>
            public override void Write(JsonWriter w, uint v, int d) => w.Int64(v);
            public override uint Read(JsonReader r, int d) => (uint)r.ReadInt64(uint.MinValue, uint.MaxValue);
        }

        sealed class Int64Codec : Codec<long>
        {
            public override void Write(JsonWriter w, long v, int d) => w.Int64(v);
            public override long Read(JsonReader r, int d) => r.ReadInt64(long.MinValue, long.MaxValue);
        }

        sealed class UInt64Codec : Codec<ulong>
        {
            /// <summary>
            /// Values above long.MaxValue do not fit the signed path, so ulong has its own writer
            /// and reader methods.
            /// </summary>
            public override void Write(JsonWriter w, ulong v, int d) => w.UInt64(v);
            public override ulong Read(JsonReader r, int d) => r.ReadUInt64();
        }

        sealed class SingleCodec : Codec<float>
        {
            public override void Write(JsonWriter w, float v, int d) => w.Single(v);
            /// <summary>
            /// Narrowing turns a double beyond the range of float, such as 1e39, into infinity. The
            /// quoted NaN and infinities arrive through ReadDouble as well.
            /// </summary>
            public override float Read(JsonReader r, int d) => (float)r.ReadDouble();
        }

        sealed class DoubleCodec : Codec<double>
        {
            public override void Write(JsonWriter w, double v, int d) => w.Double(v);
            public override double Read(JsonReader r, int d) => r.ReadDouble();
        }

        sealed class DecimalCodec : Codec<decimal>
        {
            public override void Write(JsonWriter w, decimal v, int d) => w.Decimal(v);
            public override decimal Read(JsonReader r, int d) => r.ReadDecimal();
        }

        sealed class CharCodec : Codec<char>
        {
            /// <summary>
            /// Goes out as a string of one character. A lone surrogate is escaped by String and
            /// comes back as the same char.
            /// </summary>
            public override void Write(JsonWriter w, char v, int d) => w.String(v.ToString());
            public override char Read(JsonReader r, int d)
            {
                var s = r.ReadString();
                // Refuses the empty string and also a surrogate pair, which looks like one
                // character but has length 2.
                if (s.Length != 1) throw r.Fail("one character expected");
                return s[0];
            }
        }

        sealed class StringCodec : Codec<string>
        {
            public override void Write(JsonWriter w, string v, int d) => w.String(v);
            /// <summary>
            /// The bare literal null gives a null reference; the quoted text "null" is an ordinary
            /// string.
            /// </summary>
            public override string Read(JsonReader r, int d) => r.TryReadNull() ? null : r.ReadString();
        }

        sealed class EnumCodec<T> : Codec<T> where T : struct, Enum
        {
            /// <summary>
            /// Computed once per enumeration type, since each closed EnumCodec&lt;T&gt; has its own
            /// static field.
            /// </summary>
            static readonly TypeCode Code = Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T)));

            public override void Write(JsonWriter w, T v, int d)
            {
                // Unsafe.As reinterprets the bits of the value without boxing, so the type named
                // in each case must have the exact size and sign of the underlying type. Otherwise
                // it would read bytes beyond the value or lose the sign.
                switch (Code)
                {
                    case TypeCode.SByte: w.Int64(Unsafe.As<T, sbyte>(ref v)); break;
                    case TypeCode.Byte: w.Int64(Unsafe.As<T, byte>(ref v)); break;
                    case TypeCode.Int16: w.Int64(Unsafe.As<T, short>(ref v)); break;
                    case TypeCode.UInt16: w.Int64(Unsafe.As<T, ushort>(ref v)); break;
                    case TypeCode.Int32: w.Int64(Unsafe.As<T, int>(ref v)); break;
                    case TypeCode.UInt32: w.Int64(Unsafe.As<T, uint>(ref v)); break;
                    case TypeCode.Int64: w.Int64(Unsafe.As<T, long>(ref v)); break;
                    default: w.UInt64(Unsafe.As<T, ulong>(ref v)); break;
                }
            }

            public override T Read(JsonReader r, int d)
            {
                // Takes a number within the range of the underlying type and does not ask whether
                // a member with that value exists. Names are refused because ReadNumberSpan wants
                // a digit or a minus sign.
                switch (Code)
                {
                    case TypeCode.SByte: { var x = (sbyte)r.ReadInt64(sbyte.MinValue, sbyte.MaxValue); return Unsafe.As<sbyte, T>(ref x); }
                    case TypeCode.Byte: { var x = (byte)r.ReadInt64(byte.MinValue, byte.MaxValue); return Unsafe.As<byte, T>(ref x); }
                    case TypeCode.Int16: { var x = (short)r.ReadInt64(short.MinValue, short.MaxValue); return Unsafe.As<short, T>(ref x); }
                    case TypeCode.UInt16: { var x = (ushort)r.ReadInt64(ushort.MinValue, ushort.MaxValue); return Unsafe.As<ushort, T>(ref x); }
                    case TypeCode.Int32: { var x = (int)r.ReadInt64(int.MinValue, int.MaxValue); return Unsafe.As<int, T>(ref x); }
                    case TypeCode.UInt32: { var x = (uint)r.ReadInt64(uint.MinValue, uint.MaxValue); return Unsafe.As<uint, T>(ref x); }
                    case TypeCode.Int64: { var x = r.ReadInt64(long.MinValue, long.MaxValue); return Unsafe.As<long, T>(ref x); }
                    default: { var x = r.ReadUInt64(); return Unsafe.As<ulong, T>(ref x); }
                }
            }
        }

        sealed class NullableCodec<T> : Codec<T?> where T : struct
        {
            readonly Codec<T> _inner;
            public NullableCodec(Codec<T> inner) { _inner = inner; }

            public override void Write(JsonWriter w, T? v, int d)
            {
                // A nullable opens no container, so the inner codec gets the same depth.
                if (v.HasValue) _inner.Write(w, v.Value, d);
                else w.Null();
            }

            /// <summary>
            /// Taking the null here keeps it from the inner codec: a nullable record struct reads
            /// as null, where the struct itself would read as an empty record.
            /// </summary>
            public override T? Read(JsonReader r, int d) => r.TryReadNull() ? null : _inner.Read(r, d);
        }

        sealed class ListCodec<T> : Codec<List<T>>
        {
            readonly Codec<T> _item;
            public ListCodec(Codec<T> item) { _item = item; }

            public override void Write(JsonWriter w, List<T> list, int depth)
            {
                if (list == null) { w.Null(); return; }
                // Depth 63 opens the 64th level and is allowed; depth 64 fails. A list or record
                // that contains itself ends in this exception and not in a stack overflow.
                if (depth >= MaxDepth) throw new FormatException("PlainJson: nesting deeper than " + MaxDepth + " (a cycle?)");
                w.Raw('[');
                for (int i = 0; i < list.Count; i++)
                {
                    if (i > 0) w.Raw(',');
                    _item.Write(w, list[i], depth + 1);
                }
                w.Raw(']');
            }

            public override List<T> Read(JsonReader r, int depth)
            {
                if (r.TryReadNull()) return null;
                var list = new List<T>();
                ReadItems(r, depth, _item, list);
                return list;
            }

            /// <summary>
            /// Static so that ArrayCodec can fill a list through the same loop.
            /// </summary>
            internal static void ReadItems(JsonReader r, int depth, Codec<T> item, List<T> into)
            {
                r.Expect('[');
                // The depth is counted from 0 and the level from 1, so adding 1 gives reading the
                // same limit as writing.
                r.EnterContainer(depth + 1);
                r.SkipWhitespace();
                if (r.TryConsume(']')) return;
                while (true)
                {
                    // Item codecs do not skip leading whitespace, so it has to be gone before each
                    // Read.
                    r.SkipWhitespace();
                    into.Add(item.Read(r, depth + 1));
                    r.SkipWhitespace();
                    // A comma commits to another item: for [1,] item.Read meets the bracket and
                    // throws.
                    if (r.TryConsume(',')) continue;
                    r.Expect(']');
                    return;
                }
            }
        }

        sealed class ArrayCodec<T> : Codec<T[]>
        {
            readonly Codec<T> _item;
            public ArrayCodec(Codec<T> item) { _item = item; }

            public override void Write(JsonWriter w, T[] array, int depth)
            {
                if (array == null) { w.Null(); return; }
                if (depth >= MaxDepth) throw new FormatException("PlainJson: nesting deeper than " + MaxDepth + " (a cycle?)");
                w.Raw('[');
                for (int i = 0; i < array.Length; i++)
                {
                    if (i > 0) w.Raw(',');
                    _item.Write(w, array[i], depth + 1);
                }
                w.Raw(']');
            }

            public override T[] Read(JsonReader r, int depth)
            {
                if (r.TryReadNull()) return null;
                var list = new List<T>();
                // The number of items is unknown until the closing bracket, so they gather in a
                // list before the array is made.
                ListCodec<T>.ReadItems(r, depth, _item, list);
                return list.ToArray();
            }
        }

        internal abstract class Member
        {
            /// <summary>
            /// The plain field name, compared with keys after unescaping; Key is its counterpart
            /// for writing.
            /// </summary>
            public string Name;
            public string Key; // the quoted name followed by ':'
            public abstract void Write(object owner, JsonWriter w, int depth);
            public abstract void Read(object owner, JsonReader r, int depth);
        }

        /// <summary>
        /// Joins one field's accessors to the codec of its type. MakeMember fills Get, Set and
        /// Codec by reflection using their names as strings, so renaming one means changing the
        /// string there too.
        /// </summary>
        sealed class Member<TField> : Member
        {
            public Func<object, TField> Get;
            public Action<object, TField> Set;
            public Codec<TField> Codec;

            public override void Write(object owner, JsonWriter w, int depth)
            {
                w.Raw(Key);
                Codec.Write(w, Get(owner), depth);
            }

            /// <summary>
            /// Runs only for a key present in the text. A field whose key is missing keeps the
            /// value it had when the record was created.
            /// </summary>
            public override void Read(object owner, JsonReader r, int depth) => Set(owner, Codec.Read(r, depth));
        }

        /// <summary>
        /// Lets Build hand over the members without knowing T. The step is separate from
        /// construction because a record that refers to itself needs its codec to exist before its
        /// members can be made.
        /// </summary>
        internal interface IRecordCodec
        {
            void Init(List<Member> members);
        }

        sealed class RecordCodec<T> : Codec<T>, IRecordCodec
        {
            /// <summary>
            /// Null until Init has run, so neither Read nor Write may be called earlier.
            /// </summary>
            Member[] _members;
            readonly Func<T> _create;

            public RecordCodec()
            {
                var type = typeof(T);
                // A struct starts from default, and a parameterless constructor it may declare is
                // not run.
                if (type.IsValueType) _create = () => default;
                else
                {
                    // A non-public constructor is accepted too. Where the class has no
                    // parameterless one, the object is allocated without running a constructor or
                    // field initializers, so its fields start as zero or null.
                    var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
                    if (ctor != null) _create = Expression.Lambda<Func<T>>(Expression.New(ctor)).Compile();
                    else _create = () => (T)RuntimeHelpers.GetUninitializedObject(type);
                }
            }

            public void Init(List<Member> members) => _members = members.ToArray();

            public override void Write(JsonWriter w, T value, int depth)
            {
                // A value type never takes this branch.
                if (value == null) { w.Null(); return; }
                if (depth >= MaxDepth) throw new FormatException("PlainJson: nesting deeper than " + MaxDepth + " (a cycle?)");
                // A struct is boxed once here, and the members read their fields from that box.
                object owner = value;
                w.Raw('{');
                var members = _members;
                for (int i = 0; i < members.Length; i++)
                {
                    if (i > 0) w.Raw(',');
                    members[i].Write(owner, w, depth + 1);
                }
                w.Raw('}');
            }

            public override T Read(JsonReader r, int depth)
            {
                // a present record is never null after a read
                if (r.TryReadNull()) return _create();
                // A record must be an object; any other value in its place fails here.
                r.Expect('{');
                r.EnterContainer(depth + 1);
                // Held as object so that a struct stays in one box while the setters fill it, and
                // the last line unboxes the result. In a variable of type T, each setter would
                // change a boxed copy that is then lost.
                object owner = _create();
                var members = _members;
                // Index of the member expected next. With fields A, B, C and keys A, C, the first
                // key matches at 0; C then differs from B, the scan finds it at 2, and next
                // becomes 3.
                int next = 0;
                r.SkipWhitespace();
                if (!r.TryConsume('}'))
                {
                    while (true)
                    {
                        r.SkipWhitespace();
                        if (!r.TryReadStringSpan(out var keySpan, out string keyText)) throw r.Fail("key expected");
                        // Points into the source text or into a string of its own, never into the
                        // scratch buffer.
                        var key = keyText != null ? keyText.AsSpan() : keySpan;
                        r.SkipWhitespace();
                        r.Expect(':');
                        r.SkipWhitespace();
                        Member member = null;
                        // keys usually come in declaration order
                        if (next < members.Length && key.SequenceEqual(members[next].Name)) member = members[next++];
                        else
                        {
                            // Names match exactly, case included. The scan starts at 0, so keys
                            // may come in any order, and a repeated key sets its field again with
                            // the last value winning.
                            for (int i = 0; i < members.Length; i++)
                            {
                                if (key.SequenceEqual(members[i].Name)) { member = members[i]; next = i + 1; break; }
                            }
                        }
                        // An unknown key has its value skipped, so a text with more members than
                        // the record can still be read.
                        if (member != null) member.Read(owner, r, depth + 1);
                        else r.SkipValue(depth + 1);
                        r.SkipWhitespace();
                        if (r.TryConsume(',')) continue;
                        r.Expect('}');
                        break;
                    }
                }
                return (T)owner;
            }
        }

        static class Codecs
        {
            /// <summary>
            /// A null value is an answer as well: it marks a type found to have no mapping, so it
            /// is not examined again.
            /// </summary>
            static readonly ConcurrentDictionary<Type, Codec> Cache = new();
            /// <summary>
            /// Lets one thread build at a time; lookups of cached types do not take it.
            /// </summary>
            static readonly object BuildGate = new object();

            public static Codec Get(Type type)
            {
                if (Cache.TryGetValue(type, out var codec)) return codec;
                lock (BuildGate)
                {
                    // Another thread may have built the type while this one waited for the lock.
                    if (Cache.TryGetValue(type, out codec)) return codec;
                    // codecs under construction stay private until the whole graph is ready
                    var building = new Dictionary<Type, Codec>();
                    codec = Build(type, building);
                    // By now each record in the graph has its members. Published earlier, a record
                    // codec could be picked up by another thread while _members is still null.
                    foreach (var kv in building) Cache.TryAdd(kv.Key, kv.Value);
                    Cache.TryAdd(type, codec);
                    return codec;
                }
            }

            /// <summary>
            /// Returns the codec for a type, building those it depends on first, or null when the
            /// type has no mapping. The order of the tests matters, since IsRecord would take an
            /// enumeration for a record struct.
            /// </summary>
            static Codec Build(Type type, Dictionary<Type, Codec> building)
            {
                if (Cache.TryGetValue(type, out var known)) return known;
                // Ends the recursion for types that refer to themselves. For a Node with a
                // List<Node> field, the inner visit finds Node's codec here, still without
                // members; the list only stores the reference, and Init follows before anything
                // uses it.
                if (building.TryGetValue(type, out known)) return known;

                Codec codec = Primitive(type);
                if (codec != null) { building[type] = codec; return codec; }

                if (type.IsEnum)
                {
                    codec = (Codec)Activator.CreateInstance(typeof(EnumCodec<>).MakeGenericType(type));
                    building[type] = codec;
                    return codec;
                }

                var nullable = Nullable.GetUnderlyingType(type);
                if (nullable != null)
                {
                    var inner = Build(nullable, building);
                    // Without a codec for the inner type the wrapper has none either. Arrays and
                    // lists below pass the null on in the same way, so List<object> is unmapped.
                    codec = inner == null ? null : (Codec)Activator.CreateInstance(typeof(NullableCodec<>).MakeGenericType(nullable), inner);
                    building[type] = codec;
                    return codec;
                }

                if (type.IsArray)
                {
                    // Only one-dimensional arrays are mapped. int[][] still works, as an array
                    // whose items are arrays.
                    if (type.GetArrayRank() != 1) { building[type] = null; return null; }
                    var item = type.GetElementType();
                    var inner = Build(item, building);
                    codec = inner == null ? null : (Codec)Activator.CreateInstance(typeof(ArrayCodec<>).MakeGenericType(item), inner);
                    building[type] = codec;
                    return codec;
                }

                // Matches List<> itself and not classes derived from it; those are enumerable, so
                // IsRecord turns them away.
                if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                {
                    var item = type.GetGenericArguments()[0];
                    var inner = Build(item, building);
                    codec = inner == null ? null : (Codec)Activator.CreateInstance(typeof(ListCodec<>).MakeGenericType(item), inner);
                    building[type] = codec;
                    return codec;
                }

                if (!IsRecord(type)) { building[type] = null; return null; }

                var record = (Codec)Activator.CreateInstance(typeof(RecordCodec<>).MakeGenericType(type));
                // Entered before the fields are visited; otherwise a self-referring type would
                // recurse without end.
                building[type] = record;
                var members = new List<Member>();
                foreach (var field in Fields(type))
                {
                    // Goes by the declared type, so an object held in a field of a base type is
                    // written with the base type's fields alone.
                    var fieldCodec = Build(field.FieldType, building);
                    if (fieldCodec == null) continue; // fields of types without a mapping are skipped
                    members.Add(MakeMember(type, field, fieldCodec));
                }
                ((IRecordCodec)record).Init(members);
                return record;
            }

            /// <summary>
            /// Asked before IsRecord, which would reject string because it is enumerable and
            /// decimal because it is a struct of the System namespace.
            /// </summary>
            static Codec Primitive(Type t)
            {
                if (t == typeof(string)) return new StringCodec();
                if (t == typeof(int)) return new Int32Codec();
                if (t == typeof(bool)) return new BoolCodec();
                if (t == typeof(float)) return new SingleCodec();
                if (t == typeof(double)) return new DoubleCodec();
                if (t == typeof(long)) return new Int64Codec();
                if (t == typeof(byte)) return new ByteCodec();
                if (t == typeof(sbyte)) return new SByteCodec();
                if (t == typeof(short)) return new Int16Codec();
                if (t == typeof(ushort)) return new UInt16Codec();
                if (t == typeof(uint)) return new UInt32Codec();
                if (t == typeof(ulong)) return new UInt64Codec();
                if (t == typeof(decimal)) return new DecimalCodec();
                if (t == typeof(char)) return new CharCodec();
                return null;
            }

            static bool IsRecord(Type t)
            {
                // No instance of an interface or abstract class could be created on reading.
                if (t.IsPrimitive || t.IsPointer || t.IsByRef || t.IsInterface || t.IsAbstract) return false;
                // An open generic type cannot be instantiated, and a ref struct cannot be boxed as
                // the record codec requires.
                if (t.ContainsGenericParameters || t.IsByRefLike) return false;
                if (t == typeof(object) || typeof(Delegate).IsAssignableFrom(t) || typeof(Type).IsAssignableFrom(t)) return false;
                if (typeof(System.Collections.IEnumerable).IsAssignableFrom(t)) return false; // dictionaries, sets and other collections
                // System structs such as DateTime expose no public instance fields and would be
                // written as {}, so they are refused. Value tuples do have them: (1, "a") gives
                // {"Item1":1,"Item2":"a"}.
                if (t.IsValueType) return t.Namespace != "System" || t.Name.StartsWith("ValueTuple", StringComparison.Ordinal);
                return true;
            }

            /// <summary>Public instance fields, base class first, each class in declaration order.</summary>
            static IEnumerable<FieldInfo> Fields(Type type)
            {
                var chain = new List<Type>();
                // Collects from the derived class up to the base; the reversal then puts base
                // fields first.
                for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
                chain.Reverse();
                foreach (var t in chain)
                {
                    // DeclaredOnly leaves inherited fields to their own class in the chain;
                    // without it they would appear once more for each derived class.
                    var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
                    // GetFields promises no order. Metadata tokens rise in the order of
                    // declaration, which gives a stable output and lets RecordCodec.Read guess the
                    // next key.
                    Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
                    foreach (var f in fields)
                    {
                        // A field marked NonSerialized gets no member, so it is not written, and
                        // its key in a text is skipped as unknown.
                        if (f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                        yield return f;
                    }
                }
            }

            static Member MakeMember(Type owner, FieldInfo field, Codec codec)
            {
                // The field type is known only at run time, so the closed Member<TField> and its
                // accessors are made through reflection, once per field.
                var memberType = typeof(Member<>).MakeGenericType(field.FieldType);
                var member = (Member)Activator.CreateInstance(memberType);
                member.Name = field.Name;
                member.Key = JsonWriter.Quote(field.Name) + ":";
                memberType.GetField("Codec").SetValue(member, codec);
                // Accessors is found by name among the private static methods, so it must stay
                // private and have no overload.
                var build = typeof(Codecs).GetMethod(nameof(Accessors), BindingFlags.NonPublic | BindingFlags.Static).MakeGenericMethod(field.FieldType);
                var pair = (object[])build.Invoke(null, new object[] { owner, field });
                // Accessors returns the getter at index 0 and the setter at index 1.
                memberType.GetField("Get").SetValue(member, pair[0]);
                memberType.GetField("Set").SetValue(member, pair[1]);
                return member;
            }

            static object[] Accessors<TField>(Type owner, FieldInfo field)
            {
                Func<object, TField> get;
                Action<object, TField> set;
                // Converting a boxed struct to its type gives a copy, so a compiled assignment
                // would not reach the box, while FieldInfo.SetValue writes into it.
                // Expression.Assign also refuses a readonly field, which reflection can set on an
                // instance.
                if (owner.IsValueType || field.IsInitOnly)
                {
                    // boxed structs and readonly fields go through reflection
                    get = o => (TField)field.GetValue(o);
                    set = (o, v) => field.SetValue(o, v);
                }
                else
                {
                    var o = Expression.Parameter(typeof(object), "o");
                    var v = Expression.Parameter(typeof(TField), "v");
                    // Members receive the record as object, so it is cast to the owner type before
                    // the field is reached.
                    var access = Expression.Field(Expression.Convert(o, owner), field);
                    // Compiling is slow but happens once per field; afterwards a call costs little
                    // more than a delegate. This is the work that Prepare and PrepareAhead bring
                    // forward.
                    get = Expression.Lambda<Func<object, TField>>(access, o).Compile();
                    set = Expression.Lambda<Action<object, TField>>(Expression.Assign(access, v), o, v).Compile();
                }
                return new object[] { get, set };
            }
        }
    }
}
