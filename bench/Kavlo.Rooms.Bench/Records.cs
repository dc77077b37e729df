using Kavlo.Game;
using Kavlo.Game.AI;
using Kavlo.Game.Generic;
using Kavlo.Game.Model.Serializable;

namespace Kavlo.Rooms.Bench
{
    /// <summary>A real engine response of a move, as the game view model posts it.</summary>
    static class Records
    {
        sealed class Recorder : IClient
        {
            public readonly List<string> Texts = new List<string>();
            public void OnResponse(string serializedData) => Texts.Add(serializedData);
            public void OnError(Error error) { }
        }

        public static readonly string Sample = Make();

        static string Make()
        {
            var engine = new GameManager(new RandomSource(3));
            var recorder = new Recorder();
            engine.Connect(recorder);
            engine.Setup(new[] { "a", "b" }, GameVariant.Classic, true, false);
            engine.SetMasterServer(true);
            engine.StartGame(null);
            var a = new Agent("a", engine, new RandomSource(4));
            var b = new Agent("b", engine, new RandomSource(5));
            for (int i = 0; i < 3000 && engine.IsGameStarted(); i++) (a.IsActive ? a : b).Execute();
            // The median move (the start, with the whole state, is the largest and comes once).
            var moves = recorder.Texts.Skip(1).OrderBy(t => t.Length).ToList();
            return moves[moves.Count / 2];
        }
    }
}
