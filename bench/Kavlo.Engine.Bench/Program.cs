/*
 * Plays bot games to their end on one thread and prints speed, memory and score figures. Each
 * block gets its games from PlayGame, which builds an engine, lets the agents act until the game
 * is over and returns the engine with a Counter that has listened to it. Seeds come from loop
 * indexes or constants, so repeated runs start the same games and mainly the timings vary. The
 * blocks run from top to bottom, and the first also warms up code that the later ones use.
 */
using System.Diagnostics;
using Kavlo.Game;
using Kavlo.Game.AI;
using Kavlo.Game.Generic;
using Kavlo.Game.Model;
using Kavlo.Game.Model.Serializable;

// Engine figures: bot games per second, JSON of a full game, allocations per move, bot mean scores.
// Usage: dotnet run -c Release --project bench/Kavlo.Engine.Bench [quick]
Log.ConsoleEnabled = false;
bool quick = args.Contains("quick");
if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
{
    // The value is a bit mask, so 1 allows only the first processor; staying on one core steadies
    // the timings.
    try { Process.GetCurrentProcess().ProcessorAffinity = 1; } catch { /* not every system lets us pin */ }
}
Console.WriteLine($"Kavlo engine bench ({(quick ? "quick" : "full")}), .NET {Environment.Version}, {(Debugger.IsAttached ? "debugger" : "no debugger")}");

// ---- Classic bot vs bot games per second
{
    PlayGame(GameVariant.Classic, 0, true, false, out _); // warm-up
    // Together with the call above, 200 untimed games run first, so that start-up compilation
    // weighs less on the timed loop.
    for (int i = 1; i < 200; i++) PlayGame(GameVariant.Classic, i, true, false, out _);
    int games = quick ? 500 : 5000;
    long moves = 0;
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < games; i++)
    {
        PlayGame(GameVariant.Classic, 1000 + i, true, false, out var counter);
        moves += counter.Moves;
    }
    sw.Stop();
    Console.WriteLine($"Classic bot vs bot: {games / sw.Elapsed.TotalSeconds:F0} games/s, {moves / sw.Elapsed.TotalSeconds:F0} moves/s, {moves / (double)games:F1} moves/game");
}

// ---- allocations per move
{
    // Counts bytes allocated by this thread alone. Building the engine, the agents and the counter
    // for each game falls inside the span too, and is spread over that game's moves.
    long before = GC.GetAllocatedBytesForCurrentThread();
    long moves = 0;
    int games = quick ? 100 : 1000;
    for (int i = 0; i < games; i++)
    {
        PlayGame(GameVariant.Classic, 5000 + i, true, false, out var counter);
        moves += counter.Moves;
    }
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"Allocations: {bytes / (double)moves / 1024:F1} KiB per applied move (bot decision, request, JSON write and read, snapshot and event included)");
}

// ---- JSON of a full GameData
{
    var engine = PlayGame(GameVariant.Triples, 42, true, true, out _);
    // The same finished game serves both directions: data is written again and again, and json,
    // made from it once, is read back.
    var data = engine.PackGameData();
    string json = PlainJson.Serialize(data);
    for (int i = 0; i < 2000; i++) PlainJson.Deserialize<GameData>(PlainJson.Serialize(data));
    int n = quick ? 5000 : 50000;
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < n; i++) PlainJson.Serialize(data);
    double writes = n / sw.Elapsed.TotalSeconds;
    sw.Restart();
    for (int i = 0; i < n; i++) PlainJson.Deserialize<GameData>(json);
    double reads = n / sw.Elapsed.TotalSeconds;
    // Allocations are taken from one call after the timed loops, when one-time set-up inside the
    // serializer has already happened.
    long before = GC.GetAllocatedBytesForCurrentThread();
    PlainJson.Serialize(data);
    long writeBytes = GC.GetAllocatedBytesForCurrentThread() - before;
    before = GC.GetAllocatedBytesForCurrentThread();
    PlainJson.Deserialize<GameData>(json);
    long readBytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"JSON of a finished Triples GameData ({json.Length} chars): {writes:F0} writes/s ({writeBytes} B each), {reads:F0} reads/s ({readBytes} B each)");
}

// ---- bot mean scores with fixed seeds
{
    int solo = quick ? 2000 : 20000;
    int triples = quick ? 500 : 5000;
    Mean(GameVariant.Solo, solo, false, false);
    Mean(GameVariant.Solo, solo, true, true);
    Mean(GameVariant.Triples, triples, false, false);
    Mean(GameVariant.Triples, triples, true, true);
}

static void Mean(GameVariant game, int games, bool bonus, bool reRoll)
{
    long sum = 0;
    int min = int.MaxValue, max = int.MinValue;
    var sw = Stopwatch.StartNew();
    // Seeds start at 0 on each call, so the runs with and without extra rolls begin from the same
    // seeds.
    for (int seed = 0; seed < games; seed++)
    {
        var e = PlayGame(game, seed, bonus, reRoll, out var counter);
        // Last is set when the game ends, so this is the final score; "bot" is the only player in
        // the variants measured here.
        int score = counter.Last.DataSnapshot.PlayersScore["bot"];
        sum += score;
        min = Math.Min(min, score);
        max = Math.Max(max, score);
    }
    Console.WriteLine($"Bot mean score, {game}{(bonus ? " with bonus roll" : ", no extra rolls")}: {sum / (double)games:F1} over {games} seeded games (min {min}, max {max}; {games / sw.Elapsed.TotalSeconds:F0} games/s)");
}

// Plays one game to its end and throws if it does not get there, so no caller measures an
// unfinished game.
static GameManager PlayGame(GameVariant game, int seed, bool bonus, bool reRoll, out Counter counter)
{
    var engine = new GameManager(new RandomSource(seed));
    counter = new Counter();
    // Registered before the start so that the counter hears the game from its first event.
    engine.RegisterGameListener(counter);
    string[] players = game == GameVariant.Classic ? new[] { "bot", "rival" } : new[] { "bot" };
    engine.Setup(players, game, bonus, reRoll);
    engine.SetMasterServer(true);
    engine.StartGame(null);
    // Each bot has a random source of its own, so its choices draw nothing from the engine's. Seed
    // 1000 gives the two Classic players 31000 and 31001.
    var bots = players.Select((p, i) => new Agent(p, engine, new RandomSource(seed * 31 + i))).ToArray();
    // The step limit keeps a stuck game from looping forever. At most one bot acts per step,
    // because its move can change whose turn it is.
    for (int step = 0; step < 10000 && engine.IsGameStarted(); step++)
    {
        foreach (var bot in bots)
        {
            if (bot.IsActive) { bot.Execute(); break; }
        }
    }
    if (engine.IsGameStarted()) throw new Exception("game did not end");
    return engine;
}

/// <summary>
/// One instance serves one game: Moves grows with each action event, and Last stays null until the
/// game is over.
/// </summary>
sealed class Counter : IGameListener
{
    public long Moves;
    public GameEvent Last;
    public void OnGameStart(GameEvent gameEvent) { }
    public void OnGameOver(GameEvent gameEvent) => Last = gameEvent;
    public void OnGameAction(GameEvent gameEvent) => Moves++;
}
