namespace Kavlo.Server.Rooms
{
    /// <summary>
    /// One silo's end of the room traffic from another: room notifications for its gateway sessions and
    /// records for the rooms it runs, many to a message. A sender keeps one batch on its way at a time,
    /// so the records arrive in the order written; notifications carry their own numbers.
    /// </summary>
    public interface IRoomRelay : IGrainObserver
    {
        Task Carry(RelayBatch batch);
    }

    /// <summary>What one silo sends another in one message: notifications as the UTF-8 the clients get, and in-room requests.</summary>
    [GenerateSerializer]
    public sealed class RelayBatch
    {
        [Id(0)] public Guid[] Sessions;
        [Id(1)] public string[] Rooms;
        [Id(2)] public int[] Actors;
        [Id(3)] public long[] Seqs;
        /// <summary>Where each notification's text ends in <see cref="Utf8"/> (it begins where the one before ended).</summary>
        [Id(4)] public int[] Ends;
        [Id(5)] public byte[] Utf8;
        [Id(6)] public string[] RequestRooms;
        [Id(7)] public int[] RequestActors;
        [Id(8)] public Kavlo.Rooms.ClientMessage[] Requests;
        /// <summary>Members its rooms let go without their hearing it (the link to them was lost): their room is lost to them.</summary>
        [Id(9)] public Guid[] LostSessions;
        [Id(10)] public string[] LostRooms;
    }
}
