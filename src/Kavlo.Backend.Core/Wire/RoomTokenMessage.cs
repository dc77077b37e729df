namespace Kavlo.Backend.Wire
{
    /// <summary>
    /// The answer of "POST /backend/roomToken" (with the session): a short-lived token that shows
    /// the room gateway which account a connection belongs to (its hello's "token").
    /// </summary>
    public sealed class RoomTokenMessage
    {
        public const string Path = "/backend/roomToken";

        public string Token { get; set; }
        public int ExpiresInSeconds { get; set; }
    }
}
