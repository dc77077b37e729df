using System.Collections;
using Vesk.Connect.Model;

namespace Kavlo.Presentation.Game.Services
{
    /// <summary>What the game view model uses of the realtime-room connector.</summary>
    public interface IGameRoom
    {
        bool IsConnected { get; }
        /// <summary>This side is in a room.</summary>
        bool InGame { get; }
        /// <summary>This side holds the room's master role.</summary>
        bool IsMaster { get; }
        /// <summary>The local player's id at the room service (the same id the other side sees).</summary>
        string UserID { get; }
        /// <summary>The installation's id to connect under.</summary>
        string InstanceID { get; }
        /// <summary>Writes an engine response into the shared room; nothing without a room.</summary>
        void PostGameData(string serializedData);
        /// <summary>A reliable room event (1 emoji, 2 phrase); nothing without a room.</summary>
        void PostMessage(byte code, string message);
        /// <summary>Stops delivering to the client and disconnects from the room service.</summary>
        void Leave(object client);

        // The search, as frame tasks run on the caller's host; each calls back once.
        IEnumerator Connect(string userId, string version, Action<bool> callback);
        IEnumerator FindGame(string gameType, Action<bool> callback);
        IEnumerator WaitOtherPlayers(float seconds, Action<bool> callback);

        void SetUserName(string name);
        void SetUserProperties(List<RoomUserProperty> properties);
        /// <summary>A snapshot of the room's players and last game record.</summary>
        RoomGameState GetCurrentGameState();
        /// <summary>Starts delivering the room's traffic to the client (the players and last record are replayed at once).</summary>
        void RegisterClient(IRoomClient client);
    }
}
