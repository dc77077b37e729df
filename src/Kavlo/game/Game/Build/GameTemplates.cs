/*
 * Feeds the game screen's dialogs and scene to the engine's registries. RegisterScene is the
 * fuller entry point: it first passes each type and builder pair in the table to DialogTemplates,
 * then registers the scene under its name and build index, with BuildScene as the callback that
 * creates the root node.
 */
using Kavlo.Runtime;
using Kavlo.UI.AwardDetails;
using Vesk.Dialogs;

namespace Kavlo.UI.Game
{
    /// <summary>The game screen's dialog templates and its scene, registered by path and name.</summary>
    public static class GameTemplates
    {
        public const int SceneBuildIndex = 4;

        /// <summary>
        /// Holds method references, so filling the table builds no nodes.
        /// </summary>
        static readonly (Type type, Func<Node> build)[] Dialogs =
        {
            (typeof(PauseGameDialog), PauseGameDialog.BuildTemplate),
            (typeof(QuitGameDialog), QuitGameDialog.BuildTemplate),
            (typeof(RestartGameDialog), RestartGameDialog.BuildTemplate),
            (typeof(GameRulesDialog), GameRulesDialog.BuildTemplate),
            (typeof(PlayerCardDialog), PlayerCardDialog.BuildTemplate),
            (typeof(GameHistoryDialog), GameHistoryDialog.BuildTemplate),
            (typeof(ActiveTournamentDialog), ActiveTournamentDialog.BuildTemplate),
            (typeof(ActiveAwardDialog), ActiveAwardDialog.BuildTemplate),
        };

        public static void RegisterDialogs()
        {
            foreach (var (type, build) in Dialogs) DialogTemplates.Register(type, build);
        }

        /// <summary>Adds the game scene to the engine's scenes (once).</summary>
        public static void RegisterScene(SceneManager scenes)
        {
            // Sits outside the name check, so a second call registers the dialogs again but skips
            // the scene.
            RegisterDialogs();
            if (!scenes.IsRegistered(GameScene.SceneName)) scenes.Register(SceneBuildIndex, GameScene.SceneName, BuildScene);
        }

        static void BuildScene(Scene scene) => GameScene.Build(new Node("Game"));
    }
}
