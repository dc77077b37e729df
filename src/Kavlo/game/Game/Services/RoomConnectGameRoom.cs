/*
 * Forwards the game's room calls to a RoomConnect for as long as that object is alive; once it is
 * gone, both flags read false and the calls do nothing.
 */
using Kavlo.Runtime;
using Vesk.Connect;
using Vesk.Connect.Model;

namespace Kavlo.Presentation.Game.Services
{
    /// <summary>The realtime-room connector as the game view model uses it.</summary>
    public sealed class RoomConnectGameRoom : IGameRoom
    {
        readonly RoomConnect _room;

        public RoomConnectGameRoom(RoomConnect room) { _room = room; }

        public bool IsConnected => _room.Alive() && _room.IsConnected;
        public bool IsMaster => _room.Alive() && _room.IsMaster;
        public void PostGameData(string serializedData) { if (_room.Alive()) _room.PostGameData(serializedData); }
        public void PostMessage(byte code, string message) { if (_room.Alive()) _room.PostMessage(code, message); }

        public void Leave(object client)
        {
            if (!_room.Alive()) return;
            // Unregistered before Disconnect, so the client is already off the list when the
            // connection closes; null or a client of another type skips this step but still
            // disconnects.
            if (client is IRoomClient roomClient) _room.RemoveClient(roomClient);
            _room.Disconnect();
        }
    }
}
