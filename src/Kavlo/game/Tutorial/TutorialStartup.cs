using Kavlo.UI.Game;

namespace Kavlo.UI.Tutorial
{
    /// <summary>Opens the tutorial straight from the start, once the application and its local data are ready.</summary>
    public static class TutorialStartup
    {
        public static void Open(Action afterOpen = null) => GameStartup.OpenFromStart("TutorialStartup", () => TutorialScene.OpenScene(), afterOpen);
    }
}
