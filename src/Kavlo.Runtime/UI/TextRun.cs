using System.Numerics;
using System.Text;

namespace Kavlo.Runtime.UI
{
    /// <summary>One drawn piece of a laid-out text, relative to the rectangle's local space.</summary>
    public struct TextRun
    {
        public string Text;
        /// <summary>Left x and top y in local space.</summary>
        public float X, Top;
        public bool HasColor;
        public Color Color;
    }
}
