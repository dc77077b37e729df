/*
 * Corner of cell 0; GridLayoutGroup decodes the numeric values, so order matters.
 */
using System.Numerics;

namespace Kavlo.Runtime.UI
{
    public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
}
