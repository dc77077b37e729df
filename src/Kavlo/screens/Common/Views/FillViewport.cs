using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Kavlo.UI.Common
{
    /// <summary>
    /// Keeps a scroll view's content at least as tall as the view: a short list keeps its alignment
    /// in the view (a few awards sit in the middle), a long one scrolls.
    /// </summary>
    public sealed class FillViewport : Component
    {
        public LayoutElement Content;

        protected override void Start() => Fit();
        protected override void OnRectDimensionsChanged() => Fit();

        void Fit()
        {
            if (!Content.Alive()) return;
            float h = RectTransform.RectSize.Y;
            if (MathF.Abs(Content.MinHeight - h) > 0.5f) Content.MinHeight = h;
        }
    }
}
