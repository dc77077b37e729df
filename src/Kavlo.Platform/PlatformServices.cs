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
        /// <summary>The realtime room service; none makes every connection fail (bot games only).</summary>
        public Rooms.IRoomService Rooms { get; set; }
    }
}
