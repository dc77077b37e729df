using Kavlo.Runtime;

namespace Kavlo.Core.Environment.Eco
{
    /// <summary>Eco mode: half the frame rate (30 fps, vertical sync every second refresh).</summary>
    public class EcoManager
    {
        const string DefaultKey = "tcee-em-default-mode";
        const string PreferredKey = "tcee-em-preferred-mode";

        public bool IsInitialized { get; private set; }
        public EcoMode ActiveMode { get; private set; } = EcoMode.None;
        public bool IsActiveDefaultMode { get; private set; }

        public int MaxRefreshRate => 60;
        public int EcoModeDivider => 2;

        public EcoMode DefaultMode
        {
            get => StoredMode.ReadDefaultOffUnlessOn(DefaultKey) ? EcoMode.Enabled : EcoMode.Disabled;
            set => PlayerPrefs.SetInt(DefaultKey, value == EcoMode.Disabled ? 0 : 1);
        }

        public EcoMode PreferredMode
        {
            get => StoredMode.ReadChoice(PreferredKey) switch { null => EcoMode.None, true => EcoMode.Enabled, false => EcoMode.Disabled };
            set { if (value != EcoMode.None) StoredMode.WriteChoice(PreferredKey, value == EcoMode.Enabled); }
        }

        public void Initialize()
        {
            IsInitialized = true;
            Invalidate();
        }

        public void SetMode(EcoMode mode)
        {
            PreferredMode = mode;
            if (IsInitialized) Invalidate();
        }

        public void SetDefaultMode(EcoMode mode)
        {
            DefaultMode = mode;
            if (IsInitialized && IsActiveDefaultMode) Invalidate();
        }

        public void Invalidate()
        {
            var mode = PreferredMode;
            IsActiveDefaultMode = false;
            if (mode == EcoMode.None) { mode = DefaultMode; IsActiveDefaultMode = true; }
            ActiveMode = mode;
            Application.TargetFrameRate = GetEcoModeFrameRate(mode);
            Application.VSyncCount = GetVSyncCount(mode);
        }

        public int GetEcoModeFrameRate(EcoMode mode) => mode == EcoMode.Enabled ? 30 : 60;
        public int GetVSyncCount(EcoMode mode) => mode == EcoMode.Enabled ? 2 : 1;
    }
}
