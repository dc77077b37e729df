/*
 * Small extension methods that build a new vector or quaternion: swapping one whose X is NaN for a
 * fixed value, placing a float on axes, or passing one component through a callback. The inputs
 * are value copies, so nothing changes in place and the caller must use the returned value.
 */
using System.Numerics;

namespace Vesk.Extentions
{
    /// <summary>Vector component edits and NaN guards (only x is tested for NaN).</summary>
    public static class VectorsExtentions
    {
        public delegate float FloatAction(float currentValue);

        /// <summary>
        /// A hit replaces the whole vector, not just the bad component: (NaN, 2, 3) gives (0, 0,
        /// 0).
        /// </summary>
        public static Vector3 NanToZero(this Vector3 v) => float.IsNaN(v.X) ? Vector3.Zero : v;
        public static Vector3 NanToOne(this Vector3 v) => float.IsNaN(v.X) ? Vector3.One : v;
        public static Vector3 NanToTinyOne(this Vector3 v) => float.IsNaN(v.X) ? new Vector3(0.01f) : v;
        public static Vector3 NanTo360(this Vector3 v) => float.IsNaN(v.X) ? new Vector3(360f) : v;
        public static Quaternion NanToIdentity(this Quaternion q) => float.IsNaN(q.X) ? Quaternion.Identity : q;

        public static Vector2 ToVector2(this float v) => new Vector2(v, v);
        public static Vector3 ToVector3(this float v) => new Vector3(v, v, v);
        public static Vector3 ToVector3(this Vector2 target, float z = 0f) => new Vector3(target.X, target.Y, z);
        public static Vector3 ToVectorX(this float v) => new Vector3(v, 0f, 0f);
        public static Vector3 ToVectorY(this float v) => new Vector3(0f, v, 0f);
        public static Vector3 ToVectorZ(this float v) => new Vector3(0f, 0f, v);

        /// <summary>
        /// The callback receives the current component and the other is copied: (2, 5) with x =&gt;
        /// x * 3 gives (6, 5). A null callback throws.
        /// </summary>
        public static Vector2 WithX(this Vector2 v, FloatAction f) => new Vector2(f(v.X), v.Y);
        public static Vector2 WithY(this Vector2 v, FloatAction f) => new Vector2(v.X, f(v.Y));
        public static Vector3 WithX(this Vector3 v, FloatAction f) => new Vector3(f(v.X), v.Y, v.Z);
        public static Vector3 WithY(this Vector3 v, FloatAction f) => new Vector3(v.X, f(v.Y), v.Z);
        public static Vector3 WithZ(this Vector3 v, FloatAction f) => new Vector3(v.X, v.Y, f(v.Z));
    }
}
