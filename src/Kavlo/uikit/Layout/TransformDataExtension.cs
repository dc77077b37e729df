/*
 * Takes snapshots of a transform and writes them back, in world or in local space. Both kinds use
 * the same Position and Rotation members and nothing marks which space they hold, so Save must be
 * paired with Apply or ApplyButScale, and SaveLocal with ApplyLocal.
 */
using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Extentions;

namespace Vesk.UIKit
{
    public static class TransformDataExtension
    {
        public static ContentTransformData Save(this Transform t) => new ContentTransformData
        {
            Parent = t.Parent, Position = t.Position, Rotation = t.Rotation, Scale = t.LocalScale, GlobalScale = t.LossyScale,
        };

        public static ContentTransformData SaveLocal(this Transform t) => new ContentTransformData
        {
            Parent = t.Parent, Position = t.LocalPosition, Rotation = t.LocalRotation, Scale = t.LocalScale, GlobalScale = t.LossyScale,
        };

        /// <summary>
        /// Restores world position and rotation but local scale; the saved Parent and GlobalScale
        /// are not applied.
        /// </summary>
        public static void Apply(this ContentTransformData d, Transform t)
        {
            t.Position = d.Position;
            t.Rotation = d.Rotation;
            t.LocalScale = d.Scale;
        }

        /// <summary>
        /// For when the transform should keep its present scale.
        /// </summary>
        public static void ApplyButScale(this ContentTransformData d, Transform t)
        {
            t.Position = d.Position;
            t.Rotation = d.Rotation;
        }

        public static void ApplyLocal(this ContentTransformData d, Transform t)
        {
            t.LocalPosition = d.Position;
            t.LocalRotation = d.Rotation;
            t.LocalScale = d.Scale;
        }

        public static void Reset(this Transform t, ContentTransformData d) => d.Apply(t);
        public static void ResetLocal(this Transform t, ContentTransformData d) => d.ApplyLocal(t);
    }
}
