/*
 * Pins down the behaviour of the collection, conditional, query, text, attribute and pair helpers,
 * edge cases included. Many checks call an extension method on a null receiver, which is legal
 * because such a call is an ordinary static call. Each test builds its own data, so the tests
 * share no state and can run in any order. Several expected values differ from what LINQ or a
 * language operator would give, so compare with these checks before replacing a helper by a
 * built-in.
 */
using Vesk.Extentions;
using Vesk.Utils;

namespace Kavlo.Foundation.Tests
{
    public class HelpersTests
    {
        /// <summary>
        /// A shuffle here is one cycle through all positions, so no element of a longer list stays
        /// where it was. Two elements therefore have one outcome, the swap, and three have two, bca
        /// and cab. 200 rounds make it practically certain that both of those turn up in the set.
        /// </summary>
        [Fact]
        public void Shuffle_is_a_cyclic_permutation()
        {
            var seen = new HashSet<string>();
            for (int i = 0; i < 200; i++)
            {
                var two = new List<string> { "a", "b" };
                two.Shuffle();
                Assert.Equal(new[] { "b", "a" }, two);
                var three = new List<string> { "a", "b", "c" };
                three.Shuffle();
                seen.Add(string.Concat(three));
                var many = Enumerable.Range(0, 10).ToList();
                many.Shuffle();
                // Each value equals its starting index, so finding k at position k would mean that
                // an element had not moved.
                Assert.All(Enumerable.Range(0, 10), k => Assert.NotEqual(k, many[k]));
            }
            Assert.Equal(new[] { "bca", "cab" }, seen.OrderBy(s => s));
            // A single element is the case that has nowhere to move, and it must come through
            // unchanged.
            var one = new List<int> { 1 };
            one.Shuffle();
            Assert.Equal(new[] { 1 }, one);
            var source = new List<int> { 1, 2, 3 };
            // Mix leaves its source as it was and returns the reordered elements, whereas Shuffle
            // works in place.
            var mixed = source.Mix();
            Assert.Equal(new[] { 1, 2, 3 }, source);
            Assert.Equal(new[] { 1, 2, 3 }, mixed.OrderBy(x => x));
        }

        /// <summary>
        /// The count is capped at the source size: asking for 9 of 5 elements yields 5. The source
        /// holds distinct values, so Distinct would expose an element drawn twice.
        /// </summary>
        [Theory]
        [InlineData(5, 5)]
        [InlineData(9, 5)]
        [InlineData(2, 2)]
        [InlineData(0, 0)]
        public void GetRandomElements_never_takes_an_element_twice(int count, int expected)
        {
            var source = new List<int> { 1, 2, 3, 4, 5 };
            var drawn = source.GetRandomElements(count);
            Assert.Equal(expected, drawn.Count);
            Assert.Equal(expected, drawn.Distinct().Count());
            Assert.Equal(5, source.Count);
            Assert.Contains(new List<int> { 7, 8 }.GetRandomElement(), new[] { 7, 8 });
            // An empty list yields the default of its element type, 0 for int, and does not throw.
            Assert.Equal(0, new List<int>().GetRandomElement());
        }

        [Fact]
        public void Lookups_fall_back_to_the_default()
        {
            var list = new List<int> { 10, 20, 30 };
            // An index below zero or at the count, 3 here, gives the supplied fallback. The same
            // holds for a null list.
            Assert.Equal(-1, list.Get(-1, -1));
            Assert.Equal(-1, list.Get(3, -1));
            Assert.Equal(20, list.Get(1));
            Assert.Equal(10, list.GetFirst());
            Assert.Equal(30, list.GetLast());
            Assert.Equal(7, new List<int>().GetLast(7));
            Assert.Equal(5, ((List<int>)null).Get(0, 5));
            // A set has no indexer, so position 1 refers to its enumeration order.
            Assert.Equal(20, new HashSet<int> { 10, 20 }.Get(1));
            var map = new Dictionary<string, int> { ["a"] = 1 };
            Assert.Equal(9, map.Get("b", 9));
            // Set returns the map so that calls can be chained. It adds the missing key b and
            // overwrites a, and on a null map it returns null.
            map.Set("b", 2).Set("a", 3);
            Assert.Equal((3, 2), (map["a"], map["b"]));
            Assert.Null(((Dictionary<string, int>)null).Set("a", 1));
        }

        /// <summary>
        /// An empty argument list is contained, and the order of arguments does not matter. Four
        /// copies of 1 are refused for a target of three elements although 1 is in it, and an empty
        /// target is expected to give true.
        /// </summary>
        [Theory]
        [InlineData(new int[0], new[] { 1 }, true)]
        [InlineData(new[] { 1, 2, 3 }, new[] { 1, 1, 1, 1 }, false)]
        [InlineData(new[] { 1, 2, 3 }, new[] { 3, 1 }, true)]
        [InlineData(new[] { 1, 2, 3 }, new[] { 4 }, false)]
        [InlineData(new[] { 1, 2, 3 }, new int[0], true)]
        public void ContainsAll(int[] target, int[] args, bool expected)
        {
            Assert.Equal(expected, target.ToList().ContainsAll(args));
        }

        [Fact]
        public void List_arithmetic()
        {
            var list = new List<int> { 1, 2, 2, 3 };
            // Intersect keeps the order and the duplicates of the receiver, so both 2s stay.
            // Subtract removes one occurrence per listed value: taking 2 and 3 from 1, 2, 2, 3
            // leaves 1, 2, and the absent 9 is ignored.
            Assert.Equal(new[] { 2, 2, 3 }, list.Intersect(new List<int> { 3, 2 }));
            Assert.Equal(new[] { 1, 2 }, list.Subtract(new List<int> { 2, 3, 9 }));
            Assert.Equal(new[] { 3, 2, 2, 1 }, list.Reversed());
            Assert.Equal(new[] { 1, 2, 2, 3 }, new List<int> { 3, 2, 1, 2 }.Sorted());
            // The end index is exclusive, so 1 to 3 picks the elements at 1 and 2. A start past
            // the end gives an empty list.
            Assert.Equal(new[] { 2, 2 }, list.SubList(1, 3));
            Assert.Empty(list.SubList(5, 4));
            Assert.Equal(new[] { 1, 2, 2, 3, 4 }, list.With(4));
            Assert.Equal(new[] { 1, 2, 2, 3, 5, 6 }, list.With(new List<int> { 5, 6 }));
            // The calls above returned new lists; the count of 4 shows that With added nothing to
            // the receiver. Erase, next, does change it, removing one 2 and the 1.
            Assert.Equal(4, list.Count);
            list.Erase(new List<int> { 2, 1 });
            Assert.Equal(new[] { 2, 3 }, list);
            Assert.Equal(2, new List<int> { 1, 2, 1 }.CountOf(1));
            Assert.Equal(0, ((List<int>)null).Size());
            // With no elements the result is the smallest value of the type, so a caller can't
            // tell an empty list from one holding just that value.
            Assert.Equal(int.MinValue, new List<int>().MaxItem());
            Assert.Equal(float.MinValue, new List<float>().MaxItem());
            Assert.Equal(3, new List<int> { 1, 3, 2 }.MaxItem());
            // FindMax goes by value and not by frequency: b wins although a occurs twice.
            Assert.Equal("b", new List<string> { "a", "b", "a" }.FindMax());
            // The sum wraps round to int.MinValue, where LINQ's Sum would throw an
            // OverflowException.
            Assert.Equal(unchecked(int.MaxValue + 1), new List<int> { int.MaxValue, 1 }.Sum());
            Assert.Equal(0, ((List<int>)null).Sum());
            Assert.Equal(new[] { 2, 4 }, new List<int> { 1, 2, 3, 4 }.Filter(x => x % 2 == 0));
            Assert.Equal(new[] { "1", "2" }, new List<int> { 1, 2 }.ConvertAllTo(x => x.ToString()));
            Assert.Empty(((List<int>)null).ConvertAllTo(x => x));
        }

        [Fact]
        public void Conditionals_run_their_actions()
        {
            int calls = 0;
            Assert.True(new List<int> { 1 }.IfNotNullAndNotEmptyDo(() => calls++));
            Assert.False(new List<int>().IfNotNullAndNotEmptyDo(() => calls++));
            Assert.True(((string)null).IfNullDo(() => calls++));
            Assert.True("x".IfNotNullDo(s => calls++));
            Assert.True("x".IfNotNullDo((Action)null)); // an absent callback is skipped
            Assert.True(true.IfTrueDo(() => calls++));
            // The null action is rejected even though the condition would not have run it.
            Assert.Throws<ArgumentNullException>(() => true.IfFalseDo(null));
            // The four calls come from the filled list, the null string, the non-null string and
            // the true condition. The empty list must not add one.
            Assert.Equal(4, calls);
            bool evaluated = false;
            // And is a method, so its argument is evaluated before the call even when the receiver
            // is false, unlike with the && operator.
            Assert.False(false.And(Touch(ref evaluated)));
            Assert.True(evaluated);
            int sum = 0;
            // The index runs from 0 to 2, hence 0 + 1 + 2 = 3.
            3.Iterate(i => sum += i);
            Assert.Equal(3, sum);
        }

        static bool Touch(ref bool flag) { flag = true; return true; }

        [Fact]
        public void Args_reads_undecoded_query_parameters()
        {
            // The repeated key a keeps its last value, and b, having no equals sign, maps to null.
            // The value of c stays percent-encoded and ends before its second equals sign.
            var args = new Uri("https://example.org/path?a=1&b&a=3&c=x%20y=z").Args();
            Assert.Equal("3", args["a"]);
            Assert.True(args.ContainsKey("b"));
            Assert.Null(args["b"]);
            Assert.Equal("x%20y", args["c"]);
            Assert.Empty(((Uri)null).Args());
            Assert.Empty(new Uri("https://example.org/").Args());
        }

        /// <summary>
        /// The rest of the text is lowered as well, so hELLO becomes Hello. Empty and null come
        /// back as they are.
        /// </summary>
        [Theory]
        [InlineData("hELLO", "Hello")]
        [InlineData("a", "A")]
        [InlineData("", "")]
        [InlineData(null, null)]
        public void FirstToUpper(string text, string expected) => Assert.Equal(expected, text.FirstToUpper());

        /// <summary>
        /// Inherited is true, so a lookup that searched base classes would find the mark on
        /// Derived. The null expected there proves that GetAttribute does not.
        /// </summary>
        [AttributeUsage(AttributeTargets.Class, Inherited = true)]
        sealed class MarkAttribute : Attribute { public string Name; }

        [Mark(Name = "base")] class Base { }
        class Derived : Base { }

        [Fact]
        public void GetAttribute_reads_only_the_runtime_types_own_attributes()
        {
            Assert.Equal("base", new Base().GetAttribute<MarkAttribute>().Name);
            Assert.Null(new Derived().GetAttribute<MarkAttribute>());
            Assert.Null(((object)null).GetAttribute<MarkAttribute>());
        }

        [Fact]
        public void Pair_equality_hash_and_order()
        {
            var a = new Pair<int, string>(1, "x");
            // The third constructor argument takes no part in equality.
            Assert.True(a.Equals(new Pair<int, string>(1, "x", false)));
            Assert.False(a.Equals(new Pair<int, string>(1, "y")));
            Assert.False(a.Equals("x"));
            // The expected value is computed here because .NET string hashes differ from one
            // process to the next. The constants and the unchecked wrapping must match those in
            // Pair.
            Assert.Equal(unchecked("x".GetHashCode() + 1 * -1521134295 + 547981025), a.GetHashCode());
            Assert.True(a.AComparable);
            Assert.True(new Pair<int, string>(1, "z").CompareTo(new Pair<int, string>(2, "a")) < 0);
            // Passing false changes which item decides: 1 is below 2, yet the result is positive,
            // as z against a gives.
            Assert.True(new Pair<int, string>(1, "z", false).CompareTo(new Pair<int, string>(2, "a")) > 0);
            // A null second item counts as 0 in the hash, so a default pair does not throw.
            Assert.Equal(0, new Pair<int, string>().GetHashCode() - unchecked(0 + 0 * -1521134295 + 547981025));
        }
    }
}
