/*
 * Holds UIColorAnimation's end colour and a start colour read only under OverrideStartColor.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.Animations.Generic
{
    [Serializable]
    public class ColorAnimationParams
    {
        public Color EndColor;
        public bool OverrideStartColor;
        public Color StartColor;
    }
}
