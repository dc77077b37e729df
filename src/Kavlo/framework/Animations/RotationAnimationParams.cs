/*
 * Holds a rotation's end points, each given as fixed angles or as a transform that replaces them
 * while alive.
 */
using System.Numerics;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{
    [Serializable]
    public class RotationAnimationParams
    {
        public Vector3 EndRotation;
        public Transform EndRotationTransform;
        public bool OverrideStartRotation;
        public Vector3 StartRotation;
        public Transform StartRotationTransform;

        /// <summary>
        /// The start transform counts only with the override on, since ActiveStart is not read
        /// otherwise.
        /// </summary>
        public bool MustUseGlobalRotation => (OverrideStartRotation && Alive(StartRotationTransform)) || Alive(EndRotationTransform);
        public Vector3 ActiveStart => Alive(StartRotationTransform) ? StartRotationTransform.EulerAngles : StartRotation;
        public Vector3 ActiveEnd => Alive(EndRotationTransform) ? EndRotationTransform.EulerAngles : EndRotation;

        /// <summary>
        /// Shared with the scale and tween animations as their target check.
        /// </summary>
        internal static bool Alive(Transform t) => t != null && t.Node.Alive();
    }
}
