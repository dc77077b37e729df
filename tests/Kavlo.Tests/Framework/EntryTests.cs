using Kavlo.Runtime;
using Kavlo.Scenes;
using Vesk;
using Vesk.Threads;

namespace Kavlo.Tests.Framework
{
    public class EntryTests : HostedTest
    {
        [Fact]
        public void Entry_scene_builds_the_application_and_replaces_itself_with_the_launcher()
        {
            Application.TargetFrameRate = 30;
            var scenes = Host.Engine.Scenes;
            SceneRegistry.Boot(scenes);
            Host.Step();
            Assert.IsType<KavloApplication>(VeskApplication.Instance);
            Assert.Same(Kavlo.Testing.TestGame.App, VeskApplication.Instance);
            Assert.NotNull(Kavlo.Testing.TestGame.Context.ViewModels.Storage);
            Assert.Equal(60, Application.TargetFrameRate);
            Assert.True(MainThreadDispatcher.MainInstance.Alive());

            Assert.True(Host.StepUntil(() => scenes.GetActiveScene().Name == SceneRegistry.LauncherScene, 10));
            Host.Step();
            Assert.Null(scenes.GetSceneByName(SceneRegistry.EntryScene));
            Assert.NotNull(scenes.GetActiveScene().FindRootComponent<LoadingScreen>());
            Assert.True(MainThreadDispatcher.MainInstance.Alive());
            Assert.Equal(1, scenes.GetActiveScene().BuildIndex);
        }
    

        [Fact]
        public void The_boot_hands_the_heads_services_to_the_composition_root()
        {
            Host.BootGame();
            Host.Step();
            Assert.Same(Host.Services, Kavlo.Testing.TestGame.App.Services);
            Assert.True(Host.StepUntil(() => Host.All<LoadingScreen>().Count == 1, 10));
            Assert.Empty(Host.All<ApplicationEnterPoint>());
            Assert.True(Host.Find<LoadingScreen>("Launcher").Alive());
        }
    }
}
