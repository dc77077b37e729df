/*
 * Drives the backend's HTTP endpoints as one client would, and checks that excessive, repeated or
 * harmful requests are refused or have no effect while ordinary use goes on. Each test that needs
 * a server starts its own RoomServer and, for the JSON endpoints, logs in by device and sends the
 * session token as a bearer header through Post. The record endpoints are reached through Form,
 * which sends form fields and names the device in a header. Expected counts come from the server's
 * own BackendLimits or from a limit set at start.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Kavlo.Backend;
using Kavlo.Core.Data;
using Microsoft.Extensions.DependencyInjection;

namespace Kavlo.Server.Tests
{
    /// <summary>Attacks on the backend from one client: bought boards, endless self-grants, harmful profiles, account floods.</summary>
    [Collection("servers")]
    public class BackendAbuseTests
    {
        static StringContent Json(string text) => new StringContent(text, Encoding.UTF8, "application/json");

        /// <summary>
        /// Returns the body's "error" string beside the status, or null when the body is no object
        /// or has no such property. The body must be JSON even on a refusal, or Parse throws. The
        /// response is handed back undisposed so that callers can read its content a second time,
        /// which works because SendAsync buffers it by default.
        /// </summary>
        static async Task<(HttpStatusCode status, string error, HttpResponseMessage response)> Post(HttpClient http, string path, string json, string token = null)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = Json(json) };
            if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            var response = await http.SendAsync(request);
            using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            var error = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var e) ? e.GetString() : null;
            return (response.StatusCode, error, response);
        }

        /// <summary>
        /// The second item depends on the status: the session token on success, the error code
        /// otherwise, so callers must look at the status first. The device goes into the JSON
        /// unescaped and must hold no quotes or backslashes.
        /// </summary>
        static async Task<(HttpStatusCode, string)> Login(HttpClient http, string device)
        {
            using var r = await http.PostAsync("/backend/login", Json("{\"deviceId\":\"" + device + "\",\"createAccount\":true}"));
            var text = await r.Content.ReadAsStringAsync();
            using var doc = JsonDocument.Parse(text);
            return (r.StatusCode, r.IsSuccessStatusCode ? doc.RootElement.GetProperty("sessionToken").GetString() : doc.RootElement.GetProperty("error").GetString());
        }

        /// <summary>
        /// Asserts the status so that an error code is never passed on as a token.
        /// </summary>
        static async Task<string> Token(HttpClient http, string device)
        {
            var (status, token) = await Login(http, device);
            Assert.Equal(HttpStatusCode.OK, status);
            return token;
        }

        /// <summary>
        /// Turns { Score: 10 } into {"statistics":[{"name":"Score","value":10}]}.
        /// </summary>
        static string StatisticsJson(Dictionary<string, int> stats) =>
            JsonSerializer.Serialize(new { statistics = stats.Select(s => new { name = s.Key, value = s.Value }) });

        /// <summary>
        /// Reads the top row of the board, not the caller's own, so it gives a player's score only
        /// while that player leads; an empty board counts as 0.
        /// </summary>
        static async Task<int> BoardValue(HttpClient http, string token, string board = "Score")
        {
            var (_, _, r) = await Post(http, "/backend/leaderboard", "{\"statisticName\":\"" + board + "\",\"startPosition\":0,\"maxResultsCount\":10}", token);
            using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
            var rows = doc.RootElement.GetProperty("leaderboard");
            return rows.GetArrayLength() == 0 ? 0 : rows[0].GetProperty("statValue").GetInt32();
        }

        [Fact]
        public async Task ThreeHundredFastScorePostsMoveTheBoardNoMoreThanARealPlayerCould()
        {
            await using var server = await RoomServer.Start();
            using var http = new HttpClient { BaseAddress = server.Http };
            var limits = server.App.Services.GetRequiredService<BackendLimits>();
            // Two sessions of one account share its limit.
            var first = await Token(http, "buyer");
            var second = await Token(http, "buyer");
            var best = GameDataRepository.ClassicStatistics(true, GameLimits.HighestClassicScore, 13, 1, GameLimits.HighestClassicScore);

            // Only Score differs from the set accepted below, so it alone causes the refusal. The
            // full burst is still expected afterwards, so this post must not spend any of it. The
            // "is var" pattern just names the awaited tuple, to compare two of its three items; it
            // matches whatever the value, so the default branch is not taken.
            Assert.Equal((HttpStatusCode.BadRequest, "InvalidStatisticValue"),
                (await Post(http, "/backend/statistics", StatisticsJson(new Dictionary<string, int>(best) { ["Score"] = 10_000 }), first)) is var big ? (big.status, big.error) : default);

            // The posts run together and alternate between the two sessions. A limit kept per
            // session would let up to twice the burst through, and one that refilled during the
            // run would also break the exact count.
            var answers = await Task.WhenAll(Enumerable.Range(0, 300).Select(i => Post(http, "/backend/statistics", StatisticsJson(best), i % 2 == 0 ? first : second)));
            int applied = answers.Count(a => a.status == HttpStatusCode.OK);
            var refused = answers.Where(a => a.status != HttpStatusCode.OK).ToList();
            Assert.Equal(limits.StatisticsBurst, applied);
            Assert.All(refused, a => Assert.Equal(((HttpStatusCode)429, "TooManyRequests"), (a.status, a.error)));
            // Accepted scores add up, so a burst of N leaves N times the highest score, and a
            // larger sum would mean that a refused post was still written. It is read before the
            // other player scores, while the first is the only one posting.
            Assert.Equal(limits.StatisticsBurst * GameLimits.HighestClassicScore, await BoardValue(http, first));

            // Another player is not held back by the first one's flood.
            var other = await Token(http, "honest");
            var game = GameDataRepository.ClassicStatistics(true, 240, 1, 1, 240);
            Assert.Equal(HttpStatusCode.OK, (await Post(http, "/backend/statistics", StatisticsJson(game), other)).status);
        }

        static KeyValuePair<string, string> KV(string k, string v) => new(k, v);

        /// <summary>
        /// The device in the header is separate from the "id" field that names the record, so a
        /// test can address one record from two devices.
        /// </summary>
        static async Task<(int status, string body)> Form(HttpClient http, string path, string device, params KeyValuePair<string, string>[] fields)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(fields) };
            request.Headers.Add("os", "android");
            request.Headers.Add("device_id", device);
            using var r = await http.SendAsync(request);
            return ((int)r.StatusCode, await r.Content.ReadAsStringAsync());
        }

        [Fact]
        public async Task CloudRecordsTakeStatisticsAtTheSameRateAndCaps()
        {
            await using var server = await RoomServer.Start();
            using var http = new HttpClient { BaseAddress = server.Http };
            var limits = server.App.Services.GetRequiredService<BackendLimits>();
            var created = await Form(http, "/createUser", "dev-c", KV("create_account", "1"), KV("os", "android"), KV("device_id", "dev-c"));
            Assert.Equal(200, created.status);
            var id = JsonDocument.Parse(created.body).RootElement.GetProperty("id").GetString();

            // Refused for its value, and must leave the burst whole for the count below.
            Assert.Equal(400, (await Form(http, "/updateUser", "dev-c", KV("id", id), KV("MultiGames", "1"), KV("Score", "10000"))).status);
            var answers = await Task.WhenAll(Enumerable.Range(0, 100).Select(_ => Form(http, "/updateUser", "dev-c", KV("id", id), KV("MultiGames", "1"), KV("Score", "685"))));
            Assert.Equal(limits.StatisticsBurst, answers.Count(a => a.status == 200));
            Assert.All(answers.Where(a => a.status != 200), a => Assert.Equal(429, a.status));
            // The record's other fields still change; another device can't spend the record's limit.
            Assert.Equal(200, (await Form(http, "/updateUser", "dev-c", KV("id", id), KV("name", "Ann"))).status);
            // The record's burst is spent by now, so 403 instead of 429 means the device check
            // decides the answer before the limit does.
            Assert.Equal(403, (await Form(http, "/updateUser", "dev-x", KV("id", id), KV("Score", "1"))).status);
        }

        [Fact]
        public async Task ARepeatedSelfGrantAnswersSuccessAndGivesNothingMore()
        {
            await using var server = await RoomServer.Start();
            using var http = new HttpClient { BaseAddress = server.Http };
            var token = await Token(http, "granter");
            var (_, _, login) = await Post(http, "/backend/profile", "{}", token);
            // The grant names its receiver by id, so the player's own id is fetched first through
            // the session.
            var me = JsonDocument.Parse(await login.Content.ReadAsStringAsync()).RootElement.GetProperty("playerId").GetString();
            var grant = "{\"functionName\":\"CloudGrantItemsToUser\",\"functionParameter\":{\"ID\":\"" + me + "\",\"ItemIds\":[\"four-leaf-clover\"]}}";
            var answers = new List<HttpStatusCode>();
            // Each grant is awaited before the next, so every repeat meets an item already given;
            // simultaneous grants are not covered.
            for (int i = 0; i < 200; i++) answers.Add((await Post(http, "/backend/script", grant, token)).status);
            Assert.All(answers, s => Assert.Equal(HttpStatusCode.OK, s));

            var (_, _, inventory) = await Post(http, "/backend/inventory", "{}", token);
            var items = JsonDocument.Parse(await inventory.Content.ReadAsStringAsync()).RootElement.GetProperty("inventory").EnumerateArray()
                .Select(i => (i.GetProperty("itemId").GetString(), i.GetProperty("remainingUses").GetInt32())).ToList();
            // Compares the whole list, so both a second entry and a raised use count would fail.
            Assert.Equal(new[] { ("four-leaf-clover", 1) }, items);
        }

        [Fact]
        public async Task HarmfulNamesAndPicturesAreRefused()
        {
            await using var server = await RoomServer.Start();
            using var http = new HttpClient { BaseAddress = server.Http };
            var token = await Token(http, "painter");
            // U+202E reverses the text after it, so the first name displays as "evilexe.png". The
            // next two hold characters with no visible width, and the last stacks 24 accents on
            // one letter.
            foreach (var name in new[] { "evil\u202Egnp.exe", "zero\u200Bwidth", "\uFEFF", "Z" + new string('\u0301', 24) })
                Assert.Equal((HttpStatusCode.BadRequest, "InvalidName"), (await Post(http, "/backend/displayname", JsonSerializer.Serialize(new { displayName = name }), token)) is var r ? (r.status, r.error) : default);
            // Mixes schemes other than http with link-local and loopback hosts, written as IPv4,
            // IPv6 and a name, one of them under https; checking the scheme alone would not refuse
            // them all.
            foreach (var url in new[] { "javascript:alert(1)", "file:///etc/passwd", "http://169.254.169.254/latest/meta-data/", "http://127.0.0.1:8080/a.png", "http://[::1]/a.png", "https://localhost/a.png" })
                Assert.Equal((HttpStatusCode.BadRequest, "InvalidUrl"), (await Post(http, "/backend/avatar", JsonSerializer.Serialize(new { imageUrl = url }), token)) is var r ? (r.status, r.error) : default);
            // Accented letters and emoji must pass, so a rule that refused everything outside
            // ASCII would fail here.
            Assert.Equal(HttpStatusCode.OK, (await Post(http, "/backend/displayname", JsonSerializer.Serialize(new { displayName = "Zoë 🎲" }), token)).status);
            Assert.Equal(HttpStatusCode.OK, (await Post(http, "/backend/avatar", JsonSerializer.Serialize(new { imageUrl = "https://cdn.example.com/zoe.png" }), token)).status);
        }

        [Fact]
        public async Task NewAccountsFromOneAddressAreLimitedAndKnownDevicesStillLogIn()
        {
            await using var server = await RoomServer.Start(null, "--Backend:Limits:AccountsBurst=5");
            using var http = new HttpClient { BaseAddress = server.Http };
            var results = new List<HttpStatusCode>();
            for (int i = 0; i < 40; i++) results.Add((await Login(http, "flood-" + i)).Item1);
            Assert.Equal(5, results.Count(s => s == HttpStatusCode.OK));
            // The logins run one after another, so the accepted five are the first five and
            // Skip(5) leaves just the refused ones.
            Assert.All(results.Skip(5), s => Assert.Equal((HttpStatusCode)429, s));
            Assert.Equal(((HttpStatusCode)429, "TooManyRequests"), await Login(http, "flood-new"));
            // This device got its account among the first five, so logging in creates nothing and
            // must work with the limit spent.
            Assert.Equal(HttpStatusCode.OK, (await Login(http, "flood-0")).Item1);

            // Records are expected to have an allowance of their own: the logins have used up
            // theirs, and a shared one would leave fewer than five here.
            var records = new List<int>();
            for (int i = 0; i < 40; i++) records.Add((await Form(http, "/createUser", "rec-" + i, KV("create_account", "1"), KV("device_id", "rec-" + i))).status);
            Assert.Equal(5, records.Count(s => s == 200));
            Assert.All(records.Skip(5), s => Assert.Equal(429, s));
        }

        /// <summary>
        /// An IPv4 address mapped into IPv6 gets the plain IPv4 key, and other IPv6 addresses keep
        /// only their first 64 bits. The last two cases differ only in the lower half and so share
        /// one key, which means that changing that half earns no new allowance.
        /// </summary>
        [Theory]
        [InlineData("203.0.113.7", "203.0.113.7")]
        [InlineData("::ffff:203.0.113.7", "203.0.113.7")]
        [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
        [InlineData("2001:db8:1:2::9", "2001:db8:1:2::/64")]
        public void AnAddressLimitCountsAWholeIpv6Slash64AsOne(string address, string key)
        {
            Assert.Equal(key, BackendLimits.AddressKey(IPAddress.Parse(address)));
        }
    }
}
