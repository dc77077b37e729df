namespace Kavlo.UI.Model
{
    /// <summary>One box; a Score of -1 shows nothing.</summary>
    public class BoardCellState
    {
        public CombinationVariant Combination { get; set; }
        public int Score { get; set; }
        public bool IsConfirmed { get; set; }
    }
}
