/*
 * Turns the environment's modes and the stored game mode into one SettingsState and writes changes
 * back to them. Each setter changes the underlying service first and then republishes, so
 * BuildState reads the value the service really holds rather than the one requested. OnCreate has
 * to run before the state is requested or a setter is called, because it creates the data source
 * they use.
 */
using Kavlo.Core.Analytics;
using Kavlo.Core.Environment;
using Kavlo.Core.Environment.Audio;
using Kavlo.Core.Environment.Eco;
using Kavlo.Core.Environment.Vibro;
using Kavlo.Core.GameSettings;
using Kavlo.Presentation.Mapper;
using Kavlo.Presentation.Model;
using Vesk;
using Vesk.Ads;
using Vesk.Core;
using Vesk.Flow;
using Vesk.Flow.Generic;

namespace Kavlo.Presentation.Settings
{
    /// <summary>
    /// Reads the environment's modes and the game settings into one state and writes the player's
    /// choices back; the rows follow the republished state, never their own taps.
    /// </summary>
    public class SettingsViewModel : ISettingsViewModel, IViewModel
    {
        /// <summary>
        /// Null until OnCreate runs; Republish uses it without a check.
        /// </summary>
        public DataSource<SettingsState> CurrentSettingsState;
        public TavlorinGameSettings GameSettings;
        public IEnvironment Environment;
        public IAdManager AdManager;
        public AnalyticsManager Analytics;

        public SettingsViewModel(AnalyticsManager analytics, TavlorinGameSettings settings, IEnvironment environment, IAdManager ads)
        {
            Analytics = analytics;
            GameSettings = settings;
            Environment = environment;
            AdManager = ads;
        }

        public void OnCreate()
        {
            CurrentSettingsState = new DataSource<SettingsState>(BuildState());
        }

        public void OnDestroy() { }

        public IDataSource<SettingsState> GetSettingsState() => CurrentSettingsState;

        public void ToggleEcoMode()
        {
            // Any mode other than Enabled counts as off, so the toggle passes true for it and
            // false for Enabled. Without an environment nothing is written, but the state is still
            // republished.
            Environment?.SetEcoMode(Environment.GetActiveEcoMode() != EcoMode.Enabled);
            Republish();
        }

        public void ToggleMusic()
        {
            Environment?.SetMusicMode(Environment.GetActiveMusicMode() != MusicMode.Enabled);
            Republish();
        }

        public void ToggleSounds()
        {
            Environment?.SetSoundsMode(Environment.GetActiveSoundsMode() != SoundsMode.Enabled);
            Republish();
        }

        public void ToggleVibration()
        {
            Environment?.SetVibroMode(Environment.GetActiveVibroMode() != VibroMode.Enabled);
            Republish();
        }

        public void SetGameMode(GameModeVariant variant)
        {
            // The stored setting uses the core enum, so the presentation variant is mapped on the
            // way in; BuildState maps it back on the way out.
            if (GameSettings != null) GameSettings.ActiveGameMode = CoreDataMapper.MapGameModeVariantToCore(variant);
            Republish();
        }

        public void TrackSettingOpen() => Analytics?.LogSettingsDialogOpen();

        /// <summary>
        /// Publishes a newly built object each time instead of altering the one subscribers may
        /// still hold.
        /// </summary>
        void Republish() => CurrentSettingsState.Accept(BuildState());

        /// <summary>
        /// Missing services give defaults instead of errors: a null environment compares unequal to
        /// Enabled, so all four switches read false, a missing game settings object gives
        /// OnlineOffline, and a missing ad manager gives false.
        /// </summary>
        SettingsState BuildState() => new SettingsState
        {
            EcoModeEnabled = Environment?.GetActiveEcoMode() == EcoMode.Enabled,
            MusicEnabled = Environment?.GetActiveMusicMode() == MusicMode.Enabled,
            SoundsEnabled = Environment?.GetActiveSoundsMode() == SoundsMode.Enabled,
            VibrationEnabled = Environment?.GetActiveVibroMode() == VibroMode.Enabled,
            GameMode = CoreDataMapper.MapCoreGameModeVariant(GameSettings?.ActiveGameMode ?? GameMode.OnlineOffline),
            AdsEnabled = AdManager?.IsAdsEnabled() ?? false,
        };
    }
}
