/*
 * Shows or hides the balance header through its enter and exit animations; a private flag makes a
 * repeated request do nothing.
 */
using System.Globalization;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.Localizations;

namespace Kavlo.UI.View
{
    public class BalanceHeaderView : Component
    {
        public BalanceView Balance;
        public AbstractAnimation EnterAnimation;
        public AbstractAnimation ExitAnimation;
        /// <summary>
        /// Starts false, so a first SetVisible(false) counts as no change and plays nothing.
        /// </summary>
        [NonSerialized] bool _visible;

        public bool IsVisible => _visible;
        public void SetVisible(bool visible) => VisibilityToggle.Set(ref _visible, visible, EnterAnimation, ExitAnimation);
    }
}
