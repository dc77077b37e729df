/*
 * Plays seeded Classic games through the bare engine, the engine with a mapping listener, and the
 * view model with its bot stepped at once or paced by frame tasks, then prints time and
 * allocations side by side. Measure times a whole run, while the game loops sort single calls into
 * the shared clock, which Engine and ViewModel replace at the start of each run. The view model
 * games also share one host, one view model and last, the newest event published, which steers
 * their loop. So the host must be up, the repository initialised and the event subscription made
 * before the first game.
 */
using System.Diagnostics;
using Kavlo.Core.Data;
using Kavlo.Core.Data.Remote;
using Kavlo.Core.Data.Remote.Model;
using Kavlo.Core.GameSaver;
using Kavlo.Core.GameSettings;
using Kavlo.Game;
using Kavlo.Game.AI;
using Kavlo.Game.Generic;
using Kavlo.Game.Model;
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Game.Services;
using Kavlo.Presentation.Mapper;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Vesk.Core.Generic;
using E = Kavlo.Game.Model.Serializable;

// Whole Classic games, the player's moves scripted against the bot: the engine alone (the baseline)
// beside the same games through the game view model, its mappers and its end-of-game booking on the
// headless host. Rounds alternate the runs; each figure is its best round.
// Usage: dotnet run -c Release --project bench/Kavlo.Game.Bench [quick]
Log.ConsoleEnabled = false;
bool quick = args.Contains("quick");
if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
{
    // The affinity value is a bit mask, so 1 leaves only the first logical processor.
    try { Process.GetCurrentProcess().ProcessorAffinity = 1; } catch { /* not every system lets us pin */ }
}
Console.WriteLine($"Kavlo game view model bench ({(quick ? "quick" : "full")}), .NET {Environment.Version}, one core");

string dir = Path.Combine(Path.GetTempPath(), "kavlo-game-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(dir);
var host = new HeadlessHost(new EngineOptions { DataDir = dir });
// Each step stands for 0.12 s, so one step already exceeds the bot's 0.1 s delay and 25 steps make
// 3 s.
host.FrameTime = 0.12f;
var offline = new OfflineRemote();
var repository = GameDataRepository.Create(offline, offline);
var runner = new Node("bench").AddComponent<Runner>();
// The start-up task advances only when the host is stepped, hence the loop that pumps it to its
// end before the view model is built on the repository.
var init = runner.StartTask(repository.Initialize());
while (init != null && init.IsRunning) host.Step();

var services = new GameServices
{
    DataRepository = repository,
    GameSaver = new TavlorinGameSaver(),
    Session = new VeskGameSession(),
    GameSettings = new TavlorinGameSettings(),
    Ads = new AdManagerGameAds(null),
    Room = new OfflineGameRoom(),
    Analytics = new LogGameAnalytics(),
    LiveEvents = new StoredProgressLiveEvents(repository),
    Grants = new OfflineRewardGrants(),
};
var vm = new GameViewModel(services);
vm.OnCreate();
GameEventData last = null;
vm.OnGameEvent().Subscribe(e => last = e);

int games = quick ? 100 : 500;
int rounds = quick ? 3 : 5;
var clock = new Clock();

// Warm-up with discarded results: it runs all four paths once so that JIT compilation and
// first-use set-up stay out of the measured rounds.
Engine(30); Engine(30, true); ViewModel(30, false); ViewModel(30, true);
Run engineRun = null, mappedRun = null, vmRun = null, pacedRun = null;
for (int r = 0; r < rounds; r++)
{
    engineRun = Run.Best(engineRun, Measure(() => Engine(games)));
    mappedRun = Run.Best(mappedRun, Measure(() => Engine(games, true)));
    vmRun = Run.Best(vmRun, Measure(() => ViewModel(games, false)));
    pacedRun = Run.Best(pacedRun, Measure(() => ViewModel(games, true)));
}

// The mapper alone on one mid-game event of both players.
var mapper = new GameDataMapper();
// Mapped 20,000 times unmeasured first, then 200,000 times under Measure. The Clock that body
// returns only satisfies the signature; the figures printed come from Seconds and Bytes.
var sample = SampleEvent();
var best = mapper.CreateBestResult("me");
for (int i = 0; i < 20000; i++) mapper.MapGameEvent(sample, best, "me", "bot", false, false);
var mapping = Measure(() =>
{
    for (int i = 0; i < 200000; i++) mapper.MapGameEvent(sample, best, "me", "bot", false, false);
    return new Clock { Moves = 200000 };
});

// Stopwatch ticks to microseconds per item: at a frequency of 1,000,000,000, 5,000,000 ticks over
// 1,000 moves give 5.00.
static string Us(double ticks, double n) => (ticks * 1e6 / Stopwatch.Frequency / n).ToString("F2");

Console.WriteLine();
Console.WriteLine($"{"Classic, player scripted vs bot",-40}{"games/s",9}{"µs/move",9}{"B/move",8}{"set-up µs",11}{"game over µs",14}{"tasks µs",10}");
Row("engine alone (baseline)", engineRun);
Row("engine + the mapper as its listener", mappedRun);
Row("view model, bot stepped at once", vmRun);
Row("view model, bot paced by frame tasks", pacedRun);
double engineMove = engineRun.C.MoveTicks / (double)engineRun.C.Moves, vmMove = vmRun.C.MoveTicks / (double)vmRun.C.Moves;
double engineBytes = engineRun.C.MoveBytes / (double)engineRun.C.Moves, vmBytes = vmRun.C.MoveBytes / (double)vmRun.C.Moves;
Console.WriteLine($"moves/game {engineRun.C.Moves / (double)games:F1}; MapGameEvent alone: {mapping.Seconds / 200000 * 1e6:F2} µs and {mapping.Bytes / 200000.0:F0} B per event");
// The two shares on the next line add up to the view model's total: with 2.0 µs for the engine,
// 2.5 mapped and 2.8 for the view model, mapping is 25 %, the rest 15 %, and the total 40 %.
double mappedMove = mappedRun.C.MoveTicks / (double)mappedRun.C.Moves;
Console.WriteLine($"per move, mapping the events (kept for replay) costs {(mappedMove - engineMove) / engineMove:P0} of the engine's time, the rest of the view model {(vmMove - mappedMove) / engineMove:P0}");
Console.WriteLine($"per move, the view model adds {(vmMove - engineMove) / engineMove:P0} of the engine's own time (goal: under 50%) and {vmBytes - engineBytes:F0} B beyond the engine's {engineBytes:F0} B");
Console.WriteLine($"per whole game (set-up, moves, booking, its frame tasks): {(vmRun.Seconds - engineRun.Seconds) / engineRun.Seconds:P0} more time than the engine alone");

host.Dispose();
try { Directory.Delete(dir, true); } catch { }

void Row(string name, Run run)
{
    var c = run.C;
    Console.WriteLine($"{name,-40}{games / run.Seconds,9:F0}{Us(c.MoveTicks, c.Moves),9}{c.MoveBytes / (double)c.Moves,8:F0}{Us(c.SetupTicks, games),11}{Us(c.OverTicks, games),14}{Us(c.TaskTicks, games),10}");
}

// Collects first so that garbage from the previous run is not charged to this one. Bytes counts
// allocations of the calling thread only, and Seconds covers the whole body, including work that
// no Clock field records.
Run Measure(Func<Clock> body)
{
    GC.Collect();
    GC.WaitForPendingFinalizers();
    var sw = Stopwatch.StartNew();
    long before = GC.GetAllocatedBytesForCurrentThread();
    var c = body();
    sw.Stop();
    return new Run { Seconds = sw.Elapsed.TotalSeconds, Bytes = GC.GetAllocatedBytesForCurrentThread() - before, C = c };
}

Clock Engine(int n, bool withMapper = false)
{
    // A fresh object per run, so the Clock returned earlier and kept in a Run is not written to
    // again. Seeds start at 1000 in each run here and in ViewModel, which gives all rounds the
    // same set of seeds.
    clock = new Clock();
    for (int i = 0; i < n; i++) EngineGame(1000 + i, withMapper);
    return clock;
}

Clock ViewModel(int n, bool paced)
{
    clock = new Clock();
    for (int i = 0; i < n; i++) ViewModelGame(1000 + i, paced);
    return clock;
}

// The player's policy, the same on both sides: roll once, book the free box that scores most.
static (int board, E.CombinationVariant box) Choose(List<E.PlayerBoardResults> boards, List<E.CombinationResult> potential)
{
    // Starting at -1 lets a free box worth 0 still be chosen; the strict comparison keeps the
    // first of equal scores.
    int bestScore = -1, bestBoard = 0;
    var bestBox = E.CombinationVariant.One;
    foreach (var board in boards)
        foreach (var r in potential)
        {
            if (board.Contains(r.Combination)) continue;
            if (r.Score > bestScore) { bestScore = r.Score; bestBoard = board.BoardIndex; bestBox = r.Combination; }
        }
    return (bestBoard, bestBox);
}

void EngineGame(int seed, bool withMapper)
{
    long t = Stopwatch.GetTimestamp();
    // Engine and bot draw from this one source, so the order of their draws is part of what the
    // seed reproduces.
    var random = new RandomSource(seed);
    var engine = new GameManager(random);
    var counter = new Counter();
    engine.RegisterGameListener(counter);
    if (withMapper) engine.RegisterGameListener(new MapListener());
    engine.Setup(new[] { "me", "bot" }, E.GameVariant.Classic, true, true);
    engine.SetMasterServer(true);
    engine.StartGame(null);
    var bot = new Agent("bot", engine, random);
    clock.SetupTicks += Stopwatch.GetTimestamp() - t;
    while (engine.IsGameStarted())
    {
        if (bot.IsActive) { clock.Move(bot.Execute, () => !engine.IsGameStarted()); continue; }
        // A roll is told it never ends the game, so its cost always counts as a move. Choose runs
        // between the two timed calls and therefore stays out of the move figures.
        clock.Move(() => engine.ConfirmMove("me", E.GameActionVariant.Roll, 0, 0, E.CombinationVariant.None), () => false);
        var (board, box) = Choose(engine.GetPlayerBoardResults("me"), engine.GetPlayerDicesCombinationResult("me"));
        clock.Move(() => engine.ConfirmMove("me", E.GameActionVariant.Play, 0, board, box), () => !engine.IsGameStarted());
    }
    clock.Moves += counter.Moves;
}

// One game as the game screen plays it: the bot's step 0.1 s after each event (paced), or at once.
void ViewModelGame(int seed, bool paced)
{
    services.Random = new RandomSource(seed);
    long t = Stopwatch.GetTimestamp();
    vm.CreateBotMatch(GameVariant.Classic, false, "");
    clock.SetupTicks += Stopwatch.GetTimestamp() - t;
    // Relies on CreateBotMatch having published a new event before it returns; otherwise last
    // would still hold the previous game's GameOver and the loop would be skipped.
    bool Over() => last.GameEvent == GameEventVariant.GameOver;
    while (!Over())
    {
        // Kept to notice the bot's step: the paced branch steps the host until last is a different
        // object. That time goes to TaskTicks, not MoveTicks, though the bot's events still count
        // in Moves, so read the paced row's µs/move together with its tasks column.
        var seen = last;
        if (vm.IsOpponentMove())
        {
            if (paced)
            {
                vm.CompleteOpponentMove();
                t = Stopwatch.GetTimestamp();
                while (ReferenceEquals(seen, last)) host.Step();
                clock.TaskTicks += Stopwatch.GetTimestamp() - t;
            }
            else clock.Move(vm.OpponentAgent.Execute, Over);
            continue;
        }
        clock.Move(vm.Roll, Over);
        // Read after Roll, so that last already carries the results of this roll.
        var me = last.PlayersData[0];
        int bestScore = -1, bestBoard = 0;
        var bestBox = Kavlo.Presentation.Model.Game.CombinationVariant.One;
        foreach (var sheet in me.BoardsResults)
            foreach (var box in sheet.Results)
            {
                if (box.IsConfirmed) continue;
                // A box with no matching roll result stays at -1 and cannot beat the initial
                // bestScore. Otherwise the choice follows the same rule as Choose.
                int score = -1;
                foreach (var r in me.RollResults) if (r.Combination == box.Combination) { score = r.Score; break; }
                if (score > bestScore) { bestScore = score; bestBoard = sheet.BoardIndex; bestBox = box.Combination; }
            }
        clock.Move(() => vm.Play(bestBoard, bestBox), Over);
    }
    // Action events of the game: every event but the start and the game over.
    clock.Moves += vm.GameEventsDistributionChannel.Data.Count - 2;
    // The booking's frame tasks: statistics, awards, the board reload after 2.33 s.
    t = Stopwatch.GetTimestamp();
    // 25 steps of 0.12 s make 3 s, enough to pass the 2.33 s reload before the next game begins.
    for (int i = 0; i < 25; i++) host.Step();
    clock.TaskTicks += Stopwatch.GetTimestamp() - t;
}

GameEvent SampleEvent()
{
    var probe = new GameManager(new RandomSource(3));
    GameEvent taken = null;
    probe.RegisterGameListener(new Grab(e => taken = e));
    probe.Setup(new[] { "me", "bot" }, E.GameVariant.Classic, true, true);
    probe.SetMasterServer(true);
    probe.StartGame(null);
    var a = new Agent("me", probe, new RandomSource(4));
    var b = new Agent("bot", probe, new RandomSource(5));
    // Exactly one agent acts per pass, whichever is active; the fixed seeds make the sample the
    // same in each process.
    for (int i = 0; i < 40; i++) (a.IsActive ? a : b).Execute();
    return taken;
}

/// <summary>Time and allocations of the move calls, apart from set-up, the game-ending move and frame tasks.</summary>
sealed class Clock
{
    public long Moves, MoveTicks, MoveBytes, SetupTicks, OverTicks, TaskTicks;

    /// <summary>
    /// Counts a call that ended the game in OverTicks alone and drops its bytes. The closing byte
    /// count is read after ended(), so that predicate must not allocate, or its bytes are charged
    /// to the move.
    /// </summary>
    public void Move(Action move, Func<bool> ended)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long t = Stopwatch.GetTimestamp();
        move();
        long dt = Stopwatch.GetTimestamp() - t;
        if (ended()) { OverTicks += dt; return; }
        MoveTicks += dt;
        MoveBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
    }
}

sealed class Run
{
    public double Seconds;
    public long Bytes;
    public Clock C;

    /// <summary>
    /// Keeps the whole Run with the lower time, so its clock and bytes come from the same round;
    /// null on the first round yields b.
    /// </summary>
    public static Run Best(Run a, Run b) => a == null || b.Seconds < a.Seconds ? b : a;
}

sealed class Runner : Component { }

sealed class MapListener : IGameListener
{
    /// <summary>
    /// Static, so building the mapper and best result is not repeated per game, while _kept is per
    /// listener and holds one game's events.
    /// </summary>
    static readonly GameDataMapper M = new GameDataMapper();
    static readonly PlayerData B = M.CreateBestResult("me");
    readonly List<GameEventData> _kept = new List<GameEventData>();
    public void OnGameStart(GameEvent e) => _kept.Add(M.MapGameEvent(e, B, "me", "bot", false, false));
    public void OnGameOver(GameEvent e) => _kept.Add(M.MapGameEvent(e, B, "me", "bot", false, false));
    public void OnGameAction(GameEvent e) => _kept.Add(M.MapGameEvent(e, B, "me", "bot", false, false));
}

sealed class Grab : IGameListener
{
    readonly Action<GameEvent> _take;
    public Grab(Action<GameEvent> take) { _take = take; }
    public void OnGameStart(GameEvent gameEvent) => _take(gameEvent);
    /// <summary>
    /// Ignored so that the event held by the taker remains one from a game in progress.
    /// </summary>
    public void OnGameOver(GameEvent gameEvent) { }
    public void OnGameAction(GameEvent gameEvent) => _take(gameEvent);
}

sealed class Counter : IGameListener
{
    public long Moves;
    public void OnGameStart(GameEvent gameEvent) { }
    public void OnGameOver(GameEvent gameEvent) { }
    /// <summary>
    /// Counts actions only, matching the view model side, which subtracts the start and game-over
    /// events from its total.
    /// </summary>
    public void OnGameAction(GameEvent gameEvent) => Moves++;
}

/// <summary>No backend: reads answer none at once, writes are dropped.</summary>
sealed class OfflineRemote : IRemoteDataRepository, IBackendNames
{
    public string GetRemoteUserID() => null;
    public System.Collections.IEnumerator Initialize() { yield break; }
    /// <summary>
    /// As an iterator, it runs its body only when enumerated: the callback fires on the first
    /// MoveNext, not at the call. The other reads with a callback work the same way.
    /// </summary>
    public System.Collections.IEnumerator GetPlayerProfile(string userId, Action<BackendPlayerProfile> callback) { callback?.Invoke(null); yield break; }
    public System.Collections.IEnumerator GetPlayerAchievements(string userId, Action<string, List<BackendInventoryItem>> callback) { callback?.Invoke(null, null); yield break; }
    public System.Collections.IEnumerator AppendPlayerStatistics(Dictionary<string, int> stats) { yield break; }
    public System.Collections.IEnumerator SetPlayerName(string name) { yield break; }
    public System.Collections.IEnumerator SetPlayerAvatar(string url) { yield break; }
    public System.Collections.IEnumerator GetLeaderboard(string name, Action<BackendLeaderboardResult> callback) { callback?.Invoke(null); yield break; }
    public System.Collections.IEnumerator GetLeaderboardAroundPlayer(string name, Action<BackendLeaderboardAroundPlayerResult> callback) { callback?.Invoke(null); yield break; }
    public string GetRandomName() => "Guest";
    public string DefaultName { get; set; } = "Guest";
}
