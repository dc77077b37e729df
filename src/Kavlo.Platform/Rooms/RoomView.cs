namespace Kavlo.Platform.Rooms
{
    /// <summary>The current room as the service client last heard of it.</summary>
    public sealed class RoomView
    {
        public string Name;
        public int MaxPlayers;
        public bool IsVisible;
        public bool IsOpen;
        public int MasterActorNumber;
        public Dictionary<string, object> CustomProperties = new Dictionary<string, object>();
        /// <summary>Members ordered by actor number (order of arrival).</summary>
        public List<RoomMember> Players = new List<RoomMember>();

        public int PlayerCount => Players.Count;
    }
}
