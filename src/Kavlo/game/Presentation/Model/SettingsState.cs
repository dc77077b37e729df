/*
 * Gathers the on/off settings and the game mode in one mutable object. It raises no change notice,
 * so code that copied a value must read it again to see a change. GameMode starts at its enum's
 * zero value.
 */
namespace Kavlo.Presentation.Model
{
    /// <summary>The settings the screens follow; the flags nothing builds stay false.</summary>
    public class SettingsState
    {
        public bool EcoModeEnabled { get; set; }
        public bool MusicEnabled { get; set; }
        public bool SoundsEnabled { get; set; }
        public bool VibrationEnabled { get; set; }
        public bool ShowingMathingTiles { get; set; }
        public bool ShowingScoringHints { get; set; }
        public bool HighlightSpinner { get; set; }
        public bool ShowingActionHints { get; set; }
        public bool ShowingPins { get; set; }
        public bool ShowBoneyardCount { get; set; }
        public bool ShowRoundNumber { get; set; }
        public bool ShowGameName { get; set; }
        public GameModeVariant GameMode { get; set; }
        public bool AdsEnabled { get; set; }
    }
}
