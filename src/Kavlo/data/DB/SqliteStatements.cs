using System.Text;
using Microsoft.Data.Sqlite;

namespace Kavlo.Core.DB
{
    /// <summary>
    /// What both SQLite readers do with a statement: prepare it once per text, bind its positional
    /// "?" arguments (the count must match) and read its rows as typed cells.
    /// </summary>
    public static class SqliteStatements
    {
        /// <summary>The cached command for the text (made on first use), with the arguments bound.</summary>
        public static SqliteCommand Prepare(SqliteConnection connection, Dictionary<string, SqliteCommand> cache, string sql, object[] args)
        {
            if (!cache.TryGetValue(sql, out var cmd))
            {
                cmd = connection.CreateCommand();
                cmd.CommandText = NumberPlaceholders(sql, out int count);
                for (int i = 1; i <= count; i++)
                {
                    var p = cmd.CreateParameter();
                    p.ParameterName = "?" + i;
                    cmd.Parameters.Add(p);
                }
                cache[sql] = cmd;
            }
            int expected = cmd.Parameters.Count;
            int given = args?.Length ?? 0;
            if (given != expected) throw new ArgumentException("statement takes " + expected + " arguments, got " + given);
            for (int i = 0; i < expected; i++) cmd.Parameters[i].Value = args[i] ?? DBNull.Value;
            return cmd;
        }

        /// <summary>Every row of the query as its cells (long, double, string, byte[] or null).</summary>
        public static List<object[]> ReadRows(SqliteCommand cmd)
        {
            var rows = new List<object[]>();
            using var reader = cmd.ExecuteReader();
            int n = reader.FieldCount;
            while (reader.Read())
            {
                var row = new object[n];
                for (int i = 0; i < n; i++) row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
                rows.Add(row);
            }
            return rows;
        }

        // The statement texts use bare "?"; the provider binds by name, so number them ?1, ?2, ...
        static string NumberPlaceholders(string sql, out int count)
        {
            var sb = new StringBuilder(sql.Length + 16);
            count = 0;
            bool quoted = false;
            foreach (var ch in sql)
            {
                if (ch == '\'') quoted = !quoted;
                if (ch == '?' && !quoted) { count++; sb.Append('?').Append(count); }
                else sb.Append(ch);
            }
            return sb.ToString();
        }
    }
}
