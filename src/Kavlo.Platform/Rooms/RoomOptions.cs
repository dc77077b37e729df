namespace Kavlo.Platform.Rooms
{
    /// <summary>How a room is made.</summary>
    public sealed class RoomOptions
    {
        /// <summary>0 for no limit.</summary>
        public int MaxPlayers;
        public bool IsVisible = true;
        public bool IsOpen = true;
        /// <summary>Members see each other's user ids.</summary>
        public bool PublishUserId;
        /// <summary>Milliseconds a leaving player stays inactive; this service keeps none, only 0 is accepted.</summary>
        public int PlayerTtl;
        /// <summary>Milliseconds an empty room lives on; this service ends it at once, only 0 is accepted.</summary>
        public int EmptyRoomTtl;
        public Dictionary<string, object> CustomRoomProperties = new Dictionary<string, object>();
        /// <summary>Keys of the custom properties the lobby shows and random joins filter by.</summary>
        public string[] CustomRoomPropertiesForLobby = Array.Empty<string>();
    }
}
