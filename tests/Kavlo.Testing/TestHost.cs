using Kavlo.Platform;
using Kavlo.Platform.Embedded;
using Kavlo.Runtime;

namespace Kavlo.Testing
{
    /// <summary>
    /// The host the game's tests stand on: the engine host with the game's process-wide state put
    /// back too, the head's services built once (as the desktop program builds them) and a navigator
    /// that records the roads between screens.
    /// </summary>
    public sealed class TestHost : RuntimeTestHost
    {
        /// <summary>The services the boot gets, built over this engine's data folder.</summary>
        public PlatformServices Services => _services ??= EmbeddedServices.Create(Engine.DataDir);
        PlatformServices _services;
        /// <summary>The roads between screens the booted game takes, written down as it takes them.</summary>
        public RecordingNavigator Navigator { get; } = new RecordingNavigator();

        public TestHost(EngineOptions options = null) : base(options, Statics.Reset) { }

        /// <summary>Boots the game the way the desktop program does, over <see cref="Services"/> and with <see cref="Navigator"/>.</summary>
        public void BootGame() => Kavlo.GameBoot.Boot(Engine, Services, Navigator);
    }
}
