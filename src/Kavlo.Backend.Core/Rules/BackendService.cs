/*
 * Applies the game's rules between the callers' messages and an IBackendStore. A login yields a
 * session token, Authenticate turns that token into a player id, and the other calls take this id
 * as callerId and trust it to be resolved already. Each call checks its input first and writes to
 * the store last. Statistics are folded under a period key taken from the clock; finished periods
 * are awarded before new values go in. Three in-memory caches, for sessions, top lists and closed
 * periods, only save store calls and may be emptied at any time.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kavlo.Backend.Store;
using Kavlo.Backend.Wire;

namespace Kavlo.Backend
{
    /// <summary>
    /// The game backend's rules: accounts by device, sessions, statistics folded per period,
    /// boards, inventories and the two server scripts. The same rules serve the game's process
    /// (embedded) and the server. Refusals throw <see cref="BackendException"/> and change nothing.
    /// </summary>
    public sealed class BackendService
    {
        public const int MaxDisplayNameLength = 25;
        public const int MaxAvatarUrlLength = 512;
        public const int MaxDeviceIdLength = 128;
        public const int MaxBoardPage = 100;
        public const int MaxAroundPlayer = 10;
        public const int MaxItemsPerGrant = 10;
        /// <summary>
        /// Counted from the login. Authenticate does not save a later expiry.
        /// </summary>
        public static readonly TimeSpan SessionLifetime = TimeSpan.FromDays(7);

        /// <summary>
        /// Clients send these names and ExecuteScript matches them exactly, so changing the text
        /// breaks their calls.
        /// </summary>
        public const string GetOthersInventoryScript = "GetOthersInv";
        public const string GrantItemsScript = "CloudGrantItemsToUser";

        readonly IBackendStore _store;
        /// <summary>
        /// The one source of time here, for session expiry, period keys and cache ages alike, so a
        /// replaced clock moves them all together.
        /// </summary>
        readonly IBackendClock _clock;
        // Sessions seen lately, so a busy player's calls skip the session lookup.
        readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string Player, DateTime Until)> _recentSessions = new();
        /// <summary>
        /// For this long after a lookup, Authenticate answers from memory without asking the store.
        /// </summary>
        static readonly TimeSpan RecentSession = TimeSpan.FromMinutes(1);
        /// <summary>
        /// When the cache is this full it is emptied as a whole before the next entry. That costs
        /// extra lookups and logs nobody out.
        /// </summary>
        const int MaxRecentSessions = 50_000;

        public BackendService(IBackendStore store, IBackendClock clock = null)
        {
            _store = store ?? throw new ArgumentNullException(nameof(store));
            _clock = clock ?? SystemBackendClock.Instance;
        }

        public IBackendStore Store => _store;
        public IBackendClock Clock => _clock;

        /// <summary>A one-way hash, so the store never holds a device id or a token as sent.</summary>
        public static string Hash(string secret) =>
            Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret ?? ""))).ToLowerInvariant();

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write "throw
        /// Refuse(...)" inside ?? and switch expressions.
        /// </summary>
        static BackendException Refuse(string code, string message) => new BackendException(code, message);

        // --- accounts and sessions ---

        /// <param name="mayCreate">asked before a new account is made; no refuses the login (too many new accounts from one place)</param>
        public LoginResultMessage LoginWithDevice(LoginRequest request, Func<bool> mayCreate = null)
        {
            if (request == null) throw Refuse(BackendErrors.BadRequest, "missing login");
            var deviceId = request.DeviceId;
            if (string.IsNullOrWhiteSpace(deviceId) || deviceId.Length > MaxDeviceIdLength || HasControl(deviceId))
                throw Refuse(BackendErrors.BadRequest, "device id missing or malformed");
            // The "device:" prefix, like "session:" for tokens, keeps the two kinds of hash apart:
            // the same text gives different hashes as a device id and as a token.
            var deviceHash = Hash("device:" + deviceId);
            var account = _store.FindAccountByDevice(deviceHash);
            // Stays false for a known device and for a login that lost the race to insert, so of
            // two simultaneous first logins only the one whose insert succeeded reports
            // NewlyCreated.
            bool created = false;
            if (account == null)
            {
                // Asked before mayCreate, so a login that wants no account does not use up the
                // allowance for new ones.
                if (!request.CreateAccount) throw Refuse(BackendErrors.AccountNotFound, "no account for this device");
                if (mayCreate != null && !mayCreate()) throw Refuse(BackendErrors.TooManyRequests, "too many new accounts from this address; try again later");
                var fresh = new AccountRow
                {
                    PlayerId = NewPlayerId(),
                    DeviceHash = deviceHash,
                    Country = NormaliseCountry(request.Country),
                    CreatedUtc = _clock.UtcNow,
                };
                created = _store.InsertAccount(fresh);
                // A login of the same device that won the race made the account: use it.
                account = created ? fresh : _store.FindAccountByDevice(deviceHash);
                // The insert failed and the device still has no account, so there is no player to
                // open a session for.
                if (account == null) throw Refuse(BackendErrors.StoreUnavailable, "account could not be made");
            }
            // Every login gets a new token. The store receives only its hash, so the result
            // message is the one place where the token itself leaves this method.
            var token = NewToken();
            _store.SaveSession(Hash("session:" + token), account.PlayerId, _clock.UtcNow + SessionLifetime);
            return new LoginResultMessage
            {
                PlayerId = account.PlayerId,
                SessionToken = token,
                NewlyCreated = created,
                InfoResultPayload = new LoginInfoMessage
                {
                    AccountInfo = new AccountInfoMessage { TitleDisplayName = account.DisplayName ?? "" },
                    PlayerProfile = Profile(account, _store.GetStatistics(account.PlayerId)),
                },
            };
        }

        /// <summary>The player of a valid session token; refuses anything else.</summary>
        public string Authenticate(string token)
        {
            // Bounds the work of hashing whatever the caller sent; tokens made here are 43
            // characters long.
            if (string.IsNullOrEmpty(token) || token.Length > 256) throw Refuse(BackendErrors.NotAuthenticated, "no session");
            var hash = Hash("session:" + token);
            var now = _clock.UtcNow;
            // The second condition drops an entry whose minute is over, the third one that seems
            // to come from the future after the clock was set back. An entry made at 12:00:00 has
            // Until 12:01:00: it serves at 12:00:30, but neither at 12:01:00 nor at 11:59:50.
            if (_recentSessions.TryGetValue(hash, out var seen) && seen.Until > now && seen.Until - RecentSession <= now) return seen.Player;
            // Only a session that was found is cached, so an unknown token asks the store on each
            // call.
            var player = _store.FindSessionPlayer(hash, now) ?? throw Refuse(BackendErrors.NotAuthenticated, "session unknown or expired");
            if (_recentSessions.Count >= MaxRecentSessions) _recentSessions.Clear();
            _recentSessions[hash] = (player, now + RecentSession);
            return player;
        }

        /// <summary>
        /// Eight random bytes give 16 upper-case hex digits, well within the 64 characters
        /// RequireAccount lets through.
        /// </summary>
        static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

        /// <summary>
        /// 32 random bytes are 44 base64 characters with one "=" of padding; without it, and with
        /// "-" and "_" for "+" and "/", the token can go into a URL or header unescaped.
        /// </summary>
        static string NewToken() =>
            Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

        /// <summary>
        /// Gives two upper-case letters from A to Z or null, and never refuses the login: "de"
        /// becomes "DE", while "DEU" and "D1" become null. It checks the form only, not whether
        /// such a country exists.
        /// </summary>
        static string NormaliseCountry(string country)
        {
            if (string.IsNullOrEmpty(country) || country.Length != 2) return null;
            var c = country.ToUpperInvariant();
            return c[0] >= 'A' && c[0] <= 'Z' && c[1] >= 'A' && c[1] <= 'Z' ? c : null;
        }

        static bool HasControl(string s)
        {
            foreach (var ch in s) if (char.IsControl(ch)) return true;
            return false;
        }

        /// <summary>
        /// Turns a missing account into a PlayerNotFound refusal, so callers may use the result
        /// without a null check. An overlong id is refused before the store is asked.
        /// </summary>
        AccountRow RequireAccount(string playerId)
        {
            if (string.IsNullOrEmpty(playerId) || playerId.Length > 64) throw Refuse(BackendErrors.PlayerNotFound, "no such player");
            return _store.FindAccount(playerId) ?? throw Refuse(BackendErrors.PlayerNotFound, "no such player");
        }

        // --- profiles ---

        public PlayerProfileMessage GetProfile(string callerId, string playerId)
        {
            // An empty player id means the caller's own profile.
            var account = RequireAccount(string.IsNullOrEmpty(playerId) ? callerId : playerId);
            return Profile(account, _store.GetStatistics(account.PlayerId));
        }

        PlayerProfileMessage Profile(AccountRow account, IEnumerable<StatisticRow> stats) =>
            Profile(account.PlayerId, account.DisplayName, account.AvatarUrl, account.Country, stats);

        /// <summary>The current period key of each kind of period, at one moment.</summary>
        long[] CurrentPeriods()
        {
            var now = _clock.UtcNow;
            // Slot i holds the key of the period whose enum value is i, and Profile indexes by
            // that value. The length must therefore cover every StatisticPeriod; a new one needs a
            // longer array.
            var keys = new long[5];
            for (int i = 0; i < keys.Length; i++) keys[i] = StatisticPeriods.Key((StatisticPeriod)i, now);
            return keys;
        }

        PlayerProfileMessage Profile(string playerId, string name, string avatar, string country, IEnumerable<StatisticRow> stats, long[] periods = null)
        {
            // Entries passes the keys in, so all rows of a page are judged at the same moment and
            // the keys are worked out once. Single profiles leave it null.
            periods ??= CurrentPeriods();
            var list = new List<StatisticMessage>(StatisticCatalogue.All.Count);
            foreach (var s in stats)
            {
                var def = StatisticCatalogue.Find(s.Name);
                // A stored statistic the catalogue does not know is left out of the profile.
                if (def == null) continue;
                // A value of a closed period reads as nothing scored yet.
                long v = s.PeriodKey == periods[(int)def.Period] ? s.Value : 0;
                list.Add(new StatisticMessage { Name = s.Name, Value = Clamp(v) });
            }
            return new PlayerProfileMessage
            {
                PlayerId = playerId,
                DisplayName = name,
                AvatarUrl = avatar,
                Locations = country != null ? new List<LocationMessage> { new LocationMessage { CountryCode = country } } : new List<LocationMessage>(),
                Statistics = list,
            };
        }

        /// <summary>
        /// Stored values are long but the messages carry int, so a total of 3,000,000,000 is shown
        /// as 2,147,483,647 instead of wrapping to a negative number.
        /// </summary>
        static int Clamp(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;

        public void UpdateDisplayName(string callerId, DisplayNameRequest request)
        {
            var name = request?.DisplayName;
            // Null means the name is fine; otherwise the text continues the sentence "it ..." in
            // the message below.
            var why = ProfileRules.CheckDisplayName(name, MaxDisplayNameLength);
            if (why != null)
                throw Refuse(BackendErrors.InvalidName, "display name refused (1 to " + MaxDisplayNameLength + " visible characters): it " + why);
            RequireAccount(callerId);
            _store.UpdateDisplayName(callerId, name);
            // Board rows carry the display name, so the kept top lists are outdated now. The count
            // goes up after the write: raised before it, a reader could keep the old name under
            // the new version.
            Interlocked.Increment(ref _boardsVersion);
        }

        public void UpdateAvatarUrl(string callerId, AvatarUrlRequest request)
        {
            // A missing address is treated as an empty one, which skips the check and clears the
            // picture.
            var url = request?.ImageUrl ?? "";
            // Other players' games show it: only a picture of the game's library or a public web address.
            if (url.Length > 0 && !ProfileRules.IsAvatar(url, MaxAvatarUrlLength))
                throw Refuse(BackendErrors.InvalidUrl, "avatar must be a library picture or an http(s) address on a public host, at most " + MaxAvatarUrlLength + " characters");
            RequireAccount(callerId);
            _store.UpdateAvatarUrl(callerId, url);
            Interlocked.Increment(ref _boardsVersion);
        }

        // --- inventory and scripts ---

        List<InventoryItemMessage> Inventory(string playerId) =>
            _store.GetInventory(playerId).Select(r => new InventoryItemMessage
            {
                ItemInstanceId = r.InstanceId,
                ItemId = r.ItemId,
                ItemClass = r.ItemClass,
                DisplayName = r.DisplayName,
                RemainingUses = r.Count,
            }).ToList();

        public CombinedInfoResultMessage GetCombinedInfo(string callerId)
        {
            // Without this an unknown caller would get an empty inventory instead of a refusal.
            RequireAccount(callerId);
            return new CombinedInfoResultMessage { PlayerId = callerId, Inventory = Inventory(callerId) };
        }

        public ScriptResultMessage ExecuteScript(string callerId, ScriptRequest request)
        {
            // A missing request gives a null name, which falls through to UnknownScript; the arms
            // that read request.FunctionParameter are reached only with a request present.
            var name = request?.FunctionName;
            object result = name switch
            {
                GetOthersInventoryScript => GetOthersInventory(request.FunctionParameter),
                GrantItemsScript => GrantItems(callerId, request.FunctionParameter),
                _ => throw Refuse(BackendErrors.UnknownScript, "no script of that name"),
            };
            // The variable is typed object, so the serializer goes by the runtime type of the
            // result and writes all its members.
            return new ScriptResultMessage { FunctionName = name, FunctionResult = JsonSerializer.SerializeToElement(result, BackendJson.Options) };
        }

        static string StringMember(JsonElement obj, string member)
        {
            // The kind is tested first because TryGetProperty throws on anything but an object. A
            // parameter that was left out has the kind Undefined and is refused here too.
            if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(member, out var v) || v.ValueKind != JsonValueKind.String)
                throw Refuse(BackendErrors.BadRequest, "parameter \"" + member + "\" must be a string");
            return v.GetString();
        }

        InventoryResultMessage GetOthersInventory(JsonElement parameter)
        {
            var id = StringMember(parameter, "ID");
            // An unknown player simply holds nothing.
            if (string.IsNullOrEmpty(id) || id.Length > 64 || _store.FindAccount(id) == null)
                return new InventoryResultMessage { Inventory = new List<InventoryItemMessage>() };
            return new InventoryResultMessage { Inventory = Inventory(id) };
        }

        /// <summary>
        /// A client grants only to its own account and only items the catalogue lets a client
        /// grant; board awards are given by the backend alone. Each event award is an item of its
        /// own and is given once: a repeated grant (a retry after a lost answer) succeeds and gives nothing.
        /// </summary>
        InventoryResultMessage GrantItems(string callerId, JsonElement parameter)
        {
            var target = StringMember(parameter, "ID");
            if (!string.Equals(target, callerId, StringComparison.Ordinal))
                throw Refuse(BackendErrors.Forbidden, "items can be granted to the caller's own account only");
            if (parameter.ValueKind != JsonValueKind.Object || !parameter.TryGetProperty("ItemIds", out var ids) || ids.ValueKind != JsonValueKind.Array)
                throw Refuse(BackendErrors.BadRequest, "parameter \"ItemIds\" must be a list");
            if (ids.GetArrayLength() == 0 || ids.GetArrayLength() > MaxItemsPerGrant)
                throw Refuse(BackendErrors.BadRequest, "grant 1 to " + MaxItemsPerGrant + " items");
            var items = new List<CatalogueItem>();
            // All entries are looked up before anything is granted, so one bad id among ten
            // refuses the whole list and the player gets none of them.
            foreach (var e in ids.EnumerateArray())
            {
                var item = e.ValueKind == JsonValueKind.String ? ItemCatalogue.Find(e.GetString()) : null;
                if (item == null) throw Refuse(BackendErrors.UnknownItem, "item not in the catalogue");
                if (!item.ClientGrantable) throw Refuse(BackendErrors.Forbidden, "item " + item.ItemId + " is not granted by clients");
                items.Add(item);
            }
            RequireAccount(callerId);
            // The answer below lists the whole inventory as it is after the call, not just the new
            // items, so a repeated grant returns a full answer as well.
            _store.GrantItemsOnce(callerId, items, _clock.UtcNow);
            return new InventoryResultMessage { Inventory = Inventory(callerId) };
        }

        /// <summary>The backend's own grant (board awards); no client reaches it.</summary>
        public void GrantFromBackend(string playerId, IReadOnlyList<CatalogueItem> items) => _store.GrantItems(playerId, items, _clock.UtcNow);

        // --- statistics and boards ---

        // Top lists served lately. A write on this server makes them stale at once; writes through
        // other servers on the same store show within TopListLifetime.
        readonly System.Collections.Concurrent.ConcurrentDictionary<(string, long, int, int), (long Version, DateTime At, LeaderboardResultMessage List)> _topLists = new();
        static readonly TimeSpan TopListLifetime = TimeSpan.FromSeconds(1);
        /// <summary>
        /// Only a change of this number matters, not its value. It is touched through Interlocked
        /// because requests run side by side, and it counts writes made through this instance
        /// alone.
        /// </summary>
        long _boardsVersion;

        // The period each board was last checked in, so most calls skip the closing check.
        readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> _closedUpTo = new(StringComparer.Ordinal);

        /// <summary>
        /// Gives the awards of every board whose last period has ended and was not closed yet. Runs
        /// lazily with the calls that touch boards, so no timer is needed; a closing happens once
        /// even with many servers on one store.
        /// </summary>
        public void CloseFinishedPeriods()
        {
            var now = _clock.UtcNow;
            foreach (var def in StatisticCatalogue.All)
            {
                // A statistic without a board, or one that never resets, has no period to end.
                if (!def.Board || def.Period == StatisticPeriod.Never) continue;
                var awards = ItemCatalogue.BoardAwards(def.Period);
                if (awards == null) continue;
                long current = StatisticPeriods.Key(def.Period, now);
                // This memory belongs to the instance, so after a restart the store is asked once
                // more per board.
                if (_closedUpTo.TryGetValue(def.Name, out var checkedIn) && checkedIn == current) continue;
                // Every period that ended with values on the board, also ones no call came in right after.
                foreach (var period in _store.UnclosedPeriods(def.Name, current)) _store.CloseBoard(def.Name, period, awards, now);
                // Set only when all closings have gone through. If the store throws on one of
                // them, the board stays unmarked and the next call tries again.
                _closedUpTo[def.Name] = current;
            }
        }

        /// <param name="permit">asked with the account once the post is known to be sound; no refuses it (too many posts)</param>
        public StatisticsUpdateResultMessage UpdateStatistics(string callerId, StatisticsUpdateRequest request, Func<string, bool> permit = null)
        {
            var stats = request?.Statistics ?? throw Refuse(BackendErrors.BadRequest, "missing statistics");
            // Leaves room for a statistic to appear more than once in a post, yet bounds the loop
            // below.
            if (stats.Count > StatisticCatalogue.All.Count * 2) throw Refuse(BackendErrors.TooLarge, "too many statistics");
            var batch = request.BatchId;
            // The batch id is optional: null passes and goes to the store as it is, but one that
            // is given must have 1 to 64 characters.
            if (batch != null && (batch.Length == 0 || batch.Length > 64 || HasControl(batch)))
                throw Refuse(BackendErrors.BadRequest, "malformed batch id");
            // Read once, so every value of the post lands in the period of the same moment, even
            // if midnight passes while it is checked.
            var now = _clock.UtcNow;
            var changes = new List<StatisticChange>(stats.Count);
            var post = new List<(StatisticDefinition, long)>(stats.Count);
            // Everything is checked before anything is stored.
            foreach (var s in stats)
            {
                var def = StatisticCatalogue.Find(s?.Name) ?? throw Refuse(BackendErrors.UnknownStatistic, "unknown statistic");
                if (s.Value < 0 || s.Value > def.MaxPerPost)
                    throw Refuse(BackendErrors.InvalidStatisticValue, def.Name + " takes 0 to " + def.MaxPerPost + " per post");
                post.Add((def, s.Value));
                changes.Add(new StatisticChange(def.Name, s.Value, def.Aggregation, StatisticPeriods.Key(def.Period, now), def.Board));
            }
            // Runs once each value has passed its own range, and looks at the post as a whole. Its
            // result is not used, so it can stop the post only by throwing.
            GameLimits.CheckPost(post);
            RequireAccount(callerId);
            // Asked last among the checks, so a malformed post does not use up the player's
            // allowance.
            if (permit != null && !permit(callerId)) throw Refuse(BackendErrors.TooManyRequests, "statistics are posted once per finished game; try again later");
            // A finished period is awarded before the first value of the new one is folded in.
            CloseFinishedPeriods();
            bool applied = _store.ApplyStatistics(callerId, changes, now, batch);
            // When the store reports that nothing was applied, the boards are unchanged and the
            // kept top lists stay valid.
            if (applied) Interlocked.Increment(ref _boardsVersion);
            return new StatisticsUpdateResultMessage { Applied = applied };
        }

        static StatisticDefinition Board(string name) =>
            StatisticCatalogue.Find(name) ?? throw Refuse(BackendErrors.UnknownStatistic, "unknown statistic");

        public LeaderboardResultMessage GetLeaderboard(LeaderboardRequest request)
        {
            var def = Board(request?.StatisticName);
            int start = request.StartPosition;
            int max = request.MaxResultsCount;
            if (start < 0 || start > 1_000_000 || max < 1 || max > MaxBoardPage)
                throw Refuse(BackendErrors.BadRequest, "start from 0 and ask for 1 to " + MaxBoardPage + " rows");
            // Awards of a period that has just ended are given before the board of the new one is
            // read.
            CloseFinishedPeriods();
            var now = _clock.UtcNow;
            long period = StatisticPeriods.Key(def.Period, now);
            var key = (def.Name, period, start, max);
            // Read before the board. If a write comes in during the query, say from version 7 to
            // 8, the list is kept under 7 and the next call, which sees 8, reads the board again.
            // Read afterwards, old rows could be kept as version 8.
            long version = Interlocked.Read(ref _boardsVersion);
            // A list is served again only if nothing was written here since and it is under a
            // second old; "now >= kept.At" drops lists dated in the future after the clock was set
            // back. The period is part of the key, so a new period never gets the old one's list.
            if (_topLists.TryGetValue(key, out var kept) && kept.Version == version && now >= kept.At && now - kept.At < TopListLifetime)
                return kept.List;
            var rows = _store.GetBoard(def.Name, period, start, max);
            var list = new LeaderboardResultMessage
            {
                Leaderboard = Entries(rows, start),
                NextReset = StatisticPeriods.NextReset(def.Period, now),
            };
            // Each period, start and page size makes an entry of its own, and outdated ones are
            // not removed singly, so the whole cache is emptied once it grows past 256.
            if (_topLists.Count > 256) _topLists.Clear();
            _topLists[key] = (version, now, list);
            return list;
        }

        public LeaderboardAroundPlayerResultMessage GetLeaderboardAroundPlayer(string callerId, LeaderboardAroundPlayerRequest request)
        {
            var def = Board(request?.StatisticName);
            int max = request.MaxResultsCount;
            if (max < 1 || max > MaxAroundPlayer) throw Refuse(BackendErrors.BadRequest, "ask for 1 to " + MaxAroundPlayer + " rows");
            long period = StatisticPeriods.Key(def.Period, _clock.UtcNow);
            var place = _store.FindPlace(def.Name, period, callerId, def.Board);
            if (place == null)
            {
                // Not on the board yet: the player stands after the last row with nothing scored.
                var account = RequireAccount(callerId);
                int count = _store.CountBoard(def.Name, period, def.Board);
                // Leaves one row of the page for the player. With max 5 and 10 players on the
                // board, rows 6 to 9 are read and the player follows at position 10; with 3 on the
                // board, rows 0 to 2 come first and the player gets position 3.
                int before = Math.Min(max - 1, count);
                var rows = before > 0 ? _store.GetBoard(def.Name, period, count - before, before) : new List<BoardRow>();
                var entries = Entries(rows, count - before);
                // This row is made up for the answer and not stored. Its value is 0, while the
                // profile shows the player's real statistics.
                entries.Add(Entry(new BoardRow { PlayerId = account.PlayerId, DisplayName = account.DisplayName, AvatarUrl = account.AvatarUrl, Country = account.Country, Value = 0 },
                    count, _store.GetStatistics(callerId)));
                return new LeaderboardAroundPlayerResultMessage { Leaderboard = entries };
            }
            // Half of the other rows, rounded down, is asked for on one side of the player: 2 for
            // a page of 5, 4 for a page of 10.
            var around = _store.GetBoardAround(def.Name, period, place, (max - 1) / 2, max, out int index);
            // index is where the player stands in the returned rows, so a player at position 7
            // with index 2 makes the first row position 5.
            return new LeaderboardAroundPlayerResultMessage { Leaderboard = Entries(around, place.Position - index) };
        }

        List<LeaderboardEntryMessage> Entries(List<BoardRow> rows, int firstPosition)
        {
            // Fetches the statistics of the whole page in one store call instead of one per row. A
            // lookup gives an empty sequence for a player without any, so the loop needs no null
            // check.
            var stats = _store.GetStatistics(rows.Select(r => r.PlayerId).ToList()).ToLookup(s => s.PlayerId, StringComparer.Ordinal);
            var periods = CurrentPeriods();
            var list = new List<LeaderboardEntryMessage>(rows.Count);
            // Positions count from 0, so the leader of a board has position 0.
            for (int i = 0; i < rows.Count; i++) list.Add(Entry(rows[i], firstPosition + i, stats[rows[i].PlayerId], periods));
            return list;
        }

        /// <summary>
        /// Without periods, as for the made-up row of a player not yet on the board, Profile works
        /// out the current keys itself.
        /// </summary>
        LeaderboardEntryMessage Entry(BoardRow row, int position, IEnumerable<StatisticRow> stats, long[] periods = null) => new LeaderboardEntryMessage
        {
            PlayerId = row.PlayerId,
            DisplayName = row.DisplayName,
            Position = position,
            StatValue = Clamp(row.Value),
            Profile = Profile(row.PlayerId, row.DisplayName, row.AvatarUrl, row.Country, stats, periods),
        };
    }
}
