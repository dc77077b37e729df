namespace Kavlo.Rooms
{
    /// <summary>
    /// WebSocket close statuses of the room gateway beyond the standard ones: the refusals, in the
    /// private range, numbered after the HTTP status of the same meaning.
    /// </summary>
    public static class RoomCloseCodes
    {
        /// <summary>The hello carried no room token, or one that is forged or expired.</summary>
        public const int Unauthorized = 4401;
        /// <summary>The user id is not this account's to use (another account holds it).</summary>
        public const int Forbidden = 4403;
        /// <summary>No hello within the server's time limit.</summary>
        public const int HelloTimeout = 4408;
        /// <summary>Too many connections from this address.</summary>
        public const int TooManyFromAddress = 4429;
        /// <summary>The server holds all the connections it takes; try again later.</summary>
        public const int ServerFull = 4503;
    }
}
