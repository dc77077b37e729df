using System.Diagnostics;
using System.Globalization;

namespace Kavlo.Rooms.Bench
{
    /// <summary>
    /// "failover": two server processes clustered through Redis hold matches whose players sit on
    /// different processes; one is killed (SIGKILL). Timed: until every player on the survivor hears
    /// its opponent left, and until new matches start on the survivor; then the survivor is killed
    /// too and started again, timed until new matches start on it. The baseline: a process started
    /// on a cluster of its own (no dead processes to get past), timed the same way.
    /// New matches are <see cref="Probes"/> pairs at once, each in a room of its own (rooms spread
    /// over the room directory): the first to meet, and the last.
    /// </summary>
    static class Failover
    {
        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
        const int Probes = 20;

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
                var probe = NewMatches(survivor, "after-kill", clock);
                try { await Program.Wait(() => stayers.All(p => p.OtherLeft || p.Failed), "every survivor hears", null, 60); }
                catch (TimeoutException)
                {
                    Console.WriteLine($"  after 60 s: {stayers.Count(p => p.OtherLeft)} of {stayers.Count} heard, {stayers.Count(p => p.Failed)} lost their connection");
                    throw;
                }
                double heard = clock.Elapsed.TotalSeconds;
                var started = await probe;
                Console.WriteLine($"  kill -9 of one process: every player on the other heard its opponent leave after {heard.ToString("0.0", Inv)} s"
                    + $" ({stayers.Count(p => p.Failed)} lost their connection); new matches on the survivor: {Span(started)}");

                foreach (var p in all) p.Close();
                clock.Restart();
                survivor.Kill();
                again = ServerProcess.Start(cluster, echo: false);
                var restarted = await NewMatches(again, "after-restart", clock);
                Console.WriteLine($"  kill -9 of the only process left, and a start again on the same cluster: new matches {Span(restarted)}");
                again.Dispose();
                again = null;

                clock.Restart();
                again = ServerProcess.Start(new[] { "--Rooms:Clustering=redis", "--Rooms:Redis=" + redis.Address, "--Rooms:ClusterId=fresh-" + Guid.NewGuid().ToString("N") }, echo: false);
                var fresh = await NewMatches(again, "fresh", clock);
                Console.WriteLine($"  baseline, a start on a cluster of its own: new matches {Span(fresh)}");
            }
            finally
            {
                survivor.Dispose();
                victim.Dispose();
                again?.Dispose();
            }
            return 0;
        }

        static string Span(double[] times) =>
            $"the first after {times[0].ToString("0.0", Inv)} s, all {times.Length} after {times[^1].ToString("0.0", Inv)} s";

        /// <summary>Pairs that each meet in a room of their own, all begun at once; the times they met since the clock's start, in order.</summary>
        static async Task<double[]> NewMatches(ServerProcess server, string name, Stopwatch clock)
        {
            var times = await Task.WhenAll(Enumerable.Range(0, Probes).Select(k => Meet(server, name + "-" + k, clock)));
            Array.Sort(times);
            return times;
        }

        /// <summary>
        /// One pair: connects until both are in, then one makes a room and the other joins it. A room
        /// that takes long to make is waited for, not given up for another (which may land elsewhere in the directory).
        /// </summary>
        static async Task<double> Meet(ServerProcess server, string name, Stopwatch clock)
        {
            for (int attempt = 0; clock.Elapsed < TimeSpan.FromSeconds(300); attempt++)
            {
                var a = new Program.Phone(server.Gateway, name + "-" + attempt + "-a", true);
                var b = new Program.Phone(server.Gateway, name + "-" + attempt + "-b", true);
                try
                {
                    a.Stream.ConnectUsingSettings();
                    b.Stream.ConnectUsingSettings();
                    await Program.Wait(() => (a.Connected && b.Connected) || a.Failed || b.Failed, "connect", null, 10);
                    if (a.Failed || b.Failed) continue;
                    a.Stream.CreateGame(2, "probe-" + name + "-" + attempt, true);
                    await Program.Wait(() => a.Joined || a.Failed, "create", null, 120);
                    if (!a.Joined) continue;
                    b.Stream.SearchGame("probe-" + name + "-" + attempt);
                    await Program.Wait(() => b.Joined || b.Failed, "join", null, 120);
                    if (b.Joined) return clock.Elapsed.TotalSeconds;
                }
                catch (TimeoutException) { }
                finally
                {
                    a.Close();
                    b.Close();
                    await Task.Delay(100);
                }
            }
            throw new TimeoutException("no new match within 300 s");
        }
    }
}
