using Kavlo.Server.Rooms;
using Microsoft.Extensions.DependencyInjection;
using Orleans;
using Orleans.Runtime;

namespace Kavlo.Server.Tests
{
    /// <summary>Rooms and lobbies that nobody calls for longer than Orleans keeps an idle activation.</summary>
    [Collection("servers")]
    public class IdleRoomTests
    {
        /// <summary>
        /// A creator waiting alone, and a match whose players send nothing for a while, sit through a
        /// collection of every activation idle for more than a moment (as Orleans collects those idle
        /// past its collection age): the lobby still lists the waiting room, and the rooms keep their members.
        /// </summary>
        [Fact]
        public async Task A_waiting_room_and_a_paused_match_outlive_the_collection_of_idle_activations()
        {
            await using var server = await RoomServer.Start(null, "--Rooms:RequireToken=false");
            var sockets = new List<RawRoomSocket>();
            async Task<RawRoomSocket> Player(string user)
            {
                var socket = await RawRoomSocket.Welcomed(server.Gateway, user);
                sockets.Add(socket);
                return socket;
            }
            try
            {
                var creator = await Player("creator");
                await creator.Send(RawRoomSocket.Create("waiting", "idle"));
                await creator.NextEvent("joined");
                var writer = await Player("writer");
                var reader = await Player("reader");
                await writer.Send(RawRoomSocket.Create("paused", "pause"));
                await writer.NextEvent("joined");
                await reader.Send(RawRoomSocket.Search("pause"));
                Assert.Contains("\"name\":\"paused\"", await reader.NextEvent("joined"));
                await writer.NextEvent("entered");

                // A grain nothing keeps, called last: once it is collected, so is every room and lobby that may be.
                var grains = server.App.Services.GetRequiredService<IGrainFactory>();
                var management = grains.GetGrain<IManagementGrain>(0);
                var canary = grains.GetGrain<ILobbyGrain>("canary");
                await canary.Claim(2);
                var deadline = DateTime.UtcNow + NetWait.Limit;
                while ((await management.GetActiveGrains(canary.GetGrainId().Type)).Contains(canary.GetGrainId()))
                {
                    Assert.True(DateTime.UtcNow < deadline, "idle activations were not collected");
                    await management.ForceActivationCollection(TimeSpan.FromMilliseconds(50));
                    await Task.Delay(50);
                }

                var searcher = await Player("searcher");
                await searcher.Send(RawRoomSocket.Search("idle"));
                Assert.Contains("\"name\":\"waiting\"", await searcher.NextOf("joined", "joinRandomFailed"));
                await creator.NextEvent("entered");
                await writer.Send("{\"op\":\"rprops\",\"props\":{\"move\":7}}");
                Assert.Contains("\"move\":7", await reader.NextEvent("rprops"));
            }
            finally
            {
                foreach (var s in sockets) s.Dispose();
            }
        }
    }
}
