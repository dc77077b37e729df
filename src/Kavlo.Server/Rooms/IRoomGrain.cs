using Kavlo.Rooms;
using Orleans.Concurrency;
using Orleans.Runtime;

namespace Kavlo.Server.Rooms
{
    /// <summary>One room, keyed by its name; it runs its commands one at a time.</summary>
    public interface IRoomGrain : IGrainWithStringKey
    {
        /// <param name="relay">The relay's end on the member's gateway's silo, which hands its notifications to the session.</param>
        /// <param name="gateway">The silo of the member's gateway: when it dies, the member leaves.</param>
        Task<JoinAnswer> Create(string lobbyKey, string createJson, string memberJson, Guid session, IRoomRelay relay, SiloAddress gateway);
        Task<JoinAnswer> Join(string memberJson, Guid session, IRoomRelay relay, SiloAddress gateway);
        Task Leave(int actor);
        /// <summary>
        /// An in-room request as the gateway parsed and checked it (room or player properties, flags,
        /// events). Neither side changes it afterwards: in the same silo it is not copied.
        /// </summary>
        Task Apply(int actor, [Immutable] ClientMessage request);
        /// <summary>The cluster declared that silo dead: its gateway's members leave.</summary>
        Task GatewayLost(SiloAddress gateway);
        /// <summary>A silo died, and a lobby may have died with it: the room tells its lobby of itself again.</summary>
        Task Relist();
    }
}
