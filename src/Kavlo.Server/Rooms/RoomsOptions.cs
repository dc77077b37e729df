using Kavlo.Rooms;
using Microsoft.Extensions.Configuration;

namespace Kavlo.Server.Rooms
{
    /// <summary>
    /// The "Rooms" settings (appsettings, environment as Rooms__X, or --Rooms:X=value).
    /// Clustering "localhost" (default) is one process alone. "redis" shares membership through
    /// Redis, so gateway+silo processes on one machine or many hold the rooms together, none of
    /// them first: any may die and the others carry on.
    /// </summary>
    public sealed class RoomsOptions
    {
        public string Clustering = "localhost";
        public int SiloPort = 11111;
        public int GatewayPort = 30000;
        public string Redis;
        /// <summary>The address other silos reach this one at (Redis clustering); loopback when unset.</summary>
        public string AdvertisedAddress;
        public string ClusterId = "kavlo";
        public string ServiceId = "kavlo-rooms";
        /// <summary>
        /// Redis clustering: seconds a silo may leave the others' probes unanswered before it is declared
        /// dead; then its members leave their rooms and its rooms' members hear the others leave.
        /// </summary>
        public double DeadSiloSeconds = 2;
        /// <summary>
        /// Redis clustering: seconds after a silo is declared dead during which no room is made in its
        /// part of the room directory (a guard against a silo declared dead that still runs); 0, none.
        /// </summary>
        public double DeadSiloLeaseSeconds;
        /// <summary>Seconds between pings, and how long a ping may go unanswered before the connection is dropped.</summary>
        public int KeepAliveSeconds = 15;
        /// <summary>The WebSocket path of the room gateway.</summary>
        public string Path = "/rooms";
        /// <summary>Seconds a random join that found nothing counts as a room on its way (others wait for it).</summary>
        public double CreateWindowSeconds = LobbyState.DefaultCreateWindowSeconds;
        /// <summary>Open WebSocket connections this process takes; past it a connection is refused (close 4503).</summary>
        public int MaxConnections = 10_000;
        /// <summary>Open connections from one address (an IPv6 /64 counts as one); past it: close 4429.</summary>
        public int MaxConnectionsPerAddress = 64;
        /// <summary>
        /// Open sockets from one address (an IPv6 /64 as one), counted from the moment they are taken, before any
        /// HTTP: the room connections and the backend's HTTP connections beside them. Past it a socket is closed at
        /// once. Unset: <see cref="MaxConnectionsPerAddress"/> + 1024 (a client may post in parallel, a connection each).
        /// Without it, sockets that send their headers slowly are held until Kestrel's headers time-out (30 s), and one
        /// address could fill Kestrel's cap on connections and keep every other client out.
        /// </summary>
        public int MaxSocketsPerAddress;
        /// <summary>Seconds a new connection has to send its hello (close 4408).</summary>
        public int HelloSeconds = 10;
        /// <summary>A hello must carry a room token from the backend (close 4401 without one).</summary>
        public bool RequireToken = true;
        /// <summary>
        /// The key that signs room tokens (base64, at least 32 bytes). Every process of one service
        /// needs the same key; unset, each process makes its own and takes only its own tokens.
        /// </summary>
        public string TokenKey;
        /// <summary>
        /// Sockets read and written on the thread that completes them: the socket engine's own thread runs
        /// what a read completes, and Kestrel passes bytes on without queues of its own. Off: each goes
        /// through the thread pool, one more thread woken per hop.
        /// </summary>
        public bool InlineSockets = true;
        /// <summary>
        /// Redis clustering: what may wait on the link to another silo, in bytes and in messages, while that silo
        /// does not take it (hung, or its end stuck). Past either the link is given up: the matches across it end
        /// for the players as if the other side had left.
        /// </summary>
        public int RelayMaxQueuedBytes = 64 << 20;
        public int RelayMaxQueued = 1 << 18;
        /// <summary>
        /// Redis clustering: seconds the other silo may take to take one message of the link (the largest, at ten
        /// thousand matches across, took about 1.4 s); past it the link is given up as past its caps. Without it
        /// a silo that answers the cluster's probes but whose end of the link is stuck holds the matches across
        /// until the runtime's call time-out (30 s).
        /// </summary>
        public double RelayTimeoutSeconds = 10;

        public static RoomsOptions From(IConfiguration configuration)
        {
            var o = new RoomsOptions();
            var s = configuration.GetSection("Rooms");
            o.Clustering = (s["Clustering"] ?? o.Clustering).Trim().ToLowerInvariant();
            o.SiloPort = Port(s, "SiloPort", o.SiloPort);
            o.GatewayPort = Port(s, "GatewayPort", o.GatewayPort);
            if (!string.IsNullOrEmpty(s["PrimarySiloPort"]))
                throw new InvalidOperationException("Rooms:PrimarySiloPort is gone: a second process clusters through Redis (Rooms:Clustering=redis, Rooms:Redis=HOST:PORT)");
            o.Redis = s["Redis"];
            o.AdvertisedAddress = s["AdvertisedAddress"];
            o.ClusterId = s["ClusterId"] ?? o.ClusterId;
            o.ServiceId = s["ServiceId"] ?? o.ServiceId;
            o.Path = s["Path"] ?? o.Path;
            o.KeepAliveSeconds = Port(s, "KeepAliveSeconds", o.KeepAliveSeconds);
            o.MaxConnections = Count(s, "MaxConnections", o.MaxConnections, 1, 1_000_000);
            o.MaxConnectionsPerAddress = Count(s, "MaxConnectionsPerAddress", o.MaxConnectionsPerAddress, 1, 1_000_000);
            o.MaxSocketsPerAddress = Count(s, "MaxSocketsPerAddress", o.MaxConnectionsPerAddress + 1024, 1, int.MaxValue);
            o.HelloSeconds = Count(s, "HelloSeconds", o.HelloSeconds, 1, 600);
            o.RequireToken = Flag(s, "RequireToken", o.RequireToken);
            o.TokenKey = s["TokenKey"];
            o.InlineSockets = Flag(s, "InlineSockets", o.InlineSockets);
            o.CreateWindowSeconds = Seconds(s, "CreateWindowSeconds", o.CreateWindowSeconds, 0, 60);
            o.DeadSiloSeconds = Seconds(s, "DeadSiloSeconds", o.DeadSiloSeconds, 0.5, 300);
            o.RelayMaxQueuedBytes = Count(s, "RelayMaxQueuedBytes", o.RelayMaxQueuedBytes, 1024, int.MaxValue);
            o.RelayMaxQueued = Count(s, "RelayMaxQueued", o.RelayMaxQueued, 16, int.MaxValue);
            o.RelayTimeoutSeconds = Seconds(s, "RelayTimeoutSeconds", o.RelayTimeoutSeconds, 0.5, 300);
            o.DeadSiloLeaseSeconds = Seconds(s, "DeadSiloLeaseSeconds", o.DeadSiloLeaseSeconds, 0, 300);
            if (o.KeepAliveSeconds < 1) throw new InvalidOperationException("Rooms:KeepAliveSeconds must be at least 1");
            if (o.Clustering != "localhost" && o.Clustering != "redis")
                throw new InvalidOperationException("Rooms:Clustering must be localhost or redis, not " + o.Clustering);
            if (o.Clustering == "redis" && string.IsNullOrWhiteSpace(o.Redis))
                throw new InvalidOperationException("Rooms:Clustering=redis needs Rooms:Redis (a Redis connection string)");
            return o;
        }

        /// <summary>Rooms:InlineSockets alone (read before the host is built).</summary>
        public static bool InlineSocketsOf(IConfiguration configuration) => Flag(configuration.GetSection("Rooms"), "InlineSockets", new RoomsOptions().InlineSockets);

        static double Seconds(IConfigurationSection s, string key, double fallback, double min, double max)
        {
            var text = s[key];
            if (string.IsNullOrEmpty(text)) return fallback;
            if (!double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) || seconds < min || seconds > max)
                throw new InvalidOperationException(FormattableString.Invariant($"Rooms:{key} must be {min} to {max}, not {text}"));
            return seconds;
        }

        static bool Flag(IConfigurationSection s, string key, bool fallback)
        {
            var text = s[key];
            if (string.IsNullOrEmpty(text)) return fallback;
            if (!bool.TryParse(text, out var flag)) throw new InvalidOperationException("Rooms:" + key + " must be true or false, not " + text);
            return flag;
        }

        static int Count(IConfigurationSection s, string key, int fallback, int min, int max)
        {
            var text = s[key];
            if (string.IsNullOrEmpty(text)) return fallback;
            if (!int.TryParse(text, out var n) || n < min || n > max)
                throw new InvalidOperationException("Rooms:" + key + " must be " + min + " to " + max + ", not " + text);
            return n;
        }

        static int Port(IConfigurationSection s, string key, int fallback)
        {
            var text = s[key];
            if (string.IsNullOrEmpty(text)) return fallback;
            if (!int.TryParse(text, out var port) || port < 0 || port > 65535)
                throw new InvalidOperationException("Rooms:" + key + " is not a port: " + text);
            return port;
        }
    }
}
