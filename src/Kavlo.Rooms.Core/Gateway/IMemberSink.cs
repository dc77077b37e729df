namespace Kavlo.Rooms
{
    /// <summary>Where a room sends one member's notifications; they may arrive out of order and from any thread.</summary>
    public interface IMemberSink
    {
        void Deliver(string room, int actor, long seq, string json);
        /// <summary>As above, from a room in this process: the message itself, written out only as it is sent.</summary>
        void Deliver(string room, Delivery delivery);
        /// <summary>The room's host died and the room with it: the member hears the others leave.</summary>
        void RoomLost(string room);
    }
}
