using System.Numerics;

namespace Kavlo.Runtime.UI
{
    public enum ScaleMode
    {
        /// <summary>The canvas is exactly the reference resolution, scaled to fit inside the screen with bars.</summary>
        Letterbox,
        /// <summary>Scale blends the width and height ratios by <see cref="CanvasScaler.MatchWidthOrHeight"/>; the canvas fills the screen.</summary>
        MatchWidthOrHeight,
        /// <summary>Fits the reference inside the screen; the canvas grows to fill it.</summary>
        Expand,
        /// <summary>Covers the screen with the reference; the canvas shrinks to it.</summary>
        Shrink,
    }

    /// <summary>Reference resolution and scaling of a root canvas into any window size.</summary>
    public sealed class CanvasScaler : Component
    {
        Vector2 _reference = new Vector2(1080, 1920);
        ScaleMode _mode = ScaleMode.Letterbox;
        float _match;

        public Vector2 ReferenceResolution { get => _reference; set { _reference = value; Resync(); } }
        public ScaleMode Mode { get => _mode; set { _mode = value; Resync(); } }
        /// <summary>0 matches the width, 1 the height.</summary>
        public float MatchWidthOrHeight { get => _match; set { _match = Math.Clamp(value, 0f, 1f); Resync(); } }

        protected override void OnEnable() => Resync();

        void Resync()
        {
            Engine.Current?.MarkLayoutDirty();
            var c = Node?.GetComponent<Canvas>();
            if (c != null && c.IsActiveAndEnabled) c.SyncRootSize(c.Mapping);
        }

        public CanvasMapping Compute(int screenW, int screenH)
        {
            var centre = new Vector2(screenW / 2f, screenH / 2f);
            float rw = MathF.Max(1, _reference.X), rh = MathF.Max(1, _reference.Y);
            float sx = screenW / rw, sy = screenH / rh;
            switch (_mode)
            {
                case ScaleMode.Letterbox:
                {
                    float s = MathF.Min(sx, sy);
                    var size = new Vector2(rw, rh) * s;
                    var box = new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
                    return new CanvasMapping(s, centre, new Vector2(rw, rh), box);
                }
                case ScaleMode.MatchWidthOrHeight:
                {
                    float s = MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), _match));
                    return new CanvasMapping(s, centre, new Vector2(screenW, screenH) / s, null);
                }
                case ScaleMode.Expand:
                {
                    float s = MathF.Min(sx, sy);
                    return new CanvasMapping(s, centre, new Vector2(screenW, screenH) / s, null);
                }
                default:
                {
                    float s = MathF.Max(sx, sy);
                    return new CanvasMapping(s, centre, new Vector2(screenW, screenH) / s, null);
                }
            }
        }
    }
}
