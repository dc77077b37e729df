/*
 * Starts the server inside this process once per store, fills that store's tables directly and
 * times HTTP clients against it, printing one table row for each. Run is the whole sequence: build
 * and start, seed, measure posts, repeated top lists, fresh top lists, around-me reads and the
 * refused call, then clean up. SeedSqlite and SeedPostgres take their rows from Seeded and Profile
 * and finish with BandCounts, so both stores hold the same players and scores. Seeding has to come
 * after the server's start, because the seeders insert into tables they do not create. Ok turns a
 * failed answer into an exception, so an error ends the run instead of passing as a quick sample.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kavlo.Backend;
using Kavlo.Core.Data.Remote.Model;
using Kavlo.Platform.Backend;
using Kavlo.Platform.Net.Backend;
using Kavlo.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

// Backend figures against the server over loopback, for each store: posts of one finished game's
// statistics per second, and top-100 and around-me board reads with many players on the board
// (p50, p99; "top100" may be served from the server's kept list, "fresh" always follows a post
// so it is read from the store). Baseline in the same run: the round trip of a call the server refuses before any
// store work (HTTP and JSON only).
// Usage: dotnet run -c Release --project bench/Kavlo.Backend.Bench [players] ; PostgreSQL from KAVLO_TEST_PG.
Log.ConsoleEnabled = false;
// At least one player is needed, because the around-me part logs in as seeded devices; an argument
// that is not a whole number throws here.
int players = args.Length > 0 ? int.Parse(args[0]) : 100_000;
Console.WriteLine($"Kavlo backend bench: {players:N0} players on the board, each with a full profile, .NET {Environment.Version}, {Environment.ProcessorCount} cpus");
// The widths pair with the result row in Run, where the unit takes two places: a 9-wide number
// plus "ms" fills an 11-wide column, and 11 plus "ms" fills 13.
Console.WriteLine($"{"store",-11} {"game posts/s",13} {"top100 p50",11} {"top100 p99",11} {"fresh p50",11} {"fresh p99",11} {"around p50",11} {"around p99",11} {"baseline p50",13} {"baseline p99",13}");

await Run("sqlite", players);
var pg = Environment.GetEnvironmentVariable("KAVLO_TEST_PG");
if (string.IsNullOrEmpty(pg)) Console.WriteLine("postgres    skipped (KAVLO_TEST_PG not set)");
else await Run("postgres", players, pg);

// A null pg means SQLite. Otherwise pg is the connection used to create and drop a schema for this
// run, while the server and the seeder get a copy of it that points into that schema.
static async Task Run(string kind, int players, string pg = null)
{
    string db = Path.Combine(Path.GetTempPath(), "kavlo-backend-bench-" + Guid.NewGuid().ToString("N") + ".db");
    // The name is joined into SQL text, as an identifier cannot be a parameter. Lower-case
    // letters, digits and an underscore need no quoting and are not changed by PostgreSQL's case
    // folding, so the search path below matches it.
    string schema = "bench_" + Guid.NewGuid().ToString("N");
    var args = new List<string>
    {
        "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning",
        "--Rooms:SiloPort=" + FreePort(), "--Rooms:GatewayPort=" + FreePort(), "--Backend:Sqlite=" + db,
        // The store's own pace is measured: 16 accounts post as fast as they can, far past a player's limit.
        "--Backend:Limits:StatisticsBurst=0",
    };
    string pgSchema = null;
    if (pg != null)
    {
        await using (var admin = new NpgsqlConnection(pg))
        {
            await admin.OpenAsync();
            await using var cmd = new NpgsqlCommand("CREATE SCHEMA " + schema, admin);
            await cmd.ExecuteNonQueryAsync();
        }
        // With this search path the unqualified table names in the seeder's SQL resolve to the
        // run's own schema.
        pgSchema = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ToString();
        args.Add("--Backend:PostgreSql=" + pgSchema);
    }
    var app = ServerHost.Build(args.ToArray());
    await app.StartAsync();
    try
    {
        // The server was asked for port 0, so the real port is known only after the start and is
        // read back from its address list.
        var http = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.First());
        var now = DateTime.UtcNow;
        // Taken once, so that the seeded weekly rows share a single period key.
        long week = StatisticPeriods.Key(StatisticPeriod.Weekly, now);
        if (pgSchema != null) await SeedPostgres(pgSchema, players, week);
        else SeedSqlite(db, players, week);

        // Game posts: 16 players post finished games side by side.
        var posters = new List<HttpGameBackend>();
        // Each poster logs in as a device of its own; the "poster-" prefix keeps these accounts
        // apart from the "seed-" players.
        for (int i = 0; i < 16; i++)
        {
            var c = new HttpGameBackend(http);
            await Ok(c.LoginWithDevice(new BackendDevice { DeviceId = "poster-" + i }, true));
            posters.Add(c);
        }
        // One post carries these 14 statistics, so 100 posts a second means 1,400 statistic values
        // a second.
        var game = new[] { ("ScoreHourly", 210), ("ScoreDaily", 210), ("Score", 210), ("ScoreMonthly", 210), ("ScoreWeekly", 210), ("TotalGames", 1),
            ("TotalWins", 1), ("TotalLosses", 0), ("Kavlo", 1), ("UpperSection", 1), ("MultiGames", 1), ("MultiWins", 1), ("MultiLosses", 0), ("MultiBestScore", 210) }
            .Select(s => new BackendStatistic { Name = s.Item1, Value = s.Item2 }).ToList();
        foreach (var c in posters) await Ok(c.UpdateStatistics(game, null)); // warm-up
        int perPoster = 150;
        var sw = Stopwatch.StartNew();
        // A poster awaits each post before sending its next, so at most 16 are in flight. The
        // total is 16 * 150 = 2,400 posts; done in 4 s, that reads as 600 a second.
        await Task.WhenAll(posters.Select(async c => { for (int i = 0; i < perPoster; i++) await Ok(c.UpdateStatistics(game, null)); }));
        double postsPerSecond = posters.Count * perPoster / sw.Elapsed.TotalSeconds;

        // Reads: one client at a time, as a player's screen asks.
        var reader = posters[0];
        // No post comes between these reads and the timed ones, which is what lets a kept list
        // answer them.
        for (int i = 0; i < 30; i++) await Ok(reader.GetLeaderboard("ScoreWeekly", 0, 100));
        var top = await Times(400, () => Ok(reader.GetLeaderboard("ScoreWeekly", 0, 100)));
        // Fresh top lists: a game is posted (not timed) before each read, so no kept list serves it.
        var fresh = new List<double>();
        for (int i = 0; i < 200; i++)
        {
            // The index runs from 1 to 15 and round again (i = 14 gives 15, i = 15 gives 1), so
            // the reading client, posters[0], does not post here.
            await Ok(posters[1 + i % 15].UpdateStatistics(game, null));
            long t0 = Stopwatch.GetTimestamp();
            await Ok(reader.GetLeaderboard("ScoreWeekly", 0, 100));
            fresh.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        fresh.Sort();
        // With 200 sorted samples these are indexes 100 and 198, so p99 is the second slowest
        // read.
        var topFresh = (p50: fresh[fresh.Count / 2], p99: fresh[(int)(fresh.Count * 0.99)]);

        // Around-me for seeded players spread over the board.
        var rng = new Random(7);
        // The fixed random seed picks the same devices on each run with the same player count. A
        // number may be drawn twice, which gives two clients for one player.
        var seated = new List<HttpGameBackend>();
        for (int i = 0; i < 40; i++)
        {
            var c = new HttpGameBackend(http);
            // The device name has to match the text hashed in Seeded, where "device:" stands
            // before it, or the login will not find the seeded account.
            await Ok(c.LoginWithDevice(new BackendDevice { DeviceId = "seed-" + rng.Next(players) }, false));
            seated.Add(c);
        }
        for (int i = 0; i < 30; i++) await Ok(seated[i % seated.Count].GetLeaderboardAroundPlayer("ScoreWeekly", 3));
        int k = 0;
        // k moves on with each call, so 400 calls over 40 clients give every client 10 reads.
        var around = await Times(400, () => Ok(seated[k++ % seated.Count].GetLeaderboardAroundPlayer("ScoreWeekly", 3)));

        // Baseline: a refused call, no store work.
        using var raw = new HttpClient { BaseAddress = http };
        // The raw client sends no login. The status check makes sure the timed path is the
        // refusal, since another answer could include store work.
        async Task Refused()
        {
            using var r = await raw.PostAsync("/backend/leaderboard", new StringContent("{}", System.Text.Encoding.UTF8, "application/json"));
            if (r.StatusCode != HttpStatusCode.Unauthorized) throw new InvalidOperationException("baseline call was not refused");
        }
        for (int i = 0; i < 30; i++) await Refused();
        var baseline = await Times(400, Refused);

        Console.WriteLine($"{kind,-11} {postsPerSecond,13:0} {top.p50,9:0.00}ms {top.p99,9:0.00}ms {topFresh.p50,9:0.00}ms {topFresh.p99,9:0.00}ms {around.p50,9:0.00}ms {around.p99,9:0.00}ms {baseline.p50,11:0.00}ms {baseline.p99,11:0.00}ms");
    }
    finally
    {
        // The order matters: the server stops first, then the pools close their idle connections,
        // and only then are files deleted, because an open handle can block deletion.
        await app.StopAsync();
        await app.DisposeAsync();
        SqliteConnection.ClearAllPools();
        // SQLite may keep "-wal" and "-shm" files beside the database. File.Delete accepts a
        // missing file, and other failures are ignored since the figures are already taken.
        foreach (var f in new[] { db, db + "-wal", db + "-shm" }) try { File.Delete(f); } catch { }
        if (pg != null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var admin = new NpgsqlConnection(pg);
            await admin.OpenAsync();
            // CASCADE is needed because the schema still holds the tables filled during the run.
            await using var cmd = new NpgsqlCommand("DROP SCHEMA " + schema + " CASCADE", admin);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}

static async Task Ok<T>(Task<BackendAnswer<T>> call)
{
    var a = await call;
    if (!a.Ok) throw new InvalidOperationException(a.Error.GenerateErrorReport());
}

// Runs the calls one after another and needs n of at least 1. For n = 400 the sorted samples are
// read at index 200 for the median and 396 for p99, the fourth slowest; Math.Min keeps the index
// inside the array.
static async Task<(double p50, double p99)> Times(int n, Func<Task> call)
{
    var ms = new double[n];
    for (int i = 0; i < n; i++)
    {
        long t = Stopwatch.GetTimestamp();
        await call();
        ms[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }
    Array.Sort(ms);
    return (ms[n / 2], ms[Math.Min(n - 1, (int)(n * 0.99))]);
}

// Binding to port 0 makes the system choose a free port; the listener is stopped so that the
// server can bind that number itself.
static int FreePort()
{
    var l = new TcpListener(IPAddress.Loopback, 0);
    l.Start();
    int p = ((IPEndPoint)l.LocalEndpoint).Port;
    l.Stop();
    return p;
}

// The ranked boards' band counts of the seeded rows.

// Players "seed-i" with accounts and a weekly score, written straight into the store's tables.
// Every statistic a player keeps: the weekly and all-time boards carry the score, the rest plain counts.
static IEnumerable<(string name, long period, long value)> Profile(long score, long week)
{
    // The weekly row is stored under the week's key, while the all-time rows use period 0.
    yield return ("ScoreWeekly", week, score);
    yield return ("Score", 0, score);
    // The two names yielded above are left out so that a player gets no second row for them, and
    // periodic statistics are skipped. The remainder keeps values between 0 and 96: a score of
    // 7,919 gives 62.
    foreach (var def in StatisticCatalogue.All)
        if (def.Name != "ScoreWeekly" && def.Name != "Score" && def.Period == StatisticPeriod.Never) yield return (def.Name, 0, score % 97);
}

// Whole-number division puts 64 neighbouring values in one bucket: 0 to 63 go to bucket 0, and
// 7,919 goes to 123. It counts the rows already present, so it has to run once, after the last
// statistics row.
const string BandCounts = "INSERT INTO board_counts (name, period, bucket, players) SELECT name, period, value / 64, COUNT(*) FROM statistics GROUP BY name, period, value / 64";

// The row depends only on i and baseMs, so separate passes over the players agree. Scores stay
// below 50,000: i = 7 gives 55,433 and so 5,433. The long factor keeps the product from
// overflowing with large player counts. Equal scores still differ in time, as each player is 1 ms
// after the one before.
static (string id, string device, string name, long score, long at) Seeded(int i, long baseMs) =>
    ("S" + i.ToString("D8"), BackendService.Hash("device:seed-" + i), "Seed " + i, (i * 7919L) % 50_000, baseMs + i);

static void SeedSqlite(string db, int players, long week)
{
    using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db }.ToString());
    c.Open();
    // One transaction covers all the inserts, which spares a disk commit per row. Commands created
    // from the connection after this point belong to it.
    using var tx = c.BeginTransaction();
    using var acc = c.CreateCommand();
    acc.CommandText = "INSERT INTO accounts (player_id, device_hash, display_name, created_at) VALUES ($id, $dev, $name, 0)";
    var pId = acc.Parameters.Add("$id", SqliteType.Text); var pDev = acc.Parameters.Add("$dev", SqliteType.Text); var pName = acc.Parameters.Add("$name", SqliteType.Text);
    using var st = c.CreateCommand();
    st.CommandText = "INSERT INTO statistics (player_id, name, value, period, reached_at) VALUES ($id, $n, $v, $k, $t)";
    var sId = st.Parameters.Add("$id", SqliteType.Text); var sN = st.Parameters.Add("$n", SqliteType.Text); var sV = st.Parameters.Add("$v", SqliteType.Integer);
    var sK = st.Parameters.Add("$k", SqliteType.Integer); var sT = st.Parameters.Add("$t", SqliteType.Integer);
    // Starting this far back puts the last player's time 1 ms before now, so no seeded time lies
    // in the future.
    long baseMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - players;
    for (int i = 0; i < players; i++)
    {
        var s = Seeded(i, baseMs);
        // The commands and parameters are made once, and only their values change from row to row.
        pId.Value = s.id; pDev.Value = s.device; pName.Value = s.name;
        acc.ExecuteNonQuery();
        foreach (var (name, period, value) in Profile(s.score, week))
        {
            sId.Value = s.id; sN.Value = name; sV.Value = value; sK.Value = period; sT.Value = s.at;
            st.ExecuteNonQuery();
        }
    }
    using var counts = c.CreateCommand();
    counts.CommandText = BandCounts;
    counts.ExecuteNonQuery();
    tx.Commit();
    // Runs after the commit so that SQLite's query planner gets figures for the filled tables.
    using var an = c.CreateCommand();
    an.CommandText = "ANALYZE";
    an.ExecuteNonQuery();
}

static async Task SeedPostgres(string cs, int players, long week)
{
    await using var c = new NpgsqlConnection(cs);
    await c.OpenAsync();
    long baseMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - players;
    // A connection can run only one COPY at a time, so accounts and statistics are written in two
    // passes that call Seeded again with the same baseMs.
    await using (var w = await c.BeginBinaryImportAsync("COPY accounts (player_id, device_hash, display_name, created_at) FROM STDIN (FORMAT BINARY)"))
    {
        for (int i = 0; i < players; i++)
        {
            var s = Seeded(i, baseMs);
            await w.StartRowAsync();
            // Binary COPY does not convert types, so the written type has to fit the column; 0L is
            // sent as a 64-bit integer.
            await w.WriteAsync(s.id); await w.WriteAsync(s.device); await w.WriteAsync(s.name); await w.WriteAsync(0L);
        }
        // Without this call, disposing the writer cancels the import and its rows are lost.
        await w.CompleteAsync();
    }
    await using (var w = await c.BeginBinaryImportAsync("COPY statistics (player_id, name, value, period, reached_at) FROM STDIN (FORMAT BINARY)"))
    {
        for (int i = 0; i < players; i++)
        {
            var s = Seeded(i, baseMs);
            foreach (var (name, period, value) in Profile(s.score, week))
            {
                await w.StartRowAsync();
                await w.WriteAsync(s.id); await w.WriteAsync(name); await w.WriteAsync(value); await w.WriteAsync(period); await w.WriteAsync(s.at);
            }
        }
        await w.CompleteAsync();
    }
    await using (var counts = new NpgsqlCommand(BandCounts, c)) await counts.ExecuteNonQueryAsync();
    // VACUUM cannot run inside a transaction block, so it is a command of its own after the
    // counts; ANALYZE refreshes the planner's figures.
    await using var an = new NpgsqlCommand("VACUUM ANALYZE statistics", c);
    await an.ExecuteNonQueryAsync();
}
