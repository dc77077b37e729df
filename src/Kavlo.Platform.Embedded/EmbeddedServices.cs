using Kavlo.Platform;

namespace Kavlo.Platform.Embedded
{
    /// <summary>The default services: everything in process, nothing needs a server.</summary>
    public static class EmbeddedServices
    {
        /// <summary>The services over the given data folder (where their files live).</summary>
        public static PlatformServices Create(string dataDir)
        {
            ArgumentException.ThrowIfNullOrEmpty(dataDir);
            return new PlatformServices
            {
                Rooms = Kavlo.Platform.Embedded.Rooms.OfflineRoomService.Create(),
            };
        }
    }
}
