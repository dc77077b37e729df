using Kavlo.Core.Data.Remote.Model;

namespace Kavlo.Platform.Backend
{
    /// <summary>
    /// The game-backend service as the connector sees it. Every call answers once, on any thread,
    /// with a result or an error; callers on the main thread poll the task once per frame. The
    /// service keeps the login (a session) itself.
    /// </summary>
    public interface IGameBackend
    {
        /// <summary>True while the client holds a session.</summary>
        bool IsLoggedIn { get; }

        Task<BackendAnswer<BackendLoginResult>> LoginWithDevice(BackendDevice device, bool createAccount);
        /// <summary>A player's profile; null id: the logged-in player's.</summary>
        Task<BackendAnswer<BackendPlayerProfile>> GetPlayerProfile(string playerId);
        Task<BackendAnswer<BackendCombinedInfo>> GetCombinedInfo();
        /// <summary>Runs a server script with a JSON parameter object; the result is the script's JSON, or null.</summary>
        Task<BackendAnswer<string>> ExecuteScript(string functionName, string parameterJson);
        /// <summary>True when applied; false when the batch had been applied before.</summary>
        Task<BackendAnswer<bool>> UpdateStatistics(IReadOnlyList<BackendStatistic> statistics, string batchId);
        Task<BackendAnswer<BackendLeaderboardResult>> GetLeaderboard(string statisticName, int startPosition, int maxResults);
        Task<BackendAnswer<BackendLeaderboardAroundPlayerResult>> GetLeaderboardAroundPlayer(string statisticName, int maxResults);
        Task<BackendAnswer<bool>> UpdateDisplayName(string displayName);
        Task<BackendAnswer<bool>> UpdateAvatarUrl(string avatarUrl);
    }
}
