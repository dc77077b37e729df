/*
 * Blends whole colours, not just alpha, from the start colours stored when the run begins to one
 * shared end colour. It uses the alpha fade's rule for a missing target.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.Animations.Generic
{
    /// <summary>Blends the colour of a list of graphics; progress is clamped to 0..1.</summary>
    public class UIColorAnimation : BaseAnimation
    {
        public List<Graphic> Target = new List<Graphic>();
        public ColorAnimationParams AnimationParams = new ColorAnimationParams();
        public List<Color> StartColor { get; private set; } = new List<Color>();

        protected override void OnAnimationInit()
        {
            if (TargetMissing(UIAlphaAnimator.Missing(Target))) return;
            // ToList evaluates the query now, so later steps blend from these colours and not from
            // the ones they wrote themselves.
            StartColor = Target.Select(g => AnimationParams.OverrideStartColor ? AnimationParams.StartColor : g.Color).ToList();
        }

        protected override void OnAnimationUpdate(float progress)
        {
            if (TargetMissing(UIAlphaAnimator.Missing(Target))) return;
            for (int i = 0; i < Target.Count; i++)
            {
                // A graphic appended after the start has no stored colour, so its current one is
                // used.
                var from = i < StartColor.Count ? StartColor[i] : Target[i].Color;
                Target[i].Color = Color.Lerp(from, AnimationParams.EndColor, progress);
            }
        }
    }
}
