/*
 * Draws a BoardState on the score sheet and turns taps into a single selection. SetState hands
 * each column its own state, and the column finds the cell for each score through a table keyed by
 * combination. A tap travels from the cell to its column and on to the view, which clears the old
 * selection in all columns, marks the new cell and tells OnSelectedCellChanged. The selection has
 * no field of its own: it is read back from the cells' states. Clicks reach the view only after
 * Start has wired the columns.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Model;

namespace Kavlo.UI.View.Kavlo
{
    /// <summary>
    /// The score sheet: up to three columns of thirteen boxes and a bonus cell. It draws the
    /// board states it is given and lets the player select one free cell across all columns.
    /// </summary>
    public class BoardView : EnvironmentView
    {
        /// <summary>One column of the sheet.</summary>
        [Serializable]
        public class BoardColumn
        {
            public BonusCellView BonusCell;
            public BoardColumnDescriptionView[] ColumnDescriptions = Array.Empty<BoardColumnDescriptionView>();
            public BoardCellView[] CombinationCells = Array.Empty<BoardCellView>();
            public bool IsVisible = true;
            public bool IsPlayable;
            public int Index;
            /// <summary>
            /// Built from CombinationCells on first need and then kept, so cells put into the array
            /// later are not found through it.
            /// </summary>
            [NonSerialized] public Dictionary<CombinationVariant, BoardCellView> CombinationTable;
            [NonSerialized] public Action<BoardColumn, BoardCellView> OnClick;

            /// <summary>
            /// Points each live cell's click at this column; the column's own OnClick is set by the
            /// view just after.
            /// </summary>
            public void Initialize()
            {
                BuildCombinationTable();
                foreach (var c in CombinationCells) if (c.Alive()) c.OnClick = OnCombinationCellClick;
            }

            public void BuildCombinationTable()
            {
                if (CombinationTable != null) return;
                CombinationTable = new Dictionary<CombinationVariant, BoardCellView>();
                foreach (var c in CombinationCells)
                {
                    if (!c.Alive()) continue;
                    // A combination may have one cell per column; without this check the later
                    // cell would silently replace the earlier one and the earlier would never be
                    // drawn.
                    if (CombinationTable.ContainsKey(c.CombinationTarget))
                        throw new InvalidOperationException("two cells of one column show " + c.CombinationTarget);
                    CombinationTable[c.CombinationTarget] = c;
                }
            }

            /// <summary>
            /// Copies one column state into headers, boxes and bonus cell. A hidden column or a
            /// null state changes nothing on screen, so a column made visible later shows its old
            /// values until the next call.
            /// </summary>
            public void SetValues(BoardColumnState state)
            {
                BuildCombinationTable();
                if (!IsVisible || state == null) return;
                foreach (var d in ColumnDescriptions)
                {
                    if (!d.Alive()) continue;
                    d.SetColumnName(state.ColumnName);
                    d.SetHightlighted(state.IsActiveColumn);
                }
                if (state.CellStates != null)
                {
                    foreach (var cs in state.CellStates)
                    {
                        if (cs == null) continue;
                        // A state that names a combination with no cell is an error, not a score
                        // to skip; cells the state leaves out keep what they show.
                        if (!CombinationTable.TryGetValue(cs.Combination, out var cell))
                            throw new InvalidOperationException("the column has no cell for " + cs.Combination);
                        // Each listed cell becomes Confirmed or Normal, so a selection on it does
                        // not outlive a new state.
                        cell.SetState(cs.IsConfirmed ? BoardCellView.CellState.Confirmed : BoardCellView.CellState.Normal);
                        // A negative score stands for an empty box: -1 gives no text, while 0 is a
                        // real score and prints "0".
                        cell.SetValue(cs.Score < 0 ? "" : cs.Score.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    }
                }
                if (BonusCell.Alive() && state.BonusState != null)
                {
                    BonusCell.SetState(state.BonusState.IsCompleted ? BonusCellView.CellState.Completed : BonusCellView.CellState.Normal);
                    BonusCell.SetProgress(state.BonusState.Progress);
                    BonusCell.SetCurrrentValue(state.BonusState.CurrentScore);
                }
            }

            public void SetVisible(bool visible)
            {
                if (IsVisible == visible) return;
                IsVisible = visible;
                if (BonusCell.Alive()) BonusCell.Node.SetActive(visible);
                foreach (var d in ColumnDescriptions) if (d.Alive()) d.Node.SetActive(visible);
                foreach (var c in CombinationCells) if (c.Alive()) c.Node.SetActive(visible);
            }

            /// <summary>
            /// Has no early return for an equal value, so the flag is passed to the live cells on
            /// each call.
            /// </summary>
            public void SetPlayable(bool playable)
            {
                IsPlayable = playable;
                foreach (var c in CombinationCells) if (c.Alive()) c.SetPlayable(playable);
            }

            /// <summary>
            /// Touches Selected cells only; Confirmed ones must keep their state.
            /// </summary>
            public void ResetSelectedCell()
            {
                foreach (var c in CombinationCells)
                    if (c.Alive() && c.State == BoardCellView.CellState.Selected) c.SetState(BoardCellView.CellState.Normal);
            }

            /// <summary>
            /// Searches the cells on each read, so the answer follows SetState and clicks with
            /// nothing to keep in step; null when no cell is selected.
            /// </summary>
            public BoardCellView SelectedCell
            {
                get
                {
                    foreach (var c in CombinationCells) if (c.Alive() && c.State == BoardCellView.CellState.Selected) return c;
                    return null;
                }
            }

            /// <summary>
            /// Adds the column to the event, since a cell reports only itself.
            /// </summary>
            public void OnCombinationCellClick(BoardCellView cell) => OnClick?.Invoke(this, cell);
        }

        public BoardColumn[] Columns = Array.Empty<BoardColumn>();
        public Graphic[] SectionDividers;
        public Graphic Background;
        [NonSerialized] public BoardState Data;
        [NonSerialized] public Action<BoardView, BoardColumn, BoardCellView> OnSelectedCellChanged;
        [NonSerialized] bool _initialized;

        protected override void Start() => EnsureInitialized();

        /// <summary>
        /// The flag makes the wiring run once. Index is the position in Columns, the same position
        /// SetState uses to match ColumnStates.
        /// </summary>
        void EnsureInitialized()
        {
            if (_initialized) return;
            _initialized = true;
            for (int i = 0; i < Columns.Length; i++)
            {
                Columns[i].Index = i;
                Columns[i].Initialize();
                Columns[i].OnClick = OnColumnCellClick;
            }
        }

        public void Invalidate()
        {
            foreach (var c in Columns)
            {
                c.SetVisible(c.IsVisible);
                c.SetPlayable(c.IsPlayable);
            }
        }

        /// <summary>
        /// Gives the first selected cell in column order, or a pair of nulls, which listeners
        /// receive as "nothing selected".
        /// </summary>
        public (BoardColumn column, BoardCellView cell) SelectedCell
        {
            get
            {
                foreach (var c in Columns)
                {
                    var cell = c.SelectedCell;
                    if (cell != null) return (c, cell);
                }
                return (null, null);
            }
        }

        /// <summary>
        /// Pairs columns with states by index and stops at the shorter array: three columns and two
        /// states leave the third as it was. Listeners are called at the end even if the selection
        /// did not change, because drawing the values may have cleared it.
        /// </summary>
        public void SetState(BoardState state)
        {
            Data = state;
            if (state?.ColumnStates != null)
                for (int i = 0; i < Columns.Length && i < state.ColumnStates.Length; i++) Columns[i].SetValues(state.ColumnStates[i]);
            var (column, cell) = SelectedCell;
            OnSelectedCellChanged?.Invoke(this, column, cell);
        }

        /// <summary>
        /// Builds the table if needed, so it also works before Start. An index outside Columns or a
        /// combination without a cell throws.
        /// </summary>
        public BoardCellView GetCombinationCell(int columnIndex, CombinationVariant combination)
        {
            var column = Columns[columnIndex];
            column.BuildCombinationTable();
            return column.CombinationTable[combination];
        }

        void OnColumnCellClick(BoardColumn column, BoardCellView cell)
        {
            // Only a free cell can be picked; a tap on the selected cell does not unselect it, and
            // a confirmed one ignores the tap.
            if (cell.State != BoardCellView.CellState.Normal) return;
            // Clearing comes before marking: this keeps one selection across the sheet, and the
            // other order would wipe the new one too.
            foreach (var c in Columns) c.ResetSelectedCell();
            cell.SetState(BoardCellView.CellState.Selected);
            OnSelectedCellChanged?.Invoke(this, column, cell);
        }

        protected override void OnApplicationStlyeChanged(ApplicationStyle style)
        {
            var b = style?.Board;
            if (b == null) return;
            if (Background.Alive()) Background.Color = b.BackgroundColor;
            // Dividers take the style's hue but keep their own alpha.
            if (SectionDividers != null)
                foreach (var d in SectionDividers) if (d.Alive()) d.Color = b.SectionDividerColor.WithAlpha(d.Color.A);
        }
    }
}
