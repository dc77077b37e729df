namespace Kavlo.Rooms
{
    /// <summary>A message that breaks the room protocol; the connection that sent it is closed.</summary>
    public sealed class ProtocolException : Exception
    {
        public ProtocolException(string message) : base(message) { }
    }
}
