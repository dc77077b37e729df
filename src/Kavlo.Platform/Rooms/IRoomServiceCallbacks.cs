/*
 * Reports connection, room and member changes to targets registered with AddCallbackTarget.
 * RoomServiceClient updates its view of the room before it calls them, one target after another,
 * so a target reads the new state there.
 */
namespace Kavlo.Platform.Rooms
{
    /// <summary>What a room service reports to its callback targets.</summary>
    public interface IRoomServiceCallbacks
    {
        void OnConnectedToMaster();
        void OnDisconnected(DisconnectCause cause);
        void OnCreatedRoom();
        void OnCreateRoomFailed(short code, string message);
        void OnJoinedRoom();
        void OnJoinRandomFailed(short code, string message);
        void OnLeftRoom();
        void OnMasterClientSwitched(RoomMember newMaster);
        void OnPlayerEnteredRoom(RoomMember player);
        void OnPlayerLeftRoom(RoomMember player);
        void OnPlayerPropertiesUpdate(RoomMember player, IReadOnlyDictionary<string, object> changed);
        /// <summary>
        /// Also called with an empty map when the room's visible or open flags arrive; a null value
        /// marks a removed key.
        /// </summary>
        void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object> changed);
        void OnEvent(byte code, object content, int senderActor);
    }
}
