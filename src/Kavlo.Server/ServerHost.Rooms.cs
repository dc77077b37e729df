using System.Net;
using Kavlo.Server.Rooms;
using Microsoft.AspNetCore.Builder;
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
                if (options.Clustering == "redis")
                {
                    silo.UseRedisClustering(options.Redis);
                    // Every process is a peer in the Redis table: a dead one is declared dead within
                    // about DeadSiloSeconds (two missed probes, one vote), and a restarted cluster does not
                    // wait long on its dead entries.
                    silo.Configure<ClusterMembershipOptions>(m =>
                    {
                        m.ProbeTimeout = TimeSpan.FromSeconds(options.DeadSiloSeconds / 2);
                        m.NumMissedProbesLimit = 2;
                        m.NumVotesForDeathDeclaration = 1;
                        m.TableRefreshTimeout = TimeSpan.FromSeconds(2);
                        m.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(5);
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
            builder.Services.AddHostedService(sp => sp.GetRequiredService<SiloWatch>());
        }

        static partial void MapRooms(WebApplication app)
        {
            var options = app.Services.GetRequiredService<RoomsOptions>();
            // A phone that vanishes without closing is dropped after a missed ping, and its room hears it left.
            var keepAlive = TimeSpan.FromSeconds(options.KeepAliveSeconds);
            app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = keepAlive, KeepAliveTimeout = keepAlive });
            app.Map(options.Path, RoomGateway.Handle);
        }
    }
}
