/*
 * Shows and hides the end-of-game content through PanelVisibility, and passes animation and sound
 * events on to one listener each; an event without a listener is dropped.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Vesk.UIKit
{
    /// <summary>Shell of the end-of-game panel.</summary>
    public class GameOverView : Component
    {
        public Node Content;
        public AnimationGroup EnterAnimation;
        public AnimationGroup ExitAnimation;
        public List<Vesk.Animations.AbstractAnimation> OnWinAnimations = new List<Vesk.Animations.AbstractAnimation>();
        public List<Vesk.Animations.AbstractAnimation> OnLoseAnimations = new List<Vesk.Animations.AbstractAnimation>();
        public Action OnEnterAnimationCompleteListener;
        public Action OnExitAnimationCompleteListener;
        public Action OnSFXListener;

        /// <summary>
        /// Read from the node itself, not from a stored flag, so it also follows changes made
        /// elsewhere. Inactive parents don't count.
        /// </summary>
        public bool IsVisible => Content.ActiveSelf;

        public void SetVisible(bool visible) => PanelVisibility.Set(Content, EnterAnimation, ExitAnimation, visible);

        public void OnEnterAnimationComplete() => OnEnterAnimationCompleteListener?.Invoke();
        public void OnExitAnimationComplete() => OnExitAnimationCompleteListener?.Invoke();
        public void OnSFX() => OnSFXListener?.Invoke();
    }
}
