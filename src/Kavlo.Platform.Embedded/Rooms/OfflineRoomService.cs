using Kavlo.Platform.Rooms;
using Kavlo.Rooms.Client;

namespace Kavlo.Platform.Embedded.Rooms
{
    /// <summary>The default when no server address is given: every connection fails, so every search becomes a bot game.</summary>
    public static class OfflineRoomService
    {
        public static IRoomService Create() => new RoomServiceClient(null);
    }
}
