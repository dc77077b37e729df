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
            // The screens' own pictures in the order a player meets them: a first start shows the tutorial.
            Kavlo.UI.Art.ArtRegistry.PaintedAhead(Kavlo.UI.Tutorial.TutorialArt.PaintAhead);
            Kavlo.UI.Art.ArtRegistry.PaintedAhead(Kavlo.UI.MainMenu.MenuArt.PaintAhead);
            Kavlo.UI.Art.ArtRegistry.PaintedAhead(Quillbrook.LiveOps.UI.View.LiveEventCardView.PaintAhead);
            Kavlo.UI.Art.ArtRegistry.PaintedAhead(Kavlo.Faces.AdOverlayFace.PaintAhead);
            Kavlo.UI.Art.ArtRegistry.PaintAhead();
            Kavlo.Core.Environment.Styles.StyleAssets.PaintDicesAhead();
            _ = CodecsAhead.Value;
        }

        // The records a first game writes and reads (its moves, its save, the room's and chat's
        // messages): their codecs are compiled on a worker, not on the frame that starts the game.
        static readonly Lazy<Task> CodecsAhead = new Lazy<Task>(() => Kavlo.Foundation.PlainJson.PrepareAhead(
            typeof(Kavlo.Game.Model.Serializable.Response),
            typeof(Kavlo.Core.GameSaver.Model.SavedGame),
            typeof(Kavlo.Core.GameSaver.Model.SaveMetadata),
            typeof(Kavlo.AppVersionInfo),
            typeof(Vesk.Connect.Model.RoomGameData),
            typeof(Kavlo.Presentation.Game.ChatMessage),
            typeof(Kavlo.Presentation.Game.EmojiMessage),
            typeof(Kavlo.Core.Bots.TavlorinBotsLibrary),
            typeof(Kavlo.Core.Rewards.TavlorinRewardsLibrary)));
    }
}
