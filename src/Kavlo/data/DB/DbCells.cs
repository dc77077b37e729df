using System.Globalization;

namespace Kavlo.Core.DB
{
    /// <summary>Strict cell readers for rows of <see cref="SqliteDatabase.Query"/>.</summary>
    public static class DbCells
    {
        /// <summary>A text cell; any other cell (NULL included) reads as null.</summary>
        public static string Text(object[] row, int i) => row[i] as string;

        /// <summary>An INTEGER cell that must hold a signed 32-bit value; anything else fails the read.</summary>
        public static int Int(object[] row, int i)
        {
            if (row[i] is long v && v >= int.MinValue && v <= int.MaxValue) return (int)v;
            throw new InvalidCastException("column " + i + ": expected a 32-bit integer, found " + Describe(row[i]));
        }

        /// <summary>An INTEGER cell holding any signed 64-bit value.</summary>
        public static long Long(object[] row, int i)
        {
            if (row[i] is long v) return v;
            throw new InvalidCastException("column " + i + ": expected an integer, found " + Describe(row[i]));
        }

        /// <summary>The cell as text parsed as a 32-bit integer; 0 when it does not parse.</summary>
        public static int ParsedInt(object[] row, int i)
        {
            var text = row[i] == null ? "" : Convert.ToString(row[i], CultureInfo.InvariantCulture);
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        }

        static string Describe(object cell) => cell == null ? "NULL" : cell.GetType().Name + " " + Convert.ToString(cell, CultureInfo.InvariantCulture);
    }
}
