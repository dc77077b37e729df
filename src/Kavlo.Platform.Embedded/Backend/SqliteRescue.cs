using Kavlo.Foundation;
using Microsoft.Data.Sqlite;

namespace Kavlo.Platform.Embedded.Backend
{
    /// <summary>Finds a damaged SQLite file, and moves what still reads of it into a fresh one.</summary>
    static class SqliteRescue
    {
        /// <summary>Not a database, malformed, or cut short.</summary>
        public static bool IsDamage(SqliteException e) => e.SqliteErrorCode == 26 || e.SqliteErrorCode == 11;

        /// <summary>Null when every page reads; otherwise what is wrong.</summary>
        public static string Check(string connectionString)
        {
            using var c = new SqliteConnection(connectionString);
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA quick_check;";
            var result = cmd.ExecuteScalar() as string;
            if (string.Equals(result, "ok", StringComparison.Ordinal)) return null;
            // Its first finding names the damage; a torn file lists hundreds.
            var lines = (result ?? "no answer").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var first = lines.FirstOrDefault(l => !l.StartsWith("***", StringComparison.Ordinal)) ?? lines.FirstOrDefault() ?? "no answer";
            return "integrity check: " + first + (lines.Length > 2 ? " and " + (lines.Length - 2) + " more" : "");
        }

        /// <summary>
        /// Each table's rows up to the first that does not read: first from the file with its
        /// journal, then from a copy padded to the size its header claims (SQLite refuses a
        /// file cut short whole, though its first pages are intact).
        /// </summary>
        public static List<(string Table, string[] Columns, List<object[]> Rows)> ReadRows(string path)
        {
            var rows = TryRead(path, readOnly: false);
            if (rows.Count > 0) return rows;
            byte[] padded;
            try { padded = SqliteFileBytes.PaddedToClaimedSize(File.ReadAllBytes(path), SqliteFileBytes.LargestRescueCopy); }
            catch { return rows; }
            if (padded == null) return rows;
            var copy = path + ".rescue";
            try
            {
                File.WriteAllBytes(copy, padded);
                return TryRead(copy, readOnly: true);
            }
            catch { return rows; }
            finally
            {
                SqliteConnection.ClearAllPools();
                try { File.Delete(copy); } catch { }
            }
        }

        static List<(string, string[], List<object[]>)> TryRead(string path, bool readOnly)
        {
            var tables = new List<(string, string[], List<object[]>)>();
            try
            {
                var cs = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWrite }.ToString();
                using var c = new SqliteConnection(cs);
                c.Open();
                var names = new List<string>();
                using (var cmd = c.CreateCommand())
                {
                    cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%';";
                    using var r = cmd.ExecuteReader();
                    while (r.Read()) names.Add(r.GetString(0));
                }
                foreach (var name in names)
                {
                    var list = new List<object[]>();
                    string[] columns = null;
                    try
                    {
                        using var cmd = c.CreateCommand();
                        cmd.CommandText = "SELECT * FROM " + Quote(name) + ";";
                        using var r = cmd.ExecuteReader();
                        columns = Enumerable.Range(0, r.FieldCount).Select(r.GetName).ToArray();
                        while (r.Read())
                        {
                            var row = new object[r.FieldCount];
                            r.GetValues(row);
                            list.Add(row);
                        }
                    }
                    catch (SqliteException) { }
                    if (columns != null && list.Count > 0) tables.Add((name, columns, list));
                }
            }
            catch (SqliteException) { }
            return tables;
        }

        static string Quote(string name) => "\"" + name.Replace("\"", "\"\"") + "\"";

        /// <summary>Moves the file and its journal files aside as ".bad": a journal left behind would be read into the fresh file.</summary>
        public static string SetAside(string path)
        {
            var aside = path + ".bad";
            foreach (var side in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(aside + side)) File.Delete(aside + side);
            File.Move(path, aside, overwrite: true);
            foreach (var side in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(path + side)) File.Move(path + side, aside + side, overwrite: true);
            return aside;
        }

        /// <summary>Puts the rescued rows into the fresh file, each row that fits its table; the count kept.</summary>
        public static int WriteRows(string connectionString, List<(string Table, string[] Columns, List<object[]> Rows)> tables)
        {
            if (tables.Count == 0) return 0;
            int kept = 0;
            using var c = new SqliteConnection(connectionString);
            c.Open();
            using var tx = c.BeginTransaction();
            foreach (var (table, columns, rows) in tables)
            {
                using var cmd = c.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = "INSERT OR IGNORE INTO " + Quote(table) + " (" + string.Join(", ", columns.Select(Quote))
                    + ") VALUES (" + string.Join(", ", columns.Select((_, i) => "$p" + i)) + ");";
                var ps = columns.Select((_, i) => cmd.Parameters.Add(new SqliteParameter("$p" + i, null))).ToArray();
                foreach (var row in rows)
                {
                    for (int i = 0; i < ps.Length; i++) ps[i].Value = row[i] ?? DBNull.Value;
                    try { kept += cmd.ExecuteNonQuery(); }
                    catch (SqliteException) { break; }
                }
            }
            tx.Commit();
            return kept;
        }
    }
}
