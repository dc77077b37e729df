/*
 * Gives layout groups their shared state and arithmetic. A layout pass calls the horizontal input
 * step first, which refills RectChildren, then horizontal placement, then the vertical pair, so
 * the later steps work on the list gathered at the start. Totals stored through
 * SetLayoutInputForAxis come back out of the ILayoutElement properties, where LayoutUtility reads
 * them for this node. GetStartOffset and SetChildAlongAxis turn alignment and padding into child
 * positions.
 */
using System.Numerics;

namespace Kavlo.Runtime.UI
{
    /// <summary>Base of the layout groups: padding, alignment and the active, non-ignored children.</summary>
    public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
    {
        RectOffset _padding = new RectOffset();
        TextAnchor _childAlignment = TextAnchor.UpperLeft;
        protected readonly List<RectTransform> RectChildren = new List<RectTransform>(8);
        Vector2 _totalMin, _totalPreferred, _totalFlexible;

        public RectOffset Padding { get => _padding; set { _padding = value ?? new RectOffset(); Dirty(); } }
        public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; Dirty(); } }

        protected void Dirty() => Engine.Current?.MarkLayoutDirty();

        /// <summary>
        /// Refills the list in child order. An override of CalculateLayoutInputHorizontal must call
        /// the base or this method, or placement works on the children of an earlier pass.
        /// </summary>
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
        /// Integer remainder picks the column and integer division the row, each scaled to 0, 0.5
        /// or 1. A value of 5 gives 1 horizontally (5 % 3 = 2) and 0.5 vertically (5 / 3 = 1).
        /// </summary>
        protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

        /// <summary>A clamp whose bounds may cross (nothing to place, a minimum above the room): the lower one wins.</summary>
        protected static float ClampLoose(float v, float min, float max) => v < min ? min : v > max ? MathF.Max(min, max) : v;
        /// <summary>
        /// Math.Clamp throws when min exceeds max; this returns min instead, so (5, 0, -1) gives 0.
        /// </summary>
        protected static int ClampLoose(int v, int min, int max) => v < min ? min : v > max ? Math.Max(min, max) : v;

        protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
        {
            float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
            float available = RectTransform.RectSize.Get(axis);
            // Negative when the content is larger than the room; any alignment but 0 then moves
            // the start back before the padding. With 200 available, 100 of content, 20 of padding
            // (10 of it left) and alignment 0.5, the start is 10 + 80 * 0.5 = 50.
            float surplus = available - required;
            return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
        }

        /// <summary>Places a child along an axis from the top-left of this rectangle (y measured downwards).</summary>
        protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float? size = null)
        {
            // Both anchors go to the parent's top-left before size and position are read, because
            // SizeDelta is the actual size only while the anchors coincide.
            var min = rect.AnchorMin; var max = rect.AnchorMax;
            if (min != new Vector2(0, 1)) rect.AnchorMin = new Vector2(0, 1);
            if (max != new Vector2(0, 1)) rect.AnchorMax = new Vector2(0, 1);
            var sd = rect.SizeDelta;
            float s = size ?? sd.Get(axis);
            if (size.HasValue && sd.Get(axis) != s) rect.SizeDelta = sd.With(axis, s);
            var ap = rect.AnchoredPosition;
            float scale = axis == 0 ? rect.LocalScale.X : rect.LocalScale.Y;
            // Moves from the child's leading edge to its pivot; y is negated because anchored
            // positions grow upwards. With pos 10, size 40, pivot 0.5 and scale 1, x becomes 30
            // and y becomes -30.
            float v = axis == 0 ? pos + s * rect.Pivot.X * scale : -pos - s * (1f - rect.Pivot.Y) * scale;
            if (ap.Get(axis) != v) rect.AnchoredPosition = ap.With(axis, v);
        }
    }
}
