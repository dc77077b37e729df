namespace Kavlo.UI.Model
{
    /// <summary>What a score sheet draws: always three columns, unused ones left empty.</summary>
    public class BoardState
    {
        public BoardColumnState[] ColumnStates { get; set; }

        public BoardState()
        {
            ColumnStates = new[] { new BoardColumnState(), new BoardColumnState(), new BoardColumnState() };
        }
    }

    public class BoardColumnState
    {
        public List<BoardCellState> CellStates { get; set; }
        public BonusCellState BonusState { get; set; }
        public string ColumnName { get; set; }
        public bool IsActiveColumn { get; set; }

        public BoardColumnState()
        {
            CellStates = new List<BoardCellState>();
            BonusState = new BonusCellState();
        }
    }

    /// <summary>One box; a Score of -1 shows nothing.</summary>
    public class BoardCellState
    {
        public CombinationVariant Combination { get; set; }
        public int Score { get; set; }
        public bool IsConfirmed { get; set; }
    }

    /// <summary>The upper-section bonus cell: the sum so far and its share of 63.</summary>
    public class BonusCellState
    {
        public bool IsCompleted { get; set; }
        public int CurrentScore { get; set; }
        public float Progress { get; set; }
    }
}
