/*
 * Builds the mesh for a sprite and reports the sprite's size to the layout system. Setters store a
 * value and mark the mesh dirty, plus the layout where the sprite or type changes; OnPopulateMesh
 * later picks a plain quad, a nine-slice grid, a cropped quad or a radial fan. All shapes take
 * their UVs from OuterUV or InnerUV and their colour from Color. The image also holds a counted
 * reference on its sprite's texture, which the Sprite setter moves and OnDestroy gives up.
 */
using System.Numerics;

namespace Kavlo.Runtime.UI
{
    /// <summary>A sprite (or the white texture) drawn simple, nine-sliced or filled.</summary>
    public class Image : Graphic, ILayoutElement
    {
        Sprite _sprite;
        ImageType _type;
        FillMethod _fillMethod = FillMethod.Radial360;
        /// <summary>
        /// Meaning depends on the fill method: for linear fills 1 starts at the right or top and
        /// any other value at the left or bottom, while radial fills use only the low two bits.
        /// </summary>
        int _fillOrigin;
        float _fillAmount = 1f;
        bool _fillClockwise = true;
        bool _preserveAspect;
        bool _fillCenter = true;
        float _ppuMultiplier = 1f;

        // The texture this image counts itself a holder of, so a shared texture knows when it is unused.
        [NonSerialized] Texture2D _held;

        public Sprite Sprite
        {
            get => _sprite;
            set
            {
                if (ReferenceEquals(_sprite, value)) return;
                _sprite = value;
                var texture = value?.Texture;
                // Compares textures rather than sprites, so switching between two sprites on one
                // texture leaves its holder count alone.
                if (!ReferenceEquals(texture, _held))
                {
                    texture?.Retain();
                    var old = _held;
                    _held = texture;
                    old?.Release();
                }
                SetAllDirty();
            }
        }

        protected override void OnDestroy()
        {
            // The field is cleared before the release, so a repeated call finds null and does not
            // release twice.
            var old = _held;
            _held = null;
            old?.Release();
        }
        /// <summary>
        /// Unlike the fill settings, the type also affects MinWidth and PreferredWidth, so layout
        /// is marked as well.
        /// </summary>
        public ImageType Type { get => _type; set { if (_type != value) { _type = value; SetAllDirty(); } } }
        public FillMethod FillMethod { get => _fillMethod; set { if (_fillMethod != value) { _fillMethod = value; SetVerticesDirty(); } } }
        public int FillOrigin { get => _fillOrigin; set { if (_fillOrigin != value) { _fillOrigin = value; SetVerticesDirty(); } } }
        /// <summary>0..1, clamped.</summary>
        public float FillAmount
        {
            get => _fillAmount;
            // Clamped before comparing, so setting 1.5 on a full image changes nothing and causes
            // no rebuild.
            set { var v = Math.Clamp(value, 0f, 1f); if (_fillAmount != v) { _fillAmount = v; SetVerticesDirty(); } }
        }
        public bool FillClockwise { get => _fillClockwise; set { if (_fillClockwise != value) { _fillClockwise = value; SetVerticesDirty(); } } }
        public bool PreserveAspect { get => _preserveAspect; set { if (_preserveAspect != value) { _preserveAspect = value; SetVerticesDirty(); } } }
        public bool FillCenter { get => _fillCenter; set { if (_fillCenter != value) { _fillCenter = value; SetVerticesDirty(); } } }
        /// <summary>
        /// The floor of 0.01 keeps the multiplier from making PixelsPerUnit zero, since sizes and
        /// borders are divided by it.
        /// </summary>
        public float PixelsPerUnitMultiplier { get => _ppuMultiplier; set { _ppuMultiplier = MathF.Max(0.01f, value); SetVerticesDirty(); } }

        public override Texture2D MainTexture => _sprite.Alive() && _sprite.Texture.Alive() ? _sprite.Texture : Texture2D.White;
        /// <summary>
        /// A sprite of 200 pixels per unit gives 200 / 100 = 2, so 64 sprite pixels cover 32
        /// reference pixels. Without a sprite only the multiplier remains.
        /// </summary>
        public override float PixelsPerUnit => (_sprite.Alive() ? _sprite.PixelsPerUnit : ReferencePixelsPerUnit) / ReferencePixelsPerUnit * _ppuMultiplier;
        public bool HasBorder => _sprite.Alive() && _sprite.Border != Vector4.Zero;

        /// <summary>Sets the rectangle to the sprite's size.</summary>
        public void SetNativeSize()
        {
            if (!_sprite.Alive()) return;
            RectTransform.SizeDelta = _sprite.Size / PixelsPerUnit;
        }

        /// <summary>Outer UVs of the sprite (origin bottom-left): uMin, vMin, uMax, vMax.</summary>
        public static Vector4 OuterUV(Sprite s)
        {
            if (!s.Alive() || !s.Texture.Alive()) return new Vector4(0, 0, 1, 1);
            float tw = s.Texture.Width, th = s.Texture.Height;
            var r = s.TextureRect;
            // TextureRect counts Y from the top while UVs count from the bottom, so V is flipped:
            // in a texture 100 high, a rect at Y 10 with height 20 spans V 0.7 to 0.9.
            return new Vector4(r.X / tw, 1f - (r.Y + r.Height) / th, (r.X + r.Width) / tw, 1f - r.Y / th);
        }

        /// <summary>Inner UVs inside the border (origin bottom-left).</summary>
        public static Vector4 InnerUV(Sprite s)
        {
            if (!s.Alive() || !s.Texture.Alive()) return new Vector4(0, 0, 1, 1);
            float tw = s.Texture.Width, th = s.Texture.Height;
            var r = s.TextureRect;
            var b = s.Border; // left, bottom, right, top
            // Same flip as OuterUV, moved inward by the border: for that rect, a bottom border of
            // 5 and a top border of 2 give V 0.75 to 0.88.
            return new Vector4((r.X + b.X) / tw, 1f - (r.Y + r.Height - b.Y) / th, (r.X + r.Width - b.Z) / tw, 1f - (r.Y + b.W) / th);
        }

        protected internal override void OnPopulateMesh(VertexHelper vh)
        {
            vh.Clear();
            var c = Color.ToColor32();
            var r = GetPixelAdjustedRect();
            var uv = OuterUV(_sprite);
            switch (_type)
            {
                // A sliced image without a border does not match this case and falls through to
                // the plain quad.
                case ImageType.Sliced when HasBorder:
                    Sliced(vh, r, c);
                    break;
                case ImageType.Filled:
                    // Leaves the mesh empty, so EnsureMesh reports that there is no geometry.
                    if (_fillAmount <= 0f) return;
                    if (_preserveAspect) r = Aspect(r);
                    if (_fillMethod == FillMethod.Horizontal || _fillMethod == FillMethod.Vertical) Linear(vh, r, uv, c);
                    else Radial(vh, r, uv, c);
                    break;
                default:
                    if (_preserveAspect) r = Aspect(r);
                    vh.AddQuad(r.Min, r.Max, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), c);
                    break;
            }
        }

        /// <summary>
        /// Shrinks the rectangle to the sprite's proportions and uses the pivot to share out the
        /// space left over: a square sprite in 200 x 100 becomes 100 x 100, moved right by 50 when
        /// the pivot is 0.5. A missing or zero-sized sprite leaves the rectangle as it is.
        /// </summary>
        Rect Aspect(Rect r)
        {
            if (!_sprite.Alive() || _sprite.Size.X <= 0 || _sprite.Size.Y <= 0) return r;
            float ratio = _sprite.Size.X / _sprite.Size.Y;
            var pivot = RectTransform.Pivot;
            if (r.Width / r.Height > ratio)
            {
                float w = r.Height * ratio;
                return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
            }
            float h = r.Width / ratio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }

        /// <summary>
        /// Moves one edge and its UV by the same fraction, so the sprite is cropped, not squeezed.
        /// At fill 0.25 and width 200 with origin 1, the left edge moves to 50 short of the right
        /// one.
        /// </summary>
        void Linear(VertexHelper vh, Rect r, Vector4 uv, Color32 c)
        {
            var min = r.Min; var max = r.Max;
            var uvMin = new Vector2(uv.X, uv.Y); var uvMax = new Vector2(uv.Z, uv.W);
            float f = _fillAmount;
            if (_fillMethod == FillMethod.Horizontal)
            {
                if (_fillOrigin == 1) { min.X = max.X - r.Width * f; uvMin.X = uvMax.X - (uv.Z - uv.X) * f; }
                else { max.X = min.X + r.Width * f; uvMax.X = uvMin.X + (uv.Z - uv.X) * f; }
            }
            else
            {
                if (_fillOrigin == 1) { min.Y = max.Y - r.Height * f; uvMin.Y = uvMax.Y - (uv.W - uv.Y) * f; }
                else { max.Y = min.Y + r.Height * f; uvMax.Y = uvMin.Y + (uv.W - uv.Y) * f; }
            }
            vh.AddQuad(min, max, uvMin, uvMax, c);
        }

        // Radial fills as a fan from the centre over the swept part of the rectangle's outline.
        void Radial(VertexHelper vh, Rect r, Vector4 uv, Color32 c)
        {
            // Degrees to cover: a Radial180 fill at 0.5 sweeps 90.
            float sweep = _fillAmount * _fillMethod switch { FillMethod.Radial90 => 90f, FillMethod.Radial180 => 180f, _ => 360f };
            var centre = r.Center;
            if (_fillMethod == FillMethod.Radial90)
            {
                // Pivot at a corner: origin 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right.
                centre = (_fillOrigin & 3) switch { 0 => r.Min, 1 => new Vector2(r.XMin, r.YMax), 2 => r.Max, _ => new Vector2(r.XMax, r.YMin) };
            }
            else if (_fillMethod == FillMethod.Radial180)
            {
                centre = (_fillOrigin & 3) switch { 0 => new Vector2(r.Center.X, r.YMin), 1 => new Vector2(r.XMin, r.Center.Y), 2 => new Vector2(r.Center.X, r.YMax), _ => new Vector2(r.XMax, r.Center.Y) };
            }
            // Angles are in degrees, counter-clockwise from the positive X axis, so a clockwise
            // fill steps with -1.
            float start = StartAngle();
            float dir = _fillClockwise ? -1f : 1f;
            int ci = vh.CurrentVertCount;
            vh.AddVert(new Vector3(centre, 0), c, UVAt(centre, r, uv));
            // Sample the outline at the start, every corner crossed, and the end.
            Span<float> corners = stackalloc float[4];
            // Directions from the pivot to the rectangle's four corners. The fan needs a vertex at
            // each corner it passes, or a triangle would cut straight across it.
            corners[0] = Deg(MathF.Atan2(r.YMax - centre.Y, r.XMax - centre.X));
            corners[1] = Deg(MathF.Atan2(r.YMax - centre.Y, r.XMin - centre.X));
            corners[2] = Deg(MathF.Atan2(r.YMin - centre.Y, r.XMin - centre.X));
            corners[3] = Deg(MathF.Atan2(r.YMin - centre.Y, r.XMax - centre.X));
            float travelled = 0f;
            AddEdgePoint(vh, centre, r, uv, c, start);
            int last = vh.CurrentVertCount - 1;
            // Each turn goes to the nearest corner still ahead, or to the end of the sweep. In a
            // square with Radial360, origin 0, clockwise and fill 0.5, the stops are 45, 135 and
            // 180 degrees, making three triangles. The 1e-4 margin stops a corner just reached
            // from being chosen again.
            while (travelled < sweep - 1e-4f)
            {
                float next = sweep;
                for (int k = 0; k < 4; k++)
                {
                    float d = Wrap360((corners[k] - start) * dir);
                    if (d > travelled + 1e-4f && d < next) next = d;
                }
                AddEdgePoint(vh, centre, r, uv, c, start + dir * next);
                int now = vh.CurrentVertCount - 1;
                // Swapping the last two indices keeps the winding the same in both directions,
                // matching AddQuad.
                if (_fillClockwise) vh.AddTriangle(ci, last, now); else vh.AddTriangle(ci, now, last);
                last = now;
                travelled = next;
            }
        }

        float StartAngle()
        {
            // Origins 0 to 3 start at the bottom, right, top and left.
            if (_fillMethod == FillMethod.Radial360)
                return (_fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
            if (_fillMethod == FillMethod.Radial180)
            {
                // Sweep across the half-plane facing away from the pivot edge.
                return (_fillOrigin & 3) switch { 0 => _fillClockwise ? 180f : 0f, 1 => _fillClockwise ? 90f : -90f, 2 => _fillClockwise ? 0f : 180f, _ => _fillClockwise ? -90f : 90f };
            }
            // Each corner's quarter turn has to stay inside the rectangle: from the bottom-left,
            // clockwise runs from 90 down to 0 and counter-clockwise from 0 up to 90.
            return (_fillOrigin & 3) switch { 0 => _fillClockwise ? 90f : 0f, 1 => _fillClockwise ? 0f : -90f, 2 => _fillClockwise ? -90f : 180f, _ => _fillClockwise ? 180f : 90f };
        }

        static float Deg(float rad) => rad * (180f / MathF.PI);
        /// <summary>
        /// The remainder keeps the sign of its input, so -90 needs the extra 360 to become 270.
        /// </summary>
        static float Wrap360(float a) { a %= 360f; if (a < 0) a += 360f; return a; }

        /// <summary>
        /// Follows a ray from the pivot to the nearer of the vertical and horizontal sides it
        /// faces, and adds a vertex there.
        /// </summary>
        static void AddEdgePoint(VertexHelper vh, Vector2 centre, Rect r, Vector4 uv, Color32 c, float angle)
        {
            float a = angle * (MathF.PI / 180f);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The cosine of 90 degrees is not exactly 0 in float. Without the threshold, a pivot
            // on the left edge would get distance 0 and the point would collapse onto the pivot;
            // MaxValue lets the other axis decide.
            float tx = d.X > 1e-6f ? (r.XMax - centre.X) / d.X : d.X < -1e-6f ? (r.XMin - centre.X) / d.X : float.MaxValue;
            float ty = d.Y > 1e-6f ? (r.YMax - centre.Y) / d.Y : d.Y < -1e-6f ? (r.YMin - centre.Y) / d.Y : float.MaxValue;
            var p = centre + d * MathF.Min(tx, ty);
            vh.AddVert(new Vector3(p, 0), c, UVAt(p, r, uv));
        }

        static Vector2 UVAt(Vector2 p, Rect r, Vector4 uv)
        {
            // A rectangle without width or height uses fraction 0 instead of dividing by zero.
            float fx = r.Width == 0 ? 0 : (p.X - r.X) / r.Width, fy = r.Height == 0 ? 0 : (p.Y - r.Y) / r.Height;
            return new Vector2(uv.X + (uv.Z - uv.X) * fx, uv.Y + (uv.W - uv.Y) * fy);
        }

        void Sliced(VertexHelper vh, Rect r, Color32 c)
        {
            var o = OuterUV(_sprite); var n = InnerUV(_sprite);
            var b = _sprite.Border / PixelsPerUnit; // left, bottom, right, top
            float bl = b.X, bb = b.Y, br = b.Z, bt = b.W;
            // Borders wider than the rectangle shrink in proportion so they don't overlap: 30 + 30
            // in width 40 become 20 + 20.
            if (bl + br > r.Width && bl + br > 0) { float k = r.Width / (bl + br); bl *= k; br *= k; }
            if (bb + bt > r.Height && bb + bt > 0) { float k = r.Height / (bb + bt); bb *= k; bt *= k; }
            // Four cut lines per axis; the same index in the position and UV arrays belongs
            // together, so the corners keep their size while the middle stretches.
            Span<float> xs = stackalloc float[] { r.XMin, r.XMin + bl, r.XMax - br, r.XMax };
            Span<float> ys = stackalloc float[] { r.YMin, r.YMin + bb, r.YMax - bt, r.YMax };
            Span<float> us = stackalloc float[] { o.X, n.X, n.Z, o.Z };
            Span<float> vs = stackalloc float[] { o.Y, n.Y, n.W, o.W };
            for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (x == 1 && y == 1 && !_fillCenter) continue;
                // Drops empty strips, such as a side without a border or a middle squeezed to
                // nothing.
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                vh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), c);
            }
        }

        public virtual float MinWidth => _type == ImageType.Sliced && HasBorder ? (_sprite.Border.X + _sprite.Border.Z) / PixelsPerUnit : 0;
        public virtual float MinHeight => _type == ImageType.Sliced && HasBorder ? (_sprite.Border.Y + _sprite.Border.W) / PixelsPerUnit : 0;
        /// <summary>
        /// A sliced image asks only for room for its borders, since its middle can stretch; other
        /// types ask for the sprite's full size in reference pixels.
        /// </summary>
        public virtual float PreferredWidth => !_sprite.Alive() ? 0 : _type == ImageType.Sliced ? MinWidth : _sprite.Size.X / PixelsPerUnit;
        public virtual float PreferredHeight => !_sprite.Alive() ? 0 : _type == ImageType.Sliced ? MinHeight : _sprite.Size.Y / PixelsPerUnit;
        public float FlexibleWidth => -1;
        public float FlexibleHeight => -1;
        public int LayoutPriority => 0;
        /// <summary>
        /// Nothing to prepare, as the size properties are computed from the current sprite on each
        /// read.
        /// </summary>
        public void CalculateLayoutInputHorizontal() { }
        public void CalculateLayoutInputVertical() { }
    }
}
