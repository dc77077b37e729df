namespace Kavlo.Server.Tests
{
    /// <summary>The PostgreSQL of the store tests; each test works in a schema of its own.</summary>
    public static class TestPostgres
    {
        /// <summary>The connection string; skips without one, and fails in CI.</summary>
        public static string ConnectionString()
        {
            var cs = Environment.GetEnvironmentVariable("KAVLO_TEST_PG");
            if (string.IsNullOrEmpty(cs))
            {
                if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail("KAVLO_TEST_PG is not set: CI must run the PostgreSQL store tests");
                Skip.If(true, "KAVLO_TEST_PG is not set");
            }
            return cs;
        }

        public static async Task<string> NewSchema(string cs, string prefix)
        {
            var schema = prefix + Guid.NewGuid().ToString("N");
            await Run(cs, "CREATE SCHEMA " + schema);
            return schema;
        }

        public static Task DropSchema(string cs, string schema) => Run(cs, "DROP SCHEMA " + schema + " CASCADE");

        static async Task Run(string cs, string sql)
        {
            await using var admin = new Npgsql.NpgsqlConnection(cs);
            await admin.OpenAsync();
            await using var cmd = new Npgsql.NpgsqlCommand(sql, admin);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}
