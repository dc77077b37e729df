/*
 * Adapts the room connector to the game's interface and checks before each use that the connector
 * is alive. When it is not, flags read false, the user id null and the room state empty, commands
 * are skipped, and the search steps answer false through Answer. Callers therefore see a dead
 * connector much as they would see OfflineGameRoom.
 */
using System.Collections;
using Kavlo.Runtime;
using Vesk.Connect;
using Vesk.Connect.Model;

namespace Kavlo.Presentation.Game.Services
{
    /// <summary>The realtime-room connector as the game view model uses it.</summary>
    public sealed class RoomConnectGameRoom : IGameRoom
    {
        readonly RoomConnect _room;
        readonly Func<string> _instanceId;

        /// <summary>Over the connector; the installation's id is the one to connect under unless another is given.</summary>
        public RoomConnectGameRoom(RoomConnect room, Func<string> instanceId = null)
        {
            _room = room;
            // A function is kept instead of a value, so the id is fetched at each read of
            // InstanceID. The default reads a static member and so does not depend on the
            // connector being alive.
            _instanceId = instanceId ?? (() => RoomConnect.InstanceID);
        }

        public bool IsConnected => _room.Alive() && _room.IsConnected;
        public bool InGame => _room.Alive() && _room.InGame;
        public bool IsMaster => _room.Alive() && _room.IsMaster;
        public string UserID => _room.Alive() ? _room.UserID : null;
        public string InstanceID => _instanceId();
        public void PostGameData(string serializedData) { if (_room.Alive()) _room.PostGameData(serializedData); }
        public void PostMessage(byte code, string message) { if (_room.Alive()) _room.PostMessage(code, message); }

        public void Leave(object client)
        {
            // A dead connector has nothing to leave.
            if (!_room.Alive()) return;
            // The client is removed before the disconnect, so that it is no longer registered
            // while the connection closes. A null or an object of another type is passed over, and
            // the disconnect still happens.
            if (client is IRoomClient roomClient) _room.RemoveClient(roomClient);
            _room.Disconnect();
        }

        /// <summary>
        /// The connector is checked at the call and not when the task is first stepped, since this
        /// method only picks which enumerator to return. The same holds for FindGame and
        /// WaitOtherPlayers.
        /// </summary>
        public IEnumerator Connect(string userId, string version, Action<bool> callback) =>
            _room.Alive() ? _room.Connect(userId, version, callback) : Answer(callback, false);

        public IEnumerator FindGame(string gameType, Action<bool> callback) =>
            _room.Alive() ? _room.FindGame(gameType, callback) : Answer(callback, false);

        public IEnumerator WaitOtherPlayers(float seconds, Action<bool> callback) =>
            _room.Alive() ? _room.WaitOtherPlayers(seconds, callback) : Answer(callback, false);

        public void SetUserName(string name) { if (_room.Alive()) _room.SetUserName(name); }
        public void SetUserProperties(List<RoomUserProperty> properties) { if (_room.Alive()) _room.SetUserProperties(properties); }
        public RoomGameState GetCurrentGameState() => _room.Alive() ? _room.GetCurrentGameState() : new RoomGameState();
        public void RegisterClient(IRoomClient client) { if (_room.Alive()) _room.RegisterClient(client); }

        /// <summary>
        /// Gives the search methods a task that calls back once and ends, so callers can run it
        /// like the connector's own; the callback fires when the task is stepped.
        /// </summary>
        static IEnumerator Answer(Action<bool> callback, bool value)
        {
            callback?.Invoke(value);
            yield break;
        }
    }
}
