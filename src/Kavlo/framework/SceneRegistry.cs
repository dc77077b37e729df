using Kavlo.Core.Internal;
using Kavlo.Runtime;
using Vesk.Scenes;

namespace Kavlo.Scenes
{
    /// <summary>The game's scenes by build index and name, built in code.</summary>
    public static class SceneRegistry
    {
        public const string EntryScene = "Entry";
        public const string LauncherScene = "Launcher";

        public static void RegisterAll(SceneManager scenes)
        {
            scenes.Register(0, EntryScene, BuildEntry);
            scenes.Register(1, LauncherScene, BuildLauncher);
        }

        /// <summary>Registers the scenes and loads scene 0, which starts the application.</summary>
        public static SceneLoadOp Boot(SceneManager scenes)
        {
            RegisterAll(scenes);
            return scenes.LoadScene(0, LoadSceneMode.Single);
        }

        static void BuildEntry(Scene scene)
        {
            new Node("ApplicationEnterPoint").AddComponent<ApplicationEnterPoint>();
        }

        static void BuildLauncher(Scene scene)
        {
            new Node("Launcher").AddComponent<LoadingScreen>();
        }
    }

    /// <summary>Scene 1 until the launcher screen exists: a plain loading screen with the game's name.</summary>
    [VeskScene(SceneRegistry.LauncherScene)]
    public class LoadingScreen : SceneController
    {
        public const string Title = "Kavlo";
        public const string Subtitle = "Loading…";
    }
}
