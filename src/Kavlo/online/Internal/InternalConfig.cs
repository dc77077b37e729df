using Kavlo.Runtime;
using Vesk.Core;

namespace Kavlo.Internal
{
    /// <summary>
    /// The testers' switches kept in the preferences store. They take effect at the next start,
    /// when the launcher hands them to the advertisement manager.
    /// </summary>
    public static class InternalConfig
    {
        public const string Internal_AdLoggingEnabled = "gic-AdLoggingEnabled";
        public const string Internal_AdTestingEnabled = "gic-AdTestingEnabled";
        public const string Interanl_DisabledNetworks = "gic-disabled-networks";
        public const string Interanl_TournamentModeEnabled = "gic-TournamentModeEnabled";
        public const string Interanl_FastGameModeEnabled = "gic-FastGameModeEnabled";

        public static bool? AdLoggingEnabled { get => GetOptional(Internal_AdLoggingEnabled); set => SetOptional(Internal_AdLoggingEnabled, value); }
        public static bool? AdTestingEnabled { get => GetOptional(Internal_AdTestingEnabled); set => SetOptional(Internal_AdTestingEnabled, value); }
        public static bool? TournamentModeEnabled { get => GetOptional(Interanl_TournamentModeEnabled); set => SetOptional(Interanl_TournamentModeEnabled, value); }
        public static bool? FastGameModeEnabled { get => GetOptional(Interanl_FastGameModeEnabled); set => SetOptional(Interanl_FastGameModeEnabled, value); }

        /// <summary>Network ids left out of mediation; absent reads as an empty set.</summary>
        public static HashSet<string> DisabledNetworks
        {
            get => VeskPlayerPrefs.GetStringSet(Interanl_DisabledNetworks) ?? new HashSet<string>(StringComparer.Ordinal);
            set
            {
                if (value == null || value.Count == 0) PlayerPrefs.DeleteKey(Interanl_DisabledNetworks);
                else VeskPlayerPrefs.SetArray(Interanl_DisabledNetworks, value);
            }
        }

        // Absent or 0: unset; 1: true; anything else: false.
        static bool? GetOptional(string key)
        {
            if (!PlayerPrefs.HasKey(key)) return null;
            int v = PlayerPrefs.GetInt(key, 0);
            return v == 0 ? null : v == 1;
        }

        static void SetOptional(string key, bool? value)
        {
            if (value == null)
            {
                PlayerPrefs.SetInt(key, 0);
                PlayerPrefs.DeleteKey(key);
                return;
            }
            PlayerPrefs.SetInt(key, value.Value ? 1 : -1);
        }
    }
}
