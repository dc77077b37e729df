/*
 * Adds nothing to EnvironmentView except a component type of its own.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    public class BlockTavlorinIconView : EnvironmentView { }
}
