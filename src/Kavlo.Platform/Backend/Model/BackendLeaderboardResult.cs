/*
 * Carries GetLeaderboard's rows and a reset time that may be null.
 */
namespace Kavlo.Core.Data.Remote.Model
{
    public class BackendLeaderboardResult
    {
        public List<BackendLeaderboardEntry> Leaderboard;
        public DateTime? NextReset;
    }
}
