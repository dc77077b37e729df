using Kavlo.Runtime;
using Vesk.Dialogs;

namespace Kavlo.UI.Tutorial
{
    /// <summary>The tutorial's scene and its two dialogs, registered by name and path.</summary>
    public static class TutorialTemplates
    {
        public const int SceneBuildIndex = 3;

        static readonly (Type type, Func<Node> build)[] Dialogs =
        {
            (typeof(ReadyToPlayDialog), ReadyToPlayDialog.BuildTemplate),
            (typeof(TutorialCompleteDialog), TutorialCompleteDialog.BuildTemplate),
        };

        public static void RegisterDialogs()
        {
            foreach (var (type, build) in Dialogs) DialogTemplates.Register(type, build);
        }

        /// <summary>Adds the tutorial scene to the engine's scenes (once).</summary>
        public static void RegisterScene(SceneManager scenes)
        {
            RegisterDialogs();
            if (!scenes.IsRegistered(TutorialScene.SceneName)) scenes.Register(SceneBuildIndex, TutorialScene.SceneName, BuildScene);
        }

        static void BuildScene(Scene scene) => TutorialScene.Build(new Node("Tutorial"));
    }
}
