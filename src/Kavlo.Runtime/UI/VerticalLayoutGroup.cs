/*
 * Lays children out vertically by answering true to the base class's IsVertical.
 */
using System.Numerics;

namespace Kavlo.Runtime.UI
{
    public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup { protected override bool IsVertical => true; }
}
