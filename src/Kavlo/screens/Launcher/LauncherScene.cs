using Kavlo.Presentation.Launcher;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.UI.MainMenu;
using Vesk;
using Vesk.Flow;
using Vesk.Scenes;

namespace Kavlo.UI.Launcher
{
    /// <summary>
    /// Scene 1: shows the loading screen while the launcher's view model runs the start-up, then
    /// leaves for the tutorial (first run) or the main menu. It plays no exit animation.
    /// </summary>
    [VeskScene(SceneName)]
    public class LauncherScene : SceneController
    {
        public const string SceneName = "Launcher";
        public const string TutorialSceneName = "Tutorial";

        /// <summary>
        /// Where to go once the start-up is done instead of the tutorial or the menu (the head's
        /// direct-open option for tests and tools); null for the ordinary way.
        /// </summary>
        public static Action DirectOpen
        {
            get => Engine.Current?.Held<StartWay>()?.DirectOpen;
            set { if (Engine.Current != null) Engine.Current.Hold<StartWay>().DirectOpen = value; }
        }

        /// <summary>
        /// Shows the loading screen and runs no start-up: a tool that opens a screen straight away
        /// (the game screen for tests) does its own minimal start and navigation.
        /// </summary>
        public static bool Passive
        {
            get => Engine.Current?.Held<StartWay>()?.Passive ?? false;
            set { if (Engine.Current != null) Engine.Current.Hold<StartWay>().Passive = value; }
        }

        // How this engine run leaves the launcher.
        sealed class StartWay
        {
            public Action DirectOpen;
            public bool Passive;
        }

        public ILauncherViewModel ViewModel;
        public CompositeDisposable Disposables;
        bool _left;

        protected override void Awake()
        {
            ViewModel = GameContext.Current.ViewModels.Get<LauncherViewModel>(this);
            if (ViewModel != null) Disposables = new CompositeDisposable(ViewModel.GetInitializationState().Subscribe(OnAppInitializationStateChanged));
        }

        protected override void Start()
        {
            if (!Passive) ViewModel?.InitializeApp();
        }

        protected override void OnDestroy()
        {
            GameContext.Current?.ViewModels.EndHold<LauncherViewModel>(this, ViewModel, ref Disposables);
            ViewModel = null;
        }

        void OnAppInitializationStateChanged(InitializationResult result)
        {
            if (result == null || result.State != InitializationState.Completed || _left) return;
            _left = true;
            var direct = DirectOpen;
            if (direct != null)
            {
                DirectOpen = null;
                direct();
                return;
            }
            if (result.IsTutorialAvailable && OpenTutorial()) return;
            MainMenuScene.OpenScene();
        }

        // The tutorial screen registers its scene by name; until it exists the menu opens instead.
        static bool OpenTutorial()
        {
            if (Engine.Current?.Scenes.IsRegistered(TutorialSceneName) != true)
            {
                Log.Warning("LauncherScene: no tutorial scene yet; opening the main menu");
                return false;
            }
            return VeskScenesManager.OpenScene(new SceneTransition { ToSceneName = TutorialSceneName, Animate = true }, null, true);
        }
    }
}
