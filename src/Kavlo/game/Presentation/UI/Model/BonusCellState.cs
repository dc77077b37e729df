namespace Kavlo.UI.Model
{
    /// <summary>The upper-section bonus cell: the sum so far and its share of 63.</summary>
    public class BonusCellState
    {
        public bool IsCompleted { get; set; }
        public int CurrentScore { get; set; }
        public float Progress { get; set; }
    }
}
