/*
 * Keeps accounts, sessions, statistics, inventories and cloud records in SQL tables, with almost
 * all of the SQL shared between SQLite and PostgreSQL. Each operation opens its own connection
 * through Open, binds its values through Command and disposes the connection, so calls share only
 * the connection factory and the flavor. On an empty database EnsureSchema has to run first.
 * ApplyStatistics writes the statistics and the per-band player counts in one transaction;
 * FindPlace and CountBoard read those counts for ranked boards, and a place from FindPlace is the
 * starting point for GetBoardAround. UnclosedPeriods finds the finished periods that CloseBoard
 * then pays out.
 */
using System.Data;
using System.Data.Common;

namespace Kavlo.Backend.Store
{
    public enum SqlFlavor { Sqlite, PostgreSql }

    /// <summary>
    /// The backend's store over any ADO.NET connection: SQLite on a device or a small server,
    /// PostgreSQL for many players. Values travel as bound parameters only. Boards are one
    /// index (statistic, period, value, time reached) so the top rows and a player's position
    /// are range reads.
    /// </summary>
    public sealed class SqlBackendStore : IBackendStore
    {
        /// <summary>
        /// Ranked boards keep how many players hold values in each band of this width, so a
        /// position is a sum over bands plus a count inside one band, not a count of everyone ahead.
        /// </summary>
        public const long BucketWidth = 64;

        /// <summary>
        /// Called once for every Open, and the result is disposed when the operation ends, so the
        /// factory must not hand out a connection that someone else goes on using.
        /// </summary>
        readonly Func<DbConnection> _connect;
        readonly SqlFlavor _flavor;

        /// <summary>
        /// Nothing is connected here; a factory that cannot connect shows up at the first store
        /// call.
        /// </summary>
        public SqlBackendStore(Func<DbConnection> connect, SqlFlavor flavor)
        {
            _connect = connect ?? throw new ArgumentNullException(nameof(connect));
            _flavor = flavor;
        }

        public SqlFlavor Flavor => _flavor;

        /// <summary>
        /// Templates run in list order, so an index must follow its table. IF NOT EXISTS leaves an
        /// existing table as it is: a column added here does not reach a database that already has
        /// the table. The *_at columns hold Unix milliseconds from Ms, while period holds the
        /// caller's period key. The primary keys and UNIQUE constraints also carry the ON CONFLICT
        /// clauses below, so dropping one breaks the matching insert.
        /// </summary>
        static readonly string[] Schema =
        {
            "CREATE TABLE IF NOT EXISTS accounts (player_id TEXT PRIMARY KEY, device_hash TEXT NOT NULL UNIQUE, display_name TEXT, avatar_url TEXT, country TEXT, created_at BIGINT NOT NULL)",
            "CREATE TABLE IF NOT EXISTS sessions (token_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL, expires_at BIGINT NOT NULL)",
            // A player's statistics lie together (SQLite: clustered by the key; PostgreSQL: a covering
            // index), so the profiles of a hundred board rows are a few sequential reads.
            "CREATE TABLE IF NOT EXISTS statistics (player_id TEXT NOT NULL, name TEXT NOT NULL, value BIGINT NOT NULL, period BIGINT NOT NULL, reached_at BIGINT NOT NULL, PRIMARY KEY (player_id, name))%ROWID%",
            "%PROFILE_INDEX%",
            "CREATE INDEX IF NOT EXISTS statistics_board ON statistics (name, period, value DESC, reached_at, player_id)",
            "CREATE TABLE IF NOT EXISTS board_counts (name TEXT NOT NULL, period BIGINT NOT NULL, bucket BIGINT NOT NULL, players BIGINT NOT NULL, PRIMARY KEY (name, period, bucket))",
            "CREATE TABLE IF NOT EXISTS board_closings (name TEXT NOT NULL, period BIGINT NOT NULL, closed_at BIGINT NOT NULL, PRIMARY KEY (name, period))",
            "CREATE TABLE IF NOT EXISTS statistic_batches (player_id TEXT NOT NULL, batch_id TEXT NOT NULL, applied_at BIGINT NOT NULL, PRIMARY KEY (player_id, batch_id))",
            // The event awards a client granted itself: each once per player.
            "CREATE TABLE IF NOT EXISTS client_grants (player_id TEXT NOT NULL, item_id TEXT NOT NULL, granted_at BIGINT NOT NULL, PRIMARY KEY (player_id, item_id))",
            "CREATE TABLE IF NOT EXISTS inventory (instance_id TEXT PRIMARY KEY, player_id TEXT NOT NULL, item_id TEXT NOT NULL, item_class TEXT, display_name TEXT, item_count INTEGER NOT NULL, granted_at BIGINT NOT NULL, UNIQUE (player_id, item_id))",
            "CREATE TABLE IF NOT EXISTS cloud_users (cloud_id TEXT PRIMARY KEY, device_hash TEXT NOT NULL, created_at BIGINT NOT NULL, updated_at BIGINT NOT NULL)",
            "CREATE TABLE IF NOT EXISTS cloud_fields (cloud_id TEXT NOT NULL, field TEXT NOT NULL, value TEXT, PRIMARY KEY (cloud_id, field))",
        };

        public void EnsureSchema()
        {
            using var c = Open();
            // SQLite cannot switch to WAL inside a transaction, so this comes before
            // BeginTransaction. The mode is stored in the database file, so once here is enough.
            if (_flavor == SqlFlavor.Sqlite) Exec(c, null, "PRAGMA journal_mode=WAL");
            // Both databases can roll back table creation, so a failure midway leaves no half-made
            // schema.
            using var tx = c.BeginTransaction();
            foreach (var template in Schema)
            {
                // On PostgreSQL the row id clause becomes empty text; on SQLite the whole profile
                // index template does, and the length test below skips it.
                var sql = template
                    .Replace("%ROWID%", _flavor == SqlFlavor.Sqlite ? " WITHOUT ROWID" : "")
                    .Replace("%PROFILE_INDEX%", _flavor == SqlFlavor.PostgreSql
                        ? "CREATE INDEX IF NOT EXISTS statistics_profile ON statistics (player_id) INCLUDE (name, value, period)" : "");
                if (sql.Length > 0) Exec(c, tx, sql);
            }
            tx.Commit();
        }

        /// <summary>
        /// The caller owns the returned connection and must dispose it.
        /// </summary>
        DbConnection Open()
        {
            var c = _connect();
            // The factory may return a connection that is already open; opening it a second time
            // would throw.
            if (c.State != ConnectionState.Open) c.Open();
            // Unlike the journal mode, this setting belongs to the connection and is not stored in
            // the file, so it is repeated on each open.
            if (_flavor == SqlFlavor.Sqlite) Exec(c, null, "PRAGMA synchronous=NORMAL");
            return c;
        }

        /// <summary>
        /// SpecifyKind relabels the time without converting it, so callers must pass UTC clock
        /// values; without it an Unspecified time would be read in the server's own zone. Fractions
        /// of a millisecond are dropped, so two posts within one millisecond tie on reached_at and
        /// the player id decides their order.
        /// </summary>
        static long Ms(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
        static DateTime FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime;

        /// <summary>
        /// Builds a command with bound parameters; the caller disposes it. A null transaction makes
        /// the statement commit by itself.
        /// </summary>
        static DbCommand Command(DbConnection c, DbTransaction tx, string sql, params (string, object)[] args)
        {
            var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = sql;
            foreach (var (name, value) in args)
            {
                var p = cmd.CreateParameter();
                p.ParameterName = name;
                // ADO.NET expresses SQL NULL as DBNull, so a missing name or avatar has to be
                // translated here.
                p.Value = value ?? DBNull.Value;
                cmd.Parameters.Add(p);
            }
            return cmd;
        }

        /// <summary>
        /// Returns the number of rows affected. Inserts with ON CONFLICT DO NOTHING depend on it: 1
        /// means the row is new, 0 means it was there already.
        /// </summary>
        static int Exec(DbConnection c, DbTransaction tx, string sql, params (string, object)[] args)
        {
            using var cmd = Command(c, tx, sql, args);
            return cmd.ExecuteNonQuery();
        }

        /// <summary>
        /// No row and a NULL column both come back as null, so a caller cannot tell the two apart.
        /// </summary>
        static object Scalar(DbConnection c, DbTransaction tx, string sql, params (string, object)[] args)
        {
            using var cmd = Command(c, tx, sql, args);
            var v = cmd.ExecuteScalar();
            return v is DBNull ? null : v;
        }

        static string Text(DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);
        /// <summary>
        /// Converts whatever numeric type the provider returns. PostgreSQL gives a SUM over BIGINT
        /// as a decimal and an INTEGER column as a 32-bit value, which a strict GetInt64 may
        /// refuse.
        /// </summary>
        static long Long(DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i));
        // Columns stored as BIGINT read without boxing.
        static long Int64(DbDataReader r, int i) => r.GetInt64(i);

        /// <summary>
        /// The order is shared by the SELECT, the ordinals in ReadAccount and the VALUES list of
        /// InsertAccount; change all three together.
        /// </summary>
        const string AccountColumns = "player_id, device_hash, display_name, avatar_url, country, created_at";

        static AccountRow ReadAccount(DbDataReader r) => new AccountRow
        {
            PlayerId = Text(r, 0), DeviceHash = Text(r, 1), DisplayName = Text(r, 2),
            AvatarUrl = Text(r, 3), Country = Text(r, 4), CreatedUtc = FromMs(Long(r, 5)),
        };

        /// <summary>
        /// The column name is joined into the SQL text, so it must be a constant from this class;
        /// only the value is bound. Both columns in use are unique, so at most one row matches, and
        /// a null value matches none.
        /// </summary>
        AccountRow QueryAccount(string where, string value)
        {
            using var c = Open();
            using var cmd = Command(c, null, "SELECT " + AccountColumns + " FROM accounts WHERE " + where + " = @v", ("@v", value));
            using var r = cmd.ExecuteReader();
            return r.Read() ? ReadAccount(r) : null;
        }

        public AccountRow FindAccountByDevice(string deviceHash) => QueryAccount("device_hash", deviceHash);
        public AccountRow FindAccount(string playerId) => QueryAccount("player_id", playerId);

        public bool InsertAccount(AccountRow a)
        {
            using var c = Open();
            // ON CONFLICT names no column, so it covers the player id as well as the device hash:
            // a clash on either inserts nothing and gives 0 rows.
            int n = Exec(c, null,
                "INSERT INTO accounts (" + AccountColumns + ") VALUES (@id, @dev, @name, @avatar, @country, @created) ON CONFLICT DO NOTHING",
                ("@id", a.PlayerId), ("@dev", a.DeviceHash), ("@name", a.DisplayName), ("@avatar", a.AvatarUrl),
                ("@country", a.Country), ("@created", Ms(a.CreatedUtc)));
            return n == 1;
        }

        /// <summary>
        /// An unknown player matches no row, and the call ends without an error.
        /// </summary>
        public void UpdateDisplayName(string playerId, string displayName)
        {
            using var c = Open();
            Exec(c, null, "UPDATE accounts SET display_name = @v WHERE player_id = @id", ("@v", displayName), ("@id", playerId));
        }

        public void UpdateAvatarUrl(string playerId, string avatarUrl)
        {
            using var c = Open();
            Exec(c, null, "UPDATE accounts SET avatar_url = @v WHERE player_id = @id", ("@v", avatarUrl), ("@id", playerId));
        }

        /// <summary>
        /// Only this player's expired sessions are removed; those still valid stay, so one player
        /// can hold several at once. A token hash that exists already violates the primary key and
        /// throws, and the delete is then rolled back with it.
        /// </summary>
        public void SaveSession(string tokenHash, string playerId, DateTime expiresUtc)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            // Expired sessions of this player go when a new one is made.
            Exec(c, tx, "DELETE FROM sessions WHERE player_id = @p AND expires_at < @now", ("@p", playerId), ("@now", Ms(SystemClock.UtcNow)));
            Exec(c, tx, "INSERT INTO sessions (token_hash, player_id, expires_at) VALUES (@t, @p, @e)",
                ("@t", tokenHash), ("@p", playerId), ("@e", Ms(expiresUtc)));
            tx.Commit();
        }

        public string FindSessionPlayer(string tokenHash, DateTime nowUtc)
        {
            using var c = Open();
            // The comparison is strict: a session whose expiry equals nowUtc to the millisecond is
            // no longer valid.
            return Scalar(c, null, "SELECT player_id FROM sessions WHERE token_hash = @t AND expires_at > @now",
                ("@t", tokenHash), ("@now", Ms(nowUtc))) as string;
        }

        public List<StatisticRow> GetStatistics(string playerId) => GetStatistics(new[] { playerId });

        /// <summary>
        /// Returns rows in no set order and with whatever period they were last posted in. The
        /// caller must compare PeriodKey with the current key to tell a live value from an outdated
        /// one.
        /// </summary>
        public List<StatisticRow> GetStatistics(IReadOnlyCollection<string> playerIds)
        {
            var rows = new List<StatisticRow>();
            // An empty IN list is not valid SQL in PostgreSQL, so no ids means no query.
            if (playerIds.Count == 0) return rows;
            using var c = Open();
            var names = new List<string>();
            var args = new List<(string, object)>();
            int i = 0;
            foreach (var id in playerIds)
            {
                names.Add("@p" + i);
                args.Add(("@p" + i, id));
                i++;
            }
            using var cmd = Command(c, null,
                "SELECT player_id, name, value, period FROM statistics WHERE player_id IN (" + string.Join(", ", names) + ")",
                args.ToArray());
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var name = r.GetString(1);
                // A board of a hundred players reads thousands of these: share the catalogue's name strings.
                rows.Add(new StatisticRow { PlayerId = r.GetString(0), Name = StatisticCatalogue.Find(name)?.Name ?? name, Value = Int64(r, 2), PeriodKey = Int64(r, 3) });
            }
            return rows;
        }

        // Values of an older period are replaced; sums add; maxima keep the larger. The time a value
        // was reached moves only when the value does, so ties on a board go to whoever got there first.
        const string UpsertStatistic =
            "INSERT INTO statistics (player_id, name, value, period, reached_at) VALUES (@p, @n, @v, @k, @t) " +
            "ON CONFLICT (player_id, name) DO UPDATE SET " +
            "value = CASE WHEN statistics.period <> excluded.period THEN excluded.value " +
            "WHEN @agg = 0 THEN statistics.value + excluded.value " +
            "WHEN excluded.value > statistics.value THEN excluded.value ELSE statistics.value END, " +
            "reached_at = CASE WHEN statistics.period <> excluded.period THEN excluded.reached_at " +
            "WHEN @agg = 0 AND excluded.value <> 0 THEN excluded.reached_at " +
            "WHEN @agg = 1 AND excluded.value > statistics.value THEN excluded.reached_at ELSE statistics.reached_at END, " +
            "period = excluded.period";

        /// <summary>
        /// Runs in one transaction: claim the batch id, fold each change with UpsertStatistic,
        /// collect how ranked players move between bands, then write those moves. Statistics and
        /// board_counts commit together, because ranked positions are computed from both.
        /// </summary>
        public bool ApplyStatistics(string playerId, IReadOnlyList<StatisticChange> changes, DateTime nowUtc, string batchId)
        {
            long now = Ms(nowUtc);
            using var c = Open();
            using var tx = c.BeginTransaction();
            // A batch without ranked changes needs neither the lock nor the band bookkeeping.
            bool ranked = changes.Any(ch => ch.Ranked);
            // One writer per player at a time, so the band counts see each old value once.
            // (SQLite's write transactions are serial already.)
            if (ranked && _flavor == SqlFlavor.PostgreSql)
                Scalar(c, tx, "SELECT pg_advisory_xact_lock(hashtext(@p))", ("@p", playerId));
            // Without a batch id there is no protection against repeats: the same post sent twice
            // is added twice.
            if (batchId != null)
            {
                // The id is claimed in the same transaction as the changes, so a post that fails
                // leaves no claim and can be sent again with the same id. Of two copies arriving
                // together, the second inserts 0 rows once the first has committed.
                int fresh = Exec(c, tx, "INSERT INTO statistic_batches (player_id, batch_id, applied_at) VALUES (@p, @b, @t) ON CONFLICT DO NOTHING",
                    ("@p", playerId), ("@b", batchId), ("@t", now));
                if (fresh == 0) { tx.Rollback(); return false; }
            }
            // Keyed by statistic name, period key and band; the value is the net change in players
            // for that band.
            var bands = ranked ? new SortedDictionary<(string, long, long), long>() : null;
            foreach (var ch in changes)
            {
                long? oldValue = null, oldPeriod = null;
                if (ch.Ranked)
                {
                    // The old value has to be read before the upsert, since RETURNING gives only
                    // the new one. The enclosing block closes the reader before the next command
                    // uses the same connection.
                    using var read = Command(c, tx, "SELECT value, period FROM statistics WHERE player_id = @p AND name = @n", ("@p", playerId), ("@n", ch.Name));
                    using var r = read.ExecuteReader();
                    if (r.Read()) { oldValue = Long(r, 0); oldPeriod = Long(r, 1); }
                }
                var newValue = Scalar(c, tx, UpsertStatistic + " RETURNING value", ("@p", playerId), ("@n", ch.Name), ("@v", ch.Value), ("@k", ch.PeriodKey),
                    ("@t", now), ("@agg", (int)ch.Aggregation));
                if (!ch.Ranked) continue;
                // With a width of 64, values 0 to 63 are band 0 and 64 to 127 are band 1.
                // FindPlace does the same integer division in SQL, so both must use one width;
                // changing BucketWidth makes the counts already stored wrong.
                long band = Convert.ToInt64(newValue) / BucketWidth;
                // The player leaves an old band only if the old value was in this same period. A
                // first value, or the first in a new period, just adds one player to the new
                // period's band.
                if (oldValue.HasValue && oldPeriod == ch.PeriodKey)
                {
                    long oldBand = oldValue.Value / BucketWidth;
                    // Going from 60 to 63 stays in band 0 and changes no count. Going from 60 to
                    // 70 takes one from band 0 and adds one to band 1.
                    if (oldBand == band) continue;
                    Add(bands, (ch.Name, ch.PeriodKey, oldBand), -1);
                }
                Add(bands, (ch.Name, ch.PeriodKey, band), +1);
            }
            // Bands are written in one order by every writer, so two posts never wait on each other in a circle.
            if (bands != null)
                foreach (var kv in bands)
                {
                    // Moves within one batch can cancel out. A new player posting 60 and then 10
                    // to the same sum gives band 0 first +1 and then -1, so only band 1 is
                    // written.
                    if (kv.Value == 0) continue;
                    // Adds a difference instead of setting a total, so posts by different players
                    // to the same band all count.
                    Exec(c, tx, "INSERT INTO board_counts (name, period, bucket, players) VALUES (@n, @k, @b, @d) " +
                        "ON CONFLICT (name, period, bucket) DO UPDATE SET players = board_counts.players + excluded.players",
                        ("@n", kv.Key.Item1), ("@k", kv.Key.Item2), ("@b", kv.Key.Item3), ("@d", kv.Value));
                }
            tx.Commit();
            return true;
        }

        /// <summary>
        /// A band not seen yet in this batch starts from 0.
        /// </summary>
        static void Add(SortedDictionary<(string, long, long), long> bands, (string, long, long) key, long delta) =>
            bands[key] = (bands.TryGetValue(key, out var d) ? d : 0) + delta;

        /// <summary>
        /// The column order is fixed by ReadBoardRow, and by GetBoardAround with each ordinal moved
        /// up by one. The inner join leaves out a player who has no account row.
        /// </summary>
        const string BoardColumns = "SELECT s.player_id, a.display_name, a.avatar_url, a.country, s.value, s.reached_at FROM statistics s JOIN accounts a ON a.player_id = s.player_id ";

        static BoardRow ReadBoardRow(DbDataReader r) => new BoardRow
        {
            PlayerId = Text(r, 0), DisplayName = Text(r, 1), AvatarUrl = Text(r, 2), Country = Text(r, 3), Value = Int64(r, 4), ReachedAt = Int64(r, 5),
        };

        /// <summary>
        /// The order matches the statistics_board index. Ending it with the player id makes it
        /// total, so equal values cannot change places between two pages. Skipped rows are still
        /// walked by the database, so a large start costs more.
        /// </summary>
        public List<BoardRow> GetBoard(string statisticName, long periodKey, int start, int max)
        {
            var rows = new List<BoardRow>();
            using var c = Open();
            using var cmd = Command(c, null, BoardColumns +
                "WHERE s.name = @n AND s.period = @k ORDER BY s.value DESC, s.reached_at, s.player_id LIMIT @max OFFSET @start",
                ("@n", statisticName), ("@k", periodKey), ("@max", max), ("@start", start));
            using var r = cmd.ExecuteReader();
            while (r.Read()) rows.Add(ReadBoardRow(r));
            return rows;
        }

        /// <summary>
        /// The position is the number of players ahead. Example on a ranked board: a value of 130
        /// lies in band 2, which covers 128 to 191. With 5 players in higher bands, 2 between 131
        /// and 191 and 1 who reached 130 earlier, the position is 8. Pass ranked only for
        /// statistics whose changes are posted as Ranked, since no others have counts.
        /// </summary>
        public BoardPlace FindPlace(string statisticName, long periodKey, string playerId, bool ranked)
        {
            using var c = Open();
            // Players with an equal value are ahead if they reached it earlier or, at the same
            // millisecond, if their id sorts first. This must stay the same rule as the ORDER BY
            // of GetBoard.
            const string Ties = "(SELECT COUNT(*) FROM statistics WHERE name = @n AND period = @k AND value = me.value AND " +
                "(reached_at < me.reached_at OR (reached_at = me.reached_at AND player_id < me.player_id)))";
            // Ranked boards: everyone in higher bands from the counts, plus a count inside the player's band.
            string ahead = ranked
                ? "(SELECT COALESCE(SUM(players), 0) FROM board_counts WHERE name = @n AND period = @k AND bucket > me.value / @w) + " +
                  "(SELECT COUNT(*) FROM statistics WHERE name = @n AND period = @k AND value > me.value AND value < (me.value / @w + 1) * @w) + " + Ties
                : "(SELECT COUNT(*) FROM statistics WHERE name = @n AND period = @k AND value > me.value) + " + Ties;
            using var cmd = Command(c, null, "SELECT me.value, me.reached_at, " + ahead +
                " FROM statistics me WHERE me.player_id = @p AND me.name = @n AND me.period = @k",
                ("@p", playerId), ("@n", statisticName), ("@k", periodKey), ("@w", BucketWidth));
            using var r = cmd.ExecuteReader();
            // The period is part of the condition, so a player whose stored value belongs to
            // another period has no place here.
            if (!r.Read()) return null;
            return new BoardPlace { PlayerId = playerId, Value = Long(r, 0), ReachedAt = Long(r, 1), Position = (int)Long(r, 2) };
        }

        // Neighbours are read outward from the player along the board's index: four short ranges
        // with a limit (ties ahead, ahead, ties behind, behind), so the cost does not grow with the position.
        public List<BoardRow> GetBoardAround(string statisticName, long periodKey, BoardPlace place, int before, int count, out int placeIndex)
        {
            using var c = Open();
            const string Where = "WHERE s.name = @n AND s.period = @k AND ";
            // Each range sits in its own subquery so that its ORDER BY and LIMIT apply before the
            // union. The union promises no order, so rows carry a part number and are sorted again
            // after reading.
            string Part(int tag, string condition, string order) =>
                "SELECT " + tag + " AS part, x.* FROM (" + BoardColumns + Where + condition + " ORDER BY " + order + " LIMIT @lim) x";
            // Parts 0 and 1 lie ahead of the player, 2 and 3 behind. Part 2 compares the id with
            // >=, so the player's own row comes back as the first of the behind rows.
            var sql = string.Join(" UNION ALL ",
                Part(0, "s.value = @v AND (s.reached_at < @t OR (s.reached_at = @t AND s.player_id < @p))", "s.reached_at DESC, s.player_id DESC"),
                Part(1, "s.value > @v", "s.value, s.reached_at DESC, s.player_id DESC"),
                Part(2, "s.value = @v AND (s.reached_at > @t OR (s.reached_at = @t AND s.player_id >= @p))", "s.reached_at, s.player_id"),
                Part(3, "s.value < @v", "s.value DESC, s.reached_at, s.player_id"));
            var ahead = new List<BoardRow>();
            var behind = new List<BoardRow>();
            // Each range may return up to count rows, because near either end of the board one
            // side has to fill almost the whole window.
            using (var cmd = Command(c, null, sql, ("@n", statisticName), ("@k", periodKey), ("@v", place.Value), ("@t", place.ReachedAt),
                       ("@p", place.PlayerId), ("@lim", count)))
            using (var r = cmd.ExecuteReader())
            {
                while (r.Read())
                {
                    int part = (int)Long(r, 0);
                    var row = new BoardRow
                    {
                        PlayerId = Text(r, 1), DisplayName = Text(r, 2), AvatarUrl = Text(r, 3), Country = Text(r, 4), Value = Long(r, 5), ReachedAt = Long(r, 6),
                    };
                    (part < 2 ? ahead : behind).Add(row);
                }
            }
            // Nearest first on each side.
            ahead.Sort((x, y) => x.Value != y.Value ? x.Value.CompareTo(y.Value) : x.ReachedAt != y.ReachedAt ? y.ReachedAt.CompareTo(x.ReachedAt) : string.CompareOrdinal(y.PlayerId, x.PlayerId));
            // Here the order is that of the board itself, while the ahead list is sorted in
            // reverse; both therefore start with the row closest to the player.
            behind.Sort((x, y) => x.Value != y.Value ? y.Value.CompareTo(x.Value) : x.ReachedAt != y.ReachedAt ? x.ReachedAt.CompareTo(y.ReachedAt) : string.CompareOrdinal(x.PlayerId, y.PlayerId));
            // With before 5 and count 11, a player with 2 others below has 3 rows behind, so
            // max(5, 11 - 3) takes 8 ahead and 3 behind. With only 2 players above, 2 are taken
            // ahead and up to 9 behind.
            int takeAhead = Math.Min(ahead.Count, Math.Max(before, count - behind.Count));
            int takeBehind = Math.Min(behind.Count, count - takeAhead);
            var rows = new List<BoardRow>(count);
            // The ahead list starts at the nearest row, so walking it backwards puts the best
            // value first.
            for (int i = takeAhead - 1; i >= 0; i--) rows.Add(ahead[i]);
            rows.AddRange(behind.Take(takeBehind));
            // The player is the first behind row, so its index equals the number of rows placed
            // before it.
            placeIndex = takeAhead;
            return rows;
        }

        /// <summary>
        /// The ranked sum covers a handful of bands instead of each player's row. COALESCE turns a
        /// board with no counts yet into 0, where SUM alone would give NULL.
        /// </summary>
        public int CountBoard(string statisticName, long periodKey, bool ranked)
        {
            using var c = Open();
            var sql = ranked
                ? "SELECT COALESCE(SUM(players), 0) FROM board_counts WHERE name = @n AND period = @k"
                : "SELECT COUNT(*) FROM statistics WHERE name = @n AND period = @k";
            return Convert.ToInt32(Scalar(c, null, sql, ("@n", statisticName), ("@k", periodKey)));
        }

        /// <summary>
        /// The comparison is strict, so passing the current period's key leaves the running period
        /// out. A period is found through statistics rows that still carry its key; once they have
        /// all moved to newer periods it is no longer listed.
        /// </summary>
        public List<long> UnclosedPeriods(string statisticName, long beforePeriodKey)
        {
            var list = new List<long>();
            using var c = Open();
            using var cmd = Command(c, null,
                "SELECT DISTINCT s.period FROM statistics s WHERE s.name = @n AND s.period < @k AND NOT EXISTS " +
                "(SELECT 1 FROM board_closings b WHERE b.name = s.name AND b.period = s.period) ORDER BY s.period",
                ("@n", statisticName), ("@k", beforePeriodKey));
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add(Long(r, 0));
            return list;
        }

        public bool CloseBoard(string statisticName, long periodKey, IReadOnlyList<CatalogueItem> awardsByPosition, DateTime nowUtc)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            // This row is the claim on the period: whoever inserts it pays out, and anyone later
            // gets 0 rows and stops. It commits together with the awards, so a failure halfway
            // leaves the period unclosed and it can be closed again from the start.
            int fresh = Exec(c, tx, "INSERT INTO board_closings (name, period, closed_at) VALUES (@n, @k, @t) ON CONFLICT DO NOTHING",
                ("@n", statisticName), ("@k", periodKey), ("@t", Ms(nowUtc)));
            if (fresh == 0) { tx.Rollback(); return false; }
            var winners = new List<string>();
            // The limit is the number of awards, so winners can never outnumber them and the index
            // below stays in range. With fewer players than awards the last awards go to nobody;
            // an empty list still marks the period as closed.
            using (var cmd = Command(c, tx, "SELECT player_id FROM statistics WHERE name = @n AND period = @k ORDER BY value DESC, reached_at, player_id LIMIT @max",
                       ("@n", statisticName), ("@k", periodKey), ("@max", awardsByPosition.Count)))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) winners.Add(Text(r, 0));
            for (int i = 0; i < winners.Count; i++)
            {
                var item = awardsByPosition[i];
                if (item != null) Grant(c, tx, winners[i], item, nowUtc);
            }
            tx.Commit();
            return true;
        }

        /// <summary>
        /// Runs inside the caller's transaction. The new instance id is used only when the player
        /// does not hold the item yet; otherwise the row keeps its id, class and name, and only the
        /// count and the grant time change.
        /// </summary>
        static void Grant(DbConnection c, DbTransaction tx, string playerId, CatalogueItem item, DateTime nowUtc) =>
            Exec(c, tx,
                "INSERT INTO inventory (instance_id, player_id, item_id, item_class, display_name, item_count, granted_at) " +
                "VALUES (@i, @p, @item, @class, @name, 1, @t) " +
                "ON CONFLICT (player_id, item_id) DO UPDATE SET item_count = inventory.item_count + 1, granted_at = excluded.granted_at",
                ("@i", Guid.NewGuid().ToString("N")), ("@p", playerId), ("@item", item.ItemId), ("@class", item.ItemClass),
                ("@name", item.DisplayName), ("@t", Ms(nowUtc)));

        public List<InventoryRow> GetInventory(string playerId)
        {
            var rows = new List<InventoryRow>();
            using var c = Open();
            using var cmd = Command(c, null,
                "SELECT instance_id, item_id, item_class, display_name, item_count FROM inventory WHERE player_id = @p ORDER BY item_id",
                ("@p", playerId));
            using var r = cmd.ExecuteReader();
            while (r.Read())
                rows.Add(new InventoryRow { InstanceId = Text(r, 0), ItemId = Text(r, 1), ItemClass = Text(r, 2), DisplayName = Text(r, 3), Count = (int)Long(r, 4) });
            return rows;
        }

        /// <summary>
        /// All items are given or none. Nothing remembers the call, so repeating it gives the items
        /// again, and an item listed twice counts twice.
        /// </summary>
        public void GrantItems(string playerId, IReadOnlyList<CatalogueItem> items, DateTime nowUtc)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            foreach (var item in items) Grant(c, tx, playerId, item, nowUtc);
            tx.Commit();
        }

        /// <summary>
        /// client_grants remembers what was given through this method only; the same item received
        /// through GrantItems or CloseBoard does not stop it. If one of two listed items was given
        /// before, the other is granted and the answer is 1.
        /// </summary>
        public int GrantItemsOnce(string playerId, IReadOnlyList<CatalogueItem> items, DateTime nowUtc)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            int granted = 0;
            foreach (var item in items)
            {
                int fresh = Exec(c, tx, "INSERT INTO client_grants (player_id, item_id, granted_at) VALUES (@p, @item, @t) ON CONFLICT DO NOTHING",
                    ("@p", playerId), ("@item", item.ItemId), ("@t", Ms(nowUtc)));
                if (fresh == 0) continue;
                Grant(c, tx, playerId, item, nowUtc);
                granted++;
            }
            tx.Commit();
            return granted;
        }

        /// <summary>
        /// There is no conflict clause, so a cloud id that exists already throws and none of the
        /// fields are written.
        /// </summary>
        public void InsertCloudUser(string cloudId, string deviceHash, IReadOnlyDictionary<string, string> fields, DateTime nowUtc)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            Exec(c, tx, "INSERT INTO cloud_users (cloud_id, device_hash, created_at, updated_at) VALUES (@id, @dev, @t, @t)",
                ("@id", cloudId), ("@dev", deviceHash), ("@t", Ms(nowUtc)));
            PutFields(c, tx, cloudId, fields);
            tx.Commit();
        }

        public string FindCloudUserDevice(string cloudId)
        {
            using var c = Open();
            return Scalar(c, null, "SELECT device_hash FROM cloud_users WHERE cloud_id = @id", ("@id", cloudId)) as string;
        }

        /// <summary>
        /// Merges: a field missing from the map keeps its stored value.
        /// </summary>
        public void UpdateCloudUser(string cloudId, IReadOnlyDictionary<string, string> fields, DateTime nowUtc)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            Exec(c, tx, "UPDATE cloud_users SET updated_at = @t WHERE cloud_id = @id", ("@id", cloudId), ("@t", Ms(nowUtc)));
            PutFields(c, tx, cloudId, fields);
            tx.Commit();
        }

        /// <summary>
        /// Inserts or overwrites one row per field inside the caller's transaction. A null value is
        /// stored as NULL and does not remove the field.
        /// </summary>
        static void PutFields(DbConnection c, DbTransaction tx, string cloudId, IReadOnlyDictionary<string, string> fields)
        {
            foreach (var kv in fields)
            {
                Exec(c, tx, "INSERT INTO cloud_fields (cloud_id, field, value) VALUES (@id, @f, @v) ON CONFLICT (cloud_id, field) DO UPDATE SET value = excluded.value",
                    ("@id", cloudId), ("@f", kv.Key), ("@v", kv.Value));
            }
        }

        public Dictionary<string, string> GetCloudUser(string cloudId)
        {
            using var c = Open();
            // Checked first so that an unknown record gives null, while a known one without fields
            // gives an empty map.
            if (Scalar(c, null, "SELECT cloud_id FROM cloud_users WHERE cloud_id = @id", ("@id", cloudId)) == null) return null;
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            using var cmd = Command(c, null, "SELECT field, value FROM cloud_fields WHERE cloud_id = @id", ("@id", cloudId));
            using var r = cmd.ExecuteReader();
            while (r.Read()) map[Text(r, 0)] = Text(r, 1);
            return map;
        }

        /// <summary>
        /// Nothing is held between calls, since each operation disposes its own connection.
        /// </summary>
        public void Dispose() { }
    }
}
