namespace Kavlo.Server.Rooms
{
    /// <summary>
    /// One room user id, keyed by the id: the account its open connections were verified as, in
    /// whichever process they came in, so no other account can take the id while they are open.
    /// </summary>
    public interface IRoomUserGrain : IGrainWithStringKey
    {
        /// <summary>False when connections of another account hold the id.</summary>
        Task<bool> Claim(string account, Guid connection);
        Task Release(Guid connection);
    }
}
