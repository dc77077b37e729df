/*
 * Moves one transform along a straight line, in world or local space as the parameters decide,
 * from its captured or overridden start.
 */
using System.Numerics;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{
    public class TweenAnimation : BaseAnimation
    {
        public Transform Target;
        public TweenAnimationParams AnimationParams = new TweenAnimationParams();
        public Vector3 StartPosition { get; private set; }

        bool Missing => !RotationAnimationParams.Alive(Target);

        protected override void OnAnimationInit()
        {
            if (TargetMissing(Missing)) return;
            // Captured in the same space that the update writes to, so start and value agree.
            StartPosition = AnimationParams.MustUseGlobalPosition ? Target.Position : Target.LocalPosition;
        }

        protected override void OnAnimationUpdate(float progress)
        {
            if (TargetMissing(Missing)) return;
            var p = AnimationParams;
            var c = p.Constraints ?? new VectorConstraints();
            // Read again at each step, so a moving end transform is followed; the ignored axes
            // below are changed only in this local copy, not in the parameters.
            var end = p.ActiveEnd;
            var world = Target.Position;
            if (c.IgnoreX) end.X = world.X;
            if (c.IgnoreY) end.Y = world.Y;
            if (c.IgnoreZ) end.Z = world.Z;
            var start = p.OverrideStartPosition ? p.ActiveStart : StartPosition;
            var value = Vector3.Lerp(start, end, progress);
            if (p.MustUseGlobalPosition) Target.Position = value;
            else Target.LocalPosition = value;
        }
    }
}
