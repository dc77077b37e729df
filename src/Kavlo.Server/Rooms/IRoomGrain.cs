namespace Kavlo.Server.Rooms
{
    /// <summary>One room, keyed by its name; it runs its commands one at a time.</summary>
    public interface IRoomGrain : IGrainWithStringKey
    {
        Task<JoinAnswer> Create(string lobbyKey, string createJson, string memberJson, Guid session, IRoomObserver observer);
        Task<JoinAnswer> Join(string memberJson, Guid session, IRoomObserver observer);
        Task Leave(int actor);
        /// <summary>An in-room request as the gateway checked it (room or player properties, flags, events).</summary>
        Task Apply(int actor, string requestJson);
    }
}
