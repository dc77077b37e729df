namespace Kavlo.Server.Rooms
{
    /// <summary>The rooms of one application version and lobby filter, oldest first.</summary>
    public interface ILobbyGrain : IGrainWithStringKey
    {
        Task<string> Claim(int maxPlayers);
        Task Release(string room);
        /// <summary>The claimant's claim found nothing: true when another claimant is creating a room.</summary>
        Task<bool> Missed(string claimant);
        Task Update(string room, int maxPlayers, int players, bool visible, bool open, long revision);
        Task Remove(string room);
    }
}
