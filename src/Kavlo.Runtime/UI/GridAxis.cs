/*
 * Picks whether GridLayoutGroup numbers its cells along rows or columns first.
 */
using System.Numerics;

namespace Kavlo.Runtime.UI
{
    public enum GridAxis { Horizontal, Vertical }
}
