namespace Vesk.Connect.Model
{
    /// <summary>One room event as received; <see cref="Data"/> is null when its content was not text.</summary>
    public class RoomMessage
    {
        public byte Code;
        public string Data;
    }
}
