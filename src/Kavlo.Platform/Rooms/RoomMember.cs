namespace Kavlo.Platform.Rooms
{
    /// <summary>A player in a room as the service client sees it.</summary>
    public sealed class RoomMember
    {
        public int ActorNumber;
        /// <summary>Null when the room does not publish user ids (except for the local player).</summary>
        public string UserId;
        public string NickName;
        public bool IsLocal;
        public bool IsMasterClient;
        public Dictionary<string, object> CustomProperties = new Dictionary<string, object>();
    }
}
