using System.Globalization;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Model;

namespace Kavlo.UI.View.Kavlo
{
    /// <summary>
    /// The rows under a finished score sheet: each column's upper bonus and total and, on weighted
    /// sheets, the total times the sheet's weight; then the sum of what the player scored.
    /// </summary>
    public class BoardTotalsView : Component
    {
        public const int UpperBonus = 35;

        public Text[] BonusValues = Array.Empty<Text>();
        public Text[] TotalValues = Array.Empty<Text>();
        public Text[] WeightedValues = Array.Empty<Text>();
        /// <summary>The weighted row's label and cells, shown only on weighted sheets.</summary>
        public Node[] WeightedRow = Array.Empty<Node>();
        public Text GrandTotal;

        /// <summary>The bonus and total of one column of a sheet state; null for an unused column.</summary>
        public static (int bonus, int total)? ColumnTotals(BoardColumnState column)
        {
            if (column?.CellStates == null || column.CellStates.Count == 0) return null;
            int bonus = column.BonusState != null && column.BonusState.IsCompleted ? UpperBonus : 0;
            int sum = bonus;
            foreach (var cell in column.CellStates) if (cell != null && cell.IsConfirmed && cell.Score > 0) sum += cell.Score;
            return (bonus, sum);
        }

        /// <summary>Fills the rows from the state the sheet shows; weighted: column i counts i + 1 times (Triples).</summary>
        public void SetState(BoardState state, bool weighted, string grandTotalLabel)
        {
            int grand = 0;
            for (int i = 0; i < 3; i++)
            {
                var totals = state?.ColumnStates != null && i < state.ColumnStates.Length ? ColumnTotals(state.ColumnStates[i]) : null;
                Put(BonusValues, i, totals?.bonus);
                Put(TotalValues, i, totals?.total);
                int? w = totals == null ? null : totals.Value.total * (i + 1);
                Put(WeightedValues, i, w, "×" + (i + 1) + " = ");
                grand += weighted ? w ?? 0 : i == 0 ? totals?.total ?? 0 : 0;
            }
            foreach (var n in WeightedRow) if (n.Alive()) n.SetActive(weighted);
            if (GrandTotal.Alive()) GrandTotal.Value = grandTotalLabel + ": " + grand.ToString(CultureInfo.InvariantCulture);
        }

        static void Put(Text[] texts, int i, int? value, string prefix = "")
        {
            if (texts == null || i >= texts.Length || !texts[i].Alive()) return;
            texts[i].Value = value == null ? "" : prefix + value.Value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
