/*
 * Tells GridLayoutGroup whether columns, rows or neither has a fixed count.
 */
using System.Numerics;

namespace Kavlo.Runtime.UI
{
    public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
}
