/*
 * Drives CloudConnect against a ScriptedCloud that records what is posted and gives the answer a
 * test sets, so the checks can read the sent paths, forms and headers. A post call only starts the
 * work, which moves on as the test host runs frames, so the tests wait with Frames.Until before
 * they assert. They cover getting an id on first use, trying again after a useless answer, and how
 * bad answers are written to the log. xUnit builds a new instance for each test case, so no id or
 * recorded post carries over.
 */
using Kavlo.Platform.Backend;
using Kavlo.Runtime;
using Vesk.Connect;

namespace Kavlo.Backend.Tests
{
    public sealed class CloudConnectTests : IDisposable
    {
        readonly Kavlo.Testing.TestHost _host = new Kavlo.Testing.TestHost();
        readonly ScriptedCloud _cloud = new ScriptedCloud();
        readonly CloudConnect _connect;

        public CloudConnectTests() { _connect = CloudConnect.Create(_cloud); }
        public void Dispose() => _host.Dispose();

        static string[] Keys(List<KeyValuePair<string, string>> form) => form.Select(f => f.Key).ToArray();

        [Fact]
        public void TwoPostsOnAFreshInstallMakeOneRecordAndThenTwoUpdates()
        {
            _connect.PostUserStatistics(new Dictionary<string, int> { ["TotalGames"] = 1, ["Score"] = 0 });
            _connect.PostUserData("b-1", null, "Ann", null, null);
            // Neither call has an id to send yet, so one create goes first and both updates wait
            // for its answer.
            Frames.Until(_host, () => _cloud.Posts.Count == 3);
            // A few more frames give an unwanted fourth post time to show up before the list is
            // compared.
            _host.Frames(3);
            Assert.Equal(new[] { "/createUser", "/updateUser", "/updateUser" }, _cloud.Posts.Select(p => p.Path));
            Assert.Equal(new[] { "create_account", "os", "os_info", "device_id", "device_model" }, Keys(_cloud.Posts[0].Form));
            Assert.Equal("cloud-1", _connect.UserID);
            // The create is skipped because it has no id to carry; in the updates id must be the
            // first pair.
            Assert.All(_cloud.Posts.Skip(1), p => Assert.Equal(("id", "cloud-1"), (p.Form[0].Key, p.Form[0].Value)));
            // Every pair of the statistics goes, zeros included.
            Assert.Contains(_cloud.Posts, p => p.Form.Any(f => f.Key == "Score" && f.Value == "0"));
            // Null arguments leave no pair behind: of the five passed, only "b-1" and "Ann" add
            // keys after id.
            Assert.Contains(_cloud.Posts, p => Keys(p.Form).SequenceEqual(new[] { "id", "backend_id", "name" }));
            Assert.All(_cloud.Posts, p => Assert.Equal(new[] { "os", "device_id" }, Keys(p.Headers)));
            Assert.All(_cloud.Posts, p => Assert.Equal("android", p.Headers[0].Value));
        }

        [Theory]
        [InlineData("{\"id\":\"\"}")]
        [InlineData("{}")]
        [InlineData("<html>oops</html>")]
        [InlineData("[\"id\"]")]
        public void ACreateAnswerWithoutAnIdStoresNothingAndTheNextPostTriesAgain(string answer)
        {
            using var log = new LogRecorder();
            _cloud.Answer = path => new CloudAnswer { StatusCode = 200, Body = answer };
            _connect.PostUserData(null, null, "Ann", null, null);
            // The count is needed beside the flag, which alone can't tell a finished login from
            // one that has not started.
            Frames.Until(_host, () => !_connect.IsAuthorizationInProgress && _cloud.Posts.Count == 1);
            _host.Frames(3);
            Assert.False(_connect.IsLoggedIn);
            Assert.True(log.Contains(LogLevel.Info, "LoginTask response: " + answer));

            _cloud.Answer = path => new CloudAnswer { StatusCode = 200, Body = path == "/createUser" ? "{\"id\":\"c-9\"}" : "{}" };
            _connect.PostUserData(null, null, "Ann", null, null);
            Frames.Until(_host, () => _cloud.Posts.Count == 3);
            // Two calls leave one update: what the first call carried was dropped with its failed
            // create, not kept for the retry.
            Assert.Equal(new[] { "/createUser", "/createUser", "/updateUser" }, _cloud.Posts.Select(p => p.Path));
            Assert.Equal(new[] { "id", "name" }, Keys(_cloud.Posts[2].Form));
        }

        [Fact]
        public void AGarbageAnswerIsLoggedAsAShortEscapedExcerpt()
        {
            using var log = new LogRecorder();
            var garbage = "\u001b[2J\u0000\uFFFD\uFFFD<html>\n" + new string('#', 5000) + "\r\n";
            _cloud.Answer = _ => new CloudAnswer { StatusCode = 502, Body = garbage };
            _connect.PostUserData(null, null, "Ann", null, null);
            Frames.Until(_host, () => log.Contains("LoginTask response: "));
            var line = log.Lines.Select(l => l.line).Single(l => l.StartsWith("LoginTask response: ", StringComparison.Ordinal));
            Assert.Equal("LoginTask response: " + Log.Excerpt(garbage), line);
            Assert.True(line.Length < 200, line);
            Assert.DoesNotContain(line, c => char.IsControl(c) || c == '\uFFFD');
            // The count is that of the raw answer, 14 + 5000 + 2 = 5016, not of the excerpt.
            Assert.Contains("(" + garbage.Length + " characters)", line);
        }

        [Fact]
        public void ABackendErrorReportEscapesWhatTheServerSaid()
        {
            var report = new BackendError("Bad\nCode", "\u001b[31m" + new string('m', 400), 500).GenerateErrorReport();
            Assert.DoesNotContain(report, char.IsControl);
            Assert.StartsWith("Bad\\nCode (500): \\x1B[31m", report);
            // The message alone has 405 characters, so staying under 250 shows that it is cut as
            // well as escaped.
            Assert.True(report.Length < 250, report);
        }

        [Fact]
        public void ANetworkFailureIsLoggedAsAnEmptyAnswer()
        {
            using var log = new LogRecorder();
            // With an id already set no create is sent, so the single post is the update.
            _connect.UserID = "known";
            _cloud.Answer = _ => new CloudAnswer { NetworkError = true };
            _connect.PostUserStatistics(new Dictionary<string, int> { ["TotalGames"] = 1 });
            Frames.Until(_host, () => log.Contains("PostUserStatisticsTask response: {}"));
            Assert.Equal("/updateUser", _cloud.Posts.Single().Path);
        }
    }
}
