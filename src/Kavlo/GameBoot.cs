using Kavlo.Platform;
using Kavlo.Runtime;

namespace Kavlo
{
    /// <summary>What the game registers with the engine host before its first frame.</summary>
    public static class GameBoot
    {
        /// <summary>
        /// Registers scenes and assets and loads the entry scene. The services are the head's
        /// (built once, before the engine); the engine already knows the screen and text metrics.
        /// </summary>
        public static void Boot(Engine engine, PlatformServices services, Kavlo.UI.Navigator navigator = null)
        {
            ArgumentNullException.ThrowIfNull(services);
            // The pictures are painted on a worker while the first screens show, not on the frame that needs one.
            Kavlo.Scenes.LoadingScreen.PaintAhead();
            Kavlo.UI.Art.ArtRegistry.PaintAhead();
            Kavlo.Core.Environment.Styles.StyleAssets.PaintDicesAhead();
            Kavlo.App.SceneRegistry.Boot(engine.Scenes, services, navigator);
        }
    }
}
