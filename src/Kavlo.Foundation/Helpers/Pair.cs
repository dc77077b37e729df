/*
 * Holds two values and orders pairs by the one AComparable selects, while equality and the hash
 * code take in both, so two pairs can compare as 0 without being equal.
 */
namespace Vesk.Utils
{
    /// <summary>A value pair ordered by one of its values.</summary>
    public class Pair<T, B> : IComparable
    {
        public T ValueA;
        public B ValueB;
        public bool AComparable { get; private set; }

        /// <summary>
        /// Leaves AComparable false, so a pair made this way is ordered by ValueB; the two-argument
        /// constructor orders by ValueA.
        /// </summary>
        public Pair() { }

        public Pair(T a, B b) : this(a, b, true) { }

        public Pair(T a, B b, bool compareByA)
        {
            ValueA = a;
            ValueB = b;
            AComparable = compareByA;
        }

        public override bool Equals(object obj) =>
            obj is Pair<T, B> other
            && EqualityComparer<T>.Default.Equals(ValueA, other.ValueA)
            && EqualityComparer<B>.Default.Equals(ValueB, other.ValueB);

        public override int GetHashCode()
        {
            unchecked
            {
                int a = ValueA == null ? 0 : ValueA.GetHashCode();
                int b = ValueB == null ? 0 : ValueB.GetHashCode();
                return b + a * -1521134295 + 547981025;
            }
        }

        public int CompareTo(object other)
        {
            if (other is not Pair<T, B> pair) return GetHashCode().CompareTo(other?.GetHashCode() ?? 0);
            // The flag of this instance picks the side for both pairs.
            object mine = AComparable ? ValueA : ValueB;
            object theirs = AComparable ? pair.ValueA : pair.ValueB;
            // Values of different runtime types, or without IComparable, fall through to comparing
            // hash codes, where null counts as 0.
            if (mine is IComparable comparable && (theirs == null || theirs.GetType() == mine.GetType()))
                return theirs == null ? 1 : comparable.CompareTo(theirs);
            return (mine?.GetHashCode() ?? 0).CompareTo(theirs?.GetHashCode() ?? 0);
        }

        public override string ToString() => "(" + ValueA + ", " + ValueB + ")";
    }
}
