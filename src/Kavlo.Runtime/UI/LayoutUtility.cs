/*
 * Answers which minimum, preferred or flexible size a node has on an axis, by asking the active
 * layout elements among its components. Property settles conflicts by priority and reads whatever
 * the elements hold at that moment, so groups must have calculated their inputs first.
 * IgnoresLayout is the separate test LayoutGroup uses to leave children out.
 */
using System.Numerics;

namespace Kavlo.Runtime.UI
{
    public static class LayoutUtility
    {
        public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);
        public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);
        public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

        public static float GetMinWidth(RectTransform rt) => Property(rt, 0, 0);
        public static float GetMinHeight(RectTransform rt) => Property(rt, 3, 0);
        /// <summary>
        /// Preferred never falls below minimum: a minimum of 50 with a preferred 30 gives 50.
        /// </summary>
        public static float GetPreferredWidth(RectTransform rt) => MathF.Max(Property(rt, 0, 0), Property(rt, 1, 0));
        public static float GetPreferredHeight(RectTransform rt) => MathF.Max(Property(rt, 3, 0), Property(rt, 4, 0));
        public static float GetFlexibleWidth(RectTransform rt) => Property(rt, 2, 0);
        public static float GetFlexibleHeight(RectTransform rt) => Property(rt, 5, 0);

        /// <summary>Highest priority wins; among equals, the largest; negative values are no opinion.</summary>
        static float Property(RectTransform rt, int which, float fallback)
        {
            float best = fallback;
            int bestPriority = int.MinValue;
            var comps = rt.Node.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutElement le || !comps[i].IsActiveAndEnabled) continue;
                float v = which switch
                {
                    0 => le.MinWidth, 1 => le.PreferredWidth, 2 => le.FlexibleWidth,
                    3 => le.MinHeight, 4 => le.PreferredHeight, _ => le.FlexibleHeight,
                };
                // Skipped before priorities are compared, so an unset LayoutElement field does not
                // hide a group's lower-priority size.
                if (v < 0) continue;
                int p = le.LayoutPriority;
                // A higher priority replaces even a larger value: 100 at priority 0 loses to 40 at
                // priority 1.
                if (p > bestPriority) { best = v; bestPriority = p; }
                else if (p == bestPriority && v > best) best = v;
            }
            return best;
        }

        /// <summary>
        /// Checks only the component's own Enabled flag; CollectChildren tests whether the node is
        /// active.
        /// </summary>
        internal static bool IgnoresLayout(Node n)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is LayoutElement le && le.Enabled && le.IgnoreLayout) return true;
            return false;
        }
    }
}
