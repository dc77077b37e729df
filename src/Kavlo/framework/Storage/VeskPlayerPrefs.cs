/*
 * Turns lists into divided text for PlayerPrefs and back. The setters replace the whole value, or
 * delete the key when given null, while Append adds one item to the end of the stored text. The
 * getters all go through Pieces, then parse where numbers are wanted. Numbers are written and read
 * with the invariant culture, so a save doesn't depend on the device's language. An empty list is
 * stored as empty text and reads back as null, so callers must handle null.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Kavlo.Runtime;

namespace Vesk.Core
{
    /// <summary>
    /// Lists kept as one text value in the preferences store: every item followed by "|".
    /// No escaping: an item holding "|" reads back as several items.
    /// </summary>
    public static class VeskPlayerPrefs
    {
        public const char Divider = '|';

        /// <summary>
        /// A string is itself a sequence of characters, so passing "ab" as the data stores "a|b|".
        /// </summary>
        public static void SetArray(string key, IEnumerable data)
        {
            if (data == null) { PlayerPrefs.DeleteKey(key); return; }
            PlayerPrefs.SetString(key, ConvertArrayIntoString(data));
        }

        public static string ConvertArrayIntoString(IEnumerable data)
        {
            if (data == null) return "";
            var sb = new StringBuilder();
            foreach (var item in data)
            {
                // Null items leave no trace: 1, null, 2 becomes "1|2|", and later items move up
                // one place.
                if (item == null) continue;
                sb.Append(Convert.ToString(item, CultureInfo.InvariantCulture)).Append(Divider);
            }
            return sb.ToString();
        }

        public static void SetIntArray(string key, IEnumerable<int> data)
        {
            if (data == null) { PlayerPrefs.DeleteKey(key); return; }
            var sb = new StringBuilder();
            foreach (var v in data) sb.Append(v.ToString(CultureInfo.InvariantCulture)).Append(Divider);
            PlayerPrefs.SetString(key, sb.ToString());
        }

        public static void SetLongArray(string key, IEnumerable<long> data)
        {
            if (data == null) { PlayerPrefs.DeleteKey(key); return; }
            var sb = new StringBuilder();
            foreach (var v in data) sb.Append(v.ToString(CultureInfo.InvariantCulture)).Append(Divider);
            PlayerPrefs.SetString(key, sb.ToString());
        }

        public static void Append(string key, object data)
        {
            // Null is refused here, whereas the array setters take it as a request to delete the
            // key.
            if (data == null) throw new ArgumentNullException(nameof(data));
            // The divider goes after the item, so the stored text is ready for the next one: "3|"
            // plus 5 gives "3|5|". A missing key starts from empty text.
            PlayerPrefs.SetString(key, PlayerPrefs.GetString(key, "") + Convert.ToString(data, CultureInfo.InvariantCulture) + Divider);
        }

        public static void AppendInt(string key, int data) => Append(key, data);
        public static void AppendLong(string key, long data) => Append(key, data);

        public static List<string> GetStringList(string key) => Pieces(key)?.ToList();
        public static HashSet<string> GetStringSet(string key) => Pieces(key)?.ToHashSet(StringComparer.Ordinal);
        public static List<int> GetIntList(string key) => Pieces(key)?.Select(ParseInt).ToList();
        public static HashSet<int> GetIntSet(string key) => Pieces(key)?.Select(ParseInt).ToHashSet();
        public static List<long> GetLongList(string key) => Pieces(key)?.Select(ParseLong).ToList();
        public static HashSet<long> GetLongSet(string key) => Pieces(key)?.Select(ParseLong).ToHashSet();

        /// <summary>The non-empty pieces, or null for a missing key or an empty text.</summary>
        static string[] Pieces(string key)
        {
            // A key of another type reads as missing (the typed store gives the default).
            var text = PlayerPrefs.GetString(key, null);
            // Null rather than an empty array lets the getters' "?." pass the absence on to the
            // caller.
            if (string.IsNullOrEmpty(text)) return null;
            return text.Split(Divider, StringSplitOptions.RemoveEmptyEntries);
        }

        /// <summary>
        /// A piece that isn't a number, or doesn't fit, becomes 0 and keeps its place: "7|x|9|"
        /// reads as 7, 0, 9. In a set, several such pieces merge into one 0.
        /// </summary>
        static int ParseInt(string s) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;
        static long ParseLong(string s) => long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0L;
    }
}
