/*
 * Holds what one score-sheet column draws; the constructor fills in an empty cell list and a
 * default bonus cell.
 */
namespace Kavlo.UI.Model
{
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
}
