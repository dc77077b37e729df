using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>The two-look switch of views with an enter and an exit animation.</summary>
    public static class TwoLook
    {
        /// <summary>Stops the other direction if it plays and plays this one unless it already plays.</summary>
        public static void Switch(bool on, AbstractAnimation enter, AbstractAnimation exit)
        {
            var play = on ? enter : exit;
            var stop = on ? exit : enter;
            if (stop.Alive() && stop.IsPlaying) stop.Stop();
            if (play.Alive() && !play.IsPlaying) play.Play();
        }
    }
}
