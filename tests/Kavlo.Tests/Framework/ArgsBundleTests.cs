/*
 * Pins ArgsBundle as a map from string keys to boxed values: what a missing key gives, how
 * strictly a read checks the type, and that the raw map is shared.
 */
using Vesk;

namespace Kavlo.Tests.Framework
{
    public class ArgsBundleTests
    {
        enum Mode { A = 0, B = 3 }

        [Fact]
        public void Get_returns_default_for_absent_keys_and_Set_replaces()
        {
            var b = new ArgsBundle();
            Assert.Equal(7, b.Get("missing", 7));
            b.Set("k", 1);
            b.Set("k", 2);
            Assert.Equal(2, b.Get("k", 0));
            Assert.Single(b.GetRawData());
            // Setting from a dictionary merges into the bundle: "k" is replaced and "s" is added.
            b.Set(new Dictionary<string, object> { ["k"] = 3, ["s"] = "x" });
            Assert.Equal(3, b.Get("k", 0));
            Assert.Equal("x", b.Get<string>("s", null));
            b.Remove("k");
            b.Remove("absent");
            Assert.Equal(-1, b.Get("k", -1));
            b.Clear();
            Assert.Empty(b.GetRawData());
        }

        [Fact]
        public void Value_types_must_match_exactly_but_enums_read_as_their_integer()
        {
            var b = new ArgsBundle();
            b.Set("mode", Mode.B);
            b.Set("nul", null);
            b.Set("int", 5);
            Assert.Equal(Mode.B, b.Get("mode", Mode.A));
            Assert.Equal(3, b.Get("mode", 0));
            // A stored null counts as present, so the read gives null and not the default "d". A
            // value type can't hold it, so the int read below throws.
            Assert.Null(b.Get<string>("nul", "d"));
            Assert.ThrowsAny<Exception>(() => b.Get("nul", 0));
            // A boxed int does not unbox to long, so the default's type must match the stored type
            // exactly.
            Assert.ThrowsAny<InvalidCastException>(() => b.Get("int", 0L));
            Assert.ThrowsAny<InvalidCastException>(() => b.Get<string>("int", null));
        }

        [Fact]
        public void GetRawData_is_the_live_map()
        {
            var b = new ArgsBundle();
            // A write through the returned map is seen by Get, so callers must not treat it as a
            // copy.
            b.GetRawData()["x"] = 1;
            Assert.Equal(1, b.Get("x", 0));
        }
    }
}
