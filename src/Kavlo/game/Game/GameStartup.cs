using System.Collections;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Vesk;

namespace Kavlo.UI.Game
{
    /// <summary>
    /// Opens the game screen straight from the start (a bot game, as the menu would start it),
    /// once the application and its local data are ready.
    /// </summary>
    public static class GameStartup
    {
        /// <summary>"classic", "solo" or "triples" (any case); null for anything else.</summary>
        public static GameVariant? ParseVariant(string text) => text?.Trim().ToLowerInvariant() switch
        {
            "classic" => GameVariant.Classic,
            "solo" => GameVariant.Solo,
            "triples" => GameVariant.Triples,
            _ => null,
        };

        /// <summary>Installs a persistent director that opens the game screen once the launcher scene is up.</summary>
        public static void Open(GameVariant variant, Action afterOpen = null) => OpenFromStart("GameStartup", () =>
        {
            GameScene.OpenScene(variant, GameScene.GameSceneMode.Auto, "");
            // The launcher's splash overlay fades out over the game screen.
            var overlay = Kavlo.UI.Launcher.LauncherDialog.Instance;
            if (overlay.Alive()) overlay.Close();
        }, afterOpen);

        /// <summary>
        /// Installs a persistent director (a node of that name) that calls open once the launcher scene
        /// is up and the application's local data are ready, then afterOpen.
        /// </summary>
        public static void OpenFromStart(string nodeName, Action open, Action afterOpen)
        {
            // The launcher shows its loading screen and leaves the start to this director.
            Kavlo.UI.Launcher.LauncherScene.Passive = true;
            var node = new Node(nodeName);
            node.KeepAcrossScenes();
            var director = node.AddComponent<Director>();
            director.Open = open;
            director.AfterOpen = afterOpen;
        }

        sealed class Director : Component
        {
            public Action Open, AfterOpen;

            protected override void Start() => StartTask(Run());

            IEnumerator Run()
            {
                while (GameContext.Current == null || Engine.Current.Scenes.GetActiveScene()?.Name != Kavlo.UI.Launcher.LauncherScene.SceneName)
                    yield return null;
                var context = GameContext.Current;
                if (context.DataRepository != null) yield return context.DataRepository.Initialize();
                context.Environment?.Initialize();
                yield return null;
                Open?.Invoke();
                AfterOpen?.Invoke();
                Destroy(Node);
            }
        }
    }
}
