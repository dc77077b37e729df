/*
 * Describes one leaderboard row, shared by the plain and around-player results.
 */
namespace Kavlo.Core.Data.Remote.Model
{
    public class BackendLeaderboardEntry
    {
        public string PlayerId;
        public string DisplayName;
        public int Position;
        public int StatValue;
        public BackendPlayerProfile Profile;
    }
}
