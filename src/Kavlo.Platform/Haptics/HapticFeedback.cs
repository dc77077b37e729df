
namespace Kavlo.Platform.Haptics
{
    public enum HapticStrength : byte { Light = 0, Medium = 1, Heavy = 2 }

    /// <summary>
    /// The haptic plugin on a desktop: there is no motor, so a tap is only logged and announced
    /// (a view may show a cue). The global switch gates every tap, as on a phone.
    /// </summary>
    public static class HapticFeedback
    {
        /// <summary>The plugin's global on switch.</summary>
        public static bool IsEnabled { get; set; }

        /// <summary>Raised for every tap that passes the switch.</summary>
        public static event Action<HapticStrength> Played;

        public static void Light() => Play(HapticStrength.Light);
        public static void Medium() => Play(HapticStrength.Medium);
        public static void Heavy() => Play(HapticStrength.Heavy);

        public static void Play(HapticStrength strength)
        {
            if (!IsEnabled) return;
            Log.Debug("Haptics: " + strength + " tap");
            try { Played?.Invoke(strength); }
            catch (Exception e) { Log.Warning("Haptics: cue failed: " + e.Message); }
        }
    }
}
