/*
 * Sizes a rectangle to its content's minimum or preferred size, each axis on its own. Enabling it
 * or changing a fit mode marks the layout for rebuild; the layout system then calls the horizontal
 * pass, which clears the tracker, and after it the vertical one. Both go through Fit, which
 * records the driven properties before changing them.
 */
using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.UIKit
{
    /// <summary>A content size fitter with a cap on the preferred size per axis.</summary>
    public class VeskContentSizeFitter : Component, ILayoutController
    {
        public Vector2 MaxSize = new Vector2(float.MaxValue, float.MaxValue);
        /// <summary>
        /// Assign through the property to get a rebuild; writing the field directly requests none.
        /// </summary>
        public FitMode m_HorizontalFit;
        public FitMode m_VerticalFit;
        [NonSerialized] RectTransform m_Rect;
        [NonSerialized] DrivenTracker m_Tracker = new DrivenTracker();

        public DrivenTracker Tracker => m_Tracker;

        public FitMode horizontalFit
        {
            get => m_HorizontalFit;
            set { if (VeskUIUtility.SetStruct(ref m_HorizontalFit, value)) SetDirty(); }
        }

        public FitMode verticalFit
        {
            get => m_VerticalFit;
            set { if (VeskUIUtility.SetStruct(ref m_VerticalFit, value)) SetDirty(); }
        }

        RectTransform Rect => m_Rect ??= RectTransform;

        protected override void OnEnable() => SetDirty();
        protected override void OnDisable() => m_Tracker.Clear();

        void SetDirty()
        {
            if (Node != null && Node.ActiveInHierarchy) LayoutRebuilder.MarkLayoutForRebuild(Rect);
        }

        public void SetLayoutHorizontal()
        {
            m_Tracker.Clear();
            Fit(0, m_HorizontalFit);
        }

        public void SetLayoutVertical() => Fit(1, m_VerticalFit);

        void Fit(int axis, FitMode mode)
        {
            if (mode == FitMode.Unconstrained) return;
            m_Tracker.Add(axis, "size");
            m_Tracker.Add(axis, "anchorMax");
            var rt = Rect;
            var min = rt.AnchorMin; var max = rt.AnchorMax;
            float minOnAxis = axis == 0 ? min.X : min.Y;
            // Brings the upper anchor down to the lower one on this axis, so the size no longer
            // depends on the parent's.
            if ((axis == 0 ? max.X : max.Y) != minOnAxis)
                rt.AnchorMax = axis == 0 ? new Vector2(min.X, max.Y) : new Vector2(max.X, min.Y);
            // A preferred height of 400 with MaxSize.Y at 250 gives 250; MinSize mode ignores the
            // cap.
            float size = mode == FitMode.MinSize
                ? LayoutUtility.GetMinSize(rt, axis)
                : MathF.Min(LayoutUtility.GetPreferredSize(rt, axis), axis == 0 ? MaxSize.X : MaxSize.Y);
            rt.SetSizeWithCurrentAnchors(axis, size);
        }
    }
}
