namespace Kavlo.Rooms
{
    /// <summary>
    /// Where the rooms and lobbies live, as a gateway session uses them: in this process, or as
    /// grains spread over many. Each room handles its commands one at a time.
    /// </summary>
    public interface IRoomCluster
    {
        /// <summary>The oldest joinable room of the lobby with a seat held, or null.</summary>
        Task<string> ClaimRoom(string lobbyKey, int maxPlayers);
        /// <summary>Gives back the seat a claim held; <paramref name="gone"/>: the room no longer exists (its host died), and leaves the lobby.</summary>
        Task ReleaseClaim(string lobbyKey, string room, bool gone);
        /// <summary>A claim found nothing: true when another claimant's room is on its way (claim again soon).</summary>
        Task<bool> ClaimMissed(string lobbyKey, string claimant);
        Task<JoinReply> CreateRoom(string room, string lobbyKey, RoomSetup setup, string createJson, MemberInfo me, IMemberSink sink);
        Task<JoinReply> JoinRoom(string room, MemberInfo me, IMemberSink sink);
        Task Leave(string room, int actor);
        /// <summary>An in-room request, already checked.</summary>
        Task Apply(string room, int actor, ClientMessage request);
        /// <summary>The session ends: forget its sink.</summary>
        void Release(IMemberSink sink);
    }
}
