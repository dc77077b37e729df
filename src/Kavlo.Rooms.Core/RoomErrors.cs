namespace Kavlo.Rooms
{
    /// <summary>Why a create or join was refused.</summary>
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
    }
}
