/*
 * Animates transforms: rotation, scale, position, and the size and anchored position of UI
 * rectangles. Each animation records a start in OnAnimationInit and blends from it towards the end
 * value in OnAnimationUpdate, so init has to come first. The parameter classes hold the settings,
 * and those for rotation and position also decide whether world or local space is written. All
 * animations use the same liveness check, RotationAnimationParams.Alive, and skip their work when
 * the target fails it. The blends do not clamp progress, so values beyond 0..1 overshoot.
 */
using System.Numerics;
using Kavlo.Runtime;

namespace Vesk.Animations.Generic
{
    [Serializable]
    public class RotationAnimationParams
    {
        public Vector3 EndRotation;
        public Transform EndRotationTransform;
        public bool OverrideStartRotation;
        public Vector3 StartRotation;
        public Transform StartRotationTransform;

        /// <summary>
        /// A start transform counts only while the start override is on, but a live end transform
        /// is enough by itself. Transform angles are read in world space, so the result must be
        /// written there too.
        /// </summary>
        public bool MustUseGlobalRotation => (OverrideStartRotation && Alive(StartRotationTransform)) || Alive(EndRotationTransform);
        /// <summary>
        /// A live transform replaces the vector entirely; the vector is not added as an offset,
        /// unlike in TweenAnimationParams.
        /// </summary>
        public Vector3 ActiveStart => Alive(StartRotationTransform) ? StartRotationTransform.EulerAngles : StartRotation;
        public Vector3 ActiveEnd => Alive(EndRotationTransform) ? EndRotationTransform.EulerAngles : EndRotation;

        internal static bool Alive(Transform t) => t != null && t.Node.Alive();
    }

    public class RotationAnimation : BaseAnimation
    {
        public Transform Target;
        public RotationAnimationParams AnimationParams = new RotationAnimationParams();
        public Vector3 StartRotation { get; private set; }

        bool Missing => !RotationAnimationParams.Alive(Target);

        protected override void OnAnimationInit()
        {
            if (TargetMissing(Missing)) return;
            StartRotation = Target.LocalEulerAngles;
        }

        protected override void OnAnimationUpdate(float progress)
        {
            if (TargetMissing(Missing)) return;
            var p = AnimationParams;
            // An overridden start is looked up on every update, so a start transform that turns
            // during the run is followed.
            var start = p.OverrideStartRotation ? p.ActiveStart : StartRotation;
            // Angles are blended number by number, not along the shortest turn: 350 to 10 passes
            // through 180 at half progress. To turn 20 degrees forward, the end has to be 370.
            var value = Vector3.Lerp(start, p.ActiveEnd, progress);
            if (p.MustUseGlobalRotation) Target.EulerAngles = value;
            else Target.LocalEulerAngles = value;
        }
    }

    [Serializable]
    public class ScaleAnimationParams
    {
        public Vector3 EndScale;
        public bool OverrideStartScale;
        public Vector3 StartScale;
    }

    public class ScaleAnimation : BaseAnimation
    {
        public Transform Target;
        public ScaleAnimationParams AnimationParams = new ScaleAnimationParams();
        public Vector3 StartScale { get; private set; }

        bool Missing => !RotationAnimationParams.Alive(Target);

        protected override void OnAnimationInit()
        {
            if (TargetMissing(Missing)) return;
            StartScale = Target.LocalScale;
        }

        protected override void OnAnimationUpdate(float progress)
        {
            if (TargetMissing(Missing)) return;
            // The override is read on every update, so changing StartScale during a run takes
            // effect at once.
            var start = AnimationParams.OverrideStartScale ? AnimationParams.StartScale : StartScale;
            Target.LocalScale = Vector3.Lerp(start, AnimationParams.EndScale, progress);
        }
    }

    [Serializable]
    public class VectorConstraints
    {
        public bool IgnoreLocalSpace;
        public bool IgnoreX;
        public bool IgnoreY;
        public bool IgnoreZ;
    }

    [Serializable]
    public class TweenAnimationParams
    {
        public VectorConstraints Constraints = new VectorConstraints();
        public Vector3 EndPosition;
        public Transform EndPositionTransform;
        public bool OverrideStartPosition;
        public Vector3 StartPosition;
        public Transform StartPositionTransform;

        /// <summary>
        /// World space is used when the constraints ask for it or when a live transform supplies an
        /// end point in use. A start transform without the start override does not count.
        /// </summary>
        public bool MustUseGlobalPosition =>
            (Constraints?.IgnoreLocalSpace ?? false)
            || (OverrideStartPosition && RotationAnimationParams.Alive(StartPositionTransform))
            || RotationAnimationParams.Alive(EndPositionTransform);

        /// <summary>
        /// With a live transform the vector is an offset from it: a transform at (5, 0, 0) and a
        /// StartPosition of (0, 2, 0) give (5, 2, 0). Without one, the vector is the position
        /// itself.
        /// </summary>
        public Vector3 ActiveStart => RotationAnimationParams.Alive(StartPositionTransform) ? StartPositionTransform.Position + StartPosition : StartPosition;
        public Vector3 ActiveEnd => RotationAnimationParams.Alive(EndPositionTransform) ? EndPositionTransform.Position + EndPosition : EndPosition;
    }

    public class TweenAnimation : BaseAnimation
    {
        public Transform Target;
        public TweenAnimationParams AnimationParams = new TweenAnimationParams();
        public Vector3 StartPosition { get; private set; }

        bool Missing => !RotationAnimationParams.Alive(Target);

        protected override void OnAnimationInit()
        {
            if (TargetMissing(Missing)) return;
            // Recorded in the space the update will write to. The update repeats the same test, so
            // settings that change its answer during a run would mix world and local coordinates.
            StartPosition = AnimationParams.MustUseGlobalPosition ? Target.Position : Target.LocalPosition;
        }

        protected override void OnAnimationUpdate(float progress)
        {
            if (TargetMissing(Missing)) return;
            var p = AnimationParams;
            var c = p.Constraints ?? new VectorConstraints();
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

    [Serializable]
    public class UITSizeAnimationParams
    {
        public Vector2 EndSize;
        public bool OverrideStartSize;
        public Vector2 StartSize;
    }

    public class UISizeAnimation : BaseAnimation
    {
        public RectTransform Target;
        public UITSizeAnimationParams AnimationParams = new UITSizeAnimationParams();
        public Vector2 StartSize { get; private set; }

        bool Missing => !RotationAnimationParams.Alive(Target);

        protected override void OnAnimationInit()
        {
            if (TargetMissing(Missing)) return;
            // The override is settled here, once; later changes to StartSize wait for the next
            // init, while EndSize is read on every update.
            StartSize = AnimationParams.OverrideStartSize ? AnimationParams.StartSize : Target.SizeDelta;
        }

        protected override void OnAnimationUpdate(float progress)
        {
            if (TargetMissing(Missing)) return;
            Target.SizeDelta = Vector2.Lerp(StartSize, AnimationParams.EndSize, progress);
        }
    }

    [Serializable]
    public class UITweenAnimationConstraints
    {
        public bool IgnoreX;
        public bool IgnoreY;
    }

    [Serializable]
    public class UITweenAnimationParams
    {
        public UITweenAnimationConstraints Constraints = new UITweenAnimationConstraints();
        public Vector2 EndPosition;
        public bool OverrideStartPosition;
        public Vector2 StartPosition;
        public Transform StartPositionTransform;
    }

    public class UITweenAnimation : BaseAnimation
    {
        public RectTransform Target;
        public UITweenAnimationParams AnimationParams = new UITweenAnimationParams();
        public Vector3 StartPosition { get; private set; }

        bool Missing => !RotationAnimationParams.Alive(Target);

        /// <summary>
        /// Moves the target to its start at once, before any update, and then reads back
        /// AnchoredPosition. That read turns a start given in world space into the anchored space
        /// the update works in.
        /// </summary>
        protected override void OnAnimationInit()
        {
            if (TargetMissing(Missing)) return;
            var p = AnimationParams;
            var c = p.Constraints ?? new UITweenAnimationConstraints();
            // Taken before the move below, because the ignored axes are put back to these
            // coordinates.
            var world = Target.Position;
            // A live start transform places the target in world space with StartPosition as
            // offset; otherwise StartPosition is an anchored position. Without the override the
            // target stays where it is.
            if (p.OverrideStartPosition && RotationAnimationParams.Alive(p.StartPositionTransform))
                Target.Position = p.StartPositionTransform.Position + new Vector3(p.StartPosition.X, p.StartPosition.Y, 0f);
            else if (p.OverrideStartPosition)
                Target.AnchoredPosition = p.StartPosition;
            // Undoes the move on ignored axes only. If the target was at (10, 20) and the override
            // put it at (100, 50), IgnoreX gives (10, 50).
            if (c.IgnoreX || c.IgnoreY)
            {
                var now = Target.Position;
                Target.Position = new Vector3(c.IgnoreX ? world.X : now.X, c.IgnoreY ? world.Y : now.Y, now.Z);
            }
            StartPosition = new Vector3(Target.AnchoredPosition, 0f);
        }

        protected override void OnAnimationUpdate(float progress)
        {
            if (TargetMissing(Missing)) return;
            var p = AnimationParams;
            var c = p.Constraints ?? new UITweenAnimationConstraints();
            // An ignored axis ends where it starts, so its difference is zero and it holds still
            // at any progress.
            var end = new Vector2(c.IgnoreX ? StartPosition.X : p.EndPosition.X, c.IgnoreY ? StartPosition.Y : p.EndPosition.Y);
            var start = new Vector2(StartPosition.X, StartPosition.Y);
            Target.AnchoredPosition = start + (end - start) * progress;
        }
    }
}
