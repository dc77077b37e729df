using Kavlo.Runtime;

namespace Kavlo.Core.Environment.Audio
{
    public enum MusicMode : byte { None = 0, Enabled = 1, Disabled = 2 }
    public enum SoundsMode : byte { None = 0, Enabled = 1, Disabled = 2 }
}

namespace Kavlo.Core.Environment.Eco
{
    public enum EcoMode : byte { None = 0, Enabled = 1, Disabled = 2 }
}

namespace Kavlo.Core.Environment.Vibro
{
    public enum VibroMode : byte { None = 0, Enabled = 1, Disabled = 2 }
}

namespace Kavlo.Core.Environment
{
    /// <summary>How the on/off settings are kept as integers in the preferences store.</summary>
    internal static class StoredMode
    {
        /// <summary>A player's choice: absent or 0 is none, negative off, positive on.</summary>
        public static bool? ReadChoice(string key)
        {
            int v = PlayerPrefs.GetInt(key, 0);
            if (v == 0) return null;
            return v > 0;
        }

        public static void WriteChoice(string key, bool enabled) => PlayerPrefs.SetInt(key, enabled ? 1 : -1);

        /// <summary>A default that reads as on only when it is exactly 1 (absent counts as 1).</summary>
        public static bool ReadDefaultOnUnlessOff(string key) => PlayerPrefs.GetInt(key, 1) == 1;

        /// <summary>A default that reads as off only when it is exactly 0 (absent counts as 0).</summary>
        public static bool ReadDefaultOffUnlessOn(string key) => PlayerPrefs.GetInt(key, 0) != 0;
    }
}
