/*
 * Runs the leaderboard screen from its view model's published boards. Awake wires the buttons, the
 * row adapter and the subscription, and Start then asks for the data. Each board goes through
 * OnBoard, which fills the list and the pinned row, while OnScrollStateChanged alone decides
 * whether the pinned container shows. Clicking a row opens a profile dialog, and OnDestroy gives
 * the view model back.
 */
using Kavlo.Presentation.Leaderboard;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Launcher;
using Kavlo.UI.MainMenu;
using Kavlo.UI.Profile;
using Kavlo.UI.View;
using Vesk;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Flow;
using Vesk.Scenes;
using Vesk.UIKit;

namespace Kavlo.UI.Leaderboard
{
    /// <summary>The all-time board: the top rows and a pinned row with the player's own entry while that row is out of view below.</summary>
    [VeskScene(SceneName)]
    public partial class LeaderboardScene : SceneController, ISceneAnimation
    {
        public const string SceneName = "Leaderboard";
        /// <summary>
        /// Given to the adapter as its last prize place.
        /// </summary>
        public const int PrizeLimit = 11;

        public LeaderboardRowItemView LeaderboardRowItemViewRef;
        public Button BtnBack;
        public Node ContainerResults;
        public ScrollRect ResultScroll;
        public Node ContainerMain;
        public LeaderboardRowItemView LRIVMain;
        public Node PBLoader;
        public AnimationGroup EnterAnimation, ExitAnimation;

        public LeaderboardUsersAdapter UsersAdapter;
        public ILeaderboardViewModel ViewModel;
        public CompositeDisposable Disposables;
        public DialogController ActiveDialog;

        public static bool OpenScene() =>
            VeskScenesManager.OpenScene(SceneTransition.OpenSceneTransaction<LeaderboardScene>(true), null, true);

        public static void OpenProfile() => ProfileScene.OpenScene();

        protected override void Awake()
        {
            ViewModel = GameContext.Current.ViewModels.Get<LeaderboardViewModel>(this);
            if (ResultScroll.Alive()) ResultScroll.OnValueChanged.AddListener(_ => OnScrollStateChanged());
            if (BtnBack.Alive()) BtnBack.OnClick.AddListener(() => MainMenuScene.OpenScene());
            UsersAdapter = new LeaderboardUsersAdapter(LeaderboardRowItemViewRef) { OnClick = OnLeaderboardUserClick, LastPrizePlace = PrizeLimit };
            UsersAdapter.SetContainers(null, ContainerResults);
            if (LRIVMain.Alive()) LRIVMain.OnClick = OnLeaderboardUserClick;
            // Subscribing here, before Start calls LoadData, means the first answer already has a
            // listener.
            if (ViewModel != null) Disposables = new CompositeDisposable(ViewModel.GetLeaderboardState().Subscribe(OnBoard));
        }

        protected override void Start() => ViewModel?.LoadData();

        /// <summary>
        /// Counterpart of the Get in Awake: the hold is ended with the same owner, and the
        /// subscription is passed along by reference. The context may already be gone at shutdown,
        /// hence the null check.
        /// </summary>
        protected override void OnDestroy()
        {
            GameContext.Current?.ViewModels.EndHold<LeaderboardViewModel>(this, ViewModel, ref Disposables);
            ViewModel = null;
        }

        /// <summary>
        /// Can run several times for one load, so each pass rebinds everything from the board it is
        /// given.
        /// </summary>
        public void OnBoard(LeaderboardData board)
        {
            // A null board changes nothing, so the loader stays up.
            if (board == null) return;
            if (PBLoader.Alive()) PBLoader.SetActive(false);
            UsersAdapter.SetData(board.Users ?? new List<LeaderboardUser>());
            var main = board.NearbyPlayers?.Main;
            // The player off a board of three or more rows: the first place stands in the pinned row.
            if (main == null && board.Users != null && board.Users.Count >= 3) main = board.Users[0];
            if (LRIVMain.Alive())
            {
                if (main != null)
                {
                    // The pinned row has no position in the list, so it is bound with index -1.
                    UsersAdapter.BindView(-1, LRIVMain, main);
                    LRIVMain.OnClick = OnLeaderboardUserClick;
                }
                // Only the row inside is switched here; its container still depends on the scroll
                // check below.
                LRIVMain.Node.SetActive(main != null);
            }
            // New data can move the player's row without any scrolling, so the check has to run
            // again.
            OnScrollStateChanged();
        }

        /// <summary>The pinned row shows exactly while the player's own row lies below it on screen.</summary>
        public void OnScrollStateChanged()
        {
            if (!ContainerMain.Alive()) return;
            var me = UsersAdapter?.Me;
            bool show = me.Alive() && me.Node.ActiveInHierarchy && LRIVMain.Alive()
                && me.Transform.Position.Y < LRIVMain.Transform.Position.Y;
            // Switches only on a real change, since scrolling calls this repeatedly.
            if (ContainerMain.ActiveSelf != show) ContainerMain.SetActive(show);
        }

        void OnLeaderboardUserClick(LeaderboardRowItemView view)
        {
            if (view == null || view.UserID == null) return;
            // One dialog at a time: further clicks are ignored while the last one is alive.
            if (string.IsNullOrEmpty(view.UserID) || ActiveDialog.Alive()) return;
            var dialog = ProfileDialog.Show(view.UserID);
            ActiveDialog = dialog;
            dialog?.SetOnDismissAction(d =>
            {
                // Any result other than None leads on to the profile scene; a plain dismissal
                // stays on the board.
                if (((ProfileDialog)d).GetResult(ProfileDialog.DialogResult.None) != ProfileDialog.DialogResult.None) ProfileScene.OpenScene();
            });
        }

        public void PlaySceneAnimIn(Action callback, string previousScene)
        {
            // While the launcher overlay is still up, it runs the entrance and receives the
            // callback in place of this scene's own animation.
            if (LauncherDialog.Instance.Alive()) { LauncherDialog.EnterScene(null, callback); return; }
            PlayableAnimation.PlayOrFinish(EnterAnimation, this, callback);
        }

        public void PlaySceneAnimOut(Action callback, string nextScene) => PlayableAnimation.PlayOrFinish(ExitAnimation, this, callback);
    }
}
