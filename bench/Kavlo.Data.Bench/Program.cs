/*
 * Times data-layer operations on a real data folder under the temp directory, with OfflineRemote
 * giving empty answers in place of a backend. Main starts a headless host, initializes the
 * repository on it, passes each operation to Measure and prints the sorted samples through Report.
 * Coroutines are driven in two ways: Run gives the task to a component and steps the host until it
 * ends, so frames are part of the time, while RunInline advances the enumerators directly. The
 * host has to exist before Run is called, as Run steps the shared _host. The leaderboard write
 * comes before the read because the remote supplies no rows.
 */
using System.Collections;
using System.Diagnostics;
using Kavlo.Core.Data;
using Kavlo.Core.Data.Local.Entities;
using Kavlo.Core.Data.Remote;
using Kavlo.Core.GameSaver;
using Kavlo.Game.Model.Serializable;
using Kavlo.Runtime;

// Costs of the data layer's frame-path work: booking a finished game, and a cache-first
// read of a 100-row leaderboard (plus the write that fills it). Figures are per operation.
sealed class Runner : Component { }

// No backend: the figures are the data layer's own work.
sealed class OfflineRemote : IRemoteDataRepository, IBackendNames
{
    public string GetRemoteUserID() => null;
    public IEnumerator Initialize() { yield break; }
    /// <summary>
    /// As an iterator, this invokes the callback when the task is first advanced, not when the
    /// method is called; the other callback methods here work the same way.
    /// </summary>
    public IEnumerator GetPlayerProfile(string userId, Action<Kavlo.Core.Data.Remote.Model.BackendPlayerProfile> callback) { callback?.Invoke(null); yield break; }
    public IEnumerator GetPlayerAchievements(string userId, Action<string, List<Kavlo.Core.Data.Remote.Model.BackendInventoryItem>> callback) { callback?.Invoke(null, null); yield break; }
    public IEnumerator AppendPlayerStatistics(Dictionary<string, int> stats) { yield break; }
    public IEnumerator SetPlayerName(string name) { yield break; }
    public IEnumerator SetPlayerAvatar(string url) { yield break; }
    public IEnumerator GetLeaderboard(string name, Action<Kavlo.Core.Data.Remote.Model.BackendLeaderboardResult> callback) { callback?.Invoke(null); yield break; }
    public IEnumerator GetLeaderboardAroundPlayer(string name, Action<Kavlo.Core.Data.Remote.Model.BackendLeaderboardAroundPlayerResult> callback) { callback?.Invoke(null); yield break; }
    public string GetRandomName() => "Guest1";
    public string DefaultName { get; set; } = "Guest1";
}

static class Program
{
    static HeadlessHost _host;

    static void Main(string[] args)
    {
        // At least one round is needed, since Report reads elements of the sample array.
        int rounds = args.Length > 0 ? int.Parse(args[0]) : 300;
        var dir = Path.Combine(Path.GetTempPath(), "kavlo-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new EngineOptions { DataDir = dir });
        var offline = new OfflineRemote();
        var repo = GameDataRepository.Create(offline, offline);
        // Initialization runs to its end before the local store is taken from the repository
        // below.
        Run(repo.Initialize());
        var saver = new TavlorinGameSaver();
        var local = (Kavlo.Core.Data.Local.LocalDataRepository)repo.LocalData;

        var game = new GameData
        {
            PlayersID = new List<string> { "me", "bot" }, Game = GameVariant.Classic, BoardsCount = 1,
            ActionsHistory = Enumerable.Range(0, 80).Select(i => GameAction.ActionRoll("me")).ToList(),
            PlayersScore = new Dictionary<string, int> { ["me"] = 250, ["bot"] = 190 },
        };

        var booking = Measure(rounds, () =>
        {
            repo.SetUserBalance(repo.GetUserBalance() + 100);
            repo.ASetTotalGames(repo.AGetTotalGames() + 1);
            RunInline(repo.SaveClassicGameResult(true, 250, 1, 1, 250));
            saver.SaveGame("best-classic", "me", "bot", game);
            saver.Clear(GameVariant.Classic);
        });
        // The preference is set before each save so that there is a new value to write; the tick
        // count changes as time passes. The rounds are capped at 100.
        var prefsFlush = Measure(Math.Min(rounds, 100), () => { PlayerPrefs.SetInt("bench", Environment.TickCount); PlayerPrefs.Save(); });

        var users = Enumerable.Range(0, 103).Select(i => new UserEntity { ID = "p" + i, Nickname = "Player " + i, Score = i }).ToList();
        // Scores fall as positions rise, from 1000 at position 0 to 898 at position 102, so the
        // order by score agrees with the stored positions.
        var refs = users.Select((u, i) => new LeaderboardUsersCrossRefEntity { UserID = u.ID, LeaderboardID = "Score", Score = 1000 - i, Position = i }).ToList();
        var write = Measure(rounds, () => RunInline(local.SaveLeaderboardData(new LeaderboardEntity { Id = "Score", ResetTime = 2_000_000_000L }, users, refs)));
        int rows = 0;
        // The callback may run more than once per read; rows keeps the count of the last answer,
        // and a null answer counts as 0.
        var read = Measure(rounds, () => Run(repo.GetAllTimeLeaderboard(m => rows = m?.Users?.Count ?? 0)));
        int frames = 0;
        var start = Time.FrameCount;
        // One further read, outside the samples, only counts how many frames the task takes.
        Run(repo.GetAllTimeLeaderboard(_ => { }));
        frames = (int)(Time.FrameCount - start);

        Console.WriteLine("rounds " + rounds + ", data folder " + dir);
        Report("booking one finished game (coins, counter, statistics, best game, saved-game clear)", booking);
        Report("preferences flush to disk (engine, end of frame)", prefsFlush);
        Report("leaderboard write, 103 rows in one transaction", write);
        Report("cache-first leaderboard read, " + rows + " rows, both answers, " + frames + " frames (headless steps included)", read);
        _host.Dispose();
        // Comes after the host is disposed, so its files are no longer in use; a folder that
        // cannot be deleted is left behind.
        try { Directory.Delete(dir, true); } catch { }
    }

    /// <summary>
    /// Blocks until the task ends, so a task that never finishes would hang the bench. The node is
    /// destroyed afterwards, or hundreds of rounds would pile up nodes in the host.
    /// </summary>
    static void Run(IEnumerator task)
    {
        var node = new Node("bench");
        var handle = node.AddComponent<Runner>().StartTask(task);
        while (handle.IsRunning) _host.Step();
        EngineObject.DestroyImmediate(node);
    }

    /// <summary>Steps a task's frames without the engine, timing only the work done inside them.</summary>
    static void RunInline(IEnumerator task)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(task);
        while (stack.Count > 0)
        {
            // The innermost enumerator advances first. A yielded enumerator is pushed and runs to
            // its end before its parent resumes; another yielded value, such as null or a wait, is
            // passed over without waiting.
            var top = stack.Peek();
            if (!top.MoveNext()) { stack.Pop(); continue; }
            if (top.Current is IEnumerator nested) stack.Push(nested);
        }
    }

    /// <summary>
    /// The body runs 10 times untimed before the samples, so its side effects happen n + 10 times:
    /// 300 rounds book 310 games.
    /// </summary>
    static double[] Measure(int n, Action body)
    {
        for (int i = 0; i < 10; i++) body();
        var samples = new double[n];
        var sw = new Stopwatch();
        for (int i = 0; i < n; i++)
        {
            sw.Restart();
            body();
            samples[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(samples);
        return samples;
    }

    /// <summary>
    /// Expects the ascending array that Measure returns. With 300 samples the median is index 150,
    /// p95 is index 285 and the maximum is the last element.
    /// </summary>
    static void Report(string what, double[] s) =>
        Console.WriteLine($"{what}: median {s[s.Length / 2]:0.000} ms, p95 {s[(int)(s.Length * 0.95)]:0.000} ms, max {s[^1]:0.000} ms");
}
