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
}
