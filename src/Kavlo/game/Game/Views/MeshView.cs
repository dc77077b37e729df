using System.Numerics;
using Kavlo.Runtime;

namespace Kavlo.UI.View.Kavlo
{
    /// <summary>Scales a 3D box to its layout rectangle, or to the screen's width along that rectangle's edge.</summary>
    public class MeshView : Component
    {
        public float Depth = 1f;
        /// <summary>The layout rectangle to fit, which may be another node's; this node's own stays <see cref="Component.Transform"/>.</summary>
        public new RectTransform Transform;
        public global::Kavlo.Runtime.Transform Box;
        public bool AlignToScreenSize;

        protected override void OnRectDimensionsChanged()
        {
            if (Box == null || Transform == null) return;
            var size = Transform.RectSize;
            if (!AlignToScreenSize)
            {
                Box.LocalScale = new Vector3(size.X, size.Y, size.Y);
                return;
            }
            float sw = Screen.Width, sh = Screen.Height;
            float ratio = MathF.Abs(MathF.Max(size.X, size.Y) / MathF.Max(sw, sh));
            Box.LocalScale = new Vector3(ratio * sw, size.Y, Depth);
            float side = Transform.AnchorMin.X == 1f && Transform.AnchorMax.X == 1f ? 1f : -1f;
            Box.LocalPosition = new Vector3((ratio * sw - size.X) * side * 0.5f, 0, 0);
        }
    }
}

namespace Kavlo.UI.View
{
    /// <summary>A marker that points at a die or a box; the tutorial places and moves them.</summary>
    public class TargetPointerView : Component { }
}
