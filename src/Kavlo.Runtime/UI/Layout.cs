/*
 * Measures UI rectangles and then places them, one axis at a time. Property setters only mark the
 * engine's layout dirty; LayoutRebuilder later walks each active root canvas four times:
 * horizontal inputs, horizontal placement, vertical inputs, vertical placement. Input walks go
 * from children to parents, because a group adds up what its children report through
 * LayoutUtility; placement walks go from parents to children, because a child's share depends on
 * its parent's size. Groups keep their child list and totals between these walks, so the order
 * must hold. Vertical comes last since a height may depend on a width already set.
 */
using System.Numerics;

namespace Kavlo.Runtime.UI
{
    /// <summary>Supplies min, preferred and flexible sizes (negative: no opinion).</summary>
    public interface ILayoutElement
    {
        /// <summary>
        /// Called before the matching sizes are read, horizontal first. Elements with fixed values
        /// leave both methods empty.
        /// </summary>
        void CalculateLayoutInputHorizontal();
        void CalculateLayoutInputVertical();
        float MinWidth { get; }
        float PreferredWidth { get; }
        float FlexibleWidth { get; }
        float MinHeight { get; }
        float PreferredHeight { get; }
        float FlexibleHeight { get; }
        int LayoutPriority { get; }
    }

    /// <summary>Sets sizes or positions: of children (groups) or of itself (fitters).</summary>
    public interface ILayoutController
    {
        void SetLayoutHorizontal();
        void SetLayoutVertical();
    }

    /// <summary>
    /// The fields are plain, so changing one in place marks nothing dirty; assigning
    /// LayoutGroup.Padding does.
    /// </summary>
    public sealed class RectOffset
    {
        public int Left, Right, Top, Bottom;
        public RectOffset() { }
        public RectOffset(int left, int right, int top, int bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
        public int Horizontal => Left + Right;
        public int Vertical => Top + Bottom;
    }

    /// <summary>Overrides the sizes a layout sees for its node, or takes it out of layout.</summary>
    public sealed class LayoutElement : Component, ILayoutElement
    {
        bool _ignore;
        /// <summary>
        /// All start at -1, no opinion, so an untouched element leaves every size to the other
        /// components on its node.
        /// </summary>
        float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;
        public bool IgnoreLayout { get => _ignore; set { _ignore = value; Dirty(); } }
        public float MinWidth { get => _minW; set { _minW = value; Dirty(); } }
        public float MinHeight { get => _minH; set { _minH = value; Dirty(); } }
        public float PreferredWidth { get => _prefW; set { _prefW = value; Dirty(); } }
        public float PreferredHeight { get => _prefH; set { _prefH = value; Dirty(); } }
        public float FlexibleWidth { get => _flexW; set { _flexW = value; Dirty(); } }
        public float FlexibleHeight { get => _flexH; set { _flexH = value; Dirty(); } }
        /// <summary>
        /// The default of 1 ranks above a LayoutGroup's 0, so a size given here replaces the
        /// group's even when smaller: a PreferredWidth of 50 beats the group's 200, though the
        /// preferred result is still raised to the winning minimum.
        /// </summary>
        public int LayoutPriority { get; set; } = 1;
        public void CalculateLayoutInputHorizontal() { }
        public void CalculateLayoutInputVertical() { }
        /// <summary>
        /// With no current engine the setters just store their value.
        /// </summary>
        void Dirty() => Engine.Current?.MarkLayoutDirty();
    }

    /// <summary>
    /// Asks the components of a single node for their sizes; children count only through what a
    /// group on that node has already summed up. The results are therefore as fresh as the last
    /// input walk.
    /// </summary>
    public static class LayoutUtility
    {
        public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);
        public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);
        public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

        public static float GetMinWidth(RectTransform rt) => Property(rt, 0, 0);
        public static float GetMinHeight(RectTransform rt) => Property(rt, 3, 0);
        /// <summary>
        /// Preferred is never reported below min, so callers can blend from min to preferred
        /// without checking the order.
        /// </summary>
        public static float GetPreferredWidth(RectTransform rt) => MathF.Max(Property(rt, 0, 0), Property(rt, 1, 0));
        public static float GetPreferredHeight(RectTransform rt) => MathF.Max(Property(rt, 3, 0), Property(rt, 4, 0));
        public static float GetFlexibleWidth(RectTransform rt) => Property(rt, 2, 0);
        public static float GetFlexibleHeight(RectTransform rt) => Property(rt, 5, 0);

        /// <summary>Highest priority wins; among equals, the largest; negative values are no opinion.</summary>
        static float Property(RectTransform rt, int which, float fallback)
        {
            // Stays 0 when no component has an opinion, which makes a bare node count as empty.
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
                // Skipped before the priority is looked at, so a high-priority element with no
                // opinion on this size does not hide a lower one that has it.
                if (v < 0) continue;
                int p = le.LayoutPriority;
                // Priority 0 with 200 against priority 1 with 50 gives 50; two elements of equal
                // priority with 50 and 80 give 80, whatever their order.
                if (p > bestPriority) { best = v; bestPriority = p; }
                else if (p == bestPriority && v > best) best = v;
            }
            return best;
        }

        /// <summary>
        /// Looks at the component's own Enabled flag; whether the node is active is tested
        /// separately in CollectChildren.
        /// </summary>
        internal static bool IgnoresLayout(Node n)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is LayoutElement le && le.Enabled && le.IgnoreLayout) return true;
            return false;
        }
    }

    public static class RectTransformLayout
    {
        /// <summary>Sets the size along one axis keeping the anchors.</summary>
        public static void SetSizeWithCurrentAnchors(this RectTransform rt, int axis, float size)
        {
            var parentSize = rt.Node.Parent != null ? rt.Node.Parent.RectTransform.RectSize : rt.RectSize - rt.SizeDelta;
            var sd = rt.SizeDelta;
            // Anchors that lie apart already span part of the parent, and SizeDelta is what comes
            // on top. For a size of 300 in a parent of 400 with anchors at 0.25 and 0.75, the span
            // is 200 and SizeDelta becomes 100.
            float v = size - parentSize.Get(axis) * (rt.AnchorMax.Get(axis) - rt.AnchorMin.Get(axis));
            if (sd.Get(axis) != v) rt.SizeDelta = sd.With(axis, v);
        }

        internal static float Get(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
        internal static Vector2 With(this Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
    }

    /// <summary>Base of the layout groups: padding, alignment and the active, non-ignored children.</summary>
    public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
    {
        RectOffset _padding = new RectOffset();
        TextAnchor _childAlignment = TextAnchor.UpperLeft;
        /// <summary>
        /// Filled by the horizontal input step and reused by the three steps after it; a child
        /// added or hidden in between is not noticed until the next pass.
        /// </summary>
        protected readonly List<RectTransform> RectChildren = new List<RectTransform>(8);
        /// <summary>
        /// X holds the horizontal totals and Y the vertical ones, padding included for min and
        /// preferred.
        /// </summary>
        Vector2 _totalMin, _totalPreferred, _totalFlexible;

        /// <summary>
        /// Null becomes an empty offset, so the layout code can read the padding without a check.
        /// </summary>
        public RectOffset Padding { get => _padding; set { _padding = value ?? new RectOffset(); Dirty(); } }
        public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; Dirty(); } }

        protected void Dirty() => Engine.Current?.MarkLayoutDirty();

        protected void CollectChildren()
        {
            RectChildren.Clear();
            var n = Node;
            for (int i = 0; i < n.ChildCount; i++)
            {
                var c = n.GetChild(i);
                if (!c.ActiveInHierarchy || LayoutUtility.IgnoresLayout(c)) continue;
                RectChildren.Add(c.RectTransform);
            }
        }

        /// <summary>
        /// Overrides must call this first, as their totals are computed from the list it builds.
        /// </summary>
        public virtual void CalculateLayoutInputHorizontal() => CollectChildren();
        public abstract void CalculateLayoutInputVertical();
        public abstract void SetLayoutHorizontal();
        public abstract void SetLayoutVertical();

        public float MinWidth => _totalMin.X;
        public float PreferredWidth => _totalPreferred.X;
        public float FlexibleWidth => _totalFlexible.X;
        public float MinHeight => _totalMin.Y;
        public float PreferredHeight => _totalPreferred.Y;
        public float FlexibleHeight => _totalFlexible.Y;
        public int LayoutPriority => 0;

        protected float GetTotalMinSize(int axis) => _totalMin.Get(axis);
        protected float GetTotalPreferredSize(int axis) => _totalPreferred.Get(axis);
        protected float GetTotalFlexibleSize(int axis) => _totalFlexible.Get(axis);

        protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
        {
            _totalMin = _totalMin.With(axis, min);
            _totalPreferred = _totalPreferred.With(axis, preferred);
            _totalFlexible = _totalFlexible.With(axis, flexible);
        }

        /// <summary>
        /// Relies on the anchor values running row by row, three to a row from UpperLeft at 0. The
        /// integer arithmetic comes before the halving: value 5 gives 5 % 3 = 2, so 1 (right)
        /// across, and 5 / 3 = 1, so 0.5 (middle) down.
        /// </summary>
        protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

        /// <summary>
        /// Takes the content size without padding and returns where the content starts, padding
        /// included. With width 400, padding 10 left and 30 right, content 200 and centre
        /// alignment, the surplus is 160 and the start 10 + 80 = 90. A negative surplus moves
        /// centred or right-aligned content towards or past the start edge.
        /// </summary>
        protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
        {
            float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
            float available = RectTransform.RectSize.Get(axis);
            float surplus = available - required;
            return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
        }

        /// <summary>Places a child along an axis from the top-left of this rectangle (y measured downwards).</summary>
        protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float? size = null)
        {
            var min = rect.AnchorMin; var max = rect.AnchorMax;
            // Both anchors go to the parent's top-left corner whichever axis is being placed. With
            // the anchors together, SizeDelta is the size itself and the position below can be
            // measured from that corner.
            if (min != new Vector2(0, 1)) rect.AnchorMin = new Vector2(0, 1);
            if (max != new Vector2(0, 1)) rect.AnchorMax = new Vector2(0, 1);
            var sd = rect.SizeDelta;
            // Without a size the child keeps its own, which is still needed to find where its
            // pivot lies.
            float s = size ?? sd.Get(axis);
            if (size.HasValue && sd.Get(axis) != s) rect.SizeDelta = sd.With(axis, s);
            var ap = rect.AnchoredPosition;
            float scale = axis == 0 ? rect.LocalScale.X : rect.LocalScale.Y;
            // AnchoredPosition locates the pivot, not the edge, and its y grows upwards, hence the
            // signs. At pos 10, size 50, pivot 0.5 and scale 1, x becomes 10 + 25 = 35 and y
            // becomes -10 - 25 = -35.
            float v = axis == 0 ? pos + s * rect.Pivot.X * scale : -pos - s * (1f - rect.Pivot.Y) * scale;
            if (ap.Get(axis) != v) rect.AnchoredPosition = ap.With(axis, v);
        }
    }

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

        /// <summary>
        /// Direction of the main axis; the same code serves rows and columns by comparing it with
        /// the axis in hand.
        /// </summary>
        protected abstract bool IsVertical { get; }

        public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0); }
        public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);
        public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);
        public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

        void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
        {
            // A child whose size is not controlled keeps its SizeDelta, which then counts as both
            // min and preferred, so no shrinking is planned for it.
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
            // Force-expand gives each child a weight of at least 1, so children with no flexible
            // size share the spare room equally; a larger weight of their own still counts.
            if (expand) flexible = MathF.Max(flexible, 1);
        }

        void CalcAlongAxis(int axis)
        {
            float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
            bool control = axis == 0 ? _controlW : _controlH;
            bool expand = axis == 0 ? _forceW : _forceH;
            float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
            // True for the cross axis: the height of a row or the width of a column. There the
            // children overlap in extent, so the largest decides; along the main axis their sizes
            // add up.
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
                    totalMin += min + _spacing;
                    totalPreferred += pref + _spacing;
                    totalFlexible += flex;
                }
            }
            // The loop adds a spacing after each child, and the last has none. Padding 20,
            // children of 100 and 50 and spacing 10 give 20 + 110 + 60 - 10 = 180.
            if (!alongOther && count > 0) { totalMin -= _spacing; totalPreferred -= _spacing; }
            // Keeps the range from min to preferred from turning negative, as SetChildrenAlongAxis
            // divides by it.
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
                    // On the cross axis each child is fitted alone. With 200 inside the padding,
                    // min 20 and preferred 80, a child without flexible weight gets 80, and one
                    // with weight gets the full 200.
                    float required = Math.Clamp(inner, min, flex > 0 ? size : pref);
                    float start = GetStartOffset(axis, required);
                    // An uncontrolled child keeps its size and is aligned inside the slot it was
                    // given: a child of 80 in a slot of 200, centred, moves in by 60.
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
                // With no flexible child the spare room goes around the whole block, by alignment.
                // The total already contains the padding and GetStartOffset adds it again, so it
                // is taken off here. Otherwise the room is split by weight: a surplus of 100 over
                // a total weight of 2 adds 50 per unit.
                if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
                else flexMul = surplus / GetTotalFlexibleSize(axis);
            }
            float lerp = 0;
            float tmin = GetTotalMinSize(axis), tpref = GetTotalPreferredSize(axis);
            // Shows how far the space reaches from the total min to the total preferred. With
            // totals of 100 and 300 and a size of 200 it is 0.5, and each child ends halfway
            // between its own two sizes. Below the total min it stays 0 and the children run past
            // the edge. Equal totals would divide by zero; skipping them costs nothing, since each
            // child's min then equals its preferred size.
            if (tmin != tpref) lerp = Math.Clamp((size - tmin) / (tpref - tmin), 0f, 1f);
            for (int k = 0; k < count; k++)
            {
                // Only the order of the children is reversed; positions still run from the left or
                // top.
                var child = RectChildren[_reverse ? count - 1 - k : k];
                GetChildSizes(child, axis, control, expand, out var min, out var pref, out var flex);
                // The flexible part is zero unless the size exceeds the total preferred, so
                // children grow beyond preferred only after all have reached it.
                float childSize = float.Lerp(min, pref, lerp) + flex * flexMul;
                if (control) SetChildAlongAxis(child, axis, pos, childSize);
                else SetChildAlongAxis(child, axis, pos + (childSize - child.SizeDelta.Get(axis)) * alignment);
                // Advances by the planned slot, not by the size of an uncontrolled child, which
                // may be smaller and leave a gap.
                pos += childSize + _spacing;
            }
        }
    }

    public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup { protected override bool IsVertical => false; }
    public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup { protected override bool IsVertical => true; }

    public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
    /// <summary>
    /// The order carries meaning: SetCellsAlongAxis takes value % 2 as right and value / 2 as
    /// lower, so LowerRight, 3, gives 1 and 1.
    /// </summary>
    public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum GridAxis { Horizontal, Vertical }

    /// <summary>Cells of one size in rows and columns.</summary>
    public class GridLayoutGroup : LayoutGroup
    {
        Vector2 _cellSize = new Vector2(100, 100), _spacing;
        GridConstraint _constraint;
        int _constraintCount = 2;
        GridCorner _startCorner;
        GridAxis _startAxis;

        public Vector2 CellSize { get => _cellSize; set { _cellSize = value; Dirty(); } }
        public Vector2 Spacing { get => _spacing; set { _spacing = value; Dirty(); } }
        public GridConstraint Constraint { get => _constraint; set { _constraint = value; Dirty(); } }
        /// <summary>
        /// Held at 1 or more because the row and column counts are found by dividing by it.
        /// </summary>
        public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); Dirty(); } }
        public GridCorner StartCorner { get => _startCorner; set { _startCorner = value; Dirty(); } }
        public GridAxis StartAxis { get => _startAxis; set { _startAxis = value; Dirty(); } }

        /// <summary>Cell size for n columns filling the width (height from the width too), rounded half to even.</summary>
        public static Vector2 CellSizeForColumns(float width, int n, RectOffset padding, Vector2 spacing)
        {
            n = Math.Max(1, n);
            // Removes the padding and the n - 1 gaps, then divides. Width 320, three columns,
            // padding 10 on each side and spacing 10 give 280 / 3 = 93.33, rounded to 93. An exact
            // half goes to the even number, so 92.5 becomes 92.
            float w = (width - padding.Left - padding.Right - spacing.X * (n - 1)) / n;
            float h = (width - padding.Top - padding.Bottom - spacing.Y * (n - 1)) / n;
            return new Vector2(MathF.Round(w, MidpointRounding.ToEven), MathF.Round(h, MidpointRounding.ToEven));
        }

        public override void CalculateLayoutInputHorizontal()
        {
            base.CalculateLayoutInputHorizontal();
            int minCols, prefCols;
            // A fixed row count gives the columns by rounding up: 7 children in 3 rows need 3. The
            // small 0.001 keeps float error in an exact division from adding a column. With no
            // constraint, one column is the least and a near-square grid is preferred, so 7
            // children ask for 3 columns.
            if (_constraint == GridConstraint.FixedColumnCount) minCols = prefCols = _constraintCount;
            else if (_constraint == GridConstraint.FixedRowCount) minCols = prefCols = (int)MathF.Ceiling(RectChildren.Count / (float)_constraintCount - 0.001f);
            else { minCols = 1; prefCols = (int)MathF.Ceiling(MathF.Sqrt(RectChildren.Count)); }
            // Each column brings its spacing and the last one is taken off again: three cells of
            // 100 with spacing 10 need 330 - 10 = 320 plus padding. The -1 leaves the flexible
            // size without an opinion.
            SetLayoutInputForAxis(
                Padding.Horizontal + (_cellSize.X + _spacing.X) * minCols - _spacing.X,
                Padding.Horizontal + (_cellSize.X + _spacing.X) * prefCols - _spacing.X, -1, 0);
        }

        public override void CalculateLayoutInputVertical()
        {
            int minRows;
            if (_constraint == GridConstraint.FixedColumnCount) minRows = (int)MathF.Ceiling(RectChildren.Count / (float)_constraintCount - 0.001f);
            else if (_constraint == GridConstraint.FixedRowCount) minRows = _constraintCount;
            else
            {
                // Reads the width that the horizontal placement walk has just set; run earlier, it
                // would wrap the cells by an outdated width.
                float width = RectTransform.RectSize.X;
                // One spacing is added because the last cell in a row needs none after it. Width
                // 320 with cells of 100 and spacing 10 gives 330.001 / 110, so 3 columns; the
                // 0.001 keeps an exact fit from being rounded down to 2.
                int cellCountX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                minRows = (int)MathF.Ceiling(RectChildren.Count / (float)cellCountX);
            }
            float minSpace = Padding.Vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
            // The height follows from the row count, so min and preferred are the same.
            SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
        }

        public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);
        public override void SetLayoutVertical() => SetCellsAlongAxis(1);

        void SetCellsAlongAxis(int axis)
        {
            int count = RectChildren.Count;
            if (axis == 0)
            {
                // Sizes first; positions are set in the vertical pass.
                for (int i = 0; i < count; i++)
                {
                    // Column positions depend on counts that use the height as well, so this step
                    // stops at anchors and size. With the anchors together, SizeDelta can take the
                    // cell size directly.
                    var r = RectChildren[i];
                    if (r.AnchorMin != new Vector2(0, 1)) r.AnchorMin = new Vector2(0, 1);
                    if (r.AnchorMax != new Vector2(0, 1)) r.AnchorMax = new Vector2(0, 1);
                    if (r.SizeDelta != _cellSize) r.SizeDelta = _cellSize;
                }
                return;
            }
            var size = RectTransform.RectSize;
            int cellCountX, cellCountY;
            if (_constraint == GridConstraint.FixedColumnCount)
            {
                cellCountX = _constraintCount;
                // Whole-number division rounded up: 7 children in 3 columns make 2 full rows and
                // one more.
                cellCountY = count > cellCountX ? count / cellCountX + (count % cellCountX > 0 ? 1 : 0) : 1;
            }
            else if (_constraint == GridConstraint.FixedRowCount)
            {
                cellCountY = _constraintCount;
                cellCountX = count > cellCountY ? count / cellCountY + (count % cellCountY > 0 ? 1 : 0) : 1;
            }
            else
            {
                // A cell and spacing that sum to zero or less cannot be divided by, so the count
                // becomes unlimited and is cut to the number of children further down.
                cellCountX = _cellSize.X + _spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                cellCountY = _cellSize.Y + _spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
            }
            int cornerX = (int)_startCorner % 2, cornerY = (int)_startCorner / 2;
            int cellsPrimary, actualX, actualY;
            if (_startAxis == GridAxis.Horizontal)
            {
                // The wrap length stays as computed, while the actual counts are cut to what the
                // children occupy. Two children with room for five across give actualX = 2, so
                // alignment moves a block of two cells, not five.
                cellsPrimary = cellCountX;
                actualX = Math.Clamp(cellCountX, 1, Math.Max(1, count));
                actualY = Math.Clamp(cellCountY, 1, (int)MathF.Ceiling(count / (float)cellsPrimary));
            }
            else
            {
                cellsPrimary = cellCountY;
                actualY = Math.Clamp(cellCountY, 1, Math.Max(1, count));
                actualX = Math.Clamp(cellCountX, 1, (int)MathF.Ceiling(count / (float)cellsPrimary));
            }
            // Size of the occupied block without padding, which GetStartOffset adds itself.
            var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
            var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
            for (int i = 0; i < count; i++)
            {
                int px, py;
                // With 3 cells before wrapping, child 4 (counted from 0) gets 4 % 3 = 1 along the
                // start axis and 4 / 3 = 1 across it.
                if (_startAxis == GridAxis.Horizontal) { px = i % cellsPrimary; py = i / cellsPrimary; }
                else { px = i / cellsPrimary; py = i % cellsPrimary; }
                // Mirrors the index inside the occupied block: with 3 columns, index 0 becomes 2.
                // The block itself stays where the alignment put it.
                if (cornerX == 1) px = actualX - 1 - px;
                if (cornerY == 1) py = actualY - 1 - py;
                SetChildAlongAxis(RectChildren[i], 0, start.X + (_cellSize.X + _spacing.X) * px, _cellSize.X);
                SetChildAlongAxis(RectChildren[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * py, _cellSize.Y);
            }
        }
    }

    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    /// <summary>Sizes its own rectangle to its min or preferred layout size per axis.</summary>
    public class ContentSizeFitter : Component, ILayoutController
    {
        FitMode _h, _v;
        /// <summary>
        /// Marks layout only on a real change, so setting the same mode every frame causes no
        /// passes.
        /// </summary>
        public FitMode HorizontalFit { get => _h; set { if (_h != value) { _h = value; Engine.Current?.MarkLayoutDirty(); } } }
        public FitMode VerticalFit { get => _v; set { if (_v != value) { _v = value; Engine.Current?.MarkLayoutDirty(); } } }

        public virtual void SetLayoutHorizontal() => Fit(0, _h);
        public virtual void SetLayoutVertical() => Fit(1, _v);

        void Fit(int axis, FitMode mode)
        {
            if (mode == FitMode.Unconstrained) return;
            var rt = RectTransform;
            // The size follows the content, so the anchors of that axis meet.
            var min = rt.AnchorMin; var max = rt.AnchorMax;
            if (max.Get(axis) != min.Get(axis)) rt.AnchorMax = max.With(axis, min.Get(axis));
            // Asks this node's own components, such as a group beside the fitter, whose totals
            // come from the input walk just before. If none has an opinion the size becomes 0.
            float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
            rt.SetSizeWithCurrentAnchors(axis, size);
        }
    }

    /// <summary>
    /// Runs layout over the canvases in the engine's layout phase (only when something changed):
    /// sizes bottom-up then placement top-down, horizontal before vertical.
    /// </summary>
    public static class LayoutRebuilder
    {
        /// <summary>
        /// Set while RunLayoutPass works, so code that asks for current layout during the pass does
        /// not start another inside it.
        /// </summary>
        static bool _running;

        /// <summary>Asks for a layout pass before the next render.</summary>
        public static void MarkLayoutForRebuild(RectTransform rt) => Engine.Current?.MarkLayoutDirty();

        /// <summary>Lays out this subtree now, so positions read in the same frame are current.</summary>
        public static void ForceRebuildLayoutImmediate(RectTransform rt)
        {
            if (rt == null) return;
            // Canvas sizes come first, as the rectangles below are worked out from them. The
            // subtree is rebuilt whether or not layout is marked dirty, but its ancestors are not,
            // so its root uses the space it has now.
            UISystem.SyncCanvasSizes();
            Rebuild(rt.Node);
        }

        /// <summary>Runs the pending layout pass now when one is due.</summary>
        internal static void EnsureUpToDate()
        {
            var e = Engine.Current;
            if (e != null && e.LayoutDirty && !_running) e.RunLayout();
        }

        internal static void RunLayoutPass()
        {
            if (_running) return;
            // Reset in the finally block, so an exception cannot leave later passes blocked.
            _running = true;
            try
            {
                UISystem.SyncCanvasSizes();
                var list = UISystem.CanvasList;
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    // Nested canvases start no walk of their own, as they are reached as
                    // descendants of a root one.
                    if (c.Alive() && c.IsActiveAndEnabled && c.IsRootCanvas) Rebuild(c.Node);
                }
            }
            finally { _running = false; }
        }

        static void Rebuild(Node root)
        {
            if (!root.ActiveInHierarchy) return;
            // Widths are measured and set for the whole subtree before any height is measured. A
            // grid without a constraint shows why: its row count comes from its final width.
            CalcH(root); SetH(root); CalcV(root); SetV(root);
        }

        static void CalcH(Node n)
        {
            // Children first, since a group's totals read the sizes its children report. Inactive
            // branches are left out and keep their old values.
            for (int i = 0; i < n.ChildCount; i++) { var c = n.GetChild(i); if (c.ActiveInHierarchy) CalcH(c); }
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is ILayoutElement le && comps[i].IsActiveAndEnabled) Guard(le, true);
        }

        static void CalcV(Node n)
        {
            for (int i = 0; i < n.ChildCount; i++) { var c = n.GetChild(i); if (c.ActiveInHierarchy) CalcV(c); }
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is ILayoutElement le && comps[i].IsActiveAndEnabled) Guard(le, false);
        }

        static void SetH(Node n)
        {
            // The node's own controllers run before its children, so each child group finds its
            // rectangle at its final size for this axis.
            Controllers(n, true);
            for (int i = 0; i < n.ChildCount; i++) { var c = n.GetChild(i); if (c.ActiveInHierarchy) SetH(c); }
        }

        static void SetV(Node n)
        {
            Controllers(n, false);
            for (int i = 0; i < n.ChildCount; i++) { var c = n.GetChild(i); if (c.ActiveInHierarchy) SetV(c); }
        }

        // Self controllers (fitters) size the node before groups place its children.
        static void Controllers(Node n, bool horizontal)
        {
            var comps = n.Components;
            // Two rounds over the same components, non-groups and then groups, make the result
            // independent of component order. With a fitter and a vertical group on one node, the
            // fitter sets the height first and the group aligns its children within the new one.
            for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController lc || !comps[i].IsActiveAndEnabled) continue;
                bool group = lc is LayoutGroup;
                if (group != (pass == 1)) continue;
                // Failures are caught per component, so one broken controller is logged and the
                // others still run.
                try { if (horizontal) lc.SetLayoutHorizontal(); else lc.SetLayoutVertical(); }
                catch (Exception e) { Log.Error(comps[i].GetType().Name + " layout failed: " + e); }
            }
        }

        static void Guard(ILayoutElement le, bool horizontal)
        {
            // An element that throws is logged and the walk goes on; its parent then reads
            // whatever sizes it reports at that point.
            try { if (horizontal) le.CalculateLayoutInputHorizontal(); else le.CalculateLayoutInputVertical(); }
            catch (Exception e) { Log.Error(le.GetType().Name + " layout input failed: " + e); }
        }
    }
}
