/*
 * Plain value sets describing the device: its language, network reach and platform.
 */
namespace Kavlo.Runtime
{
    public enum SystemLanguage
    {
        /// <summary>
        /// Only Unknown is numbered, so the rest count up from English = 1; a name inserted
        /// mid-list shifts all later values.
        /// </summary>
        Unknown = 0, English, Russian, German, French, Spanish, Italian, Portuguese, Polish, Ukrainian,
        Turkish, Dutch, Swedish, Norwegian, Danish, Finnish, Czech, Hungarian, Romanian, Bulgarian,
        Greek, Japanese, Korean, Chinese, Arabic, Hebrew, Indonesian, Vietnamese, Thai,
    }

    public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

    /// <summary>
    /// An unset value reads as LinuxPlayer, since zero is a real platform here.
    /// </summary>
    public enum RuntimePlatform { LinuxPlayer = 0, WindowsPlayer = 1, OSXPlayer = 2, Android = 3, IPhonePlayer = 4, Headless = 5 }
}
