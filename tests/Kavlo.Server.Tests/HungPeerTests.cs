using System.Collections.Concurrent;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kavlo.Server.Tests
{
    /// <summary>A server process that hangs while the cluster still counts it alive, beside one that goes on.</summary>
    [Collection("servers")]
    public class HungPeerTests
    {
        static string Record(int n) => "{\"op\":\"rprops\",\"props\":{\"n\":" + n + "}}";

        /// <summary>
        /// What waits for the hung process is capped; past the cap the matches across end for their players as if
        /// the other had left: at once on the side that goes on, and on the hung side once it runs again. Then
        /// matches across play again.
        /// </summary>
        [SkippableFact]
        public async Task A_peer_that_hangs_ends_the_matches_across_it_instead_of_holding_their_records_without_end()
        {
            // Never declared dead while the test holds it: only the link's cap can act.
            var cluster = TestRedis.NewCluster().Concat(new[] { "--Rooms:RequireToken=false", "--Rooms:DeadSiloSeconds=300" }).ToArray();
            await using var here = await RoomServer.Start(null, cluster.Concat(new[] { "--Rooms:RelayMaxQueued=64", "--Rooms:RelayMaxQueuedBytes=65536" }).ToArray());
            var lines = new ConcurrentQueue<string>();
            here.App.Services.GetRequiredService<ILoggerFactory>().AddProvider(new AttackTests.LinesLogger(lines));
            using var peer = await ServerProcess.StartBeside(here, cluster);
            var there = peer.Gateway;

            // A room here with a member there, and a room there with a member here.
            using var hostHere = await RawRoomSocket.Welcomed(here.Gateway, "host-here");
            await hostHere.Send(RawRoomSocket.Create("room-here", "H"));
            await hostHere.NextEvent("joined");
            using var guestThere = await RawRoomSocket.Welcomed(there, "guest-there");
            await guestThere.Send(RawRoomSocket.Search("H"));
            await guestThere.NextEvent("joined");
            await hostHere.NextEvent("entered");
            using var hostThere = await RawRoomSocket.Welcomed(there, "host-there");
            await hostThere.Send(RawRoomSocket.Create("room-there", "T"));
            await hostThere.NextEvent("joined");
            using var guestHere = await RawRoomSocket.Welcomed(here.Gateway, "guest-here");
            await guestHere.Send(RawRoomSocket.Search("T"));
            await guestHere.NextEvent("joined");
            await hostThere.NextEvent("entered");
            await guestHere.Send(Record(-1));
            await hostThere.NextEvent("rprops");
            await hostHere.Send(Record(-1));
            await guestThere.NextEvent("rprops");

            peer.Pause();
            try
            {
                for (int i = 0; i < 150; i++) await hostHere.Send(Record(i));
                await guestHere.Send(Record(0));
                Assert.Contains("\"actor\":2", await hostHere.NextEvent("playerLeft"));
                Assert.Contains("\"actor\":1", await guestHere.NextEvent("playerLeft"));
                NetWait.Until(() => lines.Any(l => l.Contains("rooms: the relay to silo", StringComparison.Ordinal)), () => Thread.Sleep(20), "the lost link is logged");
                Assert.Contains(lines, l => l.Contains("stopped taking what is sent to it", StringComparison.Ordinal));
            }
            finally { peer.Resume(); }

            // Running again, the players there hear their matches across ended.
            Assert.Contains("\"actor\":1", await guestThere.NextEvent("playerLeft"));
            Assert.Contains("\"actor\":2", await hostThere.NextEvent("playerLeft"));

            // And a new match across plays.
            await hostHere.Send("{\"op\":\"leave\"}");
            await hostHere.NextEvent("left");
            await guestThere.Send("{\"op\":\"leave\"}");
            await guestThere.NextEvent("left");
            await hostHere.Send(RawRoomSocket.Create("room-again", "A"));
            await hostHere.NextEvent("joined");
            await guestThere.Send(RawRoomSocket.Search("A"));
            await guestThere.NextEvent("joined");
            await hostHere.NextEvent("entered");
            await hostHere.Send(Record(1000));
            Assert.Contains("1000", await guestThere.NextEvent("rprops"));
        }
    }
}
