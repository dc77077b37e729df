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

        public static IEnumerable<object[]> Hangs() => new[]
        {
            // what, settings of the process that goes on, records sent while the other hangs, why the link is given up
            new object[] { "much flows: past what may wait", new[] { "--Rooms:RelayMaxQueued=64", "--Rooms:RelayMaxQueuedBytes=65536" }, 150, "stopped taking what is sent to it" },
            // One message on its way and nothing behind it: the caps are never met.
            new object[] { "little flows: past the time a message may take", new[] { "--Rooms:RelayTimeoutSeconds=2" }, 1, "took no message within 2 s" },
        };

        /// <summary>
        /// What waits for the hung process is capped, and so is the time one message to it may take; past either the
        /// matches across end for their players as if the other had left: at once on the side that goes on (not
        /// after the runtime's call time-out), and on the hung side once it runs again. Then matches across play again.
        /// </summary>
        [SkippableTheory]
        [MemberData(nameof(Hangs))]
        public async Task A_peer_that_hangs_ends_the_matches_across_it_instead_of_holding_their_records_without_end(string what, string[] settings, int records, string why)
        {
            // Never declared dead while the test holds it: only the link's own limits can act.
            var cluster = TestRedis.NewCluster().Concat(new[] { "--Rooms:RequireToken=false", "--Rooms:DeadSiloSeconds=300" }).ToArray();
            await using var here = await RoomServer.Start(null, cluster.Concat(settings).ToArray());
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
                for (int i = 0; i < records; i++) await hostHere.Send(Record(i));
                await guestHere.Send(Record(0));
                Assert.Contains("\"actor\":2", await hostHere.NextEvent("playerLeft"));
                Assert.Contains("\"actor\":1", await guestHere.NextEvent("playerLeft"));
                NetWait.Until(() => lines.Any(l => l.Contains("rooms: the relay to silo", StringComparison.Ordinal)), () => Thread.Sleep(20), what + ": the lost link is logged");
                Assert.True(lines.Any(l => l.Contains(why, StringComparison.Ordinal)), what + ": " + string.Join(" | ", lines.Where(l => l.Contains("relay", StringComparison.Ordinal))));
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
