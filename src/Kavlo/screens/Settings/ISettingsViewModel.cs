using Kavlo.Presentation.Model;
using Vesk.Flow;

namespace Kavlo.Presentation.Settings
{
    /// <summary>The settings dialog's view model: the switches, the game mode and the opening event.</summary>
    public interface ISettingsViewModel
    {
        IDataSource<SettingsState> GetSettingsState();
        void ToggleEcoMode();
        void ToggleMusic();
        void ToggleSounds();
        void ToggleVibration();
        void SetGameMode(GameModeVariant variant);
        void TrackSettingOpen();
    }
}
