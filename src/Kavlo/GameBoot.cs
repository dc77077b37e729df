using Kavlo.Runtime;

namespace Kavlo
{
    /// <summary>What the game registers with the engine host before its first frame.</summary>
    public static class GameBoot
    {
        /// <summary>Registers scenes and assets and loads the entry scene.</summary>
        public static void Boot(Engine engine)
        {
            Resources.AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets");
            Kavlo.Scenes.SceneRegistry.Boot(engine.Scenes);
        }
    }
}
