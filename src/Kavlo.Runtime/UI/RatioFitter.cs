using System.Numerics;

namespace Kavlo.Runtime.UI
{
    public enum AspectMode { None, FitInParent, EnvelopeParent }

    /// <summary>
    /// Keeps a rectangle at an aspect ratio inside its parent: fitted inside it, or covering it
    /// (a background that fills any window without being stretched). The ratio is the image's
    /// sprite's unless set.
    /// </summary>
    public sealed class AspectRatioFitter : Component
    {
        public AspectMode Mode = AspectMode.EnvelopeParent;
        /// <summary>Width over height; 0 takes the sprite's of an image on the same node.</summary>
        public float AspectRatio;
        Vector2 _lastParent;
        float _lastRatio;

        protected override void OnEnable() => Apply(force: true);
        protected override void LateUpdate() => Apply(force: false);

        float Ratio()
        {
            if (AspectRatio > 0) return AspectRatio;
            var img = GetComponent<Image>();
            var s = img?.Sprite;
            return s.Alive() && s.TextureRect.Height > 0 ? s.TextureRect.Width / s.TextureRect.Height : 1f;
        }

        void Apply(bool force)
        {
            if (Mode == AspectMode.None || Node?.Parent == null) return;
            var parent = Node.Parent.RectTransform.RectSize;
            float ratio = Ratio();
            if (!force && parent == _lastParent && ratio == _lastRatio) return;
            _lastParent = parent; _lastRatio = ratio;
            if (parent.X <= 0 || parent.Y <= 0 || ratio <= 0) return;
            float w = parent.X, h = parent.X / ratio;
            bool tooTall = h > parent.Y;
            if (Mode == AspectMode.EnvelopeParent ? h < parent.Y : tooTall) { h = parent.Y; w = parent.Y * ratio; }
            var rt = RectTransform;
            rt.AnchorMin = new Vector2(0.5f, 0.5f);
            rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = Vector2.Zero;
            rt.SizeDelta = new Vector2(w, h);
        }
    }
}
