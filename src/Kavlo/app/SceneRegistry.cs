using Kavlo.Platform;
using Kavlo.Runtime;
using System.Numerics;
using Kavlo.Runtime.UI;
using Vesk.Scenes;
using Kavlo.UI;
using Kavlo.Scenes;

namespace Kavlo.App
{
    /// <summary>The game's scenes by build index and name, built in code.</summary>
    public static class SceneRegistry
    {
        public const string EntryScene = "Entry";
        public const string LauncherScene = Kavlo.UI.Launcher.LauncherScene.SceneName;

        /// <summary>
        /// Registers the scenes; the entry scene builds the application over these services (none: an
        /// empty set) and this navigator (none: the plain one).
        /// </summary>
        public static void RegisterAll(SceneManager scenes, PlatformServices services = null, Navigator navigator = null)
        {
            services ??= new PlatformServices();
            scenes.Register(0, EntryScene, scene => BuildEntry(scene, services, navigator));
            scenes.Register(1, LauncherScene, BuildLauncher);
            Kavlo.UI.MainMenu.MainMenuScene.Register(scenes);
            Kavlo.UI.Game.GameTemplates.RegisterScene(scenes);
            Kavlo.UI.SeacrhingMatch.SearchingMatchTemplates.RegisterScene(scenes);
            Kavlo.UI.Tutorial.TutorialTemplates.RegisterScene(scenes);
            Kavlo.UI.Profile.ProfileScene.Register(scenes);
            Kavlo.UI.Tournaments.TournamentsScene.Register(scenes);
            Kavlo.UI.Leaderboard.LeaderboardScene.Register(scenes);
            Kavlo.UI.EditProfile.EditProfileScene.Register(scenes);
            Kavlo.UI.LiveEvent.LiveEventScene.Register(scenes);
        }

        /// <summary>Registers the scenes and loads scene 0, which starts the application.</summary>
        public static SceneLoadOp Boot(SceneManager scenes, PlatformServices services = null, Navigator navigator = null)
        {
            RegisterAll(scenes, services, navigator);
            return scenes.LoadScene(0, LoadSceneMode.Single);
        }

        static void BuildEntry(Scene scene, PlatformServices services, Navigator navigator)
        {
            var entry = new Node("ApplicationEnterPoint").AddComponent<ApplicationEnterPoint>();
            entry.Services = services;
            entry.Navigator = navigator;
            LoadingScreen.BuildAhead(DialogCanvas.Build());
        }

        static void BuildLauncher(Scene scene)
        {
            var root = new Node("Launcher");
            root.AddComponent<Kavlo.UI.Launcher.LauncherScene>();
            LoadingScreen.BuildView(root);
        }
    }
}
