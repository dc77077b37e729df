/*
 * Moves a rect transform to an anchored end position, optionally from an overridden start. Init
 * places the target at its start and records the resulting anchored position, which updates use as
 * their base. An ignored axis keeps its coordinate in both phases.
 */
using System.Numerics;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{
    public class UITweenAnimation : BaseAnimation
    {
        public RectTransform Target;
        public UITweenAnimationParams AnimationParams = new UITweenAnimationParams();
        public Vector3 StartPosition { get; private set; }

        bool Missing => !RotationAnimationParams.Alive(Target);

        protected override void OnAnimationInit()
        {
            if (TargetMissing(Missing)) return;
            var p = AnimationParams;
            var c = p.Constraints ?? new UITweenAnimationConstraints();
            var world = Target.Position;
            // A live start transform takes priority, with StartPosition as a world offset from it.
            // Otherwise StartPosition is an anchored position.
            if (p.OverrideStartPosition && RotationAnimationParams.Alive(p.StartPositionTransform))
                Target.Position = p.StartPositionTransform.Position + new Vector3(p.StartPosition.X, p.StartPosition.Y, 0f);
            else if (p.OverrideStartPosition)
                Target.AnchoredPosition = p.StartPosition;
            // The override moved both axes, so ignored ones are put back to the world coordinate
            // saved before it.
            if (c.IgnoreX || c.IgnoreY)
            {
                var now = Target.Position;
                Target.Position = new Vector3(c.IgnoreX ? world.X : now.X, c.IgnoreY ? world.Y : now.Y, now.Z);
            }
            // Read after all placement, since world moves change the anchored position too.
            StartPosition = new Vector3(Target.AnchoredPosition, 0f);
        }

        protected override void OnAnimationUpdate(float progress)
        {
            if (TargetMissing(Missing)) return;
            var p = AnimationParams;
            var c = p.Constraints ?? new UITweenAnimationConstraints();
            // An ignored axis ends where it started, so its difference is zero. On a free axis, 10
            // to 110 at progress 1.2 gives 130.
            var end = new Vector2(c.IgnoreX ? StartPosition.X : p.EndPosition.X, c.IgnoreY ? StartPosition.Y : p.EndPosition.Y);
            var start = new Vector2(StartPosition.X, StartPosition.Y);
            Target.AnchoredPosition = start + (end - start) * progress;
        }
    }
}
