using Kavlo.Platform.Backend;
using Kavlo.Platform.Ads;
using Kavlo.Platform.Attribution;
using Kavlo.Platform.Consent;
using Kavlo.Platform.Metrics;
using Kavlo.Platform.MobileServices;
using Kavlo.Platform.Notifications;
using Kavlo.Platform.Social;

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
        /// <summary>Remote configuration, analytics, push messages and dynamic links.</summary>
        public IMobileAppPlatform MobileApp { get; set; }
        public ISocialNetwork Social { get; set; }
        public IAttributionSdk Attribution { get; set; }
        /// <summary>The second analytics service.</summary>
        public IMetricsSdk Metrics { get; set; }
        public IAdMediation AdMediation { get; set; }
        public IConsentService Consent { get; set; }
        /// <summary>Local notifications (re-engagement and live events) and the icon badge.</summary>
        public ILocalNotifications LocalNotifications { get; set; }
        /// <summary>The realtime room service; none makes every connection fail (bot games only).</summary>
        public Rooms.IRoomService Rooms { get; set; }
        /// <summary>The game backend (accounts, statistics, boards, inventory, scripts); none: unreachable.</summary>
        public IGameBackend Backend { get; set; }
        /// <summary>The cloud functions that keep the installation's user record; none: unreachable.</summary>
        public ICloudFunctions Cloud { get; set; }
        /// <summary>The share sheet; none: sharing is logged and goes nowhere.</summary>
        public Share.IShareSheet ShareSheet { get; set; }
    }
}
