using System.Numerics;
using Kavlo.Runtime;

namespace Kavlo.UI.Tutorial
{
    /// <summary>Bobs its target up and down so a pointer catches the eye; stands still while the game time does.</summary>
    public class PointerBobView : Component
    {
        public RectTransform Target;
        public float Amplitude = 18f;
        public float Period = 0.9f;
        float _phase;
        Vector2? _rest;

        protected override void Update()
        {
            if (Target == null || Period <= 0) return;
            _rest ??= Target.AnchoredPosition;
            _phase = (_phase + Time.DeltaTime / Period) % 1f;
            float y = (1f - MathF.Cos(_phase * MathF.PI * 2f)) * 0.5f * Amplitude;
            Target.AnchoredPosition = _rest.Value + new Vector2(0, y);
        }
    }
}
