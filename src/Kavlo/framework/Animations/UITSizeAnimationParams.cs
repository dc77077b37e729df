/*
 * Serializable sizes for UISizeAnimation; StartSize counts when OverrideStartSize is set.
 */
using System.Numerics;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{
    [Serializable]
    public class UITSizeAnimationParams
    {
        public Vector2 EndSize;
        public bool OverrideStartSize;
        public Vector2 StartSize;
    }
}
