using Kavlo.Platform;
using Kavlo.Runtime;
using Vesk;
using Kavlo.UI;

namespace Kavlo.App
{
    /// <summary>The entry component of scene 0: builds the application after the first frame, then opens the launcher.</summary>
    public class ApplicationEnterPoint : Component
    {
        /// <summary>The head's services, set by the scene builder before this wakes.</summary>
        public PlatformServices Services;
        /// <summary>The roads between screens (none: the plain one), set with the services.</summary>
        public Navigator Navigator;

        // Built at the end of the first frame, once the loading pictures built with this scene are on
        // screen: the window shows them while the services start, and the launcher finds them ready.
        protected override void Awake() => StartTask(CreateApplication());

        System.Collections.IEnumerator CreateApplication()
        {
            yield return WaitEndOfFrame.Instance;
            VeskApplication.Initialize(() => new KavloApplication(Services ?? new PlatformServices(), Navigator));
        }

        // The launcher is build index 1; the single load replaces scene 0.
        protected override void Start() => Engine.Current.Scenes.LoadScene(1, LoadSceneMode.Single);
    }
}
