namespace Kavlo.Rooms
{
    /// <summary>One client connection to a room server, carrying text frames both ways.</summary>
    public interface IRoomTransport
    {
        /// <summary>Starts connecting; the listener may be called on any thread.</summary>
        void Open(IRoomTransportListener listener);
        void Send(string text);
        void Close();
    }
}
