/*
 * Serializable settings for UITweenAnimation: the target position, an optional start override and
 * the axes to ignore. Null Constraints count as none ignored.
 */
using System.Numerics;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{
    [Serializable]
    public class UITweenAnimationParams
    {
        public UITweenAnimationConstraints Constraints = new UITweenAnimationConstraints();
        public Vector2 EndPosition;
        public bool OverrideStartPosition;
        public Vector2 StartPosition;
        public Transform StartPositionTransform;
    }
}
