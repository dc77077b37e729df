namespace Kavlo.Server.Rooms
{
    /// <summary>Why the gateway turns a connection away: the close status (one of RoomCloseCodes) and the reason sent with it; code 0 is none.</summary>
    public readonly record struct RoomRefusal(int Code, string Reason)
    {
        public bool Refused => Code != 0;
    }
}
