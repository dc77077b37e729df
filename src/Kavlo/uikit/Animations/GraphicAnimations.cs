/*
 * Animates UI graphics in three ways: alpha, whole colour and image fill. Each animation splits
 * its work in two: OnAnimationInit records the start values, and OnAnimationUpdate computes the
 * value for a given progress from that record and the end value in the parameters. Init therefore
 * has to run before the first update. Both steps give up early when TargetMissing reports a lost
 * target, and the alpha and colour animations share one check for that.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.Animations.Generic
{
    [Serializable]
    public class AlphaAnimationParams
    {
        public Color EndColorAlpha;
        /// <summary>
        /// When false, each graphic starts from the colour it has at init, so graphics in one list
        /// can fade from different alphas.
        /// </summary>
        public bool OverrideStartColorAlpha;
        public Color StartColorAlpha;
    }

    /// <summary>Fades the alpha of a list of graphics; progress is clamped to 0..1.</summary>
    public class UIAlphaAnimator : BaseAnimation
    {
        public List<Graphic> Target = new List<Graphic>();
        public AlphaAnimationParams AnimationParams = new AlphaAnimationParams();
        public List<Color> StartAlphaColor { get; private set; } = new List<Color>();

        /// <summary>
        /// One dead graphic makes the whole list count as missing, so the others are not animated
        /// either. An empty list is not missing; the update loop then has nothing to do.
        /// </summary>
        internal static bool Missing(List<Graphic> targets)
        {
            if (targets == null) return true;
            foreach (var g in targets) if (!g.Alive()) return true;
            return false;
        }

        protected override void OnAnimationInit()
        {
            if (TargetMissing(Missing(Target))) return;
            // Entries line up with Target by index, so reordering the list during a run would pair
            // graphics with the wrong start.
            StartAlphaColor = Target.Select(g => AnimationParams.OverrideStartColorAlpha ? AnimationParams.StartColorAlpha : g.Color).ToList();
        }

        protected override void OnAnimationUpdate(float progress)
        {
            if (TargetMissing(Missing(Target))) return;
            float t = Math.Clamp(progress, 0f, 1f);
            for (int i = 0; i < Target.Count; i++)
            {
                var g = Target[i];
                // A graphic added after init has no recorded start, so its current alpha is used
                // instead.
                float from = i < StartAlphaColor.Count ? StartAlphaColor[i].A : g.Color.A;
                // The colour is re-read each time and only its alpha replaced. From 0.2 to 1 at t
                // 0.5 gives 0.6.
                g.Color = g.Color.WithAlpha(from + (AnimationParams.EndColorAlpha.A - from) * t);
            }
        }
    }

    [Serializable]
    public class ColorAnimationParams
    {
        public Color EndColor;
        public bool OverrideStartColor;
        public Color StartColor;
    }

    /// <summary>Blends the colour of a list of graphics; progress is clamped to 0..1.</summary>
    public class UIColorAnimation : BaseAnimation
    {
        public List<Graphic> Target = new List<Graphic>();
        public ColorAnimationParams AnimationParams = new ColorAnimationParams();
        public List<Color> StartColor { get; private set; } = new List<Color>();

        protected override void OnAnimationInit()
        {
            if (TargetMissing(UIAlphaAnimator.Missing(Target))) return;
            StartColor = Target.Select(g => AnimationParams.OverrideStartColor ? AnimationParams.StartColor : g.Color).ToList();
        }

        protected override void OnAnimationUpdate(float progress)
        {
            if (TargetMissing(UIAlphaAnimator.Missing(Target))) return;
            for (int i = 0; i < Target.Count; i++)
            {
                var from = i < StartColor.Count ? StartColor[i] : Target[i].Color;
                Target[i].Color = Color.Lerp(from, AnimationParams.EndColor, progress);
            }
        }
    }

    [Serializable]
    public class UIFillAnimationParams
    {
        public float EndFill = 1f;
        public float StartFill;
        public bool FillClockwise;
    }

    /// <summary>Moves an image's fill amount (rings, bars); overshoot is passed on.</summary>
    public class UIImageFillAnimation : BaseAnimation
    {
        public Image Target;
        public UIFillAnimationParams AnimationParams = new UIFillAnimationParams();
        public float StartFill { get; private set; }

        protected override void OnAnimationInit()
        {
            if (TargetMissing(!Target.Alive())) return;
            // The start comes from the parameters, not from the fill the image currently shows.
            StartFill = AnimationParams.StartFill;
            Target.FillClockwise = AnimationParams.FillClockwise;
        }

        protected override void OnAnimationUpdate(float progress)
        {
            if (TargetMissing(!Target.Alive())) return;
            // Progress is not clamped: from 0 to 1, a progress of 1.1 writes 1.1.
            Target.FillAmount = StartFill + (AnimationParams.EndFill - StartFill) * progress;
        }
    }
}
