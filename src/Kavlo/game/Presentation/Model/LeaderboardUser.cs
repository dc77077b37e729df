namespace Kavlo.Presentation.Model
{
    /// <summary>One row; Position counts from 1.</summary>
    public class LeaderboardUser
    {
        public UserProfile User { get; set; }
        public int Position { get; set; }
        public int Score { get; set; }
    }
}
