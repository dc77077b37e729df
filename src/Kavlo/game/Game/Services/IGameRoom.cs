namespace Kavlo.Presentation.Game.Services
{
    /// <summary>What the game view model uses of the realtime-room connector.</summary>
    public interface IGameRoom
    {
        bool IsConnected { get; }
        /// <summary>This side holds the room's master role.</summary>
        bool IsMaster { get; }
        /// <summary>Writes an engine response into the shared room; nothing without a room.</summary>
        void PostGameData(string serializedData);
        /// <summary>A reliable room event (1 emoji, 2 phrase); nothing without a room.</summary>
        void PostMessage(byte code, string message);
        /// <summary>Stops delivering to the client and disconnects from the room service.</summary>
        void Leave(object client);
    }
}
