namespace Kavlo.Server.Rooms
{
    public sealed class RoomUserGrain : Grain, IRoomUserGrain
    {
        string _account;
        readonly HashSet<Guid> _connections = new HashSet<Guid>();

        public Task<bool> Claim(string account, Guid connection)
        {
            // The same account may hold it more than once (a reconnection before the old one dropped).
            if (_connections.Count > 0 && _account != account) return Task.FromResult(false);
            _account = account;
            _connections.Add(connection);
            return Task.FromResult(true);
        }

        public Task Release(Guid connection)
        {
            _connections.Remove(connection);
            if (_connections.Count == 0) DeactivateOnIdle();
            return Task.CompletedTask;
        }
    }
}
