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
            PaintAhead();
            Kavlo.App.SceneRegistry.Boot(engine.Scenes, services, navigator);
        }

        /// <summary>
        /// Starts painting the pictures on workers (the loading screen's first), once per process; a
        /// head calls it before it opens its window, so the first frame finds them painted. Returns at once.
        /// </summary>
        public static void PaintAhead()
        {
            // Painted while the window opens and the first screens show, not on the frame that needs one.
            Kavlo.Scenes.LoadingScreen.PaintAhead();
            Kavlo.UI.Art.ArtRegistry.PaintAhead();
            Kavlo.Core.Environment.Styles.StyleAssets.PaintDicesAhead();
        }
    }
}
