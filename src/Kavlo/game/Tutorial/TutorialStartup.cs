using System.Collections;
using Kavlo.Runtime;

namespace Kavlo.UI.Tutorial
{
    /// <summary>Opens the tutorial straight from the start, once the application and its local data are ready.</summary>
    public static class TutorialStartup
    {
        public static void Open(Action afterOpen = null)
        {
            // The launcher shows its loading screen and leaves the start to this director.
            Kavlo.UI.Launcher.LauncherScene.Passive = true;
            var node = new Node("TutorialStartup");
            node.KeepAcrossScenes();
            node.AddComponent<Director>().AfterOpen = afterOpen;
        }

        sealed class Director : Component
        {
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
                TutorialScene.OpenScene();
                AfterOpen?.Invoke();
                Destroy(Node);
            }
        }
    }
}
