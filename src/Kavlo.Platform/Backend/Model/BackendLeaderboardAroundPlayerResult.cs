/*
 * Carries the rows answered by GetLeaderboardAroundPlayer, without a reset time.
 */
namespace Kavlo.Core.Data.Remote.Model
{
    public class BackendLeaderboardAroundPlayerResult
    {
        public List<BackendLeaderboardEntry> Leaderboard;
    }
}
