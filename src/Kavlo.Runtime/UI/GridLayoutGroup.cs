/*
 * Arranges children in a grid of equal cells, numbered from a chosen corner along a chosen axis.
 * The two calculate methods turn the child count and constraint into size requests, and the two
 * set methods then apply the layout through SetCellsAlongAxis. Horizontal work has to come first:
 * a flexible grid reads its current width to work out its rows, and positions are written only in
 * the vertical pass. Property setters call Dirty after storing the value.
 */
using System.Numerics;

namespace Kavlo.Runtime.UI
{
    /// <summary>Cells of one size in rows and columns.</summary>
    public class GridLayoutGroup : LayoutGroup
    {
        Vector2 _cellSize = new Vector2(100, 100), _spacing;
        GridConstraint _constraint;
        int _constraintCount = 2;
        GridCorner _startCorner;
        GridAxis _startAxis;

        public Vector2 CellSize { get => _cellSize; set { _cellSize = value; Dirty(); } }
        public Vector2 Spacing { get => _spacing; set { _spacing = value; Dirty(); } }
        public GridConstraint Constraint { get => _constraint; set { _constraint = value; Dirty(); } }
        /// <summary>
        /// At least 1, because the row and column calculations divide by it.
        /// </summary>
        public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); Dirty(); } }
        public GridCorner StartCorner { get => _startCorner; set { _startCorner = value; Dirty(); } }
        public GridAxis StartAxis { get => _startAxis; set { _startAxis = value; Dirty(); } }

        /// <summary>Cell size for n columns filling the width (height from the width too), rounded half to even.</summary>
        public static Vector2 CellSizeForColumns(float width, int n, RectOffset padding, Vector2 spacing)
        {
            // Both gaps and padding come off before dividing: width 320, n 3, left and right
            // padding 10 and spacing 10 give (320 - 20 - 20) / 3 = 93.33, rounded to 93. A result
            // of 92.5 becomes 92.
            n = Math.Max(1, n);
            float w = (width - padding.Left - padding.Right - spacing.X * (n - 1)) / n;
            float h = (width - padding.Top - padding.Bottom - spacing.Y * (n - 1)) / n;
            return new Vector2(MathF.Round(w, MidpointRounding.ToEven), MathF.Round(h, MidpointRounding.ToEven));
        }

        public override void CalculateLayoutInputHorizontal()
        {
            base.CalculateLayoutInputHorizontal();
            int minCols, prefCols;
            // Fixed rows need the child count divided by rows, rounded up: 7 children in 3 rows
            // take 3 columns. The 0.001 keeps float error from pushing an exact quotient up to
            // another column. A flexible grid accepts one column but prefers a roughly square
            // shape, so 10 children ask for 4.
            if (_constraint == GridConstraint.FixedColumnCount) minCols = prefCols = _constraintCount;
            else if (_constraint == GridConstraint.FixedRowCount) minCols = prefCols = (int)MathF.Ceiling(RectChildren.Count / (float)_constraintCount - 0.001f);
            else { minCols = 1; prefCols = (int)MathF.Ceiling(MathF.Sqrt(RectChildren.Count)); }
            // Each cell is counted with a gap and one gap is taken back: 3 cells of 100 with
            // spacing 10 give 330 - 10 = 320 plus padding. The -1 means no opinion on flexible
            // size.
            SetLayoutInputForAxis(
                Padding.Horizontal + (_cellSize.X + _spacing.X) * minCols - _spacing.X,
                Padding.Horizontal + (_cellSize.X + _spacing.X) * prefCols - _spacing.X, -1, 0);
        }

        public override void CalculateLayoutInputVertical()
        {
            int minRows;
            if (_constraint == GridConstraint.FixedColumnCount) minRows = (int)MathF.Ceiling(RectChildren.Count / (float)_constraintCount - 0.001f);
            else if (_constraint == GridConstraint.FixedRowCount) minRows = _constraintCount;
            else
            {
                // Row count depends on the width the rectangle has now, so the width must be
                // settled before this runs.
                float width = RectTransform.RectSize.X;
                // One spacing is added because the last column needs no gap after it: width 320
                // without padding, cells of 100 and spacing 10 give 330 / 110 = 3 columns. The
                // 0.001 keeps an exact fit from losing a column to rounding.
                int cellCountX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                minRows = (int)MathF.Ceiling(RectChildren.Count / (float)cellCountX);
            }
            float minSpace = Padding.Vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
            SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
        }

        public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);
        public override void SetLayoutVertical() => SetCellsAlongAxis(1);

        void SetCellsAlongAxis(int axis)
        {
            int count = RectChildren.Count;
            if (axis == 0)
            {
                // Sizes first; positions are set in the vertical pass.
                for (int i = 0; i < count; i++)
                {
                    var r = RectChildren[i];
                    if (r.AnchorMin != new Vector2(0, 1)) r.AnchorMin = new Vector2(0, 1);
                    if (r.AnchorMax != new Vector2(0, 1)) r.AnchorMax = new Vector2(0, 1);
                    if (r.SizeDelta != _cellSize) r.SizeDelta = _cellSize;
                }
                return;
            }
            var size = RectTransform.RectSize;
            int cellCountX, cellCountY;
            if (_constraint == GridConstraint.FixedColumnCount)
            {
                cellCountX = _constraintCount;
                // Integer division rounded up: 7 children in 3 columns give 2 full rows plus 1. A
                // count that fits in one row gives 1.
                cellCountY = count > cellCountX ? count / cellCountX + (count % cellCountX > 0 ? 1 : 0) : 1;
            }
            else if (_constraint == GridConstraint.FixedRowCount)
            {
                cellCountY = _constraintCount;
                cellCountX = count > cellCountY ? count / cellCountY + (count % cellCountY > 0 ? 1 : 0) : 1;
            }
            else
            {
                // A cell step of zero or less cannot be divided by, so the count becomes unlimited
                // here and the child count bounds it below.
                cellCountX = _cellSize.X + _spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                cellCountY = _cellSize.Y + _spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
            }
            // Splits the enum value into right (value % 2) and lower (value / 2) flags: LowerRight
            // is 3 and sets both.
            int cornerX = (int)_startCorner % 2, cornerY = (int)_startCorner / 2;
            int cellsPrimary, actualX, actualY;
            if (_startAxis == GridAxis.Horizontal)
            {
                // Children fill cellsPrimary cells before starting a new line, while actualX and
                // actualY describe the part of the grid in use, which is what gets aligned and
                // mirrored.
                cellsPrimary = cellCountX;
                actualX = ClampLoose(cellCountX, 1, count);
                actualY = ClampLoose(cellCountY, 1, (int)MathF.Ceiling(count / (float)cellsPrimary));
            }
            else
            {
                cellsPrimary = cellCountY;
                actualY = ClampLoose(cellCountY, 1, count);
                actualX = ClampLoose(cellCountX, 1, (int)MathF.Ceiling(count / (float)cellsPrimary));
            }
            // Extent of the used cells without padding: 3 columns of 100 with spacing 10 need 300
            // + 20 = 320.
            var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
            var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
            for (int i = 0; i < count; i++)
            {
                int px, py;
                if (_startAxis == GridAxis.Horizontal) { px = i % cellsPrimary; py = i / cellsPrimary; }
                else { px = i / cellsPrimary; py = i % cellsPrimary; }
                // Mirrors within the used cells, so with 3 columns in use column 0 becomes 2.
                if (cornerX == 1) px = actualX - 1 - px;
                if (cornerY == 1) py = actualY - 1 - py;
                SetChildAlongAxis(RectChildren[i], 0, start.X + (_cellSize.X + _spacing.X) * px, _cellSize.X);
                SetChildAlongAxis(RectChildren[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * py, _cellSize.Y);
            }
        }
    }
}
