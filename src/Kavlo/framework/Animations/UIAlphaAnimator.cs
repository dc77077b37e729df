/*
 * Fades graphics by storing a start colour for each when the run begins, then writing a blended
 * alpha at each curve step while keeping the rest of the colour.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.Animations.Generic
{
    /// <summary>Fades the alpha of a list of graphics; progress is clamped to 0..1.</summary>
    public class UIAlphaAnimator : BaseAnimation
    {
        public List<Graphic> Target = new List<Graphic>();
        public AlphaAnimationParams AnimationParams = new AlphaAnimationParams();
        public List<Color> StartAlphaColor { get; private set; } = new List<Color>();

        internal static bool Missing(List<Graphic> targets)
        {
            if (targets == null) return true;
            // One graphic that is not alive makes the whole list count as missing; an empty list
            // does not, so its run plays out changing nothing.
            foreach (var g in targets) if (!g.Alive()) return true;
            return false;
        }

        protected override void OnAnimationInit()
        {
            if (TargetMissing(Missing(Target))) return;
            StartAlphaColor = Target.Select(g => AnimationParams.OverrideStartColorAlpha ? AnimationParams.StartColorAlpha : g.Color).ToList();
        }

        protected override void OnAnimationUpdate(float progress)
        {
            if (TargetMissing(Missing(Target))) return;
            float t = Math.Clamp(progress, 0f, 1f);
            for (int i = 0; i < Target.Count; i++)
            {
                var g = Target[i];
                // Start colours match targets by index; a graphic appended after the start has
                // none and fades from its current alpha.
                float from = i < StartAlphaColor.Count ? StartAlphaColor[i].A : g.Color.A;
                // From 0.2 to 1, t 0.5 gives 0.6.
                g.Color = g.Color.WithAlpha(from + (AnimationParams.EndColorAlpha.A - from) * t);
            }
        }
    }
}
