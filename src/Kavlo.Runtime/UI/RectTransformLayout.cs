/*
 * Sizes a rectangle along one axis (0 is X, otherwise Y) by solving for the SizeDelta that gives
 * the wanted size under the current anchors.
 */
using System.Numerics;

namespace Kavlo.Runtime.UI
{
    public static class RectTransformLayout
    {
        /// <summary>Sets the size along one axis keeping the anchors.</summary>
        public static void SetSizeWithCurrentAnchors(this RectTransform rt, int axis, float size)
        {
            var parentSize = rt.Node.Parent != null ? rt.Node.Parent.RectTransform.RectSize : rt.RectSize - rt.SizeDelta;
            var sd = rt.SizeDelta;
            // The anchors already contribute their span of the parent, so SizeDelta holds the
            // rest: size 300 in a parent of 400 with anchors 0 and 0.5 gives 300 - 400 * 0.5 =
            // 100.
            float v = size - parentSize.Get(axis) * (rt.AnchorMax.Get(axis) - rt.AnchorMin.Get(axis));
            if (sd.Get(axis) != v) rt.SizeDelta = sd.With(axis, v);
        }

        internal static float Get(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
        internal static Vector2 With(this Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
    }
}
