using Kavlo.Presentation.Game;
using Kavlo.Presentation.Game.Services;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.UI.Game;
using Kavlo.UI.SeacrhingMatch;
using Vesk.Threads;

namespace Kavlo.Tests.SearchingMatch
{
    /// <summary>The game booted headless, then the match-search screen opened over a view model whose room the test picks.</summary>
    public sealed class SearchingMatchFixture : IDisposable
    {
        public readonly TestHost Host;
        public GameViewModel ViewModel { get; private set; }
        public SearchingMatchScene Scene { get; private set; }
        public int Gets, Releases;
        public int MainMenuOpens => Host.Navigator.Count("menu");

        public SearchingMatchFixture(IGameRoom room = null)
        {
            Host = new TestHost(new EngineOptions { Seed = 3, ScreenWidth = 540, ScreenHeight = 960 });
            Host.FrameTime = 0.05f;
            // The launcher keeps to its loading screen: the test opens the search itself.
            Kavlo.UI.Launcher.LauncherScene.Passive = true;
            Host.BootGame();
            Assert.True(Host.StepUntil(() => Kavlo.Testing.TestGame.App != null
                && Engine.Current.Scenes.GetActiveScene()?.Name == Kavlo.App.SceneRegistry.LauncherScene, 600), "the launcher never came");
            var app = Kavlo.Testing.TestGame.App;
            var handler = CoroutinesHandler.Create();
            var init = handler.StartTask(app.DataRepository.Initialize());
            Assert.True(Host.StepUntilAnswered(() => !init.IsRunning, 600), "the data never became ready");
            app.Environment?.Initialize();

            var services = app.BuildGameServices();
            if (room != null) services.Room = room;
            // One shared view model for both screens, as the registry hands it out.
            Kavlo.Testing.TestGame.Context.GameViewModels.Get = _ =>
            {
                Gets++;
                if (ViewModel == null)
                {
                    ViewModel = new GameViewModel(services);
                    ViewModel.OnCreate();
                }
                return ViewModel;
            };
            Kavlo.Testing.TestGame.Context.GameViewModels.Release = _ => Releases++;
            Host.Navigator.Hold("menu");
        }

        public void Open(GameVariant variant = GameVariant.Classic)
        {
            Assert.True(SearchingMatchScene.OpenScene(variant), "the transition was refused");
            CloseSplash();
            Assert.True(Host.StepUntil(() => (Scene = Host.All<SearchingMatchScene>().FirstOrDefault()) != null && Scene.IsActiveAndEnabled, 600), "the search screen never opened");
            // The splash fades out over the screen before it takes taps.
            Host.StepUntil(() => !Kavlo.UI.Launcher.LauncherDialog.Instance.Alive(), 100);
        }

        /// <summary>The launcher's splash overlay fades out over the search, as it does over the first menu scene.</summary>
        public static void CloseSplash()
        {
            var overlay = Kavlo.UI.Launcher.LauncherDialog.Instance;
            if (overlay.Alive()) overlay.Close();
        }

        public GameScene GameScreen => Host.All<GameScene>().FirstOrDefault();

        public void Dispose()
        {
            ViewModel?.OnDestroy();
            Host.Dispose();
        }
    }
}
