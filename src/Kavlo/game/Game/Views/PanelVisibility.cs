using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Vesk.UIKit
{
    static class PanelVisibility
    {
        // The groups switch the content themselves; a request that matches the state does nothing.
        public static void Set(Node content, AnimationGroup enter, AnimationGroup exit, bool visible)
        {
            bool shown = content.ActiveSelf;
            if (shown && !visible) { if (exit.Alive()) exit.Play(); }
            else if (!shown && visible) { if (enter.Alive()) enter.Play(); }
        }
    }
}
