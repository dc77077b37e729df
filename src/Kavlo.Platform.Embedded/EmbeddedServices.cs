using Kavlo.Platform;
using Kavlo.Platform.Embedded.Backend;

namespace Kavlo.Platform.Embedded
{
    /// <summary>The default services: everything in process, nothing needs a server.</summary>
    public static class EmbeddedServices
    {
        /// <summary>The services over the given data folder (where their files live).</summary>
        public static PlatformServices Create(string dataDir)
        {
            ArgumentException.ThrowIfNullOrEmpty(dataDir);
            // The backend's file is opened on its first call, off the main thread.
            var backend = EmbeddedBackend.InDataFolder(dataDir);
            return new PlatformServices
            {
                Backend = backend.GameBackend,
                Cloud = backend.CloudFunctions,
            };
        }
    }
}
