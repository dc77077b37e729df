using Orleans.Concurrency;

namespace Kavlo.Server.Rooms
{
    /// <summary>A gateway session as a room grain reaches it. Deliveries are fire-and-forget; their numbers restore the order.</summary>
    public interface IRoomObserver : IGrainObserver
    {
        [OneWay]
        Task Deliver(string room, int actor, long seq, string json);
    }
}
