using System.Globalization;
using Kavlo.Runtime;
using Vesk;
using Vesk.Dialogs;
using Vesk.Scenes;

namespace Kavlo.UI.MainMenu
{
    /// <summary>
    /// The screens and dialogs the main menu leads to, reached by scene name and dialog path so the
    /// menu works while they are being built: a screen registers its scene under its name (and a
    /// dialog its template under its path) and the menu's button opens it. One that isn't
    /// registered logs a warning and the button does nothing.
    /// </summary>
    public static class MenuRoutes
    {
        public const string TutorialScene = "Tutorial";
        public const string SearchingMatchScene = "SearchingMatch";
        public const string ProfileScene = "Profile";
        public const string EditProfileScene = "EditProfile";
        public const string TournamentsScene = "Tournaments";
        public const string LeaderboardScene = "Leaderboard";
        public const string LiveEventScene = "LiveEvent";

        public const string SettingsDialog = "Dialogs/SettingsDialog";
        public const string CoinShopDialog = "Dialogs/CoinShopDialog";
        public const string RewardedCoinsDialog = "Dialogs/RewardedCoinsDialog";
        public const string CoinAdDialog = "Dialogs/CoinAdDialog";
        public const string DailyGiftDialog = "Dialogs/DailyGiftDialog";
        public const string ChangeNameDialog = "Dialogs/ChangeNameDialog";
        public const string StartLiveEventDialog = "Dialogs/StartLiveEventDialog";
        public const string EventOverDialog = "Dialogs/EventOverDialog";
        public const string AboutLiveEventDialog = "Dialogs/AboutLiveEventDialog";

        // Scene and dialog arguments.
        public const string ArgsGameType = "args-game-type";
        public const string ArgsPlayOnCollectAnim = "play-on-collect-anim";

        public static bool IsRegistered(string scene) => Engine.Current?.Scenes.IsRegistered(scene) == true;

        /// <summary>Opens a registered scene (animated, on the back stack); false when it isn't there.</summary>
        public static bool OpenScene(string scene, Action<ArgsBundle> args = null)
        {
            if (!IsRegistered(scene))
            {
                Log.Warning("MainMenu: no scene \"" + scene + "\" to open yet");
                return false;
            }
            return VeskScenesManager.OpenScene(new SceneTransition { ToSceneName = scene, Animate = true }, args, true);
        }

        /// <summary>Opens a registered dialog template with its arguments; null when there is none.</summary>
        public static DialogController ShowDialog(string path, Action<ArgsBundle> args = null)
        {
            DialogTemplates.EnsureRegistered();
            if (!Resources.HasTemplate(path))
            {
                Log.Warning("MainMenu: no dialog \"" + path + "\" to show yet");
                return null;
            }
            args?.Invoke(DialogManager.GetDialogArgs(path));
            var parent = DialogManager.Instance.Alive() ? DialogManager.Instance.Node : null;
            return Resources.Instantiate(path, parent)?.GetComponent<DialogController>();
        }

        /// <summary>A dialog's result as its number (results of other screens are their own enumerations).</summary>
        public static int ResultOf(DialogController dialog)
        {
            var r = dialog?.Result;
            if (r == null) return 0;
            try { return Convert.ToInt32(r, CultureInfo.InvariantCulture); }
            catch (Exception e) when (e is InvalidCastException || e is FormatException || e is OverflowException) { return 0; }
        }
    }
}
