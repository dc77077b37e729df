/*
 * Toggles the dim zone with its enter and exit animations and funnels taps from several buttons
 * into one delegate.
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
    /// <summary>The main menu's dim zone; a tap on any of its buttons calls <see cref="OnClick"/>.</summary>
    public class DarkZoneView : Component
    {
        public Button[] DimButtons = Array.Empty<Button>();
        public AnimationGroup EnterAnimation;
        public AnimationGroup ExitAnimation;
        public Action OnClick;
        [NonSerialized] bool _visible;

        public bool IsVisible => _visible;

        protected override void Start()
        {
            if (DimButtons == null) return;
            // Only buttons alive at Start are hooked up. The lambda reads OnClick on each tap, so
            // the handler may be set later.
            foreach (var b in DimButtons) if (b.Alive()) b.OnClick.AddListener(() => OnClick?.Invoke());
        }

        /// <summary>
        /// Asking for the current state again neither restarts nor stops an animation.
        /// </summary>
        public void SetVisible(bool visible) => VisibilityToggle.Set(ref _visible, visible, EnterAnimation, ExitAnimation);
    }
}
