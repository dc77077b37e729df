/*
 * Holds the end scale and a start scale read only under OverrideStartScale.
 */
using System.Numerics;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{
    [Serializable]
    public class ScaleAnimationParams
    {
        public Vector3 EndScale;
        public bool OverrideStartScale;
        public Vector3 StartScale;
    }
}
