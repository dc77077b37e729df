using System.Collections;
using System.Numerics;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Kavlo.UI.View.Kavlo
{
    /// <summary>The 3D die: a mesh turned so the wanted face looks at the camera, tumbling on a roll.</summary>
    public class DiceView3D : EnvironmentView
    {
        public MeshRenderer DiceRenderer;
        public Vector3[] Sides = (Vector3[])DiceModel.Sides.Clone();
        [NonSerialized] TaskHandle _rotation;
        [NonSerialized] public DicesStyle CurrentDicesStyle;
        public int Side;

        public bool IsRotating => _rotation != null && _rotation.IsRunning;

        public void SetStyle(DicesStyle style)
        {
            if (style == null) return;
            CurrentDicesStyle = style;
            if (DiceRenderer.Alive()) DiceRenderer.Material = DiceModel.MaterialOf(style);
        }

        protected override void OnDicesStyleChanged(DicesStyle dicesStyle) => SetStyle(dicesStyle);

        public void SetSide(int side)
        {
            Side = side;
            Transform.LocalEulerAngles = SideAngles(side);
        }

        Vector3 SideAngles(int side) => Sides != null && side >= 0 && side < Sides.Length ? Sides[side] : Vector3.Zero;

        public void RotateTo(int side, float duration)
        {
            if (!Node.ActiveInHierarchy) { SetSide(side); return; }
            int from = Side;
            Side = side;
            if (_rotation != null) StopTask(_rotation);
            _rotation = StartTask(Rotate(from, side, duration));
        }

        public static float Ease(float t) => MathF.Cos((t + 1f) * MathF.PI) / 2f + 0.5f;

        IEnumerator Rotate(int from, int side, float duration)
        {
            Transform.LocalEulerAngles = SideAngles(from);
            var delta = SideAngles(side) - Transform.LocalEulerAngles;
            delta = new Vector3(Near(delta.X), Near(delta.Y), Near(delta.Z));
            var start = Transform.LocalEulerAngles;
            var final = start + delta;
            if (MathF.Abs(final.X) < 360f || MathF.Abs(final.Y) < 360f || MathF.Abs(final.Z) < 360f)
                final += new Vector3(Sign(final.X), Sign(final.Y), Sign(final.Z)) * 360f;
            float elapsed = 0f;
            yield return null;
            while (true)
            {
                elapsed += Time.DeltaTime;
                float t = duration <= 0 ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);
                Transform.LocalEulerAngles = Vector3.Lerp(start, final, Ease(t));
                if (elapsed > duration) break;
                yield return null;
            }
            Transform.LocalEulerAngles = final;
            SetSide(side);
        }

        static float Near(float d) => MathF.Abs(d) > 360f ? d - MathF.Sign(d) * 360f : d;
        static float Sign(float v) => v < 0 ? -1f : 1f;
    }
}
