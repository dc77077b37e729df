namespace Kavlo.Server.Tests
{
    /// <summary>The only process of a cluster crashes and is started again on the same cluster.</summary>
    [Collection("servers")]
    public class RestartTests
    {
        /// <summary>A pair meets in a room of its own; false when a step was refused or the connection failed.</summary>
        static async Task<bool> Meet(Uri gateway, string name)
        {
            using var a = await RawRoomSocket.Open(gateway);
            using var b = await RawRoomSocket.Open(gateway);
            if (!(await a.Greet(name + "-a", null)).welcomed || !(await b.Greet(name + "-b", null)).welcomed) return false;
            await a.Send(RawRoomSocket.Create(name, name));
            var created = await a.NextOf("joined", "createFailed");
            if (created == null || !created.Contains("\"ev\":\"joined\"", StringComparison.Ordinal)) return false;
            await b.Send(RawRoomSocket.Search(name));
            var joined = await b.NextOf("joined", "joinRandomFailed");
            return joined != null && joined.Contains("\"name\":\"" + name + "\"", StringComparison.Ordinal);
        }

        /// <summary>
        /// It gets past the dead process's entries in the membership table and the room directory and
        /// serves new matches, rooms spread over the directory. How soon is the bench's to measure ("failover").
        /// </summary>
        [SkippableFact]
        public async Task A_crashed_only_process_started_again_serves_new_matches()
        {
            var cluster = TestRedis.NewCluster().Append("--Rooms:RequireToken=false").ToArray();
            using (var crashed = ServerProcess.Start(cluster))
            {
                await crashed.Ready();
                Assert.True(await Meet(Gateway(crashed), "before"), "no match before the crash:\n" + crashed.Log);
                crashed.Kill();
            }
            using var again = ServerProcess.Start(cluster);
            await again.Ready();
            for (int i = 0; i < 3; i++)
            {
                // Until the dead process is declared dead a request may fail: tried again, within a generous limit.
                var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(120);
                for (int attempt = 0; !await Meet(Gateway(again), "after-" + i + "-" + attempt); attempt++)
                {
                    Assert.True(DateTime.UtcNow < deadline, "no new match after the restart:\n" + again.Log);
                    await Task.Delay(200);
                }
            }
        }

        static Uri Gateway(ServerProcess server) => new Uri("ws://" + server.Http.Authority + "/rooms");
    }
}
