namespace Kavlo.Rooms
{
    /// <summary>What a transport reports about its connection.</summary>
    public interface IRoomTransportListener
    {
        void OnOpened();
        void OnMessage(string text);
        /// <summary>The connection ended; <paramref name="opened"/> tells a drop from a failed start.</summary>
        void OnClosed(bool opened, bool byServer, string reason);
    }
}
