/*
 * Sets the local position each frame to a start point plus the direction scaled by the curve's
 * value at the time elapsed. With the defaults, an object at y 0 rises to 10 in one second, then
 * returns.
 */
using System.Numerics;
using Kavlo.Runtime;

namespace Vesk.Utils
{
    /// <summary>Moves its object along a curve and back again from where it ended, endlessly.</summary>
    public class Floater : Component
    {
        public AnimationCurve FloatingCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        public Vector3 FloatingDirection = new Vector3(0f, 10f, 0f);
        public float StartTime;
        public Vector3 StartPosition;
        public int MoveDirection = 1;

        protected override void Start()
        {
            StartTime = Time.GameTime;
            StartPosition = Transform.LocalPosition;
            MoveDirection = 1;
        }

        protected override void Update()
        {
            if (FloatingCurve == null) return;
            float now = Time.GameTime;
            float t = now - StartTime;
            Transform.LocalPosition = StartPosition + FloatingDirection * FloatingCurve.Evaluate(t) * MoveDirection;
            if (t >= FloatingCurve.LastTime)
            {
                // The next leg starts from the position actually reached, even if the frame
                // overshot the curve's end, and a curve that begins at 0 turns without a jump.
                StartTime = now;
                StartPosition = Transform.LocalPosition;
                MoveDirection = -MoveDirection;
            }
        }
    }
}
