namespace Kavlo.UI.Model
{
    /// <summary>One round's figures of both players, as a round-result view shows them.</summary>
    public class RoundResultViewData
    {
        public bool IsWon { get; set; }
        public int Round { get; set; }
        public int MainPlayerRoundScore { get; set; }
        public int MainPlayerTotalScore { get; set; }
        public int MainPlayerOnHandScore { get; set; }
        public int OpponentPlayerRoundScore { get; set; }
        public int OpponentPlayerTotalScore { get; set; }
        public int OppponentPlayerOnHandScore { get; set; }
    }
}
