/*
 * Serializable start and end fill amounts plus the fill direction, read by UIImageFillAnimation.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.Animations.Generic
{
    [Serializable]
    public class UIFillAnimationParams
    {
        public float EndFill = 1f;
        public float StartFill;
        public bool FillClockwise;
    }
}
