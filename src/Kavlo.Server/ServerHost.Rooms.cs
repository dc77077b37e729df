using System.Net;
using Kavlo.Server.Rooms;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;

namespace Kavlo.Server
{
    // Rooms: a WebSocket gateway at Rooms:Path in front of room and lobby grains (Rooms/PROTOCOL.md).
    public static partial class ServerHost
    {
        static partial void ConfigureRooms(WebApplicationBuilder builder)
        {
            var options = RoomsOptions.From(builder.Configuration);
            builder.Logging.AddFilter("Orleans", Microsoft.Extensions.Logging.LogLevel.Warning);
            builder.Logging.AddFilter("Microsoft.Orleans", Microsoft.Extensions.Logging.LogLevel.Warning);
            builder.UseOrleans(silo =>
            {
                // Where each room lives, held so that a silo's death loses only the rooms that were on it:
                // with the default directory, the survivors' own rooms whose entries the dead silo held were
                // lost to a fresh, empty activation at the next call. Lobbies and the rest keep the default
                // directory, which places a new activation at once after a death (this one waits for its ranges).
#pragma warning disable ORLEANSEXP003
                silo.AddDistributedGrainDirectory(RoomGrain.Directory);
#pragma warning restore ORLEANSEXP003
                if (options.Clustering == "redis")
                {
                    silo.UseRedisClustering(options.Redis);
                    // Every process is a peer in the Redis table: a dead one is declared dead within
                    // about DeadSiloSeconds (two missed probes, one vote), and a restarted cluster does not
                    // wait long on its dead entries.
                    // Records of matches whose players sit on different processes cross between silos:
                    // more than one connection per peer, so one socket's reader and writer do not carry them all.
                    silo.Configure<ConnectionOptions>(c => c.ConnectionsPerEndpoint = Math.Clamp(Environment.ProcessorCount / 2, 1, 8));
                    silo.Configure<ClusterMembershipOptions>(m =>
                    {
                        m.ProbeTimeout = TimeSpan.FromSeconds(options.DeadSiloSeconds / 2);
                        m.NumMissedProbesLimit = 2;
                        m.NumVotesForDeathDeclaration = 1;
                        m.TableRefreshTimeout = TimeSpan.FromSeconds(2);
                        // A process started after every other died waits until their rows in the table
                        // look stale (two missed heartbeats): keep that short, a row write every 2 s is cheap.
                        m.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(2);
                        m.NumMissedTableIAmAliveLimit = 2;
                    });
                    // After a death the room directory holds the dead silo's ranges under a lease (30 s from the
                    // failure by default), lest a silo declared dead that still runs have a room made twice. No room
                    // whose key falls there can be made meanwhile: after a restart of the only process none at all
                    // (27 s), after one death of two about half of them (23 s). A silo declared dead stops at its
                    // next read of the table (2 s), lobbies and user ids have no such lease, and a room made twice
                    // in between would be one whose players sit on the dead silo: none unless configured.
                    silo.Services.AddOptions<GrainDirectoryOptions>().Configure<Microsoft.Extensions.Options.IOptions<ClusterMembershipOptions>>((d, m) =>
                    {
                        // The directory counts its lease from the estimated failure: the declaration less the
                        // longest a declaration may take (the widest probe timeout, times the missed probes).
                        var detection = m.Value.MaxProbeTimeout * m.Value.NumMissedProbesLimit;
                        d.RangeLeaseDuration = options.DeadSiloLeaseSeconds > 0 ? detection + TimeSpan.FromSeconds(options.DeadSiloLeaseSeconds) : TimeSpan.Zero;
                    });
                    silo.Configure<ClusterOptions>(c =>
                    {
                        c.ClusterId = options.ClusterId;
                        c.ServiceId = options.ServiceId;
                    });
                    var address = string.IsNullOrEmpty(options.AdvertisedAddress) ? IPAddress.Loopback : IPAddress.Parse(options.AdvertisedAddress);
                    silo.ConfigureEndpoints(address, options.SiloPort, options.GatewayPort, listenOnAnyHostAddress: true);
                }
                else
                {
                    // One process alone: its membership lives in it.
                    silo.UseLocalhostClustering(options.SiloPort, options.GatewayPort, null, options.ServiceId, options.ClusterId);
                }
            });
            builder.Services.AddSingleton(options);
            builder.Services.AddSingleton<LocalSessions>();
            builder.Services.AddSingleton<SiloWatch>();
            builder.Services.AddSingleton<OpenRooms>();
            builder.Services.AddSingleton<RoomRelay>();
            builder.Services.AddHostedService(sp => sp.GetRequiredService<SiloWatch>());
            var connectionLimits = new RoomConnectionLimits(options);
            builder.Services.AddSingleton(connectionLimits);
            builder.Services.AddSingleton(RoomTokens.FromOptions(options));
            builder.Services.AddSingleton<RoomAdmission>();
            // Kestrel's caps are the backstop behind the gateway's own (which refuse with a close code):
            // room connections, the few being refused, and the backend's HTTP clients beside them.
            // A record crosses from one socket to another through a room grain. Kestrel's default hands each
            // read and each write to a queue of its own first: two more threads to wake per record, each a wait
            // for a core when the machine is busy. Here the bytes are read and written on the thread that has
            // them (the gateway's code does not block; the backend's store calls leave that thread first).
            if (options.InlineSockets) builder.WebHost.UseSockets(s => s.UnsafePreferInlineScheduling = true);
            builder.WebHost.ConfigureKestrel(k =>
            {
                k.Limits.MaxConcurrentUpgradedConnections ??= options.MaxConnections + RefusalsInFlight;
                k.Limits.MaxConcurrentConnections ??= options.MaxConnections + RefusalsInFlight + HttpConnectionsBeside;
                // Before any HTTP: sockets that trickle their headers count too, or one address could hold every one of
                // Kestrel's connections for its headers time-out and so keep every other client out.
                k.ConfigureEndpointDefaults(listen => listen.Use(next => async connection =>
                {
                    var remote = (connection.RemoteEndPoint as System.Net.IPEndPoint)?.Address;
                    using var lease = connectionLimits.TryAdmitSocket(remote, out long refusals);
                    if (lease == null)
                    {
                        // A flood is logged as it grows, not a line a socket.
                        if (long.IsPow2(refusals) || refusals % 10_000 == 0)
                            k.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger("Kavlo.Rooms").LogWarning("rooms: closed a socket from {Address} at once: more than {Cap} open from there ({Refused} so far)",
                                RoomConnectionLimits.PartitionOf(remote), options.MaxSocketsPerAddress, refusals);
                        connection.Abort();
                        return;
                    }
                    await next(connection);
                }));
            });
        }

        /// <summary>The runtime's switch for socket completions on the socket engine's thread (read once, at the first socket).</summary>
        public const string InlineCompletionsVariable = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";

        /// <summary>
        /// Before the process's first socket: with Rooms:InlineSockets, a completed read runs on the socket
        /// engine's thread instead of waking a pool thread for it (at a thousand matches most of the server's
        /// CPU was threads woken and put back to sleep). One engine thread per core then. The switch set in
        /// the environment stands either way.
        /// </summary>
        public static void PrepareSockets(string[] args)
        {
            if (Environment.GetEnvironmentVariable(InlineCompletionsVariable) != null) return;
            if (InlineCompletions(args)) Environment.SetEnvironmentVariable(InlineCompletionsVariable, "1");
        }

        /// <summary>Rooms:InlineSockets from the sources the host reads, in its order (later ones win).</summary>
        public static bool InlineCompletions(string[] args) => RoomsOptions.InlineSocketsOf(new ConfigurationBuilder()
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(args)
            .Build());

        const int RefusalsInFlight = 1024;
        const int HttpConnectionsBeside = 1024;

        static partial void MapRooms(WebApplication app)
        {
            var options = app.Services.GetRequiredService<RoomsOptions>();
            if (app.Services.GetRequiredService<RoomTokens>().OwnKey)
                app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Kavlo.Rooms")
                    .LogWarning("rooms: no Rooms:TokenKey set; room tokens of this process are refused by any other");
            // A phone that vanishes without closing is dropped after a missed ping, and its room hears it left.
            var keepAlive = TimeSpan.FromSeconds(options.KeepAliveSeconds);
            app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = keepAlive, KeepAliveTimeout = keepAlive });
            app.Map(options.Path, RoomGateway.Handle);
            MapRoomTokens(app);
        }
    }
}
