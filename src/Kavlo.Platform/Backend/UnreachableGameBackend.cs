/*
 * Stands in for a game backend when none is configured, so callers need no null check and take
 * their ordinary error path. Each call ignores its arguments and returns the failure built by No,
 * without any network access or stored state.
 */
using Kavlo.Core.Data.Remote.Model;

namespace Kavlo.Platform.Backend
{
    /// <summary>No backend configured: every call answers at once that the service cannot be reached.</summary>
    public sealed class UnreachableGameBackend : IGameBackend
    {
        public bool IsLoggedIn => false;

        /// <summary>
        /// The task is already completed, so a caller polling once per frame sees the answer at its
        /// first look. Error is set and Result stays at its default, with HttpStatus 0 because no
        /// server answered.
        /// </summary>
        static Task<BackendAnswer<T>> No<T>() =>
            Task.FromResult(BackendAnswer<T>.Failure(new BackendError(BackendError.Unreachable, "no backend configured")));

        public Task<BackendAnswer<BackendLoginResult>> LoginWithDevice(BackendDevice device, bool createAccount) => No<BackendLoginResult>();
        public Task<BackendAnswer<BackendPlayerProfile>> GetPlayerProfile(string playerId) => No<BackendPlayerProfile>();
        public Task<BackendAnswer<BackendCombinedInfo>> GetCombinedInfo() => No<BackendCombinedInfo>();
        public Task<BackendAnswer<string>> ExecuteScript(string functionName, string parameterJson) => No<string>();
        /// <summary>
        /// Result is false here as it is for a batch applied before; only Ok tells the two apart.
        /// </summary>
        public Task<BackendAnswer<bool>> UpdateStatistics(IReadOnlyList<BackendStatistic> statistics, string batchId) => No<bool>();
        public Task<BackendAnswer<BackendLeaderboardResult>> GetLeaderboard(string statisticName, int startPosition, int maxResults) => No<BackendLeaderboardResult>();
        public Task<BackendAnswer<BackendLeaderboardAroundPlayerResult>> GetLeaderboardAroundPlayer(string statisticName, int maxResults) => No<BackendLeaderboardAroundPlayerResult>();
        public Task<BackendAnswer<bool>> UpdateDisplayName(string displayName) => No<bool>();
        public Task<BackendAnswer<bool>> UpdateAvatarUrl(string avatarUrl) => No<bool>();
    }
}
