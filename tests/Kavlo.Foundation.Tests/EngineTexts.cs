/*
 * Plays one Classic game between two agents and returns, in sending order, the texts the engine
 * passed to its client. The recorder is connected before setup and start, so texts sent during
 * those steps are kept too. The engine and both agents get random sources derived from one seed.
 */
using Kavlo.Game;
using Kavlo.Game.AI;
using Kavlo.Game.Generic;
using Kavlo.Game.Model;
using Kavlo.Game.Model.Serializable;

namespace Kavlo.Foundation.Tests
{
    /// <summary>The texts a real Classic game between two bots sends to its remote clients.</summary>
    public static class EngineTexts
    {
        sealed class Recorder : IClient
        {
            public readonly List<string> Texts = new List<string>();
            public void OnResponse(string serializedData) => Texts.Add(serializedData);
            public void OnError(Error error) { }
        }

        public static List<string> ClassicGame(int seed)
        {
            var engine = new GameManager(new RandomSource(seed));
            var recorder = new Recorder();
            engine.Connect(recorder);
            engine.Setup(new[] { "a", "b" }, GameVariant.Classic, true, false);
            engine.SetMasterServer(true);
            engine.StartGame(null);
            var a = new Agent("a", engine, new RandomSource(seed + 1));
            var b = new Agent("b", engine, new RandomSource(seed + 2));
            // The limit of 3000 turns ends the loop even when the game is still running, so the
            // list may hold an unfinished game.
            for (int i = 0; i < 3000 && engine.IsGameStarted(); i++)
                (a.IsActive ? a : b).Execute();
            return recorder.Texts;
        }
    }
}
