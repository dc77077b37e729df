namespace Kavlo.Presentation.Model
{
    /// <summary>The player's row (Main), the row above (Right) and the row below (Left); each may be null.</summary>
    public class LeaderboardUserNearbyPlayers
    {
        public LeaderboardUser Main { get; set; }
        public LeaderboardUser Left { get; set; }
        public LeaderboardUser Right { get; set; }
    }
}
