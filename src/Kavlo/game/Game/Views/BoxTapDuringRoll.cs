using Kavlo.Runtime;

namespace Kavlo.UI.View.Kavlo
{
    /// <summary>
    /// A score box tapped while one's own dice spin. The board's new values when they stop reset every
    /// free box, which would clear the tap; the last box tapped is kept and, once the values show,
    /// tapped again through its ordinary path, as if the player had tapped it then.
    /// </summary>
    public sealed class BoxTapDuringRoll
    {
        bool _rolling;
        BoardCellView _cell;

        /// <summary>One's own dice spin: started and not yet ended.</summary>
        public bool Rolling => _rolling;

        /// <summary>One's own dice start to spin: a box selected from now on is kept.</summary>
        public void RollStarted()
        {
            _rolling = true;
            _cell = null;
        }

        /// <summary>The board's selection changed; null when it was cleared.</summary>
        public void Selected(BoardCellView cell)
        {
            if (_rolling && cell != null) _cell = cell;
        }

        /// <summary>The dice have stopped: the board shows its new values, then the kept box is selected again.</summary>
        public void RollEnded(Action showNewValues)
        {
            _rolling = false;
            showNewValues?.Invoke();
            var cell = _cell;
            _cell = null;
            if (cell.Alive() && cell.IsPlayable && cell.State == BoardCellView.CellState.Normal) cell.OnClick?.Invoke(cell);
        }
    }
}
