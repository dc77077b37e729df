namespace Kavlo.Rooms
{
    /// <summary>Where a room sends one member's notifications; they may arrive out of order and from any thread.</summary>
    public interface IMemberSink
    {
        /// <summary>A notification written out by another process, as the UTF-8 the client gets (copied if kept).</summary>
        void Deliver(string room, int actor, long seq, System.ReadOnlySpan<byte> utf8);
        /// <summary>As above, from a room in this process: the message itself, written out only as it is sent.</summary>
        void Deliver(string room, Delivery delivery);
        /// <summary>The room's host died and the room with it: the member hears the others leave.</summary>
        void RoomLost(string room);
    }
}
