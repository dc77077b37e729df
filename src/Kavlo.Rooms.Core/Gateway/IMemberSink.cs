namespace Kavlo.Rooms
{
    /// <summary>Where a room sends one member's notifications; they may arrive out of order and from any thread.</summary>
    public interface IMemberSink
    {
        void Deliver(string room, int actor, long seq, string json);
        /// <summary>The room's host died and the room with it: the member hears the others leave.</summary>
        void RoomLost(string room);
    }
}
