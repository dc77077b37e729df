using Kavlo.Runtime;
using Vesk;

namespace Kavlo.Core.Internal
{
    /// <summary>The entry component of scene 0: builds the application, then opens the launcher.</summary>
    public class ApplicationEnterPoint : Component
    {
        public const int LauncherBuildIndex = 1;

        protected override void Awake() => VeskApplication.Initialize<KavloApplication>();

        // Replaces scene 0.
        protected override void Start() => Engine.Current.Scenes.LoadScene(LauncherBuildIndex, LoadSceneMode.Single);
    }
}
