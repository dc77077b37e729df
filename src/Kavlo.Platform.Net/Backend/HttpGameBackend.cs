/*
 * Turns each backend operation into a JSON POST and its reply into a BackendAnswer. Calls go
 * through Post, which adds the session token and maps transport failures and error statuses to
 * error answers, then mostly through Read, which parses the body into the expected type.
 * LoginWithDevice has to succeed first: it stores the token the other calls send, and without one
 * Post fails with 401 before anything is sent. GetRoomToken alone waits for a login under way.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Kavlo.Backend.Wire;
using Kavlo.Core.Data.Remote.Model;
using Kavlo.Platform.Backend;

namespace Kavlo.Platform.Net.Backend
{
    /// <summary>
    /// The game backend over HTTP + JSON. The session token is sent with every call and never
    /// logged. Anything but a JSON answer of the expected shape is an error answer, not a throw.
    /// </summary>
    public sealed class HttpGameBackend : IGameBackend, IDisposable
    {
        /// <summary>
        /// 1 &lt;&lt; 20 is 1,048,576 bytes. HttpClient buffers the whole answer, and a longer one
        /// throws HttpRequestException, which Post reports as Unreachable.
        /// </summary>
        public const int MaxAnswerBytes = 1 << 20;

        readonly HttpClient _http;
        readonly BackendSession _session = new BackendSession();
        // The login on its way, if any: a room token asked for meanwhile waits for its session.
        volatile Task _login = Task.CompletedTask;

        public HttpGameBackend(Uri serverAddress, HttpMessageHandler handler = null)
        {
            _http = handler != null ? new HttpClient(handler, disposeHandler: false) : new HttpClient();
            _http.BaseAddress = serverAddress;
            _http.MaxResponseContentBufferSize = MaxAnswerBytes;
        }

        public bool IsLoggedIn => _session.Token != null;

        async Task<BackendAnswer<string>> Post(string path, object body, bool withSession = true)
        {
            // Read once, so the header and the Refused call below speak of the same token even if
            // a login replaces it while the request is out.
            var token = _session.Token;
            if (withSession && token == null) return BackendAnswer<string>.Failure(new BackendError("NotAuthenticated", "not logged in", 401));
            HttpResponseMessage response;
            string text;
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, path)
                {
                    Content = new StringContent(BackendJson.Serialize(body), Encoding.UTF8, "application/json"),
                };
                if (withSession) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                response = await _http.SendAsync(request).ConfigureAwait(false);
                text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException || e is TaskCanceledException || e is IOException || e is InvalidOperationException)
            {
                return BackendAnswer<string>.Failure(new BackendError(BackendError.Unreachable, e.GetType().Name + ": " + e.Message));
            }
            int status = (int)response.StatusCode;
            response.Dispose();
            if (status >= 200 && status < 300) return BackendAnswer<string>.Success(text);
            if (status == 401) _session.Refused(token);
            ErrorMessage error = null;
            // A body that is not JSON, such as a proxy's HTML page, leaves error null; the answer
            // then carries "HttpError" and the real status.
            try { error = BackendJson.Deserialize<ErrorMessage>(text); } catch (JsonException) { }
            return BackendAnswer<string>.Failure(new BackendError(error?.Error ?? "HttpError", error?.Message ?? "answer without an error record", status));
        }

        static BackendAnswer<T> Read<T>(BackendAnswer<string> raw) where T : class
        {
            // An earlier error passes through unchanged. A body that does not parse, or parses to
            // null, becomes BadResponse below, so an Ok answer from here holds a value.
            if (!raw.Ok) return BackendAnswer<T>.Failure(raw.Error);
            try
            {
                var value = BackendJson.Deserialize<T>(raw.Result);
                if (value != null) return BackendAnswer<T>.Success(value);
            }
            catch (JsonException) { }
            catch (NotSupportedException) { }
            return BackendAnswer<T>.Failure(new BackendError(BackendError.BadResponse, "answer is not a " + typeof(T).Name));
        }

        public Task<BackendAnswer<BackendLoginResult>> LoginWithDevice(BackendDevice device, bool createAccount)
        {
            var call = LogIn(device, createAccount);
            // The caller and GetRoomToken await the same task; a newer login replaces the stored
            // one, so a room token waits for the latest only.
            _login = call;
            return call;
        }

        async Task<BackendAnswer<BackendLoginResult>> LogIn(BackendDevice device, bool createAccount)
        {
            var raw = await Post(BackendPaths.Login, new LoginRequest
            {
                DeviceId = device?.DeviceId,
                DeviceModel = device?.DeviceModel,
                OperatingSystem = device?.OperatingSystem,
                Country = device?.Country,
                CreateAccount = createAccount,
            }, withSession: false).ConfigureAwait(false);
            var session = Read<LoginResultMessage>(raw);
            if (!session.Ok) return BackendAnswer<BackendLoginResult>.Failure(session.Error);
            if (string.IsNullOrEmpty(session.Result.SessionToken) || string.IsNullOrEmpty(session.Result.PlayerId))
                return BackendAnswer<BackendLoginResult>.Failure(new BackendError(BackendError.BadResponse, "login answer without a session"));
            // The same body is read a second time, now as the result for the caller. The token is
            // stored only when both readings worked, so a login reported as failed stores none.
            var result = Read<BackendLoginResult>(raw);
            if (result.Ok) _session.Set(session.Result.SessionToken);
            return result;
        }

        public async Task<BackendAnswer<BackendPlayerProfile>> GetPlayerProfile(string playerId) =>
            Read<BackendPlayerProfile>(await Post(BackendPaths.Profile, new ProfileRequest { PlayerId = playerId }).ConfigureAwait(false));

        public async Task<BackendAnswer<BackendCombinedInfo>> GetCombinedInfo() =>
            Read<BackendCombinedInfo>(await Post(BackendPaths.Inventory, new { }).ConfigureAwait(false));

        public async Task<BackendAnswer<string>> ExecuteScript(string functionName, string parameterJson)
        {
            JsonElement parameter;
            // A null parameterJson is sent as JSON null, and text that is not JSON fails here
            // without a request. Clone gives an element that does not depend on its document's
            // lifetime.
            try { parameter = JsonDocument.Parse(parameterJson ?? "null").RootElement.Clone(); }
            catch (JsonException) { return BackendAnswer<string>.Failure(new BackendError("BadRequest", "parameter is not JSON")); }
            var answer = Read<ScriptResultMessage>(await Post(BackendPaths.Script, new ScriptRequest { FunctionName = functionName, FunctionParameter = parameter }).ConfigureAwait(false));
            if (!answer.Ok) return BackendAnswer<string>.Failure(answer.Error);
            // The result goes back as raw JSON, so a string result keeps its quotes; a null
            // FunctionResult is still a success, with null as its value.
            return BackendAnswer<string>.Success(answer.Result.FunctionResult?.GetRawText());
        }

        public async Task<BackendAnswer<bool>> UpdateStatistics(IReadOnlyList<BackendStatistic> statistics, string batchId)
        {
            // A null entry is not dropped but sent with no name and value 0; a null list stays
            // null.
            var answer = Read<StatisticsUpdateResultMessage>(await Post(BackendPaths.Statistics, new StatisticsUpdateRequest
            {
                Statistics = statistics?.Select(s => new StatisticMessage { Name = s?.Name, Value = s?.Value ?? 0 }).ToList(),
                BatchId = batchId,
            }).ConfigureAwait(false));
            // Ok says the request was answered, while the value is the server's Applied flag, so
            // Success(false) is possible and a caller must check both.
            return answer.Ok ? BackendAnswer<bool>.Success(answer.Result.Applied) : BackendAnswer<bool>.Failure(answer.Error);
        }

        public async Task<BackendAnswer<BackendLeaderboardResult>> GetLeaderboard(string statisticName, int startPosition, int maxResults) =>
            Read<BackendLeaderboardResult>(await Post(BackendPaths.Leaderboard, new LeaderboardRequest
            {
                StatisticName = statisticName, StartPosition = startPosition, MaxResultsCount = maxResults,
            }).ConfigureAwait(false));

        public async Task<BackendAnswer<BackendLeaderboardAroundPlayerResult>> GetLeaderboardAroundPlayer(string statisticName, int maxResults) =>
            Read<BackendLeaderboardAroundPlayerResult>(await Post(BackendPaths.LeaderboardAroundPlayer, new LeaderboardAroundPlayerRequest
            {
                StatisticName = statisticName, MaxResultsCount = maxResults,
            }).ConfigureAwait(false));

        public async Task<BackendAnswer<bool>> UpdateDisplayName(string displayName)
        {
            var raw = await Post(BackendPaths.DisplayName, new DisplayNameRequest { DisplayName = displayName }).ConfigureAwait(false);
            // Only the status counts: the body is not parsed, so any 2xx answer is a success.
            return raw.Ok ? BackendAnswer<bool>.Success(true) : BackendAnswer<bool>.Failure(raw.Error);
        }

        public async Task<BackendAnswer<bool>> UpdateAvatarUrl(string avatarUrl)
        {
            var raw = await Post(BackendPaths.AvatarUrl, new AvatarUrlRequest { ImageUrl = avatarUrl }).ConfigureAwait(false);
            return raw.Ok ? BackendAnswer<bool>.Success(true) : BackendAnswer<bool>.Failure(raw.Error);
        }

        /// <summary>A room token for the logged-in account (the hello of a room connection carries it); null when there is none.</summary>
        public async Task<string> GetRoomToken()
        {
            // _login starts as a completed task, so with no login begun this passes straight
            // through. After the wait the token is read again, because that login may have failed.
            if (_session.Token == null) await _login.ConfigureAwait(false);
            if (_session.Token == null) return null;
            var answer = Read<RoomTokenMessage>(await Post(RoomTokenMessage.Path, new { }).ConfigureAwait(false));
            // The reason for a failure is dropped: a refused request, an unreadable answer and an
            // empty token all give null.
            return answer.Ok && !string.IsNullOrEmpty(answer.Result.Token) ? answer.Result.Token : null;
        }

        public void Dispose() => _http.Dispose();
    }
}
