namespace Kavlo.Server.Rooms
{
    /// <summary>
    /// A share of the room user ids (keyed by <see cref="RoomUsers.ShareOf"/>): for each id, the account
    /// its open connections were verified as, in whichever process they came in, so no other account
    /// can take the id while they are open. Shares, not a grain per id: an idle connection costs an
    /// entry, not an activation.
    /// </summary>
    public interface IRoomUserGrain : IGrainWithStringKey
    {
        /// <summary>False when connections of another account hold the id.</summary>
        Task<bool> Claim(string user, string account, Guid connection);
        Task Release(string user, Guid connection);
    }
}
