/*
 * Starts the player program in separate dotnet processes and judges each match by what they leave
 * behind: exit code, console log and a JSON result file. A test makes a temp root, starts both
 * players, waits with InRoom until the first has a room, then writes the "go" file that releases
 * the second player's search. Said follows a running player through its log; Finish waits for its
 * end and must come before its results are read. Two tests use one RoomServer, the last one two
 * server processes so that one can be killed.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Kavlo.Server.Tests
{
    /// <summary>
    /// Two game instances, each in its own process with its own data folder, meet on a server on a
    /// loopback port and play Classic by tapping their game screens.
    /// </summary>
    public class OnlineMatchEndToEndTests
    {
        /// <summary>
        /// Takes configuration and framework from this test's own output folder, so a Release run
        /// starts the Release player. The player must already be built; the assertion reports that
        /// here instead of leaving it to a child process that fails to start.
        /// </summary>
        static string PlayerDll()
        {
            // tests/Kavlo.Server.Tests/bin/<configuration>/<framework>/ -> tests/Kavlo.OnlinePlayer/bin/<configuration>/<framework>/
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = here.Name, configuration = here.Parent.Name;
            // Four steps up from the framework folder: configuration, bin, Kavlo.Server.Tests,
            // tests.
            var tests = here.Parent.Parent.Parent.Parent.FullName;
            var dll = Path.Combine(tests, "Kavlo.OnlinePlayer", "bin", configuration, framework, "Kavlo.OnlinePlayer.dll");
            Assert.True(File.Exists(dll), "the player program is not built: " + dll);
            return dll;
        }

        /// <summary>
        /// One player process and its captured output. Result reads and parses the file afresh on
        /// each call, so S and B work only after the player has written it.
        /// </summary>
        sealed class Run
        {
            public Process Process;
            public string Out;
            public readonly System.Text.StringBuilder Log = new();
            public Dictionary<string, JsonElement> Result() =>
                JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Out));
            /// <summary>
            /// A JSON string comes back unquoted and an array as its raw JSON text, which lets the
            /// tests compare sheets as text and then parse them. A missing key throws.
            /// </summary>
            public string S(string key) => Result()[key].ValueKind == JsonValueKind.Null ? null : Result()[key].ToString();
            public bool B(string key) => Result()[key].GetBoolean();
        }

        /// <summary>
        /// Returns as soon as the process runs, without waiting for it to connect. The name decides
        /// both the data folder and the result file under root, so two players of one test need
        /// different names.
        /// </summary>
        static Run Start(string server, string root, string name, int seed, params string[] extra)
        {
            var run = new Run { Out = Path.Combine(root, name + ".json") };
            // Redirecting the streams requires UseShellExecute to be false. ArgumentList passes
            // each entry as one argument, so a temp path with spaces needs no quoting.
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "exec", PlayerDll(), "--server", server, "--data-dir", Path.Combine(root, name), "--out", run.Out, "--seed", seed.ToString(), "--speed", "4" })
                info.ArgumentList.Add(a);
            foreach (var a in extra) info.ArgumentList.Add(a);
            run.Process = new Process { StartInfo = info };
            // Output arrives on other threads and StringBuilder is not thread-safe, hence the
            // lock, which Said takes too. Data is null when the stream ends. Error lines are
            // marked "a! " where normal ones have "a: ".
            run.Process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (run.Log) run.Log.AppendLine(name + ": " + e.Data); };
            run.Process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (run.Log) run.Log.AppendLine(name + "! " + e.Data); };
            run.Process.Start();
            // Reading can begin only after Start. Both streams have to be drained: a child whose
            // redirected pipe fills up blocks on its next write, and the match would stall.
            run.Process.BeginOutputReadLine();
            run.Process.BeginErrorReadLine();
            return run;
        }

        /// <summary>
        /// Waits until the player is in a room of its own: two searches that start at the same moment
        /// could each create a room and never meet. The second player boots meanwhile and searches
        /// only when told, so its start-up does not eat into the first one's room wait.
        /// </summary>
        static Task InRoom(Run run, int seconds = 120) => Said(run, "in a room", "the first player never got a room", seconds);

        /// <summary>
        /// Searches the whole log each time, so a line written before the call counts as well. The
        /// wait ends early when the process has exited, and the failure carries the log gathered so
        /// far.
        /// </summary>
        static async Task Said(Run run, string line, string failure, int seconds = 120, int poll = 50)
        {
            var end = DateTime.UtcNow.AddSeconds(seconds);
            while (DateTime.UtcNow < end)
            {
                lock (run.Log) if (run.Log.ToString().Contains(line)) return;
                if (run.Process.HasExited) break;
                await Task.Delay(poll);
            }
            Assert.Fail(failure + ":\n" + run.Log);
        }

        /// <summary>
        /// Gives the exit code, or kills the player at the limit and fails with its log.
        /// </summary>
        static async Task<int> Finish(Run run, int seconds = 420)
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            try { await run.Process.WaitForExitAsync(cts.Token); }
            catch (OperationCanceledException)
            {
                // True ends the player's child processes too, so none of them outlives the test.
                run.Process.Kill(true);
                Assert.Fail("the player did not end:\n" + run.Log);
            }
            // This overload also waits for the redirected output to reach its end, so the log is
            // whole before a failure message quotes it.
            run.Process.WaitForExit();
            return run.Process.ExitCode;
        }

        /// <summary>
        /// The GUID gives each call its own folder and database, so no state passes between tests.
        /// The caller disposes the server and deletes the folder.
        /// </summary>
        static async Task<(RoomServer server, string root)> Server()
        {
            var root = Path.Combine(Path.GetTempPath(), "kavlo-online-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(root);
            var server = await RoomServer.Start(null, "--Backend:Sqlite=" + Path.Combine(root, "backend.db"));
            return (server, root);
        }

        [Fact]
        public async Task Two_instances_play_a_whole_match_exchange_chat_and_end_with_the_same_sheets_and_winner()
        {
            var (server, root) = await Server();
            await using var _ = server;
            string go = Path.Combine(root, "go");
            // Player b starts first yet stays idle until the go file exists, so a is the one that
            // makes the room.
            var b = Start(server.Http.ToString(), root, "b", 2, "--chat", "--search-after", go);
            var a = Start(server.Http.ToString(), root, "a", 1, "--chat");
            await InRoom(a);
            File.WriteAllText(go, "");
            // The limits run one after the other: b's 420 seconds begin only when a has ended.
            int ra = await Finish(a), rb = await Finish(b);
            string log = a.Log + "\n" + b.Log;
            // Comes before the results are read, so a player that failed shows its log here rather
            // than an error about its result file.
            Assert.True(ra == 0 && rb == 0, "exit codes " + ra + ", " + rb + "\n" + log);

            Assert.False(a.B("botGame"), log);
            Assert.False(b.B("botGame"), log);
            Assert.Equal(a.S("me"), b.S("opponent"));
            Assert.Equal(b.S("me"), a.S("opponent"));
            // Compared as text, so the order of the sheets must agree as well as their contents.
            Assert.Equal(a.S("sheets"), b.S("sheets"));
            var sheets = JsonSerializer.Deserialize<List<JsonElement>>(a.S("sheets"));
            Assert.Equal(2, sheets.Count);
            Assert.All(sheets, s => Assert.Equal(13, s.GetProperty("Boxes").GetArrayLength()));
            Assert.Equal(a.S("scores"), b.S("scores"));
            Assert.Equal(a.S("winner"), b.S("winner"));
            Assert.False(a.B("reRollAllowed"));
            Assert.False(a.B("wentOffline"));
            // Each saw the other's emoji and phrase, and its own on its own side.
            Assert.Equal(a.S("myEmoji"), b.S("theirEmoji"));
            Assert.Equal(b.S("myEmoji"), a.S("theirEmoji"));
            // Equality alone would also hold for two nulls; these two checks reject null and empty
            // text in what a received.
            Assert.NotEmpty(a.S("theirEmoji"));
            Assert.NotEmpty(a.S("theirPhrases"));
            Assert.Equal(a.S("myPhrases"), b.S("theirPhrases"));
            // The server is disposed only when the method returns, after this line, and may still
            // hold files here. A delete that fails must not fail a match that passed.
            try { Directory.Delete(root, true); } catch { }
        }

        /// <summary>
        /// The quitter has to end with exit code 3 and the stayer with 0. For the stayer botGame is
        /// expected false although a bot takes over, and online false at the end: the first tells
        /// how the match was made, the second how it finished.
        /// </summary>
        [Fact]
        public async Task When_one_instance_quits_mid_game_the_other_finishes_against_the_bot()
        {
            var (server, root) = await Server();
            await using var _ = server;
            string go = Path.Combine(root, "go");
            var b = Start(server.Http.ToString(), root, "b", 4, "--quit-after-turns", "4", "--search-after", go);
            var a = Start(server.Http.ToString(), root, "a", 3);
            await InRoom(a);
            File.WriteAllText(go, "");
            // The quitter ends first, so the stayer's limit starts only once it is gone.
            int rb = await Finish(b);
            int ra = await Finish(a);
            string log = a.Log + "\n" + b.Log;
            Assert.True(rb == 3, "the quitter's exit code " + rb + "\n" + log);
            Assert.True(ra == 0, "the stayer's exit code " + ra + "\n" + log);
            Assert.False(a.B("botGame"), log);
            Assert.Equal("over", a.S("how"));
            Assert.False(a.B("online"));
            Assert.False(a.B("reRollAllowed"));
            // The whole game was played: thirteen boxes on each sheet.
            var sheets = JsonSerializer.Deserialize<List<JsonElement>>(a.S("sheets"));
            Assert.Equal(2, sheets.Count);
            Assert.All(sheets, s => Assert.Equal(13, s.GetProperty("Boxes").GetArrayLength()));
            try { Directory.Delete(root, true); } catch { }
        }
    
        /// <summary>
        /// Two server processes share the rooms through Redis, each player on its own; one process is
        /// killed mid-game. The player on the other plays on against the bot to a whole, consistent end.
        /// </summary>
        [SkippableTheory]
        [InlineData(false)]
        [InlineData(true)]
        public async Task When_the_server_process_of_one_player_dies_mid_game_the_other_finishes_against_the_bot(bool killTheJoiners)
        {
            var cluster = TestRedis.NewCluster();
            var root = Path.Combine(Path.GetTempPath(), "kavlo-online-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(root);
            // Both processes get the same cluster settings; without them b, on the second, could
            // not find the room a made through the first.
            using var first = ServerProcess.Start(cluster);
            using var second = ServerProcess.Start(cluster);
            await Task.WhenAll(first.Ready(), second.Ready());
            string go = Path.Combine(root, "go");
            var b = Start(second.Http.ToString(), root, "b", 6, "--search-after", go);
            var a = Start(first.Http.ToString(), root, "a", 5);
            await InRoom(a);
            File.WriteAllText(go, "");
            // With false, a (who made the room) dies together with the first process and b stays
            // on the second; with true, b and the second process die and a stays.
            var (dies, stays, victim, survivor) = killTheJoiners ? (b, a, second, first) : (a, b, first, second);
            // Killed as its own turn begins: the stayer waits for the other seat's moves, none of its own is pending.
            await Said(stays, "my turn 2", "the match did not get going");
            // Polls every 5 ms instead of 50, because a slower poll might notice the line when
            // that turn is already over.
            await Said(dies, "my turn 3", "the match did not go on", poll: 5);
            // The server goes before its player: killed the other way round, the player would drop
            // its connection to a live server, which could still tell the room.
            victim.Kill();
            dies.Process.Kill();
            // Only the stayer is waited for and read; the other player was killed, so its exit
            // code and results mean nothing here.
            int code = await Finish(stays);
            string log = stays.Log + "\n" + dies.Log + "\n" + survivor.Log;
            Assert.True(code == 0, "the stayer's exit code " + code + "\n" + log);
            Assert.Equal("over", stays.S("how"));
            Assert.False(stays.B("botGame"), log);
            Assert.False(stays.B("online"), log);
            Assert.False(stays.B("reRollAllowed"));
            // The bot finished the other seat: thirteen boxes on each sheet, and the winner is the higher score.
            var sheets = JsonSerializer.Deserialize<List<JsonElement>>(stays.S("sheets"));
            Assert.Equal(2, sheets.Count);
            Assert.All(sheets, s => Assert.Equal(13, s.GetProperty("Boxes").GetArrayLength()));
            // Turns text such as "x=210,y=180" into x: 210 and y: 180, so an id must contain
            // neither a comma nor an equals sign.
            var scores = stays.S("scores").Split(',').Select(p => p.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1]));
            Assert.Equal(2, scores.Count);
            var best = scores.Values.Max();
            // With x=210,y=180 the winner must be "x"; with x=200,y=200 two entries share the best
            // score and it must be "draw".
            Assert.Equal(scores.Count(p => p.Value == best) > 1 ? "draw" : scores.First(p => p.Value == best).Key, stays.S("winner"));
            try { Directory.Delete(root, true); } catch { }
        }
    }
}
