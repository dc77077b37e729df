/*
 * Moves a content rectangle inside a viewport in answer to drags, the wheel, inertia and
 * normalised positions set by code. Bounds measures both rectangles in viewport space, and
 * CalculateOffset turns an intended move into the correction that respects the limits. OnBeginDrag
 * stores the start points OnDrag measures from; LateUpdate samples velocity during a drag and
 * afterwards applies inertia, spring-back or clamping. NotifyIfMoved raises OnValueChanged when
 * the measured rectangles differ from the last ones.
 */
using System.Numerics;

namespace Kavlo.Runtime.UI
{
    /// <summary>
    /// Unrestricted applies no limits, Elastic lets content overshoot and springs it back, and
    /// Clamped stops it at the limits.
    /// </summary>
    public enum MovementType { Unrestricted, Elastic, Clamped }

    /// <summary>
    /// Scrolls a content rectangle inside a viewport by drag (with inertia) and the mouse wheel.
    /// Normalised position per axis: 0 shows the content's left/bottom end, 1 its right/top end.
    /// </summary>
    public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        RectTransform _viewport;
        Vector2 _velocity;
        bool _dragging;
        /// <summary>
        /// Drag start, as the cursor in viewport space and the content's anchored position. OnDrag
        /// works from these instead of summing deltas, so limiting one step does not make later
        /// ones drift.
        /// </summary>
        Vector2 _pointerStart, _contentStart;
        /// <summary>
        /// Content position at the end of the last LateUpdate, from which drag speed is measured.
        /// </summary>
        Vector2 _prevPosition;
        Rect _prevContent, _prevView;
        /// <summary>
        /// False until the first measurement, which is recorded without raising OnValueChanged.
        /// </summary>
        bool _hasPrev;

        public RectTransform Content;
        public RectTransform Viewport { get => _viewport ?? RectTransform; set => _viewport = value; }
        public bool Horizontal = true;
        public bool Vertical = true;
        public MovementType MovementType = MovementType.Elastic;
        public float Elasticity = 0.1f;
        public bool Inertia = true;
        /// <summary>
        /// Share of the velocity left after one second of gliding: at 0.135, a speed of 1000 falls
        /// to 135.
        /// </summary>
        public float DecelerationRate = 0.135f;
        /// <summary>Reference pixels per wheel notch.</summary>
        public float ScrollSensitivity = 40f;
        public UIEvent<Vector2> OnValueChanged { get; } = new UIEvent<Vector2>();

        public Vector2 Velocity { get => _velocity; set => _velocity = value; }
        public bool IsDragging => _dragging;

        public void StopMovement() => _velocity = Vector2.Zero;

        /// <summary>Content and view rectangles in the viewport's local space.</summary>
        void Bounds(out Rect content, out Rect view)
        {
            var vp = Viewport;
            view = vp.Rect;
            // With no content the view stands in for it, so both normalised positions read 0.
            if (Content == null) { content = view; return; }
            var cr = Content.Rect;
            Matrix4x4.Invert(vp.LocalToWorld, out var inv);
            // System.Numerics transforms row vectors, so the left matrix applies first: content to
            // world, then world to viewport.
            var m = Content.LocalToWorld * inv;
            var a = Vector3.Transform(new Vector3(cr.XMin, cr.YMin, 0), m);
            var b = Vector3.Transform(new Vector3(cr.XMax, cr.YMax, 0), m);
            // Min and Abs keep the rectangle's size positive when a negative scale swaps the
            // corners.
            content = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }

        public Vector2 NormalizedPosition
        {
            get => new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition);
            set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
        }

        public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
        public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

        float GetNormalized(int axis)
        {
            Bounds(out var c, out var v);
            float cs = axis == 0 ? c.Width : c.Height, vs = axis == 0 ? v.Width : v.Height;
            float cMin = axis == 0 ? c.XMin : c.YMin, vMin = axis == 0 ? v.XMin : v.YMin;
            // With nothing hidden there is no range to divide by, so the answer is 1 if the
            // content starts before the view and 0 otherwise.
            if (cs <= vs + 1e-3f) return vMin > cMin + 1e-3f ? 1f : 0f;
            // Content 1000 wide starting at -300, in a view 400 wide starting at 0, gives 300 /
            // 600 = 0.5.
            return (vMin - cMin) / (cs - vs);
        }

        void SetNormalized(float value, int axis)
        {
            if (Content == null) return;
            Bounds(out var c, out var v);
            float cs = axis == 0 ? c.Width : c.Height, vs = axis == 0 ? v.Width : v.Height;
            float cMin = axis == 0 ? c.XMin : c.YMin, vMin = axis == 0 ? v.XMin : v.YMin;
            float hidden = cs - vs;
            // The inverse of GetNormalized: value 0.5 with 600 hidden and the view at 0 puts the
            // content's start at -300. The value is not limited to 0..1.
            float targetMin = vMin - value * hidden;
            float delta = targetMin - cMin;
            // Tiny moves are dropped, so writing back a position just read neither shifts the
            // content nor raises the event.
            if (MathF.Abs(delta) <= 0.01f) return;
            var ap = Content.AnchoredPosition;
            Content.AnchoredPosition = axis == 0 ? new Vector2(ap.X + delta, ap.Y) : new Vector2(ap.X, ap.Y + delta);
            // Only the axis being set loses its velocity.
            _velocity = axis == 0 ? new Vector2(0, _velocity.Y) : new Vector2(_velocity.X, 0);
            NotifyIfMoved();
        }

        /// <summary>How far the content must move to sit inside the view's limits again.</summary>
        Vector2 CalculateOffset(Vector2 delta)
        {
            // Callers check Content for null first, since its pivot is read below.
            if (MovementType == MovementType.Unrestricted) return Vector2.Zero;
            Bounds(out var c, out var v);
            var min = new Vector2(c.XMin + delta.X, c.YMin + delta.Y);
            var max = new Vector2(c.XMax + delta.X, c.YMax + delta.Y);
            var off = Vector2.Zero;
            var pivot = Content.Pivot;
            if (Horizontal) off.X = AxisOffset(min.X, max.X, v.XMin, v.XMax, pivot.X);
            if (Vertical) off.Y = AxisOffset(min.Y, max.Y, v.YMin, v.YMax, pivot.Y);
            return off;
        }

        /// <summary>
        /// Returns the signed move that closes a gap between content and view, or 0 if there is
        /// none. In a view of 0..400, content at 20..1020 gives -20 and content at -700..300 gives
        /// 100.
        /// </summary>
        static float AxisOffset(float cMin, float cMax, float vMin, float vMax, float pivot)
        {
            float cs = cMax - cMin, vs = vMax - vMin;
            if (cs < vs)
            {
                // Content smaller than the view counts as view-sized around its pivot, so it rests at its pivot's end.
                float excess = vs - cs;
                // Content 100 tall in a view of 400 with pivot 1 grows by 300 at the bottom only,
                // so its top edge is what gets aligned.
                cMin -= excess * pivot;
                cMax += excess * (1 - pivot);
            }
            if (cMin > vMin) return vMin - cMin;
            if (cMax < vMax) return vMax - cMax;
            return 0f;
        }

        /// <summary>
        /// A disabled axis keeps its present coordinate whatever p asks for.
        /// </summary>
        void SetContentPosition(Vector2 p)
        {
            var ap = Content.AnchoredPosition;
            if (!Horizontal) p.X = ap.X;
            if (!Vertical) p.Y = ap.Y;
            if (p != ap) Content.AnchoredPosition = p;
            NotifyIfMoved();
        }

        /// <summary>
        /// The viewport's space is used because it stays put while the content moves under the
        /// cursor.
        /// </summary>
        Vector2 LocalCursor(PointerEventData e)
        {
            var canvas = UISystem.RootCanvasOf(Node);
            var map = canvas != null ? canvas.Mapping : CanvasMapping.Identity(Screen.Width, Screen.Height);
            var w = map.ScreenToWorld(e.Position);
            Matrix4x4.Invert(Viewport.LocalToWorld, out var inv);
            var l = Vector3.Transform(new Vector3(w, 0), inv);
            return new Vector2(l.X, l.Y);
        }

        public virtual void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

        public virtual void OnBeginDrag(PointerEventData e)
        {
            // Returning here leaves the dragging flag unset, so OnDrag ignores the rest of the
            // gesture.
            if (!IsActiveAndEnabled || Content == null) return;
            _pointerStart = LocalCursor(e);
            _contentStart = Content.AnchoredPosition;
            _dragging = true;
        }

        public virtual void OnDrag(PointerEventData e)
        {
            if (!_dragging || !IsActiveAndEnabled || Content == null) return;
            var pos = _contentStart + (LocalCursor(e) - _pointerStart);
            var offset = CalculateOffset(pos - Content.AnchoredPosition);
            // The position is first pulled back to the limit; Elastic then lets it out again by a
            // damped part of the overshoot.
            pos += offset;
            if (MovementType == MovementType.Elastic)
            {
                Bounds(out _, out var v);
                if (offset.X != 0) pos.X -= RubberDelta(offset.X, v.Width);
                if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, v.Height);
            }
            SetContentPosition(pos);
        }

        /// <summary>
        /// The velocity is kept, so LateUpdate can carry the content on.
        /// </summary>
        public virtual void OnEndDrag(PointerEventData e) => _dragging = false;

        public virtual void OnScroll(PointerEventData e)
        {
            if (!IsActiveAndEnabled || Content == null) return;
            var d = e.ScrollDelta;
            // Local y points up, so the flip makes a positive wheel Y lower the content and reveal
            // its upper part.
            d.Y *= -1;
            // With a single enabled axis, the stronger wheel component drives it, so a sideways
            // wheel can scroll a vertical list.
            if (Vertical && !Horizontal) { if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X; d.X = 0; }
            if (Horizontal && !Vertical) { if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = -d.Y; d.Y = 0; }
            var pos = Content.AnchoredPosition + d * ScrollSensitivity;
            // The wheel stops at the limits in Elastic mode too; only a drag or a glide
            // overshoots.
            if (MovementType != MovementType.Unrestricted) pos += CalculateOffset(pos - Content.AnchoredPosition);
            _velocity = Vector2.Zero;
            SetContentPosition(pos);
        }

        /// <summary>
        /// Grows ever more slowly with the overshoot and stays below the view size: 100 past the
        /// limit in a view of 400 shows as about 48. The sign follows the input.
        /// </summary>
        static float RubberDelta(float overStretching, float viewSize) =>
            (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

        protected override void LateUpdate()
        {
            if (Content == null) return;
            // Unscaled time keeps scrolling independent of the game's time scale.
            float dt = Time.UnscaledDeltaTime;
            if (dt <= 0) return;
            var offset = CalculateOffset(Vector2.Zero);
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                var pos = Content.AnchoredPosition;
                for (int axis = 0; axis < 2; axis++)
                {
                    float o = axis == 0 ? offset.X : offset.Y;
                    float v = axis == 0 ? _velocity.X : _velocity.Y;
                    float p = axis == 0 ? pos.X : pos.Y;
                    if (MovementType == MovementType.Elastic && o != 0)
                    {
                        // Spring back towards the limit within about Elasticity seconds.
                        float target = p + o;
                        p = SmoothDamp(p, target, ref v, Elasticity, dt);
                        if (MathF.Abs(v) < 1) v = 0;
                    }
                    else if (Inertia)
                    {
                        // Raising the rate to the power dt makes the decay the same at any frame
                        // rate.
                        v *= MathF.Pow(DecelerationRate, dt);
                        // Speeds below 1 unit per second snap to zero, so the glide comes to an
                        // end.
                        if (MathF.Abs(v) < 1) v = 0;
                        p += v * dt;
                    }
                    else v = 0;
                    if (axis == 0) { pos.X = p; _velocity.X = v; } else { pos.Y = p; _velocity.Y = v; }
                }
                if (MovementType == MovementType.Clamped)
                {
                    offset = CalculateOffset(pos - Content.AnchoredPosition);
                    pos += offset;
                    // Hitting a limit kills the speed on that axis, while the other keeps gliding.
                    if (offset.X != 0) _velocity.X = 0;
                    if (offset.Y != 0) _velocity.Y = 0;
                }
                SetContentPosition(pos);
            }
            if (_dragging && Inertia)
            {
                var nv = (Content.AnchoredPosition - _prevPosition) / dt;
                // Blends towards the newest sample to smooth out jitter; a frame of 0.016 s moves
                // the velocity 16% of the way.
                _velocity = Vector2.Lerp(_velocity, nv, MathF.Min(1, dt * 10));
            }
            _prevPosition = Content.AnchoredPosition;
            NotifyIfMoved();
        }

        /// <summary>
        /// Approximates a critically damped spring; velocity carries over between frames through
        /// the ref parameter.
        /// </summary>
        static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
        {
            smoothTime = MathF.Max(0.0001f, smoothTime);
            float omega = 2f / smoothTime;
            float x = omega * dt;
            // The polynomial approximates e^x, so this factor shrinks towards 0 on long frames
            // instead of blowing up.
            float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
            float change = current - target;
            float temp = (velocity + omega * change) * dt;
            velocity = (velocity - omega * temp) * exp;
            float output = target + (change + temp) * exp;
            // If the step reached or passed the target, it lands exactly on it with zero velocity,
            // so the spring does not oscillate.
            if ((target - current > 0) == (output > target)) { output = target; velocity = (output - target) / dt; }
            return output;
        }

        /// <summary>
        /// Comparing rectangles instead of positions also catches a resized view or content. The
        /// new values are stored before the event, so a handler that moves the content is compared
        /// with current ones.
        /// </summary>
        void NotifyIfMoved()
        {
            Bounds(out var c, out var v);
            if (_hasPrev && c.Equals(_prevContent) && v.Equals(_prevView)) return;
            bool first = !_hasPrev;
            _hasPrev = true; _prevContent = c; _prevView = v;
            if (!first) OnValueChanged.Invoke(NormalizedPosition);
        }
    }
}
