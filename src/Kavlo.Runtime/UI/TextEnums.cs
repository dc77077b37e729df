/*
 * Alignment, overflow and style choices that Text reads.
 */
using System.Numerics;
using System.Text;

namespace Kavlo.Runtime.UI
{
    /// <summary>
    /// Keep the order: Text computes column and row from these numbers.
    /// </summary>
    public enum TextAnchor { UpperLeft = 0, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

    public enum HorizontalWrapMode { Wrap, Overflow }

    public enum VerticalWrapMode { Truncate, Overflow }

    public enum FontStyle { Normal, Bold }
}
