namespace Kavlo.Rooms.Tests
{
    /// <summary>A gateway session whose room's host died: the member hears every other member leave and is master alone.</summary>
    public class RoomLostTests
    {
        static (GatewaySession session, List<ServerMessage> heard) Session(LocalRoomCluster cluster, string user)
        {
            var heard = new List<ServerMessage>();
            var session = new GatewaySession(cluster, text => { lock (heard) heard.Add(ServerMessage.Parse(text)); }, () => 0);
            session.HandleAsync("{\"op\":\"hello\",\"user\":\"" + user + "\",\"app\":\"v1\",\"game\":\"v1\"}").Wait();
            return (session, heard);
        }

        [Theory]
        [InlineData(0, "1,1")]   // the room's first member (master) loses it: it heard the others enter
        [InlineData(1, "2,2")]   // a later member: it knew the others from its join
        [InlineData(2, "2,3")]   // the master moves to the oldest one remaining, then to the last
        public async Task Every_other_member_leaves_in_order_and_the_last_one_left_is_master(int who, string masters)
        {
            var cluster = new LocalRoomCluster();
            var members = new[] { "a", "b", "c" }.Select(u => Session(cluster, u)).ToList();
            await members[0].session.HandleAsync("{\"op\":\"create\",\"name\":\"r\",\"max\":3,\"visible\":true,\"open\":true}");
            for (int i = 1; i < members.Count; i++)
                await members[i].session.HandleAsync("{\"op\":\"joinRandom\",\"filter\":{}}");
            // An event on its way when the host died still comes first.
            await members[(who + 1) % 3].session.HandleAsync("{\"op\":\"event\",\"code\":1,\"data\":\"x\"}");
            var (session, heard) = members[who];
            int before = heard.Count;

            session.RoomLost("r");
            session.RoomLost("another room");
            var after = heard.Skip(before).ToList();
            int me = who + 1;
            var others = new[] { 1, 2, 3 }.Where(a => a != me).ToList();
            Assert.Equal(others, after.Select(m => m.Actor));
            Assert.All(after, m => Assert.Equal(ServerMessage.PlayerLeft, m.Ev));
            Assert.Equal(masters, string.Join(",", after.Select(m => m.MasterActor)));
            var seqs = heard.Where(m => m.Seq != 0).Select(m => m.Seq).ToList();
            Assert.Equal(Enumerable.Range(1, seqs.Count).Select(i => (long)i), seqs);
        }
    }
}
