/*
 * Switches a widget between shown and hidden, keeping the caller's flag and its two animations in
 * step.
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
    /// <summary>Plays the enter or exit animation of a widget that is shown and hidden.</summary>
    static class VisibilityToggle
    {
        public static bool Set(ref bool isVisible, bool visible, AbstractAnimation enter, AbstractAnimation exit)
        {
            // A repeated request returns false and leaves a running animation alone. On a real
            // change the opposite animation is stopped first, so the two do not run together.
            if (isVisible == visible) return false;
            isVisible = visible;
            var stop = visible ? exit : enter;
            var play = visible ? enter : exit;
            if (stop.Alive() && stop.IsPlaying) stop.Stop();
            if (play.Alive() && !play.IsPlaying) play.Play();
            return true;
        }
    }
}
