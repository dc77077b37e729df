using System.Diagnostics;
using System.Globalization;

namespace Kavlo.Rooms.Bench
{
    /// <summary>
    /// "failover": two server processes clustered through Redis hold matches whose players sit on
    /// different processes; one is killed (SIGKILL). Timed: until every player on the survivor hears
    /// its opponent left, and until a new match starts on the survivor; then the survivor is killed
    /// too and started again, timed until a new match starts on it.
    /// </summary>
    static class Failover
    {
        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

        public static async Task<int> Run(int matches)
        {
            using var redis = RedisProcess.Find();
            var cluster = new[] { "--Rooms:Clustering=redis", "--Rooms:Redis=" + redis.Address, "--Rooms:ClusterId=failover-" + Guid.NewGuid().ToString("N") };
            var survivor = ServerProcess.Start(cluster, echo: false);
            var victim = ServerProcess.Start(cluster, echo: false);
            ServerProcess again = null;
            try
            {
                var stayers = new List<Program.Phone>();
                var all = new List<Program.Phone>();
                for (int i = 0; i < matches; i++)
                {
                    var a = new Program.Phone(survivor.Gateway, "f" + i + "-a", true);
                    var b = new Program.Phone(victim.Gateway, "f" + i + "-b", true);
                    stayers.Add(a);
                    all.Add(a);
                    all.Add(b);
                }
                foreach (var p in all) p.Stream.ConnectUsingSettings();
                await Program.Wait(() => all.All(p => p.Connected), "connected");
                for (int i = 0; i < all.Count; i += 2) all[i].Stream.CreateGame(2, "failover-" + i, true);
                await Program.Wait(() => stayers.All(p => p.Joined), "rooms made");
                for (int i = 1; i < all.Count; i += 2) all[i].Stream.SearchGame("failover-" + (i - 1));
                await Program.Wait(() => all.All(p => p.Joined || p.Failed), "joined");
                // Each creator has heard its opponent enter (or its opponent never came).
                await Program.Wait(() => stayers.Where((p, i) => all[2 * i + 1].Joined).All(p => p.Service.CurrentRoom?.PlayerCount == 2), "opponents seen");
                Console.WriteLine($"failover: {matches} matches, each with one player on either of two server processes ({all.Count(p => p.Joined)} seated)");

                // Only matches that met count: a player alone hears nobody leave.
                stayers = stayers.Where((p, i) => all[2 * i + 1].Joined).ToList();
                var clock = Stopwatch.StartNew();
                victim.Kill();
                var probe = FirstMatch(survivor, "after-kill", clock);
                try { await Program.Wait(() => stayers.All(p => p.OtherLeft || p.Failed), "every survivor hears", null, 60); }
                catch (TimeoutException)
                {
                    Console.WriteLine($"  after 60 s: {stayers.Count(p => p.OtherLeft)} of {stayers.Count} heard, {stayers.Count(p => p.Failed)} lost their connection");
                    throw;
                }
                double heard = clock.Elapsed.TotalSeconds;
                double started = await probe;
                Console.WriteLine($"  kill -9 of one process: every player on the other heard its opponent leave after {heard.ToString("0.0", Inv)} s"
                    + $" ({stayers.Count(p => p.Failed)} lost their connection); a new match started on the survivor after {started.ToString("0.0", Inv)} s");

                foreach (var p in all) p.Close();
                clock.Restart();
                survivor.Kill();
                again = ServerProcess.Start(cluster, echo: false);
                double restarted = await FirstMatch(again, "after-restart", clock);
                Console.WriteLine($"  kill -9 of the only process left, and a start again on the same cluster: a new match started after {restarted.ToString("0.0", Inv)} s");
            }
            finally
            {
                survivor.Dispose();
                victim.Dispose();
                again?.Dispose();
            }
            return 0;
        }

        /// <summary>Tries a new pair on the server until one meets; the time since the clock's start.</summary>
        static async Task<double> FirstMatch(ServerProcess server, string name, Stopwatch clock)
        {
            for (int attempt = 0; clock.Elapsed < TimeSpan.FromSeconds(300); attempt++)
            {
                var a = new Program.Phone(server.Gateway, name + attempt + "-a", true);
                var b = new Program.Phone(server.Gateway, name + attempt + "-b", true);
                try
                {
                    a.Stream.ConnectUsingSettings();
                    b.Stream.ConnectUsingSettings();
                    await Program.Wait(() => (a.Connected && b.Connected) || a.Failed || b.Failed, "connect", null, 5);
                    if (a.Failed || b.Failed) continue;
                    a.Stream.CreateGame(2, "probe-" + name + attempt, true);
                    await Program.Wait(() => a.Joined || a.Failed, "create", null, 5);
                    if (!a.Joined) continue;
                    b.Stream.SearchGame("probe-" + name + attempt);
                    await Program.Wait(() => b.Joined || b.Failed, "join", null, 5);
                    if (b.Joined) return clock.Elapsed.TotalSeconds;
                }
                catch (TimeoutException) { }
                finally
                {
                    a.Close();
                    b.Close();
                }
                await Task.Delay(100);
            }
            throw new TimeoutException("no new match within 300 s");
        }
    }
}
