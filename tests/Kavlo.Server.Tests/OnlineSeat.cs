using Kavlo.Game;
using Kavlo.Game.AI;
using Kavlo.Game.Generic;
using Kavlo.Game.Model.Serializable;
using Vesk.Connect;
using Vesk.Connect.Model;

namespace Kavlo.Server.Tests
{
    /// <summary>
    /// One phone of an online match as the game wires it: its own engine, whose responses go to
    /// the room, and whose room traffic goes back into the engine; a bot plays its seat.
    /// </summary>
    public sealed class OnlineSeat : IRoomClient, IClient
    {
        public readonly RoomConnect Room;
        public readonly GameManager Engine;
        public readonly List<string> Received = new List<string>();
        public readonly List<string> Sent = new List<string>();
        public List<RoomPlayer> Players;
        Agent _bot;

        public OnlineSeat(RoomConnect room, int seed)
        {
            Room = room;
            Engine = new GameManager(new RandomSource(seed));
            Engine.Connect(this);
        }

        public string Id => Room.UserID;

        public void Sit()
        {
            Room.RegisterClient(this);
            _bot = new Agent(Id, Engine, new RandomSource(Id.GetHashCode()));
        }

        /// <summary>The master starts the game for both phones.</summary>
        public void StartAgainst(string otherId)
        {
            Engine.SetMasterServer(true);
            Engine.Setup(new[] { Id, otherId }, GameVariant.Classic, true, false);
            Engine.StartGame(null);
        }

        /// <summary>One move when it is this seat's turn on its own engine.</summary>
        public void Play()
        {
            if (Engine.IsGameStarted() && Engine.GetActivePlayerID() == Id) _bot.Execute();
        }

        // The engine's remote client: every response goes to the room.
        void IClient.OnResponse(string serializedData)
        {
            Sent.Add(serializedData);
            Room.PostGameData(serializedData);
        }

        void IClient.OnError(Error error) { }

        public void OnPlayersUpdated(List<RoomPlayer> players) => Players = players;

        public void OnRemoteResponse(string senderId, string response)
        {
            Received.Add(response);
            Engine.OnResponse(response);
        }

        public void OnRemoteMessage(byte code, string message) { }
    }
}
