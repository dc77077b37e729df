/*
 * Shows a die face by setting the node's local Euler angles from the Sides table, at once through
 * SetSide or over time through RotateTo. RotateTo arms the one Tumble the die keeps and runs it as
 * a task, whose last step hands over to SetSide. Side holds the wanted face from the moment a roll
 * starts, so it can differ from what the mesh shows while IsRotating is true.
 */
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
        /// <summary>
        /// A copy of the shared table, so that angles changed on one die don't reach the others.
        /// </summary>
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

        /// <summary>
        /// Faces count from 0; a number outside the table, or a null table, gives zero angles
        /// instead of an exception.
        /// </summary>
        Vector3 SideAngles(int side) => Sides != null && side >= 0 && side < Sides.Length ? Sides[side] : Vector3.Zero;

        public void RotateTo(int side, float duration)
        {
            if (!Node.ActiveInHierarchy) { SetSide(side); return; }
            int from = Side;
            Side = side;
            // Successive rolls share the Tumble, so the old task must stop before Arm rewrites the
            // fields it steps through.
            if (_rotation != null) StopTask(_rotation);
            // One tumble per roll: the routine and its handle are kept (a stopped run is over at once).
            _tumble ??= new Tumble(this);
            _rotation = StartTask(_tumble.Arm(from, side, duration), _rotation);
        }

        [NonSerialized] Tumble _tumble;

        /// <summary>
        /// Half a cosine wave, slow at both ends: 0 gives 0, 0.5 gives 0.5 and 1 gives 1.
        /// </summary>
        public static float Ease(float t) => MathF.Cos((t + 1f) * MathF.PI) / 2f + 0.5f;

        /// <summary>Turns the die from one face to another through a whole turn, eased, over a duration.</summary>
        sealed class Tumble : IEnumerator
        {
            readonly DiceView3D _die;
            Vector3 _start, _final;
            float _duration, _elapsed;
            int _side, _state;

            public Tumble(DiceView3D die) { _die = die; }

            public Tumble Arm(int from, int side, float duration)
            {
                var t = _die.Transform;
                t.LocalEulerAngles = _die.SideAngles(from);
                var delta = _die.SideAngles(side) - t.LocalEulerAngles;
                delta = new Vector3(Near(delta.X), Near(delta.Y), Near(delta.Z));
                _start = t.LocalEulerAngles;
                _final = _start + delta;
                // One axis short of 360 is enough to add a turn to all three: from (0, 0, 0) to
                // (90, 0, 0) the end becomes (450, 360, 360), which shows the same face.
                if (MathF.Abs(_final.X) < 360f || MathF.Abs(_final.Y) < 360f || MathF.Abs(_final.Z) < 360f)
                    _final += new Vector3(Sign(_final.X), Sign(_final.Y), Sign(_final.Z)) * 360f;
                _side = side;
                _duration = duration;
                _elapsed = 0f;
                _state = 0;
                return this;
            }

            public object Current => null;

            public bool MoveNext()
            {
                // The first step moves nothing and adds no time; the clock starts with the second.
                if (_state == 0) { _state = 1; return true; }
                if (_state != 1) return false;
                _elapsed += Time.DeltaTime;
                float t = _duration <= 0 ? 1f : Math.Clamp(_elapsed / _duration, 0f, 1f);
                _die.Transform.LocalEulerAngles = Vector3.Lerp(_start, _final, Ease(t));
                if (_elapsed <= _duration) return true;
                _state = 2;
                _die.Transform.LocalEulerAngles = _final;
                // _final can lie a whole turn past the table's angles; SetSide puts the plain ones
                // back without a visible jump.
                _die.SetSide(_side);
                return false;
            }

            public void Reset() => throw new NotSupportedException();
        }

        static float Near(float d) => MathF.Abs(d) > 360f ? d - MathF.Sign(d) * 360f : d;
        /// <summary>
        /// Zero counts as positive, unlike in MathF.Sign, so that an axis resting at 0 turns too.
        /// </summary>
        static float Sign(float v) => v < 0 ? -1f : 1f;
    }
}
