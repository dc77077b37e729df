using System.Collections;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Kavlo.Core.Data;
using Kavlo.Core.Data.Model;
using Kavlo.Core.Data.Remote;
using Kavlo.Platform.Backend;
using Kavlo.Platform.Embedded.Backend;
using Kavlo.Platform.Net.Backend;
using Kavlo.Runtime;
using Kavlo.Testing;
using Vesk.Connect;

namespace Kavlo.Server.Tests
{
    /// <summary>The backend over HTTP on a loopback Kestrel: its refusals, and the same boards as the embedded backend.</summary>
    [Collection("servers")]
    public class BackendServerTests
    {
        static string TempDb() => Path.Combine(Path.GetTempPath(), "kavlo-server-backend-" + Guid.NewGuid().ToString("N") + ".db");

        static Task<RoomServer> Start(string db) => RoomServer.Start(null, "--Backend:Sqlite=" + db);

        static StringContent Json(string text) => new StringContent(text, Encoding.UTF8, "application/json");

        static async Task<(HttpStatusCode status, string error)> Send(HttpClient http, string path, HttpContent body, string token = null)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = body };
            if (token != null) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            using var response = await http.SendAsync(request);
            var text = await response.Content.ReadAsStringAsync();
            using var doc = JsonDocument.Parse(text); // every answer is JSON, refusals included
            var error = doc.RootElement.TryGetProperty("error", out var e) ? e.GetString() : null;
            return (response.StatusCode, error);
        }

        static async Task<string> Login(HttpClient http, string device)
        {
            var r = await http.PostAsync("/backend/login", Json("{\"deviceId\":\"" + device + "\",\"createAccount\":true}"));
            r.EnsureSuccessStatusCode();
            using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
            return doc.RootElement.GetProperty("sessionToken").GetString();
        }

        static async Task<string> Profile(HttpClient http, string token)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/backend/profile") { Content = Json("{}") };
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            using var r = await http.SendAsync(request);
            return await r.Content.ReadAsStringAsync();
        }

        [Fact]
        public async Task BadRequestsAreRefusedWithAJsonErrorAndChangeNothing()
        {
            var db = TempDb();
            await using var server = await Start(db);
            using var http = new HttpClient { BaseAddress = server.Http };
            var token = await Login(http, "device-1");
            Assert.Equal(HttpStatusCode.OK, (await Send(http, "/backend/displayname", Json("{\"displayName\":\"Ann\"}"), token)).status);
            Assert.Equal(HttpStatusCode.OK, (await Send(http, "/backend/statistics", Json("{\"statistics\":[{\"name\":\"TotalGames\",\"value\":1}]}"), token)).status);
            var before = await Profile(http, token);

            var refused = new (string path, HttpContent body, string token, HttpStatusCode status, string error)[]
            {
                ("/backend/login", Json("{\"deviceId\":"), null, HttpStatusCode.BadRequest, "BadRequest"),
                ("/backend/login", Json("[1,2,3]"), null, HttpStatusCode.BadRequest, "BadRequest"),
                ("/backend/login", Json("{\"deviceId\":\"" + new string('d', 40_000) + "\"}"), null, HttpStatusCode.RequestEntityTooLarge, "TooLarge"),
                ("/backend/profile", Json("{}"), null, HttpStatusCode.Unauthorized, "NotAuthenticated"),
                ("/backend/statistics", Json("{\"statistics\":[{\"name\":\"TotalGames\",\"value\":1}]}"), "forged-token", HttpStatusCode.Unauthorized, "NotAuthenticated"),
                ("/backend/displayname", Json("{\"displayName\":\"" + new string('n', 26) + "\"}"), token, HttpStatusCode.BadRequest, "InvalidName"),
                ("/backend/statistics", Json("{\"statistics\":[{\"name\":\"TotalGames\",\"value\":1},{\"name\":\"Coins\",\"value\":5}]}"), token, HttpStatusCode.BadRequest, "UnknownStatistic"),
                ("/backend/statistics", Json("{\"statistics\":[{\"name\":\"TotalGames\",\"value\":1},{\"name\":\"Score\",\"value\":-3}]}"), token, HttpStatusCode.BadRequest, "InvalidStatisticValue"),
                ("/backend/statistics", Json("{\"statistics\":[{\"name\":\"Score\",\"value\":99999999}]}"), token, HttpStatusCode.BadRequest, "InvalidStatisticValue"),
                ("/backend/statistics", Json("{\"statistics\":[{\"name\":\"Score\",\"value\":\"lots\"}]}"), token, HttpStatusCode.BadRequest, "BadRequest"),
                ("/backend/script", Json("{\"functionName\":\"CloudGrantItemsToUser\",\"functionParameter\":{\"ID\":\"someone-else\",\"ItemIds\":[\"four-leaf-clover\"]}}"), token, HttpStatusCode.Forbidden, "Forbidden"),
                ("/backend/script", Json("{\"functionName\":\"CloudGrantItemsToUser\",\"functionParameter\":{\"ID\":\"x\",\"ItemIds\":\"top-1-weekly\"}}"), token, HttpStatusCode.Forbidden, "Forbidden"),
                ("/backend/leaderboard", Json("{\"statisticName\":\"Score\",\"startPosition\":0,\"maxResultsCount\":5000}"), token, HttpStatusCode.BadRequest, "BadRequest"),
                ("/createUser", Json("{\"create_account\":\"1\"}"), null, HttpStatusCode.BadRequest, "BadRequest"),
            };
            foreach (var r in refused)
            {
                var (status, error) = await Send(http, r.path, r.body, r.token);
                Assert.True((r.status, r.error) == (status, error), r.path + ": " + status + " " + error);
            }
            Assert.Equal(before, await Profile(http, token));
        }

        [Fact]
        public async Task CloudRecordsAreMadeByFormAndChangedOnlyByTheirDevice()
        {
            await using var server = await Start(TempDb());
            using var cloud = new HttpCloudFunctions(server.Http);
            var device = new[] { new KeyValuePair<string, string>("os", "android"), new KeyValuePair<string, string>("device_id", "dev-1") };
            var created = await cloud.PostForm("/createUser", new[] { KV("create_account", "1"), KV("os", "android"), KV("device_id", "dev-1") }, device);
            Assert.Equal(200, created.StatusCode);
            var id = JsonDocument.Parse(created.Body).RootElement.GetProperty("id").GetString();
            Assert.False(string.IsNullOrEmpty(id));
            Assert.Equal(200, (await cloud.PostForm("/updateUser", new[] { KV("id", id), KV("name", "Ann"), KV("TotalGames", "1") }, device)).StatusCode);
            var stranger = new[] { KV("os", "android"), KV("device_id", "dev-2") };
            Assert.Equal(403, (await cloud.PostForm("/updateUser", new[] { KV("id", id), KV("name", "Eve") }, stranger)).StatusCode);
        }

        static KeyValuePair<string, string> KV(string k, string v) => new(k, v);

        [Fact]
        public async Task TheClientReadsAnythingButTheExpectedJsonAsAFailure()
        {
            var closed = new HttpGameBackend(new Uri("http://127.0.0.1:" + RoomServer.FreePort()));
            var login = await closed.LoginWithDevice(new BackendDevice { DeviceId = "d" }, true);
            Assert.True(login.Error.IsUnreachable);
            Assert.False(closed.IsLoggedIn);

            foreach (var (status, body) in new[] { (HttpStatusCode.OK, "<html>portal</html>"), (HttpStatusCode.OK, "{\"playerId\":\"p\"}"), (HttpStatusCode.BadGateway, "<html>bad gateway</html>") })
            {
                var stub = new HttpGameBackend(new Uri("http://stub.invalid"), new StubHandler(status, body));
                var a = await stub.LoginWithDevice(new BackendDevice { DeviceId = "d" }, true);
                Assert.False(a.Ok);
                Assert.False(stub.IsLoggedIn);
                Assert.False(string.IsNullOrEmpty(a.Error.GenerateErrorReport()));
            }
        }

        [Fact]
        public async Task ARefusalOfAnOlderSessionAfterANewLoginKeepsTheNewSession()
        {
            var handler = new SessionsHandler();
            var backend = new HttpGameBackend(new Uri("http://stub.invalid"), handler);
            Assert.True((await backend.LoginWithDevice(new BackendDevice { DeviceId = "d" }, true)).Ok);
            var stale = backend.GetCombinedInfo();
            await handler.Held.Task.WaitAsync(TimeSpan.FromSeconds(60));
            // The server forgot the first session; a new login is made while the old call is on its way.
            Assert.True((await backend.LoginWithDevice(new BackendDevice { DeviceId = "d" }, true)).Ok);
            handler.Release.SetResult();
            Assert.Equal(401, (await stale).Error.HttpStatus);
            Assert.True(backend.IsLoggedIn);
            Assert.True((await backend.GetCombinedInfo()).Ok);
            Assert.Equal("Bearer session-2", handler.LastAuthorization);
        }

        /// <summary>Hands out session-1, session-2, ...; a call with session-1 is held, then refused.</summary>
        sealed class SessionsHandler : HttpMessageHandler
        {
            int _logins;
            public readonly TaskCompletionSource Held = new(TaskCreationOptions.RunContinuationsAsynchronously);
            public readonly TaskCompletionSource Release = new(TaskCreationOptions.RunContinuationsAsynchronously);
            public volatile string LastAuthorization;

            protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
            {
                if (request.RequestUri.AbsolutePath == Kavlo.Backend.Wire.BackendPaths.Login)
                {
                    int n = Interlocked.Increment(ref _logins);
                    return Json(HttpStatusCode.OK, "{\"playerId\":\"p\",\"sessionToken\":\"session-" + n + "\"}");
                }
                LastAuthorization = request.Headers.Authorization?.ToString();
                if (LastAuthorization == "Bearer session-1")
                {
                    Held.TrySetResult();
                    await Release.Task;
                    return Json(HttpStatusCode.Unauthorized, "{\"error\":\"NotAuthenticated\",\"message\":\"session unknown or expired\"}");
                }
                return Json(HttpStatusCode.OK, "{}");
            }

            static HttpResponseMessage Json(HttpStatusCode status, string body) =>
                new HttpResponseMessage(status) { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
        }

        sealed class StubHandler : HttpMessageHandler
        {
            readonly HttpStatusCode _status;
            readonly string _body;
            public StubHandler(HttpStatusCode status, string body) { _status = status; _body = body; }
            protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
                Task.FromResult(new HttpResponseMessage(_status) { Content = new StringContent(_body) });
        }

        [SkippableFact]
        public async Task TheServerKeepsItsBackendInPostgreSqlWhenGivenAConnectionString()
        {
            var cs = TestPostgres.ConnectionString();
            var schema = await TestPostgres.NewSchema(cs, "srv_");
            try
            {
                var pg = new Npgsql.NpgsqlConnectionStringBuilder(cs) { SearchPath = schema }.ToString();
                await using var server = await RoomServer.Start(null, "--Backend:PostgreSql=" + pg, "--Backend:Sqlite=" + TempDb());
                var client = new HttpGameBackend(server.Http);
                var login = await client.LoginWithDevice(new BackendDevice { DeviceId = "pg-device" }, true);
                Assert.True(login.Ok, login.Error?.GenerateErrorReport());
                Assert.True((await client.UpdateStatistics(new[] { new Kavlo.Core.Data.Remote.Model.BackendStatistic { Name = "Score", Value = 77 } }, "b1")).Result);
                var board = await client.GetLeaderboard("Score", 0, 100);
                Assert.Equal((login.Result.PlayerId, 77), (board.Result.Leaderboard.Single().PlayerId, board.Result.Leaderboard.Single().StatValue));
                await using var check = new Npgsql.NpgsqlConnection(pg);
                await check.OpenAsync();
                await using var count = new Npgsql.NpgsqlCommand("SELECT COUNT(*) FROM accounts", check);
                Assert.Equal(1L, (long)await count.ExecuteScalarAsync());
            }
            finally
            {
                Npgsql.NpgsqlConnection.ClearAllPools();
                await TestPostgres.DropSchema(cs, schema);
            }
        }

        // --- the same games through the embedded backend and through the server ---

        sealed class Runner : Component { }

        static void Run(TestHost host, IEnumerator task, string what)
        {
            var node = new Node("runner");
            var handle = node.AddComponent<Runner>().StartTask(task);
            NetWait.Until(() => !handle.IsRunning, () => host.Step(), what);
            EngineObject.DestroyImmediate(node);
        }

        /// <summary>Each account plays on its own device (data folder); the last one reads the weekly board and its profile.</summary>
        static (List<(string, int, int)> board, UserProfileModel profile) PlayTwoAccounts(Func<IGameBackend> backend, Func<ICloudFunctions> cloud)
        {
            var games = new[]
            {
                ("Ann", new[] { (true, 240), (false, 180) }),
                ("Bob", new[] { (true, 300), (true, 90) }),
            };
            LeaderboardDataModel last = null;
            UserProfileModel profile = null;
            foreach (var (name, results) in games)
            {
                var dir = Path.Combine(Path.GetTempPath(), "kavlo-device-" + Guid.NewGuid().ToString("N"));
                using var host = new TestHost(new EngineOptions { DataDir = dir });
                var connect = BackendConnect.Create(backend());
                var repo = GameDataRepository.Create(new RemoteDataRepository(connect, CloudConnect.Create(cloud())), connect);
                Run(host, repo.Initialize(), "initialise");
                Run(host, connect.AuthorizeMe(), "login");
                Assert.True(connect.IsLoggedIn);
                // A new account gets its guest name after the login answers; let that land first.
                string current = null;
                NetWait.Until(() => !string.IsNullOrEmpty(current), () => Run(host, connect.GetPlayerProfile(p => current = p?.DisplayName, null), "profile"), "the guest name");
                Run(host, repo.SetUserName(name, _ => { }), "name");
                foreach (var (win, score) in results) Run(host, repo.SaveClassicGameResult(win, score, 0, 1, score), "game");
                Run(host, repo.GetWeeklyLeaderboard(b => last = b), "board");
                Run(host, repo.GetUserProfile(p => profile = p), "profile");
            }
            return (last.Users.Select(u => (u.User.Nickname, u.Position, u.Score)).ToList(), profile);
        }

        [Fact]
        public async Task TwoAccountsGamesGiveTheSameBoardsEmbeddedAndOnTheServer()
        {
            var file = TempDb();
            var embedded = new EmbeddedBackend(EmbeddedBackend.OpenSqliteStore(file));
            var local = PlayTwoAccounts(() => new EmbeddedGameBackend(embedded.Service), () => embedded.CloudFunctions);

            await using var server = await Start(TempDb());
            var remote = PlayTwoAccounts(() => new HttpGameBackend(server.Http), () => new HttpCloudFunctions(server.Http));

            var expected = new List<(string, int, int)> { ("Ann", 0, 420), ("Bob", 1, 390) };
            Assert.Equal(expected, local.board);
            Assert.Equal(expected, remote.board);
            foreach (var p in new[] { local.profile, remote.profile })
            {
                Assert.Equal("Bob", p.Nickname);
                Assert.True(p.IsMe);
                Assert.Equal((2, 2, 0, 300, 390), (p.MultiGames, p.TotalWins, p.TotalLosses, p.MultiBestScore, p.ScoreWeekly));
            }
        }
    }
}
