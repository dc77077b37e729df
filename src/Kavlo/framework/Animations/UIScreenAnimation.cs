/*
 * Slides a transform in world space between two named screen places, projected through the
 * interface or main camera. Init turns the two enum values into world points, and updates
 * interpolate between them, so Init must run first. The start point is cached across runs, while
 * the end point is resolved again at each Init.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.Animations.Generic
{
    /// <summary>Moves an object between screen-edge positions (off-screen above, to the right, ...).</summary>
    public class UIScreenAnimation : BaseAnimation
    {
        public enum UIPosition { None = 0, Top = 1, Right = 2, Left = 3, Bottom = 4, Center = 5 }

        /// <summary>The interface camera when one is announced, else the main camera.</summary>
        static Camera ProjectionCamera => Vesk.UI.UICamera.CurrentOrMain;

        public Transform Target;
        public bool LockPositionX;
        public bool LockPositionY;
        public UIPosition UIStartPosition;
        public UIPosition UIEndPosition;
        public bool HasStartPosition;
        public UIPosition UILastStartPosition;
        public Vector3 StartPosition;
        public Vector3 EndPosition;

        bool Missing => Target == null || !Target.Node.Alive();

        /// <summary>
        /// Viewport coordinates run from (0,0) at the bottom left to (1,1) at the top right. None
        /// has no point and throws, so Resolve handles it before calling.
        /// </summary>
        public static Vector3 ViewportPoint(UIPosition position) => position switch
        {
            UIPosition.Top => new Vector3(0.5f, 1f, 0f),
            UIPosition.Right => new Vector3(1f, 0.5f, 0f),
            UIPosition.Left => new Vector3(0f, 0.5f, 0f),
            UIPosition.Bottom => new Vector3(0.5f, 0f, 0f),
            UIPosition.Center => new Vector3(0.5f, 0.5f, 0f),
            _ => throw new ArgumentOutOfRangeException(nameof(position), "unknown position"),
        };

        Vector3 Resolve(UIPosition position)
        {
            var world = Target.Position;
            var p = position == UIPosition.None ? world : 2f * ProjectionCamera.ViewportToWorldPoint(ViewportPoint(position));
            // Depth stays the target's own, so the move is in X and Y. The locks come last because
            // they must override the projected point.
            p.Z = world.Z;
            if (LockPositionX) p.X = world.X;
            if (LockPositionY) p.Y = world.Y;
            return p;
        }

        protected override void OnAnimationInit()
        {
            if (TargetMissing(Missing)) return;
            // A replay with the same start setting reuses the stored point. With None this
            // matters: the target may now stand at the end position, and resolving again would
            // make start and end equal.
            if (!HasStartPosition || UIStartPosition != UILastStartPosition)
            {
                StartPosition = Resolve(UIStartPosition);
                HasStartPosition = true;
                UILastStartPosition = UIStartPosition;
            }
            EndPosition = Resolve(UIEndPosition);
        }

        protected override void OnAnimationUpdate(float progress)
        {
            if (TargetMissing(Missing)) return;
            // This Lerp does not clamp, so progress above 1 carries the target past the end.
            Target.Position = Vector3.Lerp(StartPosition, EndPosition, progress);
        }
    }
}
