/*
 * Groups placement names by advertisement type, for the placement arguments of the ad manager's
 * availability and show methods. The nested classes correspond to the ad types that
 * MediationAdsManager maps to service codes. Being compile-time constants, the values are copied
 * into assemblies that use them, which need rebuilding after a change.
 */
namespace Kavlo.Presentation.Model
{
    /// <summary>Advertisement placements, the names the mediation dashboard knows.</summary>
    public static class AdPlacement
    {
        public static class Banner
        {
            public const string Game = "banner-game";
        }

        public static class Interstitial
        {
            public const string GameStart = "inter-game-start";
            public const string GameOver = "inter-game-end";
            public const string ReturnToMainMenu = "inter-quit-game";
            public const string AppRestore = "inter-app-restore";
        }

        public static class Mrec
        {
            public const string StartGameDialog = "mrec-new-game";
            public const string PauseGameDialog = "mrec-pause-menu";
            public const string QuitGameDialog = "mrec-quit-game";
            public const string RestartGameDialog = "mrec-restart-game";
        }

        public static class Rewarded
        {
            public const string GetCoins = "rewarded-get-conins";
        }
    }
}
