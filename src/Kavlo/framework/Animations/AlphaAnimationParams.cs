/*
 * Holds the alpha fade's settings, of which UIAlphaAnimator reads only the alpha channel.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.Animations.Generic
{
    [Serializable]
    public class AlphaAnimationParams
    {
        public Color EndColorAlpha;
        public bool OverrideStartColorAlpha;
        public Color StartColorAlpha;
    }
}
