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
}
