using Kavlo.Runtime;
using Vesk;

namespace Kavlo.Core.Internal
{
    /// <summary>The entry component of scene 0: builds the application, then opens the launcher.</summary>
    public class ApplicationEnterPoint : Component
    {
        protected override void Awake() => VeskApplication.Initialize<KavloApplication>();

        // The launcher is build index 1; the single load replaces scene 0.
        protected override void Start() => Engine.Current.Scenes.LoadScene(1, LoadSceneMode.Single);
    }
}
