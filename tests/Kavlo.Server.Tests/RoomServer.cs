using System.Net;
using System.Net.Sockets;
using Kavlo.Rooms.Client;
using Kavlo.Platform.Net.Rooms;
using Kavlo.Platform.Rooms;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Orleans;
using Orleans.Runtime;

namespace Kavlo.Server.Tests
{
    /// <summary>A real server process on loopback ports: Kestrel, the room gateway and a silo.</summary>
    public sealed class RoomServer : IAsyncDisposable
    {
        public WebApplication App { get; private set; }
        public Uri Http { get; private set; }
        public Uri Gateway => new Uri("ws://" + Http.Authority + "/rooms");
        public int SiloPort { get; private set; }
        /// <summary>The clustering arguments this server was started with (a peer joins with the same).</summary>
        public string[] Cluster { get; private set; } = Array.Empty<string>();
        string _db;

        public static int FreePort()
        {
            var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            int port = ((IPEndPoint)listener.LocalEndpoint).Port;
            listener.Stop();
            return port;
        }

        /// <param name="peer">Another server whose cluster (on Redis) this one joins.</param>
        public static async Task<RoomServer> Start(RoomServer peer = null, params string[] extra)
        {
            var server = new RoomServer { SiloPort = FreePort(), _db = Path.Combine(Path.GetTempPath(), "kavlo-rooms-test-" + Guid.NewGuid().ToString("N") + ".db") };
            if (peer != null)
            {
                if (peer.Cluster.Length == 0) throw new ArgumentException("a peer must cluster on Redis (TestRedis.NewCluster)");
                server.Cluster = peer.Cluster;
            }
            else server.Cluster = extra.Where(a => a.StartsWith("--Rooms:Clustering=", StringComparison.Ordinal)
                || a.StartsWith("--Rooms:Redis=", StringComparison.Ordinal) || a.StartsWith("--Rooms:ClusterId=", StringComparison.Ordinal)).ToArray();
            var args = new List<string>
            {
                "--urls", "http://127.0.0.1:0",
                "--Rooms:SiloPort=" + server.SiloPort,
                "--Rooms:GatewayPort=" + FreePort(),
                "--Logging:LogLevel:Default=Warning",
                // A backend file of its own (a later --Backend:Sqlite in extra wins).
                "--Backend:Sqlite=" + server._db,
            };
            if (peer != null) args.AddRange(peer.Cluster);
            args.AddRange(extra);
            server.App = ServerHost.Build(args.ToArray());
            await server.App.StartAsync();
            var address = server.App.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.First();
            server.Http = new Uri(address);
            return server;
        }

        /// <summary>A second process on the first one's cluster, started once each sees the other: until then each may keep a lobby of its own.</summary>
        public static async Task<RoomServer> StartPeer(RoomServer first, params string[] extra)
        {
            var second = await Start(first, extra);
            var deadline = DateTime.UtcNow + NetWait.Limit;
            while (await first.ActiveSilos() < 2 || await second.ActiveSilos() < 2)
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException("the second silo did not join");
                await Task.Delay(50);
            }
            return second;
        }

        public async Task<int> ActiveSilos()
        {
            var management = App.Services.GetRequiredService<IGrainFactory>().GetGrain<IManagementGrain>(0);
            return (await management.GetHosts(onlyActive: true)).Count;
        }

        /// <summary>A room token of this server for an account, as its backend would issue it.</summary>
        public string Token(string account) => App.Services.GetRequiredService<Kavlo.Server.Rooms.RoomTokens>().Issue(account);

        /// <summary>A room client whose connections show an account of their own (or the one named).</summary>
        public IRoomService NewClient(string account = null)
        {
            account ??= "account-" + Guid.NewGuid().ToString("N");
            return new RoomServiceClient(() => new WebSocketRoomTransport(Gateway), roomTokens: () => Task.FromResult(Token(account)));
        }

        public async ValueTask DisposeAsync()
        {
            if (App == null) return;
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            try { await App.StopAsync(timeout.Token); } catch (OperationCanceledException) { }
            await App.DisposeAsync();
            App = null;
            foreach (var f in new[] { _db, _db + "-wal", _db + "-shm" })
                try { File.Delete(f); } catch (IOException) { }
        }
    }
}
