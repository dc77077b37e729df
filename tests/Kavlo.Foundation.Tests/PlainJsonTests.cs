/*
 * Exercises PlainJson, which writes and reads the public fields of plain classes, through round
 * trips, exact text checks and input that must be refused. Sample supplies a field of each kind
 * under test, and its initial values show whether reading touched a field. Bad text has to surface
 * as FormatException, whatever is wrong with it. Codecs are built on first use or ahead of time
 * through Prepare and PrepareAhead, and both ways must give the same text.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Kavlo.Game.Model.Serializable;

namespace Kavlo.Foundation.Tests
{
    public class PlainJsonTests
    {
        /// <summary>
        /// The extremes matter: -100 is lost if the underlying sbyte is read as unsigned, and
        /// ulong.MaxValue does not fit in a long.
        /// </summary>
        public enum Small : sbyte { Low = -100, Zero = 0, High = 100 }
        public enum Wide : ulong { Big = ulong.MaxValue }

        /// <summary>
        /// The non-zero initial values distinguish a field left alone from one set to its type's
        /// default. Map and Property are members the serializer passes over. Declaration order
        /// counts, because some tests compare neighbouring fields in the text.
        /// </summary>
        public class Sample
        {
            public int Number = 7;
            public string Text = "keep";
            public Small Small;
            public Wide Wide;
            public GameActionVariant Action;
            public float Ratio;
            public double Precise;
            public long Long;
            public Vector2 Range;
            public Sample Child;
            public List<Sample> Children;
            public int[] Array;
            public Dictionary<string, int> Map = new() { ["x"] = 1 };
            public int Property { get; set; } = 5;
            public int? Maybe;
        }

        /// <summary>
        /// Only the preparation test uses this type, so no other test here builds its codec first.
        /// </summary>
        public class Prepared
        {
            public int Number = 4;
            public List<Sample> Items;
            public Sample Child;
        }

        [Fact]
        public void Codecs_prepared_ahead_on_a_worker_write_and_read_as_those_built_on_first_use()
        {
            var value = new Prepared { Items = new List<Sample> { new Sample { Number = 9, Small = Small.High } }, Child = new Sample { Maybe = 3 } };
            // Built first on first use in this test's own type graph, then the same texts once prepared.
            var before = PlainJson.Serialize(new Sample { Number = 2, Text = "a\"b" });
            // The unmapped types and the null must not make the background task fail. Wait returns
            // false after a minute, which turns a hang into a failed assertion.
            Assert.True(PlainJson.PrepareAhead(typeof(Prepared), typeof(Dictionary<string, int>), typeof(IDisposable), null).Wait(TimeSpan.FromMinutes(1)));
            Assert.True(PlainJson.Prepare(typeof(Prepared)));
            Assert.True(PlainJson.Prepare(typeof(Sample)));
            // Types without a mapping are left to their first use, and say so.
            Assert.False(PlainJson.Prepare(typeof(Dictionary<string, int>)));
            Assert.False(PlainJson.Prepare(typeof(IDisposable)));
            Assert.False(PlainJson.Prepare(null));
            // Sample was serialized before the preparation, so equal text shows that preparing did
            // not change its output.
            Assert.Equal(before, PlainJson.Serialize(new Sample { Number = 2, Text = "a\"b" }));
            var json = PlainJson.Serialize(value);
            var back = PlainJson.Deserialize<Prepared>(json);
            Assert.Equal((9, Small.High, 3), (back.Items[0].Number, back.Items[0].Small, back.Child.Maybe));
            Assert.StartsWith("{\"Number\":4,\"Items\":[{\"Number\":9,", json);
        }

        [Fact]
        public void Enums_are_numbers_of_their_own_width_including_signed_bytes()
        {
            var json = PlainJson.Serialize(new Sample { Small = Small.Low, Wide = Wide.Big, Action = GameActionVariant.Play });
            // The expected fragment spans three neighbouring fields, so it also fixes their order.
            // Each enum appears as a bare number, never as a name.
            Assert.Contains("\"Small\":-100,\"Wide\":18446744073709551615,\"Action\":4", json);
            var back = PlainJson.Deserialize<Sample>(json);
            Assert.Equal(Small.Low, back.Small);
            Assert.Equal(Wide.Big, back.Wide);
            Assert.Equal(GameActionVariant.Play, back.Action);
        }

        [Fact]
        public void Absent_keys_keep_defaults_unknown_keys_are_ignored_and_unmapped_members_skipped()
        {
            var json = PlainJson.Serialize(new Sample());
            Assert.DoesNotContain("Map", json);
            Assert.DoesNotContain("Property", json);

            // The unknown key holds nested values, so the reader has to skip a whole subtree
            // before it reaches Number. Map is in the text too, yet keeps its initial x entry
            // because it is not mapped.
            var back = PlainJson.Deserialize<Sample>("{\"Unknown\":{\"a\":[1,{\"b\":null}]},\"Number\":3,\"Map\":{\"y\":2},\"Child\":null}");
            Assert.Equal(3, back.Number);
            Assert.Equal("keep", back.Text);
            Assert.Equal(new[] { "x" }, back.Map.Keys);
            Assert.NotNull(back.Child); // a present record is never null
            // A null for a record field yields a new Sample with its initial values, hence 7. The
            // list that was absent stays null.
            Assert.Equal(7, back.Child.Number);
            Assert.Null(back.Children);
        }

        [Fact]
        public void Nested_records_lists_arrays_and_nullables_round_trip()
        {
            // The values are picked to expose loss: 0.1f has no exact binary form, 1e-300 is out
            // of float's range, and long.MinValue has no positive counterpart.
            var value = new Sample
            {
                Ratio = 0.1f,
                Precise = 1e-300,
                Long = long.MinValue,
                Range = new Vector2(600, 1200.5f),
                Child = new Sample { Number = -1, Text = null },
                Children = new List<Sample> { new Sample { Number = 1 }, new Sample { Number = 2 } },
                Array = new[] { 3, 2, 1 },
                Maybe = 4,
            };
            var json = PlainJson.Serialize(value);
            var back = PlainJson.Deserialize<Sample>(json);
            Assert.Equal(0.1f, back.Ratio);
            Assert.Equal(1e-300, back.Precise);
            Assert.Equal(long.MinValue, back.Long);
            Assert.Equal(new[] { 3, 2, 1 }, back.Array);
            Assert.Equal(-1, back.Child.Number);
            Assert.NotNull(back.Child.Child); // written as null, read as a record
            Assert.Equal(new Vector2(600, 1200.5f), back.Range);
            // The null was written out explicitly, so it replaces the initial keep; only an absent
            // key would have preserved that.
            Assert.Null(back.Child.Text);
            Assert.Equal(new[] { 1, 2 }, back.Children.Select(c => c.Number));
            Assert.Equal(4, back.Maybe);
        }

        [Fact]
        public void Numbers_use_the_invariant_culture()
        {
            var saved = CultureInfo.CurrentCulture;
            try
            {
                // German formatting uses a decimal comma, so culture-dependent code would write
                // 1,5 and break the JSON.
                CultureInfo.CurrentCulture = new CultureInfo("de-DE");
                var json = PlainJson.Serialize(new Sample { Ratio = 1.5f, Number = -3 });
                Assert.Contains("\"Number\":-3", json);
                Assert.Contains("\"Ratio\":1.5", json);
                Assert.Equal(1.5f, PlainJson.Deserialize<Sample>(json).Ratio);
            }
            finally { CultureInfo.CurrentCulture = saved; }
        }

        [Theory]
        [InlineData("quote \" and backslash \\")]
        [InlineData("line\nbreak\ttab\r\b\f")]
        [InlineData("\u0001\u001f control")]
        [InlineData("é 漢字 \U0001F600")]
        [InlineData("lone \uD800 surrogate")]
        [InlineData("")]
        public void Strings_are_escaped_and_read_back_unchanged(string text)
        {
            var json = PlainJson.Serialize(new Sample { Text = text });
            // Parse throws on invalid JSON, so the empty block is enough as a check.
            using (JsonDocument.Parse(json)) { } // valid JSON for any other reader too
            Assert.Equal(text, PlainJson.Deserialize<Sample>(json).Text);
        }

        /// <summary>
        /// The short rows cover broken syntax, wrong types and numbers out of range, such as 200
        /// for a signed byte or 1.5 for an int. Text left over after a complete object is refused
        /// as well.
        /// </summary>
        public static TheoryData<string> Malformed()
        {
            var data = new TheoryData<string>
            {
                "", "   ", "{", "}", "{\"Number\":}", "{\"Number\":1,}", "{\"Number\" 1}", "[1,2", "nul", "tru",
                "{\"Number\":\"1\"}", "{\"Number\":1.5}", "{\"Number\":3000000000}", "{\"Number\":1e999}", "{\"Number\":-}",
                "{\"Number\":01}", "{\"Text\":\"a\\x\"}", "{\"Text\":\"a\\u12\"}", "{\"Text\":\"unterminated}", "{\"Text\":\"a\u0001\"}",
                "{\"Small\":200}", "{\"Children\":[1]}", "{\"Child\":[]}", "{}x", "{} {}", "{\"Array\":[1 2]}",
            };
            // This is well-formed JSON, refused for its depth. The brackets sit under an unknown
            // key, so the limit must also hold while skipping; the next row nests known records
            // instead.
            data.Add("{\"Unknown\":" + new string('[', 100_000) + new string(']', 100_000) + "}");
            data.Add(string.Concat(Enumerable.Repeat("{\"Child\":", 10_000)) + "{}" + new string('}', 10_000));
            // The string alone is MaxLength long, so the quotes and braces around it push the
            // whole text over the limit.
            data.Add("{\"Text\":\"" + new string('a', PlainJson.MaxLength) + "\"}");
            data.Add("{\"Number\":" + new string('9', 5000) + "}");
            return data;
        }

        [Theory, MemberData(nameof(Malformed))]
        public void Malformed_truncated_or_hostile_text_throws_FormatException(string text)
        {
            // Assert.Throws demands exactly this type, so an OverflowException or a derived
            // exception would fail the test.
            Assert.Throws<FormatException>(() => PlainJson.Deserialize<Sample>(text));
        }

        [Fact]
        public void Null_text_throws_FormatException_and_null_literal_reads_as_null()
        {
            Assert.Throws<FormatException>(() => PlainJson.Deserialize<Sample>(null));
            // At the top level the literal null gives null, unlike in a record field, where it
            // gives a new record. An int cannot hold it, so that case throws.
            Assert.Null(PlainJson.Deserialize<Sample>("null"));
            Assert.Throws<FormatException>(() => PlainJson.Deserialize<int>("null"));
        }

        [Fact]
        public void Writing_a_cycle_fails_instead_of_overflowing_the_stack()
        {
            var a = new Sample();
            // The object is its own child, so writing would never end without a depth limit. A
            // real stack overflow could not be caught and would end the test process.
            a.Child = a;
            Assert.Throws<FormatException>(() => PlainJson.Serialize(a));
        }

        [Fact]
        public void ParseObject_reads_a_string_map()
        {
            // String values are unescaped, while numbers, booleans, objects and arrays keep their
            // source text, down to the space in [1, 2]. A JSON null becomes a null value under a
            // key that is present.
            var map = PlainJson.ParseObject("{ \"a\" : \"x\\\"y\", \"b\":-1.5e3, \"c\":true, \"d\":null, \"e\":{\"f\":[1, 2]}, \"a2\":[] }");
            Assert.Equal("x\"y", map["a"]);
            Assert.Equal("-1.5e3", map["b"]);
            Assert.Equal("true", map["c"]);
            Assert.Null(map["d"]);
            Assert.Equal("{\"f\":[1, 2]}", map["e"]);
            Assert.Equal("[]", map["a2"]);
            Assert.Throws<FormatException>(() => PlainJson.ParseObject("[1]"));
            // The nested value is returned as raw text, yet its depth is still limited.
            Assert.Throws<FormatException>(() => PlainJson.ParseObject("{\"a\":" + new string('[', 1000) + new string(']', 1000) + "}"));
        }

        [Fact]
        public void Top_level_lists_and_primitives_are_supported()
        {
            Assert.Equal("[1,2,3]", PlainJson.Serialize(new List<int> { 1, 2, 3 }));
            Assert.Equal(new List<int> { 1, 2, 3 }, PlainJson.Deserialize<List<int>>(" [1, 2,3] "));
            Assert.Equal("\"a\"", PlainJson.Serialize("a"));
            // This overload takes the type at run time; whitespace around the value is allowed.
            Assert.Equal(12, PlainJson.Deserialize(" 12 ", typeof(int)));
        }
    }
}
