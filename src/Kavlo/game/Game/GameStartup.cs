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
        public static void Open(GameVariant variant, Action afterOpen = null)
        {
            // The launcher shows its loading screen and leaves the start to this director.
            Kavlo.UI.Launcher.LauncherScene.Passive = true;
            var node = new Node("GameStartup");
            node.KeepAcrossScenes();
            var director = node.AddComponent<Director>();
            director.Variant = variant;
            director.AfterOpen = afterOpen;
        }

        sealed class Director : Component
        {
            public GameVariant Variant;
            public Action AfterOpen;

            protected override void Start() => StartTask(Run());

            IEnumerator Run()
            {
                while (KavloApplication.Instance == null || Engine.Current.Scenes.GetActiveScene()?.Name != Kavlo.Scenes.SceneRegistry.LauncherScene)
                    yield return null;
                var app = KavloApplication.Instance;
                if (app.DataRepository != null) yield return app.DataRepository.Initialize();
                app.Environment?.Initialize();
                yield return null;
                GameScene.OpenScene(Variant, GameScene.GameSceneMode.Auto, "");
                // The launcher's splash overlay fades out over the game screen.
                var overlay = Kavlo.UI.Launcher.LauncherDialog.Instance;
                if (overlay.Alive()) overlay.Close();
                AfterOpen?.Invoke();
                Destroy(Node);
            }
        }
    }
}
