using Kavlo.Platform.Backend;

namespace Kavlo.Platform
{
    /// <summary>
    /// The platform services the game calls, built once by the head (the desktop program, or the
    /// test host) and handed to the boot; the composition root takes its services from here and
    /// from nowhere else. A service is one property of its interface type, filled by the head's
    /// builder (<c>EmbeddedServices</c> for the defaults, the networked clients when chosen).
    /// </summary>
    public sealed class PlatformServices
    {
        /// <summary>The game backend (accounts, statistics, boards, inventory, scripts); none: unreachable.</summary>
        public IGameBackend Backend { get; set; }
        /// <summary>The cloud functions that keep the installation's user record; none: unreachable.</summary>
        public ICloudFunctions Cloud { get; set; }
    }
}
