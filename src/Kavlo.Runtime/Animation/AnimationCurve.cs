/*
 * Turns a time into a value by interpolating between keys held in one list sorted by Time. The
 * constructor and the factory methods all go through AddKey, which keeps that order with one key
 * per time. Evaluate depends on both: it takes the ends of the list as the curve's limits and
 * scans for the pair of keys around the requested time.
 */
namespace Kavlo.Runtime
{
    public struct Keyframe
    {
        public float Time, Value, InTangent, OutTangent;
        public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
        {
            Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent;
        }
    }

    /// <summary>
    /// A curve through keyframes with Hermite segments. Evaluation holds the end values outside
    /// the keys; values between keys are not clamped, so a curve may overshoot.
    /// </summary>
    public sealed class AnimationCurve
    {
        readonly List<Keyframe> _keys = new List<Keyframe>();

        public AnimationCurve(params Keyframe[] keys)
        {
            if (keys != null) foreach (var k in keys) AddKey(k);
        }

        public IReadOnlyList<Keyframe> Keys => _keys;
        public int Length => _keys.Count;

        /// <summary>Adds a key in time order (a key at an existing time replaces it).</summary>
        public void AddKey(Keyframe key)
        {
            // Stops at the first key not earlier than the new one. With keys at 0, 1 and 3, time 2
            // is inserted at index 2, while time 1 replaces the key at index 1.
            int i = 0;
            while (i < _keys.Count && _keys[i].Time < key.Time) i++;
            if (i < _keys.Count && _keys[i].Time == key.Time) _keys[i] = key;
            else _keys.Insert(i, key);
        }

        public void AddKey(float time, float value) => AddKey(new Keyframe(time, value));

        public float FirstTime => _keys.Count > 0 ? _keys[0].Time : 0f;
        public float LastTime => _keys.Count > 0 ? _keys[^1].Time : 0f;
        public float LastValue => _keys.Count > 0 ? _keys[^1].Value : 0f;

        public float Evaluate(float time)
        {
            int n = _keys.Count;
            if (n == 0) return 0f;
            if (n == 1 || time <= _keys[0].Time) return _keys[0].Value;
            if (time >= _keys[n - 1].Time) return _keys[n - 1].Value;
            // The returns above leave only times before the last key, so the scan ends inside the
            // list.
            int i = 1;
            while (_keys[i].Time < time) i++;
            var a = _keys[i - 1];
            var b = _keys[i];
            float dt = b.Time - a.Time;
            if (dt <= 0f) return b.Value;
            float t = (time - a.Time) / dt;
            float t2 = t * t, t3 = t2 * t;
            float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
            // Tangents are slopes per unit of time, so dt scales them to the 0..1 segment. Flat
            // keys (0, 0) and (2, 10) at time 0.5 give t = 0.25, h01 = 0.15625 and a result of
            // 1.5625.
            return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
        }

        /// <summary>Smooth start and end (flat tangents) between two points.</summary>
        public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
            new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

        public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
        {
            // Equal times would divide by zero; the second key then replaces the first, leaving
            // valueEnd everywhere.
            float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
            return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
        }

        public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
            new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
    }
}
