using Orleans.Runtime;

namespace Kavlo.Server.Rooms
{
    /// <summary>One room, keyed by its name; it runs its commands one at a time.</summary>
    public interface IRoomGrain : IGrainWithStringKey
    {
        /// <param name="gateway">The silo of the member's gateway: when it dies, the member leaves.</param>
        Task<JoinAnswer> Create(string lobbyKey, string createJson, string memberJson, Guid session, IRoomObserver observer, SiloAddress gateway);
        Task<JoinAnswer> Join(string memberJson, Guid session, IRoomObserver observer, SiloAddress gateway);
        Task Leave(int actor);
        /// <summary>An in-room request as the gateway checked it (room or player properties, flags, events).</summary>
        Task Apply(int actor, string requestJson);
        /// <summary>The cluster declared that silo dead: its gateway's members leave.</summary>
        Task GatewayLost(SiloAddress gateway);
    }
}
