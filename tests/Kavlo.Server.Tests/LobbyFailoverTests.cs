namespace Kavlo.Server.Tests
{
    /// <summary>Rooms waiting for a player on a process that lives, when another process dies with lobbies and rooms.</summary>
    [Collection("servers")]
    public class LobbyFailoverTests
    {
        const int Lobbies = 10;

        static string Create(string room, string lobby) =>
            "{\"op\":\"create\",\"name\":\"" + room + "\",\"max\":2,\"visible\":true,\"open\":true,\"props\":{\"t\":\"" + lobby + "\"},\"lobbyKeys\":[\"t\"]}";

        static string Search(string lobby) => "{\"op\":\"joinRandom\",\"filter\":{\"t\":\"" + lobby + "\"},\"max\":2}";

        static async Task<RawRoomSocket> Hello(Uri gateway, string user)
        {
            var socket = await RawRoomSocket.Open(gateway);
            Assert.True((await socket.Greet(user, null)).welcomed);
            return socket;
        }

        static async Task<string> Next(RawRoomSocket socket, string ev)
        {
            while (true)
            {
                var text = await socket.Next();
                Assert.NotNull(text);
                if (text.Contains("\"ev\":\"" + ev + "\"", StringComparison.Ordinal)) return text;
            }
        }

        /// <summary>
        /// Matches on the survivor go on. Each lobby first hears of a room made on the process that dies (so some lobbies live there),
        /// then of a room made on the survivor. The survivor's rooms must still be found by a search
        /// after the death: not lost with their lobby, not hidden behind the dead rooms' listings, and
        /// not hosted on the dead process themselves.
        /// </summary>
        [SkippableFact]
        public async Task After_a_process_dies_the_survivors_matches_go_on_and_its_waiting_rooms_are_found()
        {
            var cluster = TestRedis.NewCluster().Append("--Rooms:RequireToken=false").ToArray();
            await using var survivor = await RoomServer.Start(null, cluster);
            using var victim = ServerProcess.Start(cluster);
            await victim.Ready();
            var deadline = DateTime.UtcNow + NetWait.Limit;
            while (await survivor.ActiveSilos() < 2)
            {
                Assert.True(DateTime.UtcNow < deadline, "the second process did not join:\n" + victim.Log);
                await Task.Delay(50);
            }
            var victimGateway = new Uri("ws://" + victim.Http.Authority + "/rooms");
            var sockets = new List<RawRoomSocket>();
            try
            {
                for (int i = 0; i < Lobbies; i++)
                {
                    var early = await Hello(victimGateway, "early-" + i);
                    sockets.Add(early);
                    await early.Send(Create("early-" + i, "L" + i));
                    await Next(early, "joined");
                }
                var waiting = new List<RawRoomSocket>();
                for (int i = 0; i < Lobbies; i++)
                {
                    var creator = await Hello(survivor.Gateway, "creator-" + i);
                    sockets.Add(creator);
                    waiting.Add(creator);
                    await creator.Send(Create("waiting-" + i, "L" + i));
                    await Next(creator, "joined");
                }
                // Matches under way on the survivor, both players there.
                var playing = new List<(RawRoomSocket writer, RawRoomSocket reader)>();
                for (int i = 0; i < Lobbies; i++)
                {
                    var writer = await Hello(survivor.Gateway, "writer-" + i);
                    var reader = await Hello(survivor.Gateway, "reader-" + i);
                    sockets.Add(writer);
                    sockets.Add(reader);
                    await writer.Send(Create("match-" + i, "M" + i));
                    await Next(writer, "joined");
                    await reader.Send(Search("M" + i));
                    Assert.Contains("\"name\":\"match-" + i + "\"", await Next(reader, "joined"));
                    playing.Add((writer, reader));
                }
                victim.Kill();

                // Their records still reach the other player.
                for (int i = 0; i < Lobbies; i++)
                {
                    await playing[i].writer.Send("{\"op\":\"rprops\",\"props\":{\"move\":" + i + "}}");
                    Assert.Contains("\"move\":" + i, await Next(playing[i].reader, "rprops"));
                }

                for (int i = 0; i < Lobbies; i++)
                {
                    var searcher = await Hello(survivor.Gateway, "searcher-" + i);
                    sockets.Add(searcher);
                    // Until the cluster declares the process dead its lobbies do not answer; a search may fail meanwhile.
                    string joined = null;
                    var answers = new List<string>();
                    var until = DateTime.UtcNow.AddSeconds(30);
                    while (joined == null && DateTime.UtcNow < until)
                    {
                        await searcher.Send(Search("L" + i));
                        var answer = await searcher.Next();
                        Assert.NotNull(answer);
                        answers.Add(DateTime.UtcNow.ToString("HH:mm:ss.fff") + " " + answer);
                        if (answer.Contains("\"ev\":\"joined\"", StringComparison.Ordinal)) joined = answer;
                        else await Task.Delay(500);
                    }
                    Assert.True(joined != null, "lobby L" + i + ": the search never found the room waiting on the survivor\n" + string.Join("\n", answers) + "\n" + victim.Log);
                    Assert.Contains("\"name\":\"waiting-" + i + "\"", joined);
                    Assert.Contains("\"ev\":\"entered\"", await Next(waiting[i], "entered"));
                }
            }
            finally
            {
                foreach (var s in sockets) s.Dispose();
            }
        }
    }
}
