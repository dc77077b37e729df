/*
 * Holds a move's end points and decides its space: a live transform in use as an end point forces
 * world space, because its world position is what gets read.
 */
using System.Numerics;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{
    [Serializable]
    public class TweenAnimationParams
    {
        public VectorConstraints Constraints = new VectorConstraints();
        public Vector3 EndPosition;
        public Transform EndPositionTransform;
        public bool OverrideStartPosition;
        public Vector3 StartPosition;
        public Transform StartPositionTransform;

        public bool MustUseGlobalPosition =>
            (Constraints?.IgnoreLocalSpace ?? false)
            || (OverrideStartPosition && RotationAnimationParams.Alive(StartPositionTransform))
            || RotationAnimationParams.Alive(EndPositionTransform);

        public Vector3 ActiveStart => RotationAnimationParams.Alive(StartPositionTransform) ? StartPositionTransform.Position + StartPosition : StartPosition;
        /// <summary>
        /// With a live transform, EndPosition is an offset: a transform at (10, 0, 0) and an offset
        /// of (0, 2, 0) give (10, 2, 0).
        /// </summary>
        public Vector3 ActiveEnd => RotationAnimationParams.Alive(EndPositionTransform) ? EndPositionTransform.Position + EndPosition : EndPosition;
    }
}
