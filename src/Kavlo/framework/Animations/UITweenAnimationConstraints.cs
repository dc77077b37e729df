/*
 * Serializable switches that make UITweenAnimation leave an axis alone.
 */
using System.Numerics;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{
    [Serializable]
    public class UITweenAnimationConstraints
    {
        public bool IgnoreX;
        public bool IgnoreY;
    }
}
