/*
 * Places children one after another on the main axis and gives each its own slot across the other
 * axis. For either axis, CalcAlongAxis sums up the children's sizes and stores the totals, and
 * SetChildrenAlongAxis later reads those totals back to share out the real size. The calculation
 * for an axis therefore has to run before its set pass. Subclasses supply only IsVertical, which
 * decides which axis is the main one.
 */
using System.Numerics;

namespace Kavlo.Runtime.UI
{
    /// <summary>Lays children out in a row or a column (the usual control-size / force-expand rules).</summary>
    public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
    {
        float _spacing;
        bool _forceW = true, _forceH = true, _controlW = true, _controlH = true, _reverse;
        public float Spacing { get => _spacing; set { _spacing = value; Dirty(); } }
        public bool ChildForceExpandWidth { get => _forceW; set { _forceW = value; Dirty(); } }
        public bool ChildForceExpandHeight { get => _forceH; set { _forceH = value; Dirty(); } }
        public bool ChildControlWidth { get => _controlW; set { _controlW = value; Dirty(); } }
        public bool ChildControlHeight { get => _controlH; set { _controlH = value; Dirty(); } }
        public bool ReverseArrangement { get => _reverse; set { _reverse = value; Dirty(); } }

        protected abstract bool IsVertical { get; }

        public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0); }
        public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);
        public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);
        public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

        /// <summary>
        /// An uncontrolled child counts its current SizeDelta as both minimum and preferred size.
        /// Force-expand lifts the flexible size to at least 1, which also replaces a negative "no
        /// opinion".
        /// </summary>
        void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
        {
            if (!control)
            {
                min = child.SizeDelta.Get(axis);
                preferred = min;
                flexible = 0;
            }
            else
            {
                min = LayoutUtility.GetMinSize(child, axis);
                preferred = LayoutUtility.GetPreferredSize(child, axis);
                flexible = LayoutUtility.GetFlexibleSize(child, axis);
            }
            if (expand) flexible = MathF.Max(flexible, 1);
        }

        void CalcAlongAxis(int axis)
        {
            float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
            bool control = axis == 0 ? _controlW : _controlH;
            bool expand = axis == 0 ? _forceW : _forceH;
            float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
            // True on the cross axis: axis 1 for a row, axis 0 for a column. Cross sizes take the
            // largest child, main sizes are added up.
            bool alongOther = IsVertical ^ (axis == 1);
            int count = RectChildren.Count;
            for (int i = 0; i < count; i++)
            {
                GetChildSizes(RectChildren[i], axis, control, expand, out var min, out var pref, out var flex);
                if (alongOther)
                {
                    totalMin = MathF.Max(min + padding, totalMin);
                    totalPreferred = MathF.Max(pref + padding, totalPreferred);
                    totalFlexible = MathF.Max(flex, totalFlexible);
                }
                else
                {
                    // Padding 20, spacing 10 and children of 100 and 50 add up to 20 + 110 + 60 =
                    // 190; the surplus gap removed after the loop leaves 180.
                    totalMin += min + _spacing;
                    totalPreferred += pref + _spacing;
                    totalFlexible += flex;
                }
            }
            if (!alongOther && count > 0) { totalMin -= _spacing; totalPreferred -= _spacing; }
            // Keeps preferred from falling below minimum, so the interpolation range in
            // SetChildrenAlongAxis is not negative.
            totalPreferred = MathF.Max(totalMin, totalPreferred);
            SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
        }

        void SetChildrenAlongAxis(int axis)
        {
            float size = RectTransform.RectSize.Get(axis);
            bool control = axis == 0 ? _controlW : _controlH;
            bool expand = axis == 0 ? _forceW : _forceH;
            float alignment = GetAlignmentOnAxis(axis);
            bool alongOther = IsVertical ^ (axis == 1);
            int count = RectChildren.Count;
            if (alongOther)
            {
                float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
                for (int i = 0; i < count; i++)
                {
                    var child = RectChildren[i];
                    GetChildSizes(child, axis, control, expand, out var min, out var pref, out var flex);
                    // A flexible child may grow past its preferred size to fill the inner space:
                    // with inner 180 and preferred 100 it gets 180, otherwise 100.
                    float required = ClampLoose(inner, min, flex > 0 ? size : pref);
                    float start = GetStartOffset(axis, required);
                    if (control) SetChildAlongAxis(child, axis, start, required);
                    else SetChildAlongAxis(child, axis, start + (required - child.SizeDelta.Get(axis)) * alignment);
                }
                return;
            }
            float pos = axis == 0 ? Padding.Left : Padding.Top;
            float flexMul = 0;
            float surplus = size - GetTotalPreferredSize(axis);
            if (surplus > 0)
            {
                // With nothing flexible, the children are aligned as one block, whose size is
                // passed without padding. Otherwise the surplus is split per flexible unit: 60
                // over flexible sizes 1 and 2 is 20 per unit, so they gain 20 and 40.
                if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
                else flexMul = surplus / GetTotalFlexibleSize(axis);
            }
            float lerp = 0;
            float tmin = GetTotalMinSize(axis), tpref = GetTotalPreferredSize(axis);
            // Between the minimum and preferred totals, children grow in step: totals 100 and 200
            // with size 150 give 0.5, so a child of 40 to 80 gets 60. Equal totals skip the
            // division and leave the children at their minimum.
            if (tmin != tpref) lerp = Math.Clamp((size - tmin) / (tpref - tmin), 0f, 1f);
            for (int k = 0; k < count; k++)
            {
                // Reversing changes only the order in which children are visited; positions still
                // grow from the leading edge.
                var child = RectChildren[_reverse ? count - 1 - k : k];
                GetChildSizes(child, axis, control, expand, out var min, out var pref, out var flex);
                float childSize = float.Lerp(min, pref, lerp) + flex * flexMul;
                if (control) SetChildAlongAxis(child, axis, pos, childSize);
                else SetChildAlongAxis(child, axis, pos + (childSize - child.SizeDelta.Get(axis)) * alignment);
                // Advances by the slot, not by the child's own size, so uncontrolled children keep
                // their share of space.
                pos += childSize + _spacing;
            }
        }
    }
}
