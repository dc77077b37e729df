using System.Numerics;
using Kavlo.Runtime;

namespace Kavlo.UI.SeacrhingMatch
{
    /// <summary>Turns its node steadily in real time: the avatar-loading ring.</summary>
    public class SpinnerView : Component
    {
        public float DegreesPerSecond = 240f;

        protected override void Update()
        {
            float angle = -(Time.RealtimeSinceStartup * DegreesPerSecond % 360f) * MathF.PI / 180f;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        }
    }
}
