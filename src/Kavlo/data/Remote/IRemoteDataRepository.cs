/*
 * Declares the backend calls for profiles, achievements, statistics and leaderboards. An
 * enumerator can't return a result to its caller directly, so the reading operations hand theirs
 * to a callback, and an operation's body advances only while something steps its enumerator.
 */
using System.Collections;
using Kavlo.Core.Data.Remote.Model;

namespace Kavlo.Core.Data.Remote
{
    /// <summary>The remote half of the data repository. Every operation but the id is a frame task.</summary>
    public interface IRemoteDataRepository
    {
        string GetRemoteUserID();
        IEnumerator Initialize();
        IEnumerator GetPlayerProfile(string userId, Action<BackendPlayerProfile> callback);
        IEnumerator GetPlayerAchievements(string userId, Action<string, List<BackendInventoryItem>> callback);
        IEnumerator AppendPlayerStatistics(Dictionary<string, int> stats);
        IEnumerator SetPlayerName(string name);
        IEnumerator SetPlayerAvatar(string url);
        IEnumerator GetLeaderboard(string name, Action<BackendLeaderboardResult> callback);
        IEnumerator GetLeaderboardAroundPlayer(string name, Action<BackendLeaderboardAroundPlayerResult> callback);
    }
}
