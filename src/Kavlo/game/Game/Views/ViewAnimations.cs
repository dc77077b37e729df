/*
 * Builds animation groups in code and returns them without playing them; starting and stopping is
 * left to the caller. FadeScale makes an enter and an exit group that drive the same content node
 * and the same canvas group, so only one direction should run at a time, which is what
 * TwoLook.Switch sees to. Bounce makes a single group that ends at the scale it started from. Ease
 * and Pop supply the curves, and the time of a curve's last key is the length in seconds.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.UIKit;

namespace Kavlo.UI.View
{

    /// <summary>Builds the show and hide animations the game screen's views use, in code.</summary>
    public static class ViewAnimations
    {
        /// <summary>
        /// Runs from 0 at time 0 to 1 at the given seconds, so callers shorten an animation by
        /// scaling the argument.
        /// </summary>
        public static AnimationCurve Ease(float seconds) => AnimationCurve.EaseInOut(0f, 0f, seconds, 1f);

        /// <summary>A pop with a slight overshoot, ending at 1.</summary>
        public static AnimationCurve Pop(float seconds) =>
            new AnimationCurve(new Keyframe(0f, 0f, 0f, 6f), new Keyframe(seconds * 0.7f, 1.08f), new Keyframe(seconds, 1f));

        /// <summary>
        /// Enter: the content is activated, fades in and grows from <paramref name="fromScale"/>;
        /// exit: it fades out, shrinks a little and is deactivated. The content needs a canvas group.
        /// </summary>
        public static (AnimationGroup enter, AnimationGroup exit) FadeScale(Node owner, Node content, float seconds = 0.22f, float fromScale = 0.85f, string name = "")
        {
            // A canvas group already on the content is reused; the enter and the exit fade must
            // share one group, or their alphas would not cancel out.
            var group = content.GetComponent<CanvasGroup>() ?? content.AddComponent<CanvasGroup>();
            var enterNode = new Node(name + "Enter", owner);
            var enter = enterNode.AddComponent<AnimationGroup>();
            var on = enterNode.AddComponent<ContentSwitchAnimation>();
            // The switch gets a 0.01 second curve, far shorter than the fade, which lasts 0.176
            // seconds by default.
            on.Target = content; on.ShowAtStart = true; on.Curve = Ease(0.01f);
            var fadeIn = enterNode.AddComponent<CanvasGroupFadeAnimation>();
            fadeIn.Target = group; fadeIn.EndAlpha = 1f; fadeIn.Curve = Ease(seconds * 0.8f);
            var grow = enterNode.AddComponent<ScaleAnimation>();
            grow.Target = content.Transform;
            // The start scale is forced, so the growth begins at fromScale even when the last exit
            // left the content at 0.92.
            grow.AnimationParams.OverrideStartScale = true;
            grow.AnimationParams.StartScale = new Vector3(fromScale, fromScale, 1f);
            grow.AnimationParams.EndScale = Vector3.One;
            // Growing from below 1 takes the overshoot: at 0.22 seconds the curve reaches 1.08 at
            // 0.154 and settles on 1 at 0.22. From 1 or more it eases without passing its end
            // value.
            grow.Curve = fromScale < 1f ? Pop(seconds) : Ease(seconds);
            enter.AnimationsList.AddRange(new AbstractAnimation[] { on, fadeIn, grow });

            var exitNode = new Node(name + "Exit", owner);
            var exit = exitNode.AddComponent<AnimationGroup>();
            var fadeOut = exitNode.AddComponent<CanvasGroupFadeAnimation>();
            fadeOut.Target = group; fadeOut.EndAlpha = 0f; fadeOut.Curve = Ease(seconds * 0.8f);
            var shrink = exitNode.AddComponent<ScaleAnimation>();
            shrink.Target = content.Transform;
            shrink.AnimationParams.EndScale = new Vector3(0.92f, 0.92f, 1f);
            shrink.Curve = Ease(seconds * 0.8f);
            var off = exitNode.AddComponent<ContentSwitchAnimation>();
            // The switch-off has the same length as the fade and the shrink, 0.176 seconds by
            // default; change the three together.
            off.Target = content; off.ShowAtStart = false; off.Curve = Ease(seconds * 0.8f);
            exit.AnimationsList.AddRange(new AbstractAnimation[] { fadeOut, shrink, off });
            return (enter, exit);
        }

        /// <summary>A bounce of a target's scale (1 → peak → 1), for held marks and celebrations.</summary>
        public static AnimationGroup Bounce(Node owner, Transform target, float peak = 1.12f, float seconds = 0.25f, string name = "Bounce")
        {
            var node = new Node(name, owner);
            var group = node.AddComponent<AnimationGroup>();
            var s = node.AddComponent<ScaleAnimation>();
            s.Target = target;
            s.AnimationParams.OverrideStartScale = true;
            s.AnimationParams.StartScale = Vector3.One;
            s.AnimationParams.EndScale = new Vector3(peak, peak, 1f);
            // The curve goes 0, 1, 0 between start and end scale, so the target returns to 1: by
            // default it reaches 1.12 at 0.1125 seconds and is back at 0.25.
            s.Curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(seconds * 0.45f, 1f), new Keyframe(seconds, 0f));
            group.AnimationsList.Add(s);
            return group;
        }
    }
}
