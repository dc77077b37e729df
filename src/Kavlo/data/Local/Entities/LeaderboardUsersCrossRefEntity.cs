/*
 * Ties a user to a leaderboard with a score and position; InsertArgs must keep the order the
 * insert statement expects.
 */
using Kavlo.Core.DB;

namespace Kavlo.Core.Data.Local.Entities
{
    public class LeaderboardUsersCrossRefEntity
    {
        public string UserID { get; set; }
        public string LeaderboardID { get; set; }
        public int Score { get; set; }
        public int Position { get; set; }

        public object[] InsertArgs => new object[] { UserID, LeaderboardID, Score, Position };
    }
}
