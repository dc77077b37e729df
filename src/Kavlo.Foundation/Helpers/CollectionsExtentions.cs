
/*
 * Adds extension methods for lists, sets, dictionaries, conditions and links, with no state of its
 * own; the random helpers draw from the shared Rng. Null is treated in two ways: many lookups and
 * copies answer with a default or an empty collection, while others throw ArgumentNullException,
 * so check the method before relying on either. Copy underlies With, Mix, Reversed, Sorted and
 * Subtract, which return a new list and leave their source alone. Set, Append, Erase and Shuffle
 * change the collection they are called on.
 */
namespace Vesk.Extentions
{
    /// <summary>Collection helpers. Null stands for an absent collection or callback.</summary>
    public static class CollectionsExtentions
    {
        public delegate bool FilterFunc<T>(T item);
        public delegate T Mapper<I, T>(I item);

        public static V Get<K, V>(this IDictionary<K, V> target, K key, V defaultValue = default)
        {
            // A null key is caught here because Dictionary.TryGetValue throws on one. The default
            // stands in for a missing key only: a key stored with a null value returns null.
            if (target == null || key == null) return defaultValue;
            return target.TryGetValue(key, out var value) ? value : defaultValue;
        }

        /// <summary>
        /// Adds or overwrites, then returns the same dictionary so that calls can be chained. A
        /// null target is passed back as null.
        /// </summary>
        public static IDictionary<K, V> Set<K, V>(this IDictionary<K, V> target, K key, V value)
        {
            if (target != null) target[key] = value;
            return target;
        }

        public static T Get<T>(this IList<T> target, int index, T defaultValue = default)
        {
            if (target == null || index < 0 || index >= target.Count) return defaultValue;
            return target[index];
        }

        /// <summary>
        /// A set has no indexer, so this walks it from the start: the cost grows with the index,
        /// and the position follows the set's own enumeration order.
        /// </summary>
        public static T Get<T>(this ISet<T> target, int index, T defaultValue = default)
        {
            if (target == null || index < 0 || index >= target.Count) return defaultValue;
            int i = 0;
            foreach (var item in target)
            {
                if (i++ == index) return item;
            }
            return defaultValue;
        }

        public static T GetFirst<T>(this IList<T> target, T defaultValue = default) => target.Get(0, defaultValue);

        public static T GetLast<T>(this IList<T> target, T defaultValue = default)
        {
            if (target == null) throw new ArgumentNullException(nameof(target));
            // An empty list asks for index -1, which Get turns into defaultValue. Unlike GetFirst,
            // a null list throws.
            return target.Get(target.Count - 1, defaultValue);
        }

        public static T GetRandomElement<T>(this ICollection<T> target)
        {
            if (target == null) throw new ArgumentNullException(nameof(target));
            if (target.Count == 0) return default;
            int n = Rng.Shared.Range(0, target.Count);
            if (target is IList<T> list) return list[n];
            // Collections without an index are walked while n counts down: with n = 2 two items
            // are passed over and the third is returned.
            foreach (var item in target)
            {
                if (n-- == 0) return item;
            }
            return default;
        }

        /// <summary>
        /// Draws without replacement from a copy, so the source is unchanged. A count above the
        /// size returns all the items in random order, and zero or less returns an empty list.
        /// Equal items can still both appear if the source holds both.
        /// </summary>
        public static List<T> GetRandomElements<T>(this ICollection<T> target, int count)
        {
            if (target == null) throw new ArgumentNullException(nameof(target));
            var pool = new List<T>(target);
            var result = new List<T>();
            while (result.Count < count && pool.Count > 0)
            {
                int n = Rng.Shared.Range(0, pool.Count);
                result.Add(pool[n]);
                pool.RemoveAt(n);
            }
            return result;
        }

        /// <summary>Sattolo's algorithm: a random cyclic permutation, no element stays in place.</summary>
        public static void Shuffle<T>(this IList<T> list)
        {
            if (list == null) throw new ArgumentNullException(nameof(list));
            for (int i = list.Count - 1; i >= 1; i--)
            {
                // The upper bound is exclusive, so k is below i and item i has to move; letting k
                // equal i would allow items to stay. For a, b, c the first step picks k = 0 or 1
                // and the second only 0, which ends in b, c, a or c, a, b.
                int k = Rng.Shared.Range(0, i);
                (list[k], list[i]) = (list[i], list[k]);
            }
        }

        /// <summary>
        /// Shuffles a copy, so the source keeps its order; null gives an empty list.
        /// </summary>
        public static List<T> Mix<T>(this IList<T> list)
        {
            var copy = list.Copy();
            copy.Shuffle();
            return copy;
        }

        public static List<T> Filter<T>(this ICollection<T> target, FilterFunc<T> filterFunc)
        {
            if (target == null) throw new ArgumentNullException(nameof(target));
            if (filterFunc == null) throw new ArgumentNullException(nameof(filterFunc));
            var result = new List<T>();
            foreach (var item in target)
            {
                if (filterFunc(item)) result.Add(item);
            }
            return result;
        }

        /// <summary>
        /// An array also fits the ICollection overload, but the compiler prefers this more specific
        /// one.
        /// </summary>
        public static List<T> Filter<T>(this T[] target, FilterFunc<T> filterFunc)
        {
            if (target == null) throw new ArgumentNullException(nameof(target));
            if (filterFunc == null) throw new ArgumentNullException(nameof(filterFunc));
            var result = new List<T>();
            for (int i = 0; i < target.Length; i++)
            {
                if (filterFunc(target[i])) result.Add(target[i]);
            }
            return result;
        }

        /// <summary>
        /// A null target is handed to the mapper, which has to cope with it.
        /// </summary>
        public static T ConvertTo<I, T>(this I target, Mapper<I, T> mapper)
        {
            if (mapper == null) throw new ArgumentNullException(nameof(mapper));
            return mapper(target);
        }

        public static List<T> ConvertAllTo<I, T>(this ICollection<I> target, Mapper<I, T> mapper)
        {
            // Checked before the target, so a missing mapper throws even when there is nothing to
            // convert.
            if (mapper == null) throw new ArgumentNullException(nameof(mapper));
            var result = new List<T>();
            if (target == null) return result;
            foreach (var item in target) result.Add(mapper(item));
            return result;
        }

        /// <summary>
        /// Returns the same collection for chaining. The callback must not add or remove items,
        /// since the enumerator of a List throws when its list changes.
        /// </summary>
        public static ICollection<T> Iterate<T>(this ICollection<T> target, Action<T> foreachFunc)
        {
            if (target == null) throw new ArgumentNullException(nameof(target));
            if (foreachFunc == null) throw new ArgumentNullException(nameof(foreachFunc));
            foreach (var item in target) foreachFunc(item);
            return target;
        }

        public static ICollection<T> Iterate<T>(this ICollection<T> target, Action<int, T> foreachFunc)
        {
            if (target == null) throw new ArgumentNullException(nameof(target));
            if (foreachFunc == null) throw new ArgumentNullException(nameof(foreachFunc));
            int i = 0;
            foreach (var item in target) foreachFunc(i++, item);
            return target;
        }

        /// <summary>
        /// Calls back with 0 up to target - 1, and not at all for zero or a negative number. A null
        /// callback is ignored here, while the collection overloads throw.
        /// </summary>
        public static void Iterate(this int target, Action<int> foreachFunc)
        {
            if (foreachFunc == null) return;
            for (int i = 0; i < target; i++) foreachFunc(i);
        }

        /// <summary>
        /// Appends to whatever the destination already holds. The items themselves are not cloned,
        /// so reference types are shared.
        /// </summary>
        public static void CloneTo<T>(this IEnumerable<T> source, ICollection<T> destination)
        {
            if (source == null) throw new ArgumentNullException(nameof(source));
            if (destination == null) throw new ArgumentNullException(nameof(destination));
            foreach (var item in source) destination.Add(item);
        }

        /// <summary>
        /// Turning null into a new empty list is what lets the methods built on it skip their own
        /// null check.
        /// </summary>
        public static List<T> Copy<T>(this IList<T> target) => target == null ? new List<T>() : new List<T>(target);

        /// <summary>
        /// The new set uses the default comparer whatever the source used, so a copy of a set that
        /// ignores case tells upper from lower case.
        /// </summary>
        public static HashSet<T> Copy<T>(this ISet<T> target) => target == null ? new HashSet<T>() : new HashSet<T>(target);

        public static Dictionary<K, V> Copy<K, V>(this IDictionary<K, V> target)
        {
            var result = new Dictionary<K, V>();
            if (target == null) return result;
            foreach (var kv in target) result.Set(kv.Key, kv.Value);
            return result;
        }

        public static List<T> With<T>(this IList<T> target, T value)
        {
            var result = target.Copy();
            result.Add(value);
            return result;
        }

        /// <summary>
        /// Joins the two lists in order into a new one; a null second list gives a plain copy.
        /// </summary>
        public static List<T> With<T>(this IList<T> target, IList<T> value)
        {
            var result = target.Copy();
            if (value != null) result.AddRange(value);
            return result;
        }

        /// <summary>
        /// Changes the target itself, in contrast to With, which adds to a copy.
        /// </summary>
        public static IList<T> Append<T>(this IList<T> target, T value)
        {
            target?.Add(value);
            return target;
        }

        public static List<T> Reversed<T>(this IList<T> target)
        {
            var result = target.Copy();
            result.Reverse();
            return result;
        }

        public static List<T> Sorted<T>(this IList<T> target)
        {
            var result = target.Copy();
            // List.Sort is not stable, so items that compare as equal may swap places. It throws
            // when the items have no default ordering.
            result.Sort();
            return result;
        }

        /// <summary>
        /// endIndex is exclusive: a, b, c, d with 1 and 3 gives b, c. A start beyond the count
        /// returns an empty list before endIndex is looked at; otherwise an endIndex above the
        /// count throws.
        /// </summary>
        public static List<T> SubList<T>(this IList<T> target, int startIndex, int endIndex)
        {
            var result = new List<T>();
            if (target == null || target.Count < startIndex) return result;
            if (endIndex > target.Count) throw new ArgumentOutOfRangeException(nameof(endIndex));
            for (int i = startIndex; i < endIndex; i++) result.Add(target[i]);
            return result;
        }

        /// <summary>
        /// Keeps the order and the repeats of target: 1, 1, 2 with 1 gives 1, 1. Each item scans
        /// the other list, so the cost is the product of both sizes.
        /// </summary>
        public static List<T> Intersect<T>(this IList<T> target, IList<T> other)
        {
            var result = new List<T>();
            if (target.IsNullOrEmpty() || other.IsNullOrEmpty()) return result;
            foreach (var item in target)
            {
                if (other.Contains(item)) result.Add(item);
            }
            return result;
        }

        public static List<T> Subtract<T>(this IList<T> target, IList<T> other)
        {
            var result = target.Copy();
            if (other == null) return result;
            // Remove takes out the first match only, so each entry of other cancels one
            // occurrence: 1, 1, 2 minus 1 leaves 1, 2.
            foreach (var item in other) result.Remove(item);
            return result;
        }

        /// <summary>
        /// The in-place counterpart of Subtract, also one occurrence per entry. Do not pass the
        /// same List as both arguments, because it would be changed while it is enumerated.
        /// </summary>
        public static void Erase<T>(this IList<T> target, IList<T> other)
        {
            if (target.IsNullOrEmpty() || other.IsNullOrEmpty()) return;
            foreach (var item in other) target.Remove(item);
        }

        public static bool ContainsAll<T>(this IList<T> target, params T[] args)
        {
            if (args == null || args.Length == 0 || target.IsNullOrEmpty()) return true;
            if (target.Count < args.Length) return false;
            foreach (var item in args)
            {
                if (!target.Contains(item)) return false;
            }
            return true;
        }

        public static int CountOf<T>(this IList<T> target, T value)
        {
            if (target == null) throw new ArgumentNullException(nameof(target));
            // The default comparer accepts null on either side, so null items can be counted too.
            var eq = EqualityComparer<T>.Default;
            int n = 0;
            foreach (var item in target)
            {
                if (eq.Equals(item, value)) n++;
            }
            return n;
        }

        public static int Size<T>(this IList<T> target) => target?.Count ?? 0;

        public static T FindMax<T>(this IList<T> target, T defaultValue = default)
        {
            if (target.IsNullOrEmpty()) return defaultValue;
            var cmp = Comparer<T>.Default;
            T best = target[0];
            for (int i = 1; i < target.Count; i++)
            {
                // The strict comparison keeps the earliest of several equal maxima. The default
                // comparer ranks null below other values.
                if (cmp.Compare(target[i], best) > 0) best = target[i];
            }
            return best;
        }

        public static int MaxItem(this ICollection<int> target)
        {
            if (target == null) throw new ArgumentNullException(nameof(target));
            // An empty collection returns this starting value, so callers that may pass one need
            // to check for it.
            int max = int.MinValue;
            foreach (var v in target)
            {
                if (v > max) max = v;
            }
            return max;
        }

        public static float MaxItem(this ICollection<float> target)
        {
            if (target == null) throw new ArgumentNullException(nameof(target));
            float max = float.MinValue;
            foreach (var v in target)
            {
                // A NaN fails this comparison and is passed over. With no larger value found, the
                // result is float.MinValue.
                if (v > max) max = v;
            }
            return max;
        }

        public static int Sum(this ICollection<int> target)
        {
            int sum = 0;
            if (target == null) return sum;
            // Overflow wraps round even in a build with checked arithmetic: int.MaxValue plus 1
            // gives int.MinValue.
            foreach (var v in target) sum = unchecked(sum + v);
            return sum;
        }

        public static float Sum(this ICollection<float> target)
        {
            float sum = 0;
            if (target == null) return sum;
            foreach (var v in target) sum += v;
            return sum;
        }

        public static double Sum(this ICollection<double> target)
        {
            double sum = 0;
            if (target == null) return sum;
            foreach (var v in target) sum += v;
            return sum;
        }

        /// <summary>
        /// Can be called on a null reference, since an extension method is a static call that
        /// receives the null as its argument.
        /// </summary>
        public static bool IsNullOrEmpty<T>(this ICollection<T> target) => target == null || target.Count == 0;

        public static bool IsNotNullAndNotEmpty<T>(this ICollection<T> target) => target != null && target.Count > 0;

        public static bool IsSingle<T>(this ICollection<T> target) => target != null && target.Count == 1;

        /// <summary>
        /// The result tells whether the collection had items, not whether anything ran: a null
        /// action still returns true.
        /// </summary>
        public static bool IfNotNullAndNotEmptyDo<T>(this ICollection<T> target, Action action)
        {
            if (!target.IsNotNullAndNotEmpty()) return false;
            action?.Invoke();
            return true;
        }

        public static bool IfNotNullAndNotEmptyDo<T>(this ICollection<T> target, Action<ICollection<T>> action)
        {
            if (!target.IsNotNullAndNotEmpty()) return false;
            action?.Invoke(target);
            return true;
        }

        /// <summary>
        /// A plain value type is not null by definition, so this yields false only for null
        /// references and nullables without a value.
        /// </summary>
        public static bool IsNotNull<T>(this T target) => target != null;

        public static bool IfNullDo<T>(this T target, Action action)
        {
            if (target != null) return false;
            action?.Invoke();
            return true;
        }

        public static bool IfNotNullDo<T>(this T target, Action action)
        {
            if (target == null) return false;
            action?.Invoke();
            return true;
        }

        public static bool IfNotNullDo<T>(this T target, Action<T> action)
        {
            if (target == null) return false;
            action?.Invoke(target);
            return true;
        }

        /// <summary>
        /// Equality is decided by the target's own Equals. The target is returned whether or not
        /// the action ran, so calls can be chained.
        /// </summary>
        public static T IfEqualsTo<T>(this T target, T to, Action<T> action)
        {
            if (target == null) throw new ArgumentNullException(nameof(target));
            if (target.Equals(to)) action?.Invoke(target);
            return target;
        }

        public static T ThenDo<T>(this T target, Action action)
        {
            action?.Invoke();
            return target;
        }

        /// <summary>
        /// Returns the tested value unchanged, so IfFalseDo can follow as the else branch. A null
        /// action throws even when the condition would not have called it.
        /// </summary>
        public static bool IfTrueDo(this bool target, Action action)
        {
            if (action == null) throw new ArgumentNullException(nameof(action));
            if (target) action();
            return target;
        }

        public static bool IfFalseDo(this bool target, Action action)
        {
            if (action == null) throw new ArgumentNullException(nameof(action));
            if (!target) action();
            return target;
        }

        /// <summary>
        /// The argument is evaluated before the call, so there is no short circuit as with the
        /// double operator: a statement with side effects runs even when target is false.
        /// </summary>
        public static bool And(this bool target, bool statement) => target & statement;

        public static bool Or(this bool target, bool statement) => target | statement;

        /// <summary>The query parameters of a link, undecoded; a later name replaces an earlier one.</summary>
        public static Dictionary<string, string> Args(this Uri target)
        {
            var result = new Dictionary<string, string>();
            try
            {
                if (target == null || string.IsNullOrEmpty(target.OriginalString)) return result;
                // Uri.Query throws on a relative link, so its query is cut out of the text by
                // hand.
                string query = target.IsAbsoluteUri ? target.Query : QueryOf(target.OriginalString);
                foreach (var piece in query.Split('&'))
                {
                    try
                    {
                        var parts = piece.Replace("?", "").Split('=');
                        // Skips pieces without a name, including the single empty piece that Split
                        // returns for an empty query.
                        if (parts[0].Length == 0) continue;
                        // From ?id=7&flag this stores 7 under id and null under flag, so a name
                        // without an equals sign can be told from one with an empty value.
                        result[parts[0]] = parts.Length > 1 ? parts[1] : null;
                    }
                    catch
                    {
                        // a bad piece is skipped
                    }
                }
                return result;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                // Returns a fresh dictionary, so a failure gives no half-filled result.
                return new Dictionary<string, string>();
            }
        }

        /// <summary>
        /// Keeps the question mark, as Uri.Query does, and stops before the fragment: page?a=1#top
        /// gives ?a=1.
        /// </summary>
        static string QueryOf(string link)
        {
            int q = link.IndexOf('?');
            if (q < 0) return "";
            int hash = link.IndexOf('#', q);
            return hash < 0 ? link.Substring(q) : link.Substring(q, hash - q);
        }
    }
}
