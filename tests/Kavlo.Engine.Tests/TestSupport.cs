/*
 * Shared helpers that let the tests drive the engine with short calls and known dice. TestEngine
 * is a real GameManager whose rolls can be forced through a ForcedDice queue and whose refusals
 * are collected, so each move can return its own error. The recording listener and client keep
 * what the engine sends out, and Relay holds texts back until a test pumps them. Dice builds hands
 * for scoring without a roll.
 */
using System.Runtime.CompilerServices;
using Kavlo.Game;
using Kavlo.Game.Generic;
using Kavlo.Game.Model;
using Kavlo.Game.Model.Serializable;

// tests read the global log, so they run one at a time
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Kavlo.Engine.Tests
{
    static class QuietLog
    {
        /// <summary>
        /// Runs when the test assembly's module is loaded, before the tests, so none of them has to
        /// silence the console itself.
        /// </summary>
        [ModuleInitializer]
        internal static void Init() => Log.ConsoleEnabled = false;
    }

    /// <summary>An engine that records every refusal its own checks report.</summary>
    class TestEngine : GameManager
    {
        public readonly List<ErrorVariant> Errors = new();
        public readonly ForcedDice Dice = new();

        public TestEngine(int seed = 1) : base(new RandomSource(seed))
        {
            RollResultInterceptor = Dice;
        }

        public override void OnError(Error error)
        {
            Errors.Add(error.Variant);
            base.OnError(error);
        }

        public ErrorVariant LastError => Errors.Count == 0 ? ErrorVariant.None : Errors[^1];

        /// <summary>Sets up, takes the master role and starts.</summary>
        public static TestEngine Started(GameVariant game, bool bonus = true, bool reRoll = true, int seed = 1, params string[] players)
        {
            var e = new TestEngine(seed);
            // Classic refuses to start with a single player, so its default is two.
            if (players.Length == 0) players = game == GameVariant.Classic ? new[] { "p1", "p2" } : new[] { "p1" };
            e.Setup(players, game, bonus, reRoll);
            // StartGame is refused without the master role, so this has to come first. Passing
            // null below starts a new game instead of resuming one.
            e.SetMasterServer(true);
            e.StartGame(null);
            return e;
        }

        public string Active => GetActivePlayerID();

        public ErrorVariant Move(GameActionVariant variant, int diceIndex = 0, int board = 0, CombinationVariant combination = CombinationVariant.None, string player = null)
        {
            // The count is compared afterwards because Errors keeps earlier refusals. Reading the
            // last entry alone would report an old error for a move that succeeded.
            int before = Errors.Count;
            ConfirmMove(player ?? Active, variant, diceIndex, board, combination);
            return Errors.Count > before ? Errors[^1] : ErrorVariant.None;
        }

        public ErrorVariant Roll(params int[] dice)
        {
            // With no arguments nothing is queued, and the roll falls to the engine's seeded
            // random source.
            if (dice.Length > 0) Dice.Next.Enqueue(dice.ToList());
            return Move(GameActionVariant.Roll);
        }

        public ErrorVariant Play(CombinationVariant combination, int board = 0) => Move(GameActionVariant.Play, 0, board, combination);

        public string StateJson => PlainJson.Serialize(PackGameData());
    }

    class ForcedDice : GameManager.IRollResultInterceptor
    {
        public readonly Queue<List<int>> Next = new();
        /// <summary>
        /// Hands out one queued roll per call; null on an empty queue means no override.
        /// </summary>
        public List<int> OverrideRollResult() => Next.Count > 0 ? Next.Dequeue() : null;
    }

    class RecordingListener : IGameListener
    {
        public readonly List<GameEvent> Events = new();
        public Action<GameEvent> OnEvent;

        public void OnGameStart(GameEvent e) { Events.Add(e); OnEvent?.Invoke(e); }
        public void OnGameOver(GameEvent e) { Events.Add(e); OnEvent?.Invoke(e); }
        public void OnGameAction(GameEvent e) { Events.Add(e); OnEvent?.Invoke(e); }

        public IEnumerable<GameEventVariant> Variants => Events.Select(e => e.EventVariant);
    }

    class RecordingClient : IClient
    {
        public readonly List<string> Texts = new();
        public void OnResponse(string serializedData) => Texts.Add(serializedData);
        public void OnError(Error error) { }
    }

    /// <summary>A remote client that queues texts for another engine, delivered when pumped.</summary>
    class Relay : IClient
    {
        readonly IClient _target;
        readonly Queue<string> _queue = new();
        public Relay(IClient target) { _target = target; }
        /// <summary>
        /// Only stores the text, so the target engine never runs inside the sender's call. Each
        /// Pump delivers the oldest text and returns false once the queue is empty.
        /// </summary>
        public void OnResponse(string serializedData) => _queue.Enqueue(serializedData);
        public void OnError(Error error) { }
        public bool Pump()
        {
            if (_queue.Count == 0) return false;
            _target.OnResponse(_queue.Dequeue());
            return true;
        }
    }

    static class Dice
    {
        /// <summary>
        /// Takes any number of values, so tests can build hands of the wrong size, and keeps Locked
        /// the same length with nothing held.
        /// </summary>
        public static DicesCombination Of(string owner, params int[] values) =>
            new DicesCombination { OwnerID = owner, Dices = values.ToList(), Locked = values.Select(_ => false).ToList() };
    }
}
