using System.Globalization;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Vesk;
using Vesk.Dialogs;
using Vesk.Scenes;
using Kavlo.UI.AwardDetails;
using Kavlo.UI.ChangeName;
using Kavlo.UI.CoinShop;
using Kavlo.UI.EditProfile;
using Kavlo.UI.Game;
using Kavlo.UI.Launcher;
using Kavlo.UI.Leaderboard;
using Kavlo.UI.LiveEvent;
using Kavlo.UI.MainMenu;
using Kavlo.UI.Profile;
using Kavlo.UI.RewardedCoins;
using Kavlo.UI.SeacrhingMatch;
using Kavlo.UI.Settings;
using Kavlo.UI.Styles;
using Kavlo.UI.Tournaments;
using Kavlo.UI.Tutorial;

namespace Kavlo.UI
{
    /// <summary>
    /// Every road from one screen to another, by the screens' own scene names and dialog paths, so
    /// a screen reaches another without knowing it. A scene or dialog that is not registered logs a
    /// warning and the road goes nowhere; the main menu falls back to the launcher. The application
    /// holds one; tests put in one that records the roads taken.
    /// </summary>
    public class Navigator
    {
        /// <summary>The running application's navigator; before there is one, a plain one.</summary>
        public static Navigator Current => GameContext.Current?.Navigator ?? new Navigator();

        public virtual bool OpenMainMenu() => Open(IsRegistered(MainMenuScene.SceneName) ? MainMenuScene.SceneName : LauncherScene.SceneName);
        public virtual bool OpenProfile() => Open(ProfileScene.SceneName);
        public virtual bool OpenEditProfile() => Open(EditProfileScene.SceneName);
        public virtual bool OpenTournaments() => Open(TournamentsScene.SceneName);
        public virtual bool OpenLeaderboard() => Open(LeaderboardScene.SceneName);
        public virtual bool OpenTutorial() => Open(TutorialScene.SceneName);
        public virtual bool OpenLiveEvent() => Open(LiveEventScene.SceneName);

        /// <summary>The match search for a variant; false when it can't open (the caller may seat a bot instead).</summary>
        public virtual bool OpenSearchingMatch(GameVariant variant) =>
            Open(SearchingMatchScene.SceneName, args => args.Set(SearchingMatchScene.ArgsGameType, variant));

        public virtual DialogController ShowSettings() => Show(SettingsDialog.Path);
        public virtual DialogController ShowStyles() => Show(StylesDialog.Path);
        public virtual DialogController ShowCoinShop() => Show(CoinShopDialog.Path);
        public virtual DialogController ShowChangeName() => Show(ChangeNameDialog.Path);
        public virtual DialogController ShowStartLiveEvent() => Show(StartLiveEventDialog.Path);
        public virtual DialogController ShowEventOver() => Show(EventOverDialog.Path);
        public virtual DialogController ShowAboutLiveEvent() => Show(AboutLiveEventDialog.Path);

        public virtual DialogController ShowRewardedCoins(bool playOnCollectAnim) =>
            Show(RewardedCoinsDialog.Path, args => args.Set(RewardedCoinsDialog.ArgsPlayOnCollectAnim, playOnCollectAnim));

        public virtual DialogController ShowProfileDialog(string userId) => ProfileDialog.Show(userId);

        public virtual DialogController ShowAwardDetails(string name, string path, string description, bool isMeOwner) =>
            AwardDetailsDialog.Show(name, path, description, isMeOwner);

        /// <summary>A dialog's result as its number (results of other screens are their own enumerations).</summary>
        public static int ResultOf(DialogController dialog)
        {
            var r = dialog?.Result;
            if (r == null) return 0;
            try { return Convert.ToInt32(r, CultureInfo.InvariantCulture); }
            catch (Exception e) when (e is InvalidCastException || e is FormatException || e is OverflowException) { return 0; }
        }

        static bool IsRegistered(string scene) => Engine.Current?.Scenes.IsRegistered(scene) == true;

        /// <summary>Opens a registered scene (animated, on the back stack); false when it isn't there.</summary>
        static bool Open(string scene, Action<ArgsBundle> args = null)
        {
            if (!IsRegistered(scene))
            {
                Log.Warning("Navigator: no scene \"" + scene + "\" to open");
                return false;
            }
            return VeskScenesManager.OpenScene(new SceneTransition { ToSceneName = scene, Animate = true }, args, true);
        }

        /// <summary>Opens a registered dialog template with its arguments; null when there is none.</summary>
        static DialogController Show(string path, Action<ArgsBundle> args = null)
        {
            DialogTemplates.EnsureRegistered();
            if (!Resources.HasTemplate(path))
            {
                Log.Warning("Navigator: no dialog \"" + path + "\" to show");
                return null;
            }
            args?.Invoke(DialogManager.GetDialogArgs(path));
            var parent = DialogManager.Instance.Alive() ? DialogManager.Instance.Node : null;
            return Resources.Instantiate(path, parent)?.GetComponent<DialogController>();
        }
    }
}
