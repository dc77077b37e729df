using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.UIKit
{
    /// <summary>A grid whose cells fill its width: n equal columns, cells as tall as wide.</summary>
    public class AutoCellSizeGridLayout : GridLayoutGroup
    {
        protected override void OnEnable() => Rebuild();

        public void Rebuild()
        {
            if (Constraint == GridConstraint.Flexible) return;
            ConstraintCount = Math.Max(1, ConstraintCount);
            CellSize = GridLayoutGroup.CellSizeForColumns(RectTransform.RectSize.X, ConstraintCount, Padding, Spacing);
        }
    }
}
