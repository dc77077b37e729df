using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Vesk;
using Vesk.Dialogs;
using Vesk.Scenes;

namespace Kavlo.UI.Game
{
    /// <summary>
    /// The screens and dialogs of the menus that the game screen leads to, reached by their scene
    /// names and dialog paths, so the game screen stands on its own while they are built. A road
    /// whose scene or dialog is not registered logs a warning and goes nowhere; the main menu falls
    /// back to the launcher.
    /// </summary>
    public static class GameRoutes
    {
        public const string MainMenuScene = "MainMenu";
        public const string ProfileScene = "Profile";
        public const string TutorialScene = "Tutorial";
        public const string SearchingMatchScene = "SearchingMatch";
        public const string LiveEventScene = "LiveEvent";
        public const string LauncherScene = "Launcher";

        public const string SettingsDialog = "Dialogs/SettingsDialog";
        public const string StylesDialog = "Dialogs/StylesDialog";
        public const string CoinShopDialog = "Dialogs/CoinShopDialog";
        public const string RewardedCoinsDialog = "Dialogs/RewardedCoinsDialog";
        public const string ProfileDialog = "Dialogs/ProfileDialog";

        /// <summary>Argument of the match search: the presentation game variant.</summary>
        public const string ArgsGameType = "args-game-type";
        public const string ArgsPlayOnCollectAnim = "play-on-collect-anim";
        public const string ArgsUserId = "args-user-id";

        // Replaceable per road (tests record them; a menu can install its own Show).
        public static Action OpenMainMenu, OpenProfile, OpenTutorial, OpenLiveEvent;
        public static Action<GameVariant> OpenSearchingMatch;
        public static Func<DialogController> ShowSettings, ShowStyles, ShowCoinShop;
        public static Func<bool, DialogController> ShowRewardedCoins;
        public static Func<string, DialogController> ShowProfileDialog;
        public const string AwardDetailsDialog = "Dialogs/AwardDetailsDialog";
        public static Func<string, string, string, bool, DialogController> ShowAwardDetails;

        static GameRoutes() => ResetForTests();

        /// <summary>Every road back to its default.</summary>
        public static void ResetForTests()
        {
            OpenMainMenu = () => Open(Registered(MainMenuScene) ? MainMenuScene : LauncherScene, null);
            OpenProfile = () => Open(ProfileScene, null);
            OpenTutorial = () => Open(TutorialScene, null);
            OpenLiveEvent = () => Open(LiveEventScene, null);
            OpenSearchingMatch = game => Open(SearchingMatchScene, args => args.Set(ArgsGameType, game));
            ShowSettings = () => Show(SettingsDialog, null);
            ShowStyles = () => Show(StylesDialog, null);
            ShowCoinShop = () => Show(CoinShopDialog, null);
            ShowRewardedCoins = play => Show(RewardedCoinsDialog, a => a.Set(ArgsPlayOnCollectAnim, play));
            ShowProfileDialog = id => Show(ProfileDialog, a => a.Set(ArgsUserId, id));
            ShowAwardDetails = (name, path, description, mine) => Show(AwardDetailsDialog, a =>
            {
                a.Set("args-name", name);
                a.Set("args-path", path);
                a.Set("args-description", description);
                a.Set("args-is-me-owner", mine);
            });
        }

        static bool Registered(string scene) => Engine.Current?.Scenes.IsRegistered(scene) == true;

        static void Open(string scene, Action<ArgsBundle> args)
        {
            if (!Registered(scene))
            {
                Log.Warning("GameRoutes: no scene \"" + scene + "\" to open");
                return;
            }
            VeskScenesManager.OpenScene(new SceneTransition { ToSceneName = scene, Animate = true }, args, true);
        }

        /// <summary>A result of a dialog of another screen, as its number (their results are enumerations).</summary>
        public static int ResultOf(DialogController dialog)
        {
            var r = dialog?.Result;
            if (r == null) return 0;
            try { return Convert.ToInt32(r, System.Globalization.CultureInfo.InvariantCulture); }
            catch (Exception) { return 0; }
        }

        static DialogController Show(string path, Action<ArgsBundle> args)
        {
            DialogTemplates.EnsureRegistered();
            if (!Resources.HasTemplate(path))
            {
                Log.Warning("GameRoutes: no dialog \"" + path + "\" to show");
                return null;
            }
            args?.Invoke(DialogManager.GetDialogArgs(path));
            var parent = DialogManager.Instance.Alive() ? DialogManager.Instance.Node : null;
            var node = Resources.Instantiate(path, parent);
            return node?.GetComponent<DialogController>();
        }
    }
}
