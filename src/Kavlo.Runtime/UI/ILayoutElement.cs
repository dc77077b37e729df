/*
 * Reports a component's wished sizes to layout code; values may be prepared in the calculate
 * methods or, as Image does, worked out when read.
 */
using System.Numerics;

namespace Kavlo.Runtime.UI
{
    /// <summary>Supplies min, preferred and flexible sizes (negative: no opinion).</summary>
    public interface ILayoutElement
    {
        void CalculateLayoutInputHorizontal();
        void CalculateLayoutInputVertical();
        float MinWidth { get; }
        float PreferredWidth { get; }
        float FlexibleWidth { get; }
        float MinHeight { get; }
        float PreferredHeight { get; }
        float FlexibleHeight { get; }
        int LayoutPriority { get; }
    }
}
