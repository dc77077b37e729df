namespace Kavlo.Presentation.Model
{
    /// <summary>A leaderboard in rank order, with the player's row and its two neighbours.</summary>
    public class LeaderboardData
    {
        public LeaderboardType ID { get; set; }
        public DateTime ResetTime { get; set; }
        public List<LeaderboardUser> Users { get; set; }
        public LeaderboardUserNearbyPlayers NearbyPlayers { get; set; }
    }

    /// <summary>One row; Position counts from 1.</summary>
    public class LeaderboardUser
    {
        public UserProfile User { get; set; }
        public int Position { get; set; }
        public int Score { get; set; }
    }

    /// <summary>The player's row (Main), the row above (Right) and the row below (Left); each may be null.</summary>
    public class LeaderboardUserNearbyPlayers
    {
        public LeaderboardUser Main { get; set; }
        public LeaderboardUser Left { get; set; }
        public LeaderboardUser Right { get; set; }
    }
}
