/*
 * Plays matches between two bot-driven OnlineSeats inside the test process, through one server or
 * two that share a cluster. Both phones hang on one TestHost, and each wait keeps stepping it
 * until a condition holds or NetWait gives up. Meet connects and seats the phones and returns them
 * master first; PlayToTheEnd depends on that order, since only the master starts the game.
 */
using Kavlo.Foundation;
using Kavlo.Game.Model.Serializable;
using Kavlo.Testing;
using Vesk.Connect;

namespace Kavlo.Server.Tests
{
    /// <summary>Two phones play whole Classic games through real rooms on loopback servers.</summary>
    [Collection("servers")]
    public class OnlineMatchTests
    {
        /// <summary>
        /// Shows only that the task ended, not that it worked: success comes through the task's own
        /// callback, which the callers check afterwards. A task that hangs fails with its
        /// description in the message.
        /// </summary>
        static void Run(TestHost host, RoomConnect owner, System.Collections.IEnumerator task, string what)
        {
            var handle = owner.StartTask(task);
            NetWait.Until(() => !handle.IsRunning, () => host.Step(), what);
        }

        /// <summary>
        /// Runs the steps strictly in turn, so a's search is over before b's begins. The pair is
        /// ordered by role, not by phone: the master comes first, whatever the tuple names suggest.
        /// </summary>
        internal static (OnlineSeat a, OnlineSeat b) Meet(TestHost host, RoomConnect ra, RoomConnect rb)
        {
            bool ok = false;
            Run(host, ra, ra.Connect("phone-a:|:0.1", "v1.0", r => ok = r), "a connects");
            Assert.True(ok);
            Run(host, ra, ra.FindGame("classic", r => ok = r), "a finds a game");
            Assert.True(ok);
            Run(host, rb, rb.Connect("phone-b:|:0.2", "v1.0", r => ok = r), "b connects");
            Assert.True(ok);
            Run(host, rb, rb.FindGame("classic", r => ok = r), "b finds a game");
            Assert.True(ok);
            Run(host, ra, ra.WaitOtherPlayers(30f, r => ok = r), "a sees b");
            Assert.True(ok);
            Assert.Equal(ra.Stream.GameRoom.Name, rb.Stream.GameRoom.Name);
            // Exactly one of the two may be master; both or neither fails.
            Assert.True(ra.IsMaster ^ rb.IsMaster);

            // The engines get fixed seeds, but Sit seeds each bot from a string hash, which .NET
            // varies between processes, so the moves differ from run to run. Sit must come before
            // Play, which uses the bot it creates.
            var a = new OnlineSeat(ra, 1);
            var b = new OnlineSeat(rb, 2);
            a.Sit();
            b.Sit();
            return ra.IsMaster ? (a, b) : (b, a);
        }

        internal static void PlayToTheEnd(TestHost host, OnlineSeat master, OnlineSeat other)
        {
            master.StartAgainst(other.Id);
            // The other engine is never started directly; it starts when the master's responses
            // arrive through the room.
            NetWait.Until(() => other.Engine.IsGameStarted(), () => host.Step(), "the start reaches the other phone");
            // Play does nothing unless its own engine says it is that seat's turn, so calling both
            // in each round is harmless. Waiting for both engines leaves time for the last move to
            // arrive.
            NetWait.Until(() => master.Engine.GameState == TriggerState.Disabled && other.Engine.GameState == TriggerState.Disabled, () =>
            {
                master.Play();
                other.Play();
                host.Step();
            }, "the game ends on both phones");

            // Both engines applied the same moves to the same end.
            Assert.Equal(PlainJson.Serialize(master.Engine.PackGameData()), PlainJson.Serialize(other.Engine.PackGameData()));
            // Two seats with thirteen boxes each make 26 plays.
            Assert.Equal(26, master.Engine.ActionsHistory.Count(a => a.ActionVariant == GameActionVariant.Play));
            // The lists are compared item by item, so a response that was lost, doubled or out of
            // order fails here.
            Assert.Equal(master.Sent, other.Received);
            Assert.Equal(other.Sent, master.Received);
        }

        [Fact]
        public async Task Two_clients_play_a_whole_Classic_game_through_one_server()
        {
            await using var server = await RoomServer.Start();
            using var host = new TestHost();
            var (master, other) = Meet(host, RoomConnect.Create(server.NewClient()), RoomConnect.Create(server.NewClient()));
            Assert.False(master.Room.Stream.GameRoom.IsVisible);
            PlayToTheEnd(host, master, other);

            // The other player leaves: the one left is master, alone in the hidden room.
            other.Room.RemoveClient(other);
            other.Room.Disconnect();
            // Players is null until the first update arrives; null == 1 is false, so the wait
            // simply goes on.
            NetWait.Until(() => master.Players?.Count == 1, () => host.Step(), "the leave reaches the master");
            Assert.True(master.Room.IsMaster);
            Assert.True(master.Players[0].IsMe);
            master.Room.Disconnect();
        }

        [SkippableFact]
        public async Task Two_clients_on_the_gateways_of_two_silos_still_play_a_whole_game()
        {
            await using var first = await RoomServer.Start(null, TestRedis.NewCluster());
            await using var second = await RoomServer.StartPeer(first);
            using var host = new TestHost();
            // The phones enter through different servers, so they meet only if a room made through
            // the first can be found through the second.
            var (master, other) = Meet(host, RoomConnect.Create(first.NewClient()), RoomConnect.Create(second.NewClient()));
            PlayToTheEnd(host, master, other);
            master.Room.Disconnect();
            other.Room.Disconnect();
        }
    
        /// <summary>Two phones start their search in the same frame: each finds no room and goes to make one, yet they meet.</summary>
        [SkippableTheory]
        [InlineData(1)]
        [InlineData(2)]
        public async Task Two_searches_started_in_the_same_instant_meet(int servers)
        {
            await using var first = await RoomServer.Start(null, servers > 1 ? TestRedis.NewCluster() : Array.Empty<string>());
            // With one server this stays null, which await using accepts, and both phones then
            // connect to the first.
            await using var second = servers > 1 ? await RoomServer.StartPeer(first) : null;
            using var host = new TestHost();
            var ra = RoomConnect.Create(first.NewClient());
            var rb = RoomConnect.Create((second ?? first).NewClient());
            bool okA = false, okB = false;
            Run(host, ra, ra.Connect("phone-a:|:0.1", "v1.0", r => okA = r), "a connects");
            Run(host, rb, rb.Connect("phone-b:|:0.2", "v1.0", r => okB = r), "b connects");
            Assert.True(okA && okB);
            // The connects left both flags true; without the reset, a search that never reported
            // would look successful.
            okA = okB = false;
            // Both searches start with no Step between them; Run would finish the first before the
            // second began.
            var a = ra.StartTask(ra.FindGame("classic", r => okA = r));
            var b = rb.StartTask(rb.FindGame("classic", r => okB = r));
            NetWait.Until(() => !a.IsRunning && !b.IsRunning, () => host.Step(), "both searches end");
            Assert.True(okA && okB);
            Assert.Equal(ra.Stream.GameRoom.Name, rb.Stream.GameRoom.Name);
            // A finished search does not mean the other phone is known yet, so the masters are
            // compared only after this wait.
            NetWait.Until(() => ra.Stream.IsAllPlayersConnected && rb.Stream.IsAllPlayersConnected, () => host.Step(), "each sees the other");
            Assert.True(ra.IsMaster ^ rb.IsMaster);
            ra.Disconnect();
            rb.Disconnect();
        }
    }
}
