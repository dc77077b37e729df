namespace Vesk.Connect.Model
{
    /// <summary>A receiver of the room's traffic registered with the room connector.</summary>
    public interface IRoomClient
    {
        void OnPlayersUpdated(List<RoomPlayer> players);
        void OnRemoteResponse(string senderId, string response);
        void OnRemoteMessage(byte code, string message);
    }
}
