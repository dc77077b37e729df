/*
 * Lays children out in a row by answering false to IsVertical.
 */
using System.Numerics;

namespace Kavlo.Runtime.UI
{
    public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup { protected override bool IsVertical => false; }
}
