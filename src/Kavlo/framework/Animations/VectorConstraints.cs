/*
 * Serializable flags for ignoring single axes or local space; it holds data without logic.
 */
using System.Numerics;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{
    [Serializable]
    public class VectorConstraints
    {
        public bool IgnoreLocalSpace;
        public bool IgnoreX;
        public bool IgnoreY;
        public bool IgnoreZ;
    }
}
