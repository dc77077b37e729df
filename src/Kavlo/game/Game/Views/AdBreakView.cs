/*
 * Shows or hides the ad break by handing its content node and both animations to PanelVisibility;
 * isVisible reads the node's active flag, so Content must be assigned first.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Vesk.UIKit
{
    /// <summary>Shell of the advertisement break.</summary>
    public class AdBreakView : Component
    {
        public Node Content;
        public AnimationGroup EnterAnimation;
        public AnimationGroup ExitAnimation;

        public bool isVisible => Content.ActiveSelf;

        public void SetVisible(bool visible) => PanelVisibility.Set(Content, EnterAnimation, ExitAnimation, visible);
    }
}
