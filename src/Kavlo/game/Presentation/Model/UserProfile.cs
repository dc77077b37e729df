/*
 * Gathers a player's identity and results in one settable record. The total, multi, single and
 * triples counters are stored side by side and none is computed from another, so code that changes
 * one group must also bring the totals up to date. The same goes for the scores by period. IsMe is
 * the flag by which the rank animation finds the player's row in a leaderboard.
 */
namespace Kavlo.Presentation.Model
{
    /// <summary>A player as the screens show it: name, picture, country and statistics.</summary>
    public class UserProfile
    {
        public string ID { get; set; }
        public bool IsMe { get; set; }
        public string UserName { get; set; }
        public string AvatarUrl { get; set; }
        public int TotalGames { get; set; }
        public int TotalWins { get; set; }
        public int TotalLosses { get; set; }
        public int MultiBestScore { get; set; }
        public int MultiGames { get; set; }
        public int MultiWins { get; set; }
        public int MultiLosses { get; set; }
        public int SingleBestScore { get; set; }
        public int SingleGames { get; set; }
        public int SingleWins { get; set; }
        public int SingleLosses { get; set; }
        public int TriplesBestScore { get; set; }
        public int TriplesGames { get; set; }
        public int TriplesWins { get; set; }
        public int TriplesLosses { get; set; }
        public int Kavlo { get; set; }
        public int UpperSection { get; set; }
        public int Score { get; set; }
        public int ScoreMonthly { get; set; }
        public int ScoreWeekly { get; set; }
        public int ScoreDaily { get; set; }
        public int ScoreHourly { get; set; }
        public string Country { get; set; }
    }
}
