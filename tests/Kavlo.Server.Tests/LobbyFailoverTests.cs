namespace Kavlo.Server.Tests
{
    /// <summary>Rooms waiting for a player on a process that lives, when another process dies with lobbies and rooms.</summary>
    [Collection("servers")]
    public class LobbyFailoverTests
    {
        const int Lobbies = 10;

        static string Create(string room, string lobby) => RawRoomSocket.Create(room, lobby);

        static string Search(string lobby) => RawRoomSocket.Search(lobby);

        static Task<RawRoomSocket> Hello(Uri gateway, string user) => RawRoomSocket.Welcomed(gateway, user);

        static Task<string> Next(RawRoomSocket socket, string ev) => socket.NextEvent(ev);

        /// <summary>
        /// Matches on the survivor go on. Each lobby first hears of a room made on the process that dies (so some lobbies live there),
        /// then of a room made on the survivor. The survivor's rooms must still be found by a search
        /// after the death: not lost with their lobby, not hidden behind the dead rooms' listings, and
        /// not hosted on the dead process themselves. Rooms made on the survivor as the other dies are
        /// made, and found, though their lobby's process is gone.
        /// </summary>
        [SkippableFact]
        public async Task After_a_process_dies_the_survivors_matches_go_on_and_its_waiting_rooms_are_found()
        {
            var cluster = TestRedis.NewCluster().Append("--Rooms:RequireToken=false").ToArray();
            await using var survivor = await RoomServer.Start(null, cluster);
            using var victim = await ServerProcess.StartBeside(survivor, cluster);
            var victimGateway = victim.Gateway;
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
                // Lobbies first heard of from the process that dies, and players on the survivor who make
                // rooms in them the moment it dies (before the cluster has declared it dead).
                var late = new List<RawRoomSocket>();
                for (int i = 0; i < Lobbies; i++)
                {
                    var first = await Hello(victimGateway, "first-" + i);
                    sockets.Add(first);
                    await first.Send(Create("first-" + i, "K" + i));
                    await Next(first, "joined");
                    var creator = await Hello(survivor.Gateway, "late-" + i);
                    sockets.Add(creator);
                    late.Add(creator);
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
                for (int i = 0; i < Lobbies; i++) await late[i].Send(Create("late-" + i, "K" + i));

                // Their records still reach the other player.
                for (int i = 0; i < Lobbies; i++)
                {
                    await playing[i].writer.Send("{\"op\":\"rprops\",\"props\":{\"move\":" + i + "}}");
                    Assert.Contains("\"move\":" + i, await Next(playing[i].reader, "rprops"));
                }

                // Made, not refused for a lobby call that met the dead process.
                for (int i = 0; i < Lobbies; i++) await Next(late[i], "joined");

                async Task<string> Found(string lobby, string user)
                {
                    var searcher = await Hello(survivor.Gateway, user);
                    sockets.Add(searcher);
                    // Until the cluster declares the process dead its lobbies do not answer; a search may fail meanwhile.
                    string joined = null;
                    var answers = new List<string>();
                    var until = DateTime.UtcNow.AddSeconds(30);
                    while (joined == null && DateTime.UtcNow < until)
                    {
                        await searcher.Send(Search(lobby));
                        var answer = await searcher.Next();
                        Assert.NotNull(answer);
                        answers.Add(DateTime.UtcNow.ToString("HH:mm:ss.fff") + " " + answer);
                        if (answer.Contains("\"ev\":\"joined\"", StringComparison.Ordinal)) joined = answer;
                        else await Task.Delay(500);
                    }
                    Assert.True(joined != null, "lobby " + lobby + ": the search never found the room waiting on the survivor\n" + string.Join("\n", answers) + "\n" + victim.Log);
                    return joined;
                }

                for (int i = 0; i < Lobbies; i++)
                {
                    Assert.Contains("\"name\":\"waiting-" + i + "\"", await Found("L" + i, "searcher-" + i));
                    Assert.Contains("\"ev\":\"entered\"", await Next(waiting[i], "entered"));
                }
                // The rooms made at the death are listed where a search finds them.
                for (int i = 0; i < Lobbies; i++)
                {
                    Assert.Contains("\"name\":\"late-" + i + "\"", await Found("K" + i, "late-searcher-" + i));
                    Assert.Contains("\"ev\":\"entered\"", await Next(late[i], "entered"));
                }
            }
            finally
            {
                foreach (var s in sockets) s.Dispose();
            }
        }
    }
}
