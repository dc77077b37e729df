/*
 * Holds the global time scale at TimeSpeed, overwriting a value set elsewhere at its next update,
 * while the keypad changes TimeSpeed.
 */
using Kavlo.Runtime;

namespace Vesk.Utils
{
    /// <summary>Debug control of the time scale from the keyboard; back to 1 when disabled.</summary>
    public class TimeBehaviour : Component
    {
        public float TimeSpeed = 1f;

        protected override void Update()
        {
            // This runs before the keys are read, so a key press takes effect on the next update.
            if (Time.TimeScale != TimeSpeed) Time.TimeScale = TimeSpeed;
            if (Input.GetKeyDown(Key.Backspace)) TimeSpeed = 1f;
            if (Input.GetKeyDown(Key.Keypad0)) TimeSpeed = 0f;
            if (Input.GetKeyDown(Key.Keypad1)) TimeSpeed = 0.1f;
            if (Input.GetKeyDown(Key.Keypad2)) TimeSpeed = 0.2f;
            if (Input.GetKeyDown(Key.Keypad3)) TimeSpeed = 0.3f;
            if (Input.GetKeyDown(Key.KeypadPlus)) TimeSpeed += 0.1f;
            if (Input.GetKeyDown(Key.Keypad9)) TimeSpeed += 1f;
            // The floor of 0 keeps the scale from going negative: 0.05 drops to 0.
            if (Input.GetKeyDown(Key.KeypadMinus)) TimeSpeed = Math.Max(0f, TimeSpeed - 0.1f);
        }

        /// <summary>
        /// TimeSpeed itself is kept, so enabling the component again brings the chosen speed back.
        /// </summary>
        protected override void OnDisable() => Time.TimeScale = 1f;
        protected override void OnDestroy() => Time.TimeScale = 1f;
    }
}
