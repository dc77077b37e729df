/*
 * Runs the player's own profile scene. Awake takes the shared view model, connects the buttons and
 * subscribes; Start then asks for the data, and each published profile or award list refreshes the
 * widgets. The widgets come from Build in the other half of the class, and most uses check that
 * they are alive first. OnDestroy ends the hold on the view model together with the subscriptions.
 */
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Profile;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.AwardDetails;
using Kavlo.UI.Game;
using Kavlo.UI.MainMenu;
using Kavlo.UI.View;
using Vesk;
using Vesk.Animations.Generic;
using Vesk.Flow;
using Vesk.Scenes;
using Vesk.UIKit;

namespace Kavlo.UI.Profile
{
    /// <summary>The player's own profile: statistics of every variant, the awards, and the ways into editing and styles.</summary>
    [VeskScene(SceneName)]
    public partial class ProfileScene : SceneController, ISceneAnimation
    {
        public const string SceneName = "Profile";

        public Button BtnBack, BtnEditProfile, BtnEditProfileAvatar, BtnCardDices, BtnCardStyles;
        public CountryView CVUser;
        public AvatarView AVUser;
        public Text TVUserName;
        public GameStatsPreviewView GameStatsPreview;
        public GameStatisticsView GameStatsOverview, GameStatsClassic, GameStatsTriples, GameStatsSolo;
        public AwardView AwardViewRef;
        public Node EmptyViewAchievements;
        public Node ContainerAchievements;
        public AnimationGroup EnterAnimaion, ExitAnimation;

        public IProfileViewModel ViewModel;
        public CompositeDisposable Disposables;
        public AchievementListAdapter AchievementsAdapter;

        public static bool OpenScene() =>
            VeskScenesManager.OpenScene(SceneTransition.OpenSceneTransaction<ProfileScene>(true), null, true);

        protected override void Awake()
        {
            ViewModel = GameContext.Current.ViewModels.Get<ProfileViewModel>(this);
            // The adapter has to exist before the subscriptions, whose callback passes the awards
            // to it.
            AchievementsAdapter = new AchievementListAdapter(AwardViewRef);
            AchievementsAdapter.SetContainers(EmptyViewAchievements, ContainerAchievements);
            AchievementsAdapter.OnClick = OnAwardClick;
            // Connected before the view model is checked, so leaving the scene works even when
            // there is no data.
            Listen(BtnBack, OnBack);
            Listen(BtnEditProfile, OpenEditProfile);
            Listen(BtnEditProfileAvatar, OpenEditProfile);
            Listen(BtnCardDices, OpenStyles);
            Listen(BtnCardStyles, OpenStyles);
            if (ViewModel == null) return;
            Disposables = new CompositeDisposable(
                ViewModel.GetUserProfileState().Subscribe(OnUserProfileChanged),
                ViewModel.GetAchievementsState().Subscribe(list => AchievementsAdapter.SetData(list ?? new List<Achievement>())));
        }

        protected override void Start()
        {
            // Called without a user id, which loads the player's own profile; the dialog passes an
            // id instead.
            ViewModel?.LoadData();
            ViewModel?.TrackProfileOpen();
        }

        protected override void OnDestroy()
        {
            // The context may already be gone when the scene is torn down, hence the null check.
            // The subscriptions go along by reference, to be ended with the hold.
            GameContext.Current?.ViewModels.EndHold<ProfileViewModel>(this, ViewModel, ref Disposables);
            ViewModel = null;
        }

        /// <summary>
        /// A button that is missing or destroyed is passed over, so a layout may leave one out.
        /// </summary>
        static void Listen(Button button, Action action)
        {
            if (button.Alive()) button.OnClick.AddListener(action);
        }

        static void OpenEditProfile() => Navigator.Current.OpenEditProfile();
        static void OpenStyles() => Navigator.Current.ShowStyles();

        /// <summary>
        /// Runs once for each published profile, so every step overwrites what was shown before. A
        /// null profile changes nothing, and widgets that are not alive are skipped one by one.
        /// </summary>
        void OnUserProfileChanged(UserProfile p)
        {
            if (p == null) return;
            if (CVUser.Alive()) CVUser.SetCountry(p.Country);
            // A missing name is shown as an empty text, never as null.
            if (TVUserName.Alive()) TVUserName.Value = p.UserName ?? "";
            if (AVUser.Alive()) AVUser.SetAvatarPath(p.AvatarUrl);
            if (GameStatsPreview.Alive()) ProfilePreview.Fill(GameStatsPreview, p);
            if (GameStatsOverview.Alive()) GameStatsOverview.SetValues(p.TotalGames, p.TotalWins, p.TotalLosses, p.Kavlo, p.UpperSection);
            // The profile's Multi numbers feed the Classic card, and its Single numbers the Solo
            // card.
            if (GameStatsClassic.Alive()) GameStatsClassic.SetValues(p.MultiGames, p.MultiWins, p.MultiLosses, p.MultiBestScore);
            if (GameStatsSolo.Alive()) GameStatsSolo.SetValues(p.SingleGames, p.SingleWins, p.SingleLosses, p.SingleBestScore);
            if (GameStatsTriples.Alive()) GameStatsTriples.SetValues(p.TriplesGames, p.TriplesWins, p.TriplesLosses, p.TriplesBestScore);
        }

        /// <summary>Back to the main menu after a game; otherwise to where the player came from.</summary>
        public static void GoBack()
        {
            // Only the scene directly before this one decides. Any other previous scene is reached
            // by popping the back stack.
            if (VeskScenesManager.GetPreviousScene() == Kavlo.UI.Game.GameScene.SceneName) MainMenuScene.OpenScene();
            else VeskScenesManager.PopBackStack(null);
        }

        void OnBack() => GoBack();

        void OnAwardClick(Achievement achievement, AwardView view)
        {
            // The last argument is always true here, since this scene shows the player's own
            // awards; the dialog passes its IsMe there.
            if (view.Alive() && achievement != null) AwardDetailsDialog.Show(achievement.RewardName, achievement.RewardPath, achievement.RewardDescription, true);
        }

        public void PlaySceneAnimIn(Action callback, string previousScene) => PlayableAnimation.PlayOrFinish(EnterAnimaion, this, callback);
        public void PlaySceneAnimOut(Action callback, string nextScene) => PlayableAnimation.PlayOrFinish(ExitAnimation, this, callback);
    }
}
