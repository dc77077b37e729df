/*
 * Shows or hides the chat button through a pair of animations and recolours it from the style,
 * passing on the inner button's click event as its own.
 */
using System.Collections;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;

using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>The button that opens the chat panel.</summary>
    public class ChatPannelButton : EnvironmentView
    {
        public Image Background;
        public Image Icon;
        public Button SelfButton;
        public AbstractAnimation EnterAnimation;
        public AbstractAnimation ExitAnimation;
        public bool IsVisisble;

        /// <summary>
        /// Reads SelfButton directly, so that field must be assigned before anyone subscribes.
        /// </summary>
        public UIEvent OnClick => SelfButton.OnClick;

        /// <summary>
        /// Takes the starting flag from the scene: an active node with an inactive animation target
        /// counts as hidden, and without a target the node alone decides. A wrong start would make
        /// the first SetVisible return early.
        /// </summary>
        protected override void OnAwake() => IsVisisble = Node.ActiveSelf && (!EnterAnimationTarget.Alive() || EnterAnimationTarget.ActiveSelf);

        /// <summary>The object the animations show and hide (the content under the button's node).</summary>
        public Node EnterAnimationTarget;

        public void SetVisible(bool visible)
        {
            if (IsVisisble == visible) return;
            IsVisisble = visible;
            TwoLook.Switch(visible, EnterAnimation, ExitAnimation);
        }

        protected override void OnApplicationStlyeChanged(ApplicationStyle style)
        {
            var c = style?.ChatButton;
            if (c == null) return;
            if (Background.Alive()) Background.Color = c.BackgroundColor;
            if (Icon.Alive()) Icon.Color = c.IconColor;
        }
    }
}
