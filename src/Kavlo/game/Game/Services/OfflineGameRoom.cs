namespace Kavlo.Presentation.Game.Services
{
    /// <summary>The room of a game without a room service: never connected, sends nothing.</summary>
    public sealed class OfflineGameRoom : IGameRoom
    {
        public bool IsConnected => false;
        public bool IsMaster => false;
        public void PostGameData(string serializedData) { }
        public void PostMessage(byte code, string message) { }
        public void Leave(object client) { }
    }
}
