using System.Numerics;
using Kavlo.Runtime;

namespace Kavlo.UI.RewardedCoins
{
    /// <summary>Turns its node while it is shown: the wait for an advertisement.</summary>
    public class SpinnerView : Component
    {
        public float DegreesPerSecond = 300f;
        float _angle;

        protected override void Update()
        {
            _angle = (_angle + DegreesPerSecond * Time.UnscaledDeltaTime) % 360f;
            Node.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -_angle * MathF.PI / 180f);
        }
    }
}
