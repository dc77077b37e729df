/*
 * Answers the game's backend calls from a BackendService in the same process. Each public call
 * goes through Run, which moves it to the thread pool, turns the session token into a player id
 * and hands that id to the call. LoginWithDevice is the one that needs no token and the one that
 * stores it in _session, so it has to succeed before the others can. Exceptions from the service
 * come back as failed answers, so callers check the answer rather than catch.
 */
using System.Text.Json;
using Kavlo.Backend;
using Kavlo.Backend.Wire;
using Kavlo.Core.Data.Remote.Model;
using Kavlo.Platform.Backend;

namespace Kavlo.Platform.Embedded.Backend
{
    /// <summary>
    /// The game backend served in-process. Calls run on the thread pool so no frame waits for the
    /// database; answers pass through the same JSON as the server's, so both clients read one format.
    /// </summary>
    public sealed class EmbeddedGameBackend : IGameBackend
    {
        readonly BackendService _service;
        readonly BackendSession _session = new BackendSession();

        public EmbeddedGameBackend(BackendService service) { _service = service; }

        public bool IsLoggedIn => _session.Token != null;

        /// <summary>
        /// Turns the service's message into the client's type by writing it as JSON and reading it
        /// back with the same options. The two types need no common base, but their JSON forms must
        /// agree.
        /// </summary>
        static T Reread<T>(object message) =>
            JsonSerializer.Deserialize<T>(JsonSerializer.SerializeToUtf8Bytes(message, BackendJson.Options), BackendJson.Options);

        /// <summary>
        /// The call receives the authenticated player's id, or null when needsSession is false.
        /// </summary>
        Task<BackendAnswer<T>> Run<T>(Func<string, T> call, bool needsSession = true) => Task.Run(() =>
        {
            // Read once, so the check, the authentication and a refusal all speak of the same
            // token even if a login replaces it meanwhile. Refused is given that token for the
            // same reason.
            var token = _session.Token;
            try
            {
                string player = null;
                if (needsSession)
                {
                    if (token == null) return BackendAnswer<T>.Failure(new BackendError(BackendErrors.NotAuthenticated, "not logged in", 401));
                    player = _service.Authenticate(token);
                }
                return BackendAnswer<T>.Success(call(player));
            }
            catch (BackendException e)
            {
                if (e.Code == BackendErrors.NotAuthenticated) _session.Refused(token);
                return BackendAnswer<T>.Failure(new BackendError(e.Code, e.Message, BackendErrors.HttpStatus(e.Code)));
            }
            catch (Exception e)
            {
                // A broken database file or a full disk: an error answer, never a crash.
                return BackendAnswer<T>.Failure(new BackendError(BackendErrors.StoreUnavailable, e.GetType().Name + ": " + e.Message, 503));
            }
        });

        public Task<BackendAnswer<BackendLoginResult>> LoginWithDevice(BackendDevice device, bool createAccount) => Run(_ =>
        {
            var result = _service.LoginWithDevice(new LoginRequest
            {
                DeviceId = device?.DeviceId,
                DeviceModel = device?.DeviceModel,
                OperatingSystem = device?.OperatingSystem,
                Country = device?.Country,
                CreateAccount = createAccount,
            });
            // Reached only when the service accepted the login; a login that throws leaves the
            // earlier token in place.
            _session.Set(result.SessionToken);
            return Reread<BackendLoginResult>(result);
        }, needsSession: false);

        public Task<BackendAnswer<BackendPlayerProfile>> GetPlayerProfile(string playerId) =>
            Run(me => Reread<BackendPlayerProfile>(_service.GetProfile(me, playerId)));

        public Task<BackendAnswer<BackendCombinedInfo>> GetCombinedInfo() =>
            Run(me => Reread<BackendCombinedInfo>(_service.GetCombinedInfo(me)));

        public Task<BackendAnswer<string>> ExecuteScript(string functionName, string parameterJson) => Run(me =>
        {
            JsonElement parameter;
            // A null parameter is sent as JSON null. Clone detaches the element from its document,
            // so it does not depend on the document's lifetime. Text that does not parse is
            // rethrown as a BackendException, which makes Run answer BadRequest instead of
            // StoreUnavailable.
            try { parameter = JsonDocument.Parse(parameterJson ?? "null").RootElement.Clone(); }
            catch (JsonException) { throw new BackendException(BackendErrors.BadRequest, "parameter is not JSON"); }
            var result = _service.ExecuteScript(me, new ScriptRequest { FunctionName = functionName, FunctionParameter = parameter });
            // The raw JSON is returned, not a decoded value: a result that is the text ok arrives
            // with its quotes. No result gives a successful answer holding null.
            return result.FunctionResult?.GetRawText();
        });

        /// <summary>
        /// The answer's value is the service's Applied flag, so a successful answer can still carry
        /// false. A null entry in the list is sent as a statistic with a null name and the value 0.
        /// </summary>
        public Task<BackendAnswer<bool>> UpdateStatistics(IReadOnlyList<BackendStatistic> statistics, string batchId) => Run(me =>
            _service.UpdateStatistics(me, new StatisticsUpdateRequest
            {
                Statistics = statistics?.Select(s => new StatisticMessage { Name = s?.Name, Value = s?.Value ?? 0 }).ToList(),
                BatchId = batchId,
            }).Applied);

        /// <summary>
        /// The player id is ignored, but a session is still required: without a token this answers
        /// 401 like the calls that use the id.
        /// </summary>
        public Task<BackendAnswer<BackendLeaderboardResult>> GetLeaderboard(string statisticName, int startPosition, int maxResults) =>
            Run(_ => Reread<BackendLeaderboardResult>(_service.GetLeaderboard(new LeaderboardRequest
            {
                StatisticName = statisticName, StartPosition = startPosition, MaxResultsCount = maxResults,
            })));

        public Task<BackendAnswer<BackendLeaderboardAroundPlayerResult>> GetLeaderboardAroundPlayer(string statisticName, int maxResults) =>
            Run(me => Reread<BackendLeaderboardAroundPlayerResult>(_service.GetLeaderboardAroundPlayer(me, new LeaderboardAroundPlayerRequest
            {
                StatisticName = statisticName, MaxResultsCount = maxResults,
            })));

        /// <summary>
        /// The value is true whenever the call succeeds; a name the service refuses by throwing
        /// comes back as a failed answer, not as false. UpdateAvatarUrl works the same way.
        /// </summary>
        public Task<BackendAnswer<bool>> UpdateDisplayName(string displayName) => Run(me =>
        {
            _service.UpdateDisplayName(me, new DisplayNameRequest { DisplayName = displayName });
            return true;
        });

        public Task<BackendAnswer<bool>> UpdateAvatarUrl(string avatarUrl) => Run(me =>
        {
            _service.UpdateAvatarUrl(me, new AvatarUrlRequest { ImageUrl = avatarUrl });
            return true;
        });
    }
}
