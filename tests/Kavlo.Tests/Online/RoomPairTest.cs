/*
 * Supplies tests with connectors that share one in-process room server, a way to run their
 * coroutines by stepping frames, and a matched pair in a full room.
 */
using Kavlo.Platform.Embedded.Rooms;
using Kavlo.Tests.Framework;
using Vesk.Connect;

namespace Kavlo.Tests.Online
{
    /// <summary>Connectors in one headless engine that meet through the in-process room server.</summary>
    public abstract class RoomPairTest : HostedTest
    {
        /// <summary>
        /// xUnit builds a new instance for each test, so rooms do not carry over between tests.
        /// </summary>
        protected readonly InProcessRoomServer Rooms = new InProcessRoomServer();

        protected RoomConnect NewConnect() => RoomConnect.Create(Rooms.CreateClient());

        /// <summary>
        /// Returns false when the task still runs after the given frames, so callers must assert
        /// the result.
        /// </summary>
        protected bool Run(RoomConnect host, System.Collections.IEnumerator task, int frames = 60)
        {
            var handle = host.StartTask(task);
            return Host.StepUntil(() => !handle.IsRunning, frames);
        }

        /// <summary>Two connectors in one full room: the first made it (master), the second joined.</summary>
        protected (RoomConnect a, RoomConnect b) Matched()
        {
            var a = NewConnect();
            var b = NewConnect();
            bool? found = null;
            // The first connector must finish its search before the second starts; that order
            // makes it the master.
            Assert.True(Run(a, a.Connect("id-a", "v1.0", ok => Assert.True(ok))));
            Assert.True(Run(a, a.FindGame("classic", ok => found = ok)));
            Assert.True(found);
            Assert.True(a.IsMaster);
            Assert.True(Run(b, b.Connect("id-b", "v1.0", ok => Assert.True(ok))));
            Assert.True(Run(b, b.FindGame("classic", ok => found = ok)));
            Assert.True(found);
            bool? full = null;
            Assert.True(Run(a, a.WaitOtherPlayers(5f, f => full = f)));
            Assert.True(full);
            // Lets traffic from the join settle before the test acts.
            Host.Frames(2);
            return (a, b);
        }
    }
}
