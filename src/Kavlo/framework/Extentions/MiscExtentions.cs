using System.Collections;
using Kavlo.Runtime;

namespace Vesk.Extentions
{
    /// <summary>Guarded calls, delayed and timed actions on a host component, rounding, colours and easing.</summary>
    public static class MiscExtentions
    {
        public delegate float FloatAction(float currentValue);
        public delegate T ValueAction<T>(T currentValue);
        public delegate bool BoolAction();

        /// <summary>Runs the action; its exception goes to onErrorAction (or is swallowed), never further.</summary>
        public static void ExecuteSafe(this object target, Action action, Action<Exception> onErrorAction = null)
        {
            try { action?.Invoke(); }
            catch (Exception e)
            {
                if (onErrorAction == null) return;
                try { onErrorAction(e); }
                catch (Exception inner) { Log.Info(inner.ToString()); }
            }
        }

        /// <summary>Runs the action after so many seconds of game time, on a task of target.</summary>
        public static TaskHandle ExecuteDelay(this Component target, float delay, Action action)
            => target.StartTask(Delay(target, delay, action));

        /// <summary>Runs the action once the engine wait (seconds, real seconds, a condition…) is over.</summary>
        public static TaskHandle ExecuteDelay(this Component target, object delay, Action action)
            => target.StartTask(AfterWait(delay, action));

        /// <summary>Runs the action one frame later.</summary>
        public static TaskHandle Post(this Component target, Action action)
            => target.StartTask(AfterWait(null, action));

        /// <summary>
        /// Calls onUpdateAction with the progress each frame for timeToComplete game seconds (the last
        /// call of the loop gets a value above 1), then exactly once with 1, then onEndCallback.
        /// </summary>
        public static TaskHandle ExecuteContinues(this Component target, float timeToComplete, Action<float> onUpdateAction,
            float delay = 0f, Action onEndCallback = null)
            => target.StartTask(Progress(timeToComplete, onUpdateAction, delay, onEndCallback));

        /// <summary>Tests the condition at once and then each frame; when true, waits delayCallback and calls back.</summary>
        public static TaskHandle WaitFor(this Component target, BoolAction boolAction, Action onEndCallback, float delayCallback = 0f)
            => target.StartTask(WaitForJob(boolAction, onEndCallback, delayCallback));

        /// <summary>A frame task (not started) that waits delay game seconds and then runs action.</summary>
        public static IEnumerator Delay(this Component target, float delay, Action action = null)
        {
            yield return new WaitSeconds(delay);
            action?.Invoke();
        }

        public static IEnumerator ChainIEnumerator(this IEnumerator target, IEnumerator other)
        {
            yield return target;
            yield return other;
        }

        public static WaitSeconds ToSeconds(this float target) => new WaitSeconds(target);
        public static WaitSeconds ToSeconds(this int target) => new WaitSeconds(target);
        public static WaitRealtime ToSecondsRealtime(this float target) => new WaitRealtime(target);

        static IEnumerator AfterWait(object wait, Action action)
        {
            yield return wait;
            action?.Invoke();
        }

        static IEnumerator Progress(float timeToComplete, Action<float> onUpdate, float delay, Action onEnd)
        {
            if (delay > 0f) yield return new WaitSeconds(delay);
            float elapsed = 0f;
            while (elapsed <= timeToComplete)
            {
                yield return null;
                elapsed += Time.DeltaTime;
                onUpdate?.Invoke(elapsed / timeToComplete);
            }
            onUpdate?.Invoke(1f);
            onEnd?.Invoke();
        }

        static IEnumerator WaitForJob(BoolAction condition, Action onEnd, float delay)
        {
            while (!condition()) yield return null;
            if (delay > 0.01f) yield return new WaitSeconds(delay);
            onEnd?.Invoke();
        }

        /// <summary>
        /// Blends the colour from its current value to endColor over duration game seconds, on a
        /// task of owner; at once when owner's object is inactive.
        /// </summary>
        public static TaskHandle AnimateColor(this IColored target, Component owner, Color endColor, float duration, bool ignoreAlpha = false)
        {
            if (!owner.Node.ActiveInHierarchy)
            {
                target.Color = endColor;
                return null;
            }
            var start = target.Color;
            return owner.ExecuteContinues(duration, t =>
            {
                float k = Math.Clamp(t, 0f, 1f);
                float endA = ignoreAlpha ? target.Color.A : endColor.A;
                target.Color = new Color(Blend(start.R, endColor.R, k), Blend(start.G, endColor.G, k),
                    Blend(start.B, endColor.B, k), Blend(start.A, endA, k));
            });
        }

        static float Blend(float a, float b, float k) => Math.Clamp(a + (b - a) * k, 0f, 1f);

        /// <summary>Nearest multiple of roundBase, halves to the even multiple; 1 when roundBase is 0.</summary>
        public static int Round(this int target, int roundBase)
        {
            if (roundBase == 0) return 1;
            float q = (float)target / roundBase;
            return (int)MathF.Round(q, MidpointRounding.ToEven) * roundBase;
        }

        public static Color SetR(this Color c, FloatAction f) => new Color(f(c.R), c.G, c.B, c.A);
        public static Color SetG(this Color c, FloatAction f) => new Color(c.R, f(c.G), c.B, c.A);
        public static Color SetB(this Color c, FloatAction f) => new Color(c.R, c.G, f(c.B), c.A);
        public static Color SetA(this Color c, FloatAction f) => new Color(c.R, c.G, c.B, f(c.A));
        public static Color32 SetR(this Color32 c, ValueAction<byte> f) => new Color32(f(c.R), c.G, c.B, c.A);
        public static Color32 SetG(this Color32 c, ValueAction<byte> f) => new Color32(c.R, f(c.G), c.B, c.A);
        public static Color32 SetB(this Color32 c, ValueAction<byte> f) => new Color32(c.R, c.G, f(c.B), c.A);
        public static Color32 SetA(this Color32 c, ValueAction<byte> f) => new Color32(c.R, c.G, c.B, f(c.A));

        public static float Lumens(this Color color) => 0.3f * color.R + 0.59f * color.G + 0.11f * color.B;

        public static bool Between(this float target, float a, float b) => a <= target && target <= b;
        public static bool BetweenNonInclusive(this float target, float a, float b) => a < target && target < b;

        public static float InterpolateAccelerate(this float input, float factor = 1f)
            => factor == 1f ? input * input : MathF.Pow(input, 2f * factor);

        public static float InterpolateDecelerate(this float input, float factor = 1f)
            => factor == 1f ? 1f - (1f - input) * (1f - input) : 1f - MathF.Pow(1f - input, 2f * factor);

        public static float InterpolateAccelerateDeccelerate(this float target)
            => (float)(Math.Cos((target + 1) * Math.PI) / 2.0) + 0.5f;

        public static float InterpolateDeccelerateAccelerate(this float target)
        {
            float a = 1f - (1f - target) * (1f - target);
            float b = target * target;
            float t = Math.Clamp(target * target, 0f, 1f);
            return a + (b - a) * t;
        }
    }

    /// <summary>Anything with a settable colour (a graphic); what <see cref="MiscExtentions.AnimateColor"/> drives.</summary>
    public interface IColored
    {
        Color Color { get; set; }
    }
}
