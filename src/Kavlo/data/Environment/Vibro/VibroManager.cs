/*
 * Plays soft, medium or heavy vibration through the haptic plugin while the active mode is
 * Enabled, and copies the mode into the plugin's switch whenever Apply is called.
 */
using Kavlo.Platform.Haptics;

namespace Kavlo.Core.Environment.Vibro
{
    public interface IVibroManager
    {
        void PlaySoftFeedback();
        void PlayMediumFeedback();
        void PlayHeavyFeedback();
    }

    /// <summary>Vibration on or off, applied to the haptic plugin's global switch once initialised.</summary>
    public class VibroManager : OnOffModeManager<VibroMode>, IVibroManager
    {
        const string DefaultKey = "tcev-vm-default-mode";
        const string PreferredKey = "tcev-vm-preferred-mode";

        public VibroManager() : base(DefaultKey, PreferredKey) { }

        protected override void Apply(VibroMode mode) => HapticFeedback.IsEnabled = mode == VibroMode.Enabled;

        /// <summary>
        /// The three play methods test ActiveMode themselves and do not rely on Apply having set
        /// the plugin's switch before the first call.
        /// </summary>
        public void PlaySoftFeedback() { if (ActiveMode == VibroMode.Enabled) HapticFeedback.Light(); }
        public void PlayMediumFeedback() { if (ActiveMode == VibroMode.Enabled) HapticFeedback.Medium(); }
        public void PlayHeavyFeedback() { if (ActiveMode == VibroMode.Enabled) HapticFeedback.Heavy(); }
    }
}
