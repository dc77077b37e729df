/*
 * Places nodes in space and rectangles inside their parents' rectangles. Transform holds a local
 * position, rotation and scale, and derives the world matrix on demand by walking up the parents.
 * RectTransform overrides the local position, computing it from anchors, pivot and the parent's
 * rectangle, so the same matrix code serves both. A change bumps Version, and a hash of the
 * versions up the chain tells a cached matrix when it is stale. Code that writes the backing
 * fields directly must therefore call Changed afterwards, which also notifies the node. EulerMath
 * converts between quaternions and the angles in degrees that the properties expose.
 */
using System.Numerics;

namespace Kavlo.Runtime
{
    /// <summary>
    /// Position, rotation and scale of a node relative to its parent. Every node carries a
    /// <see cref="RectTransform"/>; outside a canvas its rectangle is simply unused.
    /// </summary>
    public class Transform
    {
        public Node Node { get; }
        Vector3 _localPosition;
        Quaternion _localRotation = Quaternion.Identity;
        Vector3 _localScale = Vector3.One;
        Matrix4x4 _localToWorld = Matrix4x4.Identity;
        /// <summary>
        /// Starts at a value a fresh root's TotalVersion, 1, does not match, so the first read
        /// computes the matrix.
        /// </summary>
        int _cachedVersion = -1;
        internal int Version; // bumped when this or an ancestor moves

        internal Transform(Node node) { Node = node; }

        public Transform Parent => Node.Parent?.Transform;

        public virtual Vector3 LocalPosition
        {
            get => _localPosition;
            set { if (_localPosition == value) return; _localPosition = value; Changed(); }
        }

        public Quaternion LocalRotation
        {
            get => _localRotation;
            // Layout places and sizes rectangles and never reads a turn: a tumbling die lays out nothing.
            set { if (_localRotation == value) return; _localRotation = value; Version++; }
        }

        public Vector3 LocalScale
        {
            get => _localScale;
            set { if (_localScale == value) return; _localScale = value; Changed(); }
        }

        /// <summary>Local Euler angles in degrees, read back normalised to [0, 360) per axis.</summary>
        public Vector3 LocalEulerAngles
        {
            get => EulerMath.ToEuler(_localRotation);
            set => LocalRotation = EulerMath.FromEuler(value);
        }

        public Vector3 EulerAngles
        {
            get => EulerMath.ToEuler(Rotation);
            set => Rotation = EulerMath.FromEuler(value);
        }

        public Quaternion Rotation
        {
            get
            {
                var q = _localRotation;
                // The right-hand quaternion applies first, so each ancestor is multiplied on the
                // left.
                for (var p = Parent; p != null; p = p.Parent) q = p._localRotation * q;
                return q;
            }
            set
            {
                var parent = Parent;
                // Takes the parent's world rotation out, so that reading Rotation back gives the
                // value again.
                LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
            }
        }

        /// <summary>
        /// Product of the scales per axis. Rotations between the levels are left out, so it is
        /// exact only when they do not mix the axes.
        /// </summary>
        public Vector3 LossyScale
        {
            get
            {
                var s = _localScale;
                for (var p = Parent; p != null; p = p.Parent) s *= p._localScale;
                return s;
            }
        }

        public Vector3 Position
        {
            get => Vector3.Transform(Vector3.Zero, LocalToWorld);
            set
            {
                var parent = Parent;
                if (parent == null) { LocalPosition = value; return; }
                // Brings the world point into the parent's space. This needs an invertible parent
                // matrix, so no scale of zero on the way up.
                Matrix4x4.Invert(parent.LocalToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }

        /// <summary>
        /// Vectors are rows here, so the factors apply left to right: scale, rotate, then move. It
        /// reads the LocalPosition property, not the field, so that a RectTransform's anchored
        /// placement counts.
        /// </summary>
        public Matrix4x4 LocalMatrix =>
            Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

        public Matrix4x4 LocalToWorld
        {
            get
            {
                int v = TotalVersion();
                if (v != _cachedVersion)
                {
                    var parent = Parent;
                    _localToWorld = parent == null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;
                    _cachedVersion = v;
                }
                return _localToWorld;
            }
        }

        int TotalVersion()
        {
            // Sum of versions up the chain: any move above invalidates the cache.
            int v = 0;
            // Multiplying by 31 makes the place in the chain matter, and the + 1 makes its depth
            // count. A child at version 2 under a root at 0 gives 3, then 3 * 31 + 1 = 94; moving
            // the root makes it 95. Overflow simply wraps.
            for (var t = this; t != null; t = t.Parent) v = unchecked(v * 31 + t.Version + 1);
            return v;
        }

        public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);

        public Vector3 InverseTransformPoint(Vector3 p)
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return Vector3.Transform(p, inv);
        }

        /// <summary>
        /// To be called after any change that layout may depend on: the version bump makes cached
        /// matrices stale here and below, and the node is told of the move.
        /// </summary>
        protected internal void Changed()
        {
            Version++;
            Node.OnTransformChanged();
        }

        public int ChildCount => Node.ChildCount;
        public Transform GetChild(int i) => Node.GetChild(i).Transform;
        public int SiblingIndex { get => Node.SiblingIndex; set => Node.SiblingIndex = value; }
        public void SetAsLastSibling() => Node.SiblingIndex = int.MaxValue;
        public void SetAsFirstSibling() => Node.SiblingIndex = 0;
        public void SetParent(Transform parent, bool keepWorld = true) => Node.SetParent(parent?.Node, keepWorld);
    }

    public static class EulerMath
    {
        /// <summary>
        /// Degrees per radian: multiply to get degrees, divide to get radians.
        /// </summary>
        const float Deg = 180f / MathF.PI;

        public static float Normalize360(float a)
        {
            // The remainder keeps the sign, so -30 needs the added turn to become 330.
            a %= 360f;
            if (a < 0) a += 360f;
            // A tiny negative angle plus 360 rounds to 360 itself in a float; this folds it, and
            // values just below 360, to 0 and keeps the range half open.
            if (a >= 360f - 1e-4f) a = 0f;
            return a;
        }

        /// <summary>Z, then X, then Y, in degrees.</summary>
        public static Quaternion FromEuler(Vector3 e)
        {
            var r = e / Deg;
            return Quaternion.CreateFromAxisAngle(Vector3.UnitY, r.Y)
                 * Quaternion.CreateFromAxisAngle(Vector3.UnitX, r.X)
                 * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, r.Z);
        }

        /// <summary>
        /// Returns one of several equal descriptions of a turn, not always the angles that were
        /// set: X comes from an arcsine, so (100, 0, 0) reads back as (80, 180, 180).
        /// </summary>
        public static Vector3 ToEuler(Quaternion q)
        {
            // Inverse of FromEuler's Y * X * Z order.
            float sinX = 2f * (q.W * q.X - q.Y * q.Z);
            float x, y, z;
            // With X within about a quarter degree of +90 or -90, Y and Z turn about the same axis
            // and can't be told apart, so the whole turn goes to Y and Z reads 0.
            if (MathF.Abs(sinX) >= 0.99999f)
            {
                x = MathF.CopySign(MathF.PI / 2, sinX);
                y = 2f * MathF.Atan2(q.Y, q.W);
                z = 0f;
            }
            else
            {
                x = MathF.Asin(sinX);
                y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
                z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
            }
            return new Vector3(Normalize360(x * Deg), Normalize360(y * Deg), Normalize360(z * Deg));
        }
    }

    public struct Rect : IEquatable<Rect>
    {
        public float X, Y, Width, Height;
        public Rect(float x, float y, float w, float h) { X = x; Y = y; Width = w; Height = h; }
        public float XMin => X;
        public float YMin => Y;
        public float XMax => X + Width;
        public float YMax => Y + Height;
        public Vector2 Size => new Vector2(Width, Height);
        public Vector2 Center => new Vector2(X + Width / 2, Y + Height / 2);
        public Vector2 Min => new Vector2(X, Y);
        public Vector2 Max => new Vector2(X + Width, Y + Height);
        /// <summary>
        /// All four edges are inside, so a point on the shared edge of two touching rectangles is
        /// in both.
        /// </summary>
        public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
        public bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
        public override bool Equals(object obj) => obj is Rect r && Equals(r);
        public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
        public override string ToString() => $"({X}, {Y}, {Width}, {Height})";
    }

    /// <summary>
    /// A rectangle placed in its parent's rectangle by anchors, pivot, anchored position and
    /// size delta. Its local position always agrees with the anchored position.
    /// </summary>
    public sealed class RectTransform : Transform
    {
        Vector2 _anchorMin = new Vector2(0.5f, 0.5f), _anchorMax = new Vector2(0.5f, 0.5f);
        Vector2 _pivot = new Vector2(0.5f, 0.5f);
        Vector2 _anchoredPosition;
        Vector2 _sizeDelta = new Vector2(100, 100);
        float _z;
        /// <summary>
        /// NaN equals nothing, so the first ConsumeSizeChange passes the equality test and can be
        /// recognised as the first.
        /// </summary>
        Vector2 _lastSize = new Vector2(float.NaN, float.NaN);

        /// <summary>Size used for a root rectangle (a canvas sets it to its reference resolution).</summary>
        internal Vector2? RootSize;

        internal RectTransform(Node node) : base(node) { }

        RectTransform ParentRect => Node.Parent?.RectTransform;

        public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; Changed(); } }
        public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; Changed(); } }
        public Vector2 Pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; Changed(); } }
        public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition == value) return; _anchoredPosition = value; Changed(); } }
        public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; Changed(); } }

        /// <summary>Fill the parent: anchors 0..1, no size delta, centred.</summary>
        public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
        {
            _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _pivot = new Vector2(0.5f, 0.5f);
            // The arguments are margins. In a parent 200 wide, left 10 and right 30 give a size
            // delta of -40 and a position of -10: 160 wide, from 10 to 170.
            _sizeDelta = new Vector2(-(left + right), -(bottom + top));
            _anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
            Changed();
            return this;
        }

        /// <summary>Anchored at one point of the parent (0..1 each axis) with a fixed size.</summary>
        public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
        {
            // With no pivot given, the rectangle's own matching point sits on the anchor, so
            // anchor (1, 1) puts it inside the parent's top right corner. Writing the fields
            // directly raises one Changed for the lot.
            _anchorMin = anchor; _anchorMax = anchor; _pivot = pivot ?? anchor;
            _sizeDelta = size; _anchoredPosition = position;
            Changed();
            return this;
        }

        Vector2 ParentSize()
        {
            var p = ParentRect;
            return p == null ? Vector2.Zero : p.RectSize;
        }

        /// <summary>Width and height of the rectangle.</summary>
        public Vector2 RectSize
        {
            get
            {
                if (RootSize.HasValue) return RootSize.Value;
                var ps = ParentSize();
                // The anchors take a share of the parent and the delta adds to it: anchors 0.25 to
                // 0.75 of 400 with a delta of 20 give 220. Without a parent only the delta
                // remains.
                return (_anchorMax - _anchorMin) * ps + _sizeDelta;
            }
        }

        /// <summary>The rectangle in local space (pivot at the origin).</summary>
        public Rect Rect
        {
            get
            {
                var s = RectSize;
                return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
            }
        }

        /// <summary>Sets the size along the anchors so the rectangle has this width and height.</summary>
        public void SetSize(Vector2 size)
        {
            var ps = ParentSize();
            // RectSize solved for the delta: to be 300 wide across anchors 0 to 1 of a 400 wide
            // parent, it becomes -100. A set RootSize overrides the result.
            SizeDelta = size - (_anchorMax - _anchorMin) * ps;
        }

        public override Vector3 LocalPosition
        {
            get
            {
                var parent = ParentRect;
                if (parent == null || RootSize.HasValue)
                    return new Vector3(_anchoredPosition, _z);
                var pr = parent.Rect;
                var ps = pr.Size;
                // The pivot picks a point between the anchors. In a parent 400 wide with a centred
                // pivot, the left edge is -200; anchors 0 to 1 and a pivot of 0.25 give -100, and
                // an anchored position of 10 then gives -90.
                var refPoint = pr.Min + (_anchorMin + (_anchorMax - _anchorMin) * _pivot) * ps;
                return new Vector3(refPoint + _anchoredPosition, _z);
            }
            set
            {
                var parent = ParentRect;
                Vector2 anchored;
                if (parent == null || RootSize.HasValue)
                {
                    anchored = new Vector2(value.X, value.Y);
                }
                else
                {
                    var pr = parent.Rect;
                    // The same reference point as in the getter; the two must stay in step, or a
                    // written position would not read back.
                    var refPoint = pr.Min + (_anchorMin + (_anchorMax - _anchorMin) * _pivot) * pr.Size;
                    anchored = new Vector2(value.X, value.Y) - refPoint;
                }
                // Writing back where it stands (an animation holding still) moves nothing and lays out nothing.
                if (_z == value.Z && _anchoredPosition == anchored) return;
                _z = value.Z;
                _anchoredPosition = anchored;
                Changed();
            }
        }

        /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
        public void GetWorldCorners(Vector3[] corners)
        {
            var r = Rect;
            var m = LocalToWorld;
            corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
            corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
            corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
            corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
        }

        /// <summary>Axis-aligned world rectangle (ignores rotation).</summary>
        public Rect WorldRect
        {
            get
            {
                var r = Rect;
                var m = LocalToWorld;
                var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
                var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
                // Min and Abs keep the size from going negative when a mirrored scale swaps the
                // two corners.
                return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            }
        }

        /// <summary>True once when the size differs from the last check (drives OnRectDimensionsChanged).</summary>
        internal bool ConsumeSizeChange()
        {
            var s = RectSize;
            if (s == _lastSize) return false;
            bool first = float.IsNaN(_lastSize.X);
            // Storing the size uses the change up, so a second caller would miss it. Checks at
            // widths 100, 120 and 120 return false, true and false.
            _lastSize = s;
            return !first;
        }
    }
}
