/*
 * Serves the room interface for a game that has no room service: the state flags are false, the
 * ids null, the commands empty, and each step of a search answers false, so a search ends as
 * failed instead of waiting.
 */
using System.Collections;
using Vesk.Connect.Model;

namespace Kavlo.Presentation.Game.Services
{
    /// <summary>The room of a game without a room service: never connected, sends nothing, finds nobody.</summary>
    public sealed class OfflineGameRoom : IGameRoom
    {
        public bool IsConnected => false;
        public bool InGame => false;
        public bool IsMaster => false;
        public string UserID => null;
        public string InstanceID => null;
        public void PostGameData(string serializedData) { }
        public void PostMessage(byte code, string message) { }
        public void Leave(object client) { }
        /// <summary>
        /// Being an iterator, it runs its body only when the task is stepped; the false answer
        /// comes then and not at the call.
        /// </summary>
        public IEnumerator Connect(string userId, string version, Action<bool> callback) { callback?.Invoke(false); yield break; }
        public IEnumerator FindGame(string gameType, Action<bool> callback) { callback?.Invoke(false); yield break; }
        public IEnumerator WaitOtherPlayers(float seconds, Action<bool> callback) { callback?.Invoke(false); yield break; }
        public void SetUserName(string name) { }
        public void SetUserProperties(List<RoomUserProperty> properties) { }
        /// <summary>
        /// An empty state rather than null, so the caller can read it without a null check.
        /// </summary>
        public RoomGameState GetCurrentGameState() => new RoomGameState();
        public void RegisterClient(IRoomClient client) { }
    }
}
