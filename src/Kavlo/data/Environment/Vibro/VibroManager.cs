using Kavlo.Platform.Haptics;
using Kavlo.Runtime;

namespace Kavlo.Core.Environment.Vibro
{
    public interface IVibroManager
    {
        void PlaySoftFeedback();
        void PlayMediumFeedback();
        void PlayHeavyFeedback();
    }

    /// <summary>Vibration on or off, applied to the haptic plugin's global switch once initialised.</summary>
    public class VibroManager : IVibroManager
    {
        const string DefaultKey = "tcev-vm-default-mode";
        const string PreferredKey = "tcev-vm-preferred-mode";

        public bool IsInitialized { get; private set; }
        public VibroMode ActiveMode { get; private set; } = VibroMode.None;
        public bool IsActiveDefaultMode { get; private set; }

        public VibroMode DefaultMode
        {
            get => StoredMode.ReadDefaultOffUnlessOn(DefaultKey) ? VibroMode.Enabled : VibroMode.Disabled;
            set => PlayerPrefs.SetInt(DefaultKey, value == VibroMode.Disabled ? 0 : 1);
        }

        public VibroMode PreferredMode
        {
            get => StoredMode.ReadChoice(PreferredKey) switch { null => VibroMode.None, true => VibroMode.Enabled, false => VibroMode.Disabled };
            set { if (value != VibroMode.None) StoredMode.WriteChoice(PreferredKey, value == VibroMode.Enabled); }
        }

        public void Initialize()
        {
            IsInitialized = true;
            Invalidate();
        }

        public void SetMode(VibroMode mode)
        {
            PreferredMode = mode;
            if (IsInitialized) Invalidate();
        }

        public void SetDefaultMode(VibroMode mode)
        {
            DefaultMode = mode;
            if (IsInitialized && IsActiveDefaultMode) Invalidate();
        }

        public void Invalidate()
        {
            var mode = PreferredMode;
            IsActiveDefaultMode = false;
            if (mode == VibroMode.None) { mode = DefaultMode; IsActiveDefaultMode = true; }
            ActiveMode = mode;
            HapticFeedback.IsEnabled = mode == VibroMode.Enabled;
        }

        public void PlaySoftFeedback() { if (ActiveMode == VibroMode.Enabled) HapticFeedback.Light(); }
        public void PlayMediumFeedback() { if (ActiveMode == VibroMode.Enabled) HapticFeedback.Medium(); }
        public void PlayHeavyFeedback() { if (ActiveMode == VibroMode.Enabled) HapticFeedback.Heavy(); }
    }
}
