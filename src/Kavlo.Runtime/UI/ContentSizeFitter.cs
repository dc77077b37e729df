using System.Numerics;

namespace Kavlo.Runtime.UI
{
    /// <summary>Sizes its own rectangle to its min or preferred layout size per axis.</summary>
    public class ContentSizeFitter : Component, ILayoutController
    {
        FitMode _h, _v;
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
            float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
            rt.SetSizeWithCurrentAnchors(axis, size);
        }
    }
}
