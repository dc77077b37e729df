namespace Kavlo.Rooms
{
    /// <summary>Why a create, a join or (as an "error" that leaves the connection open) another request was refused.</summary>
    public static class RoomErrors
    {
        public const short None = 0;
        public const short RoomFull = 1;
        public const short RoomClosed = 2;
        public const short RoomNotFound = 3;
        public const short NoMatchFound = 4;
        public const short NameTaken = 5;
        public const short AlreadyInRoom = 6;
        public const short BadRequest = 7;
        public const short NotConnected = 8;
        /// <summary>What the request would keep or send passes the byte limits (<see cref="RoomLimits"/>); nothing changed.</summary>
        public const short TooLarge = 9;
    }
}
