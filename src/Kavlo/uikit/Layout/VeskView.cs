/*
 * Declares a component type that adds nothing to Component.
 */
using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.UIKit
{
    public class VeskView : Component { }
}
