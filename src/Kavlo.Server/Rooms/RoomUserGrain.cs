using System.Security.Cryptography;
using System.Text;

namespace Kavlo.Server.Rooms
{
    public static class RoomUsers
    {
        public const int Shares = 256;

        /// <summary>The share of an id: the same in every process (a string's own hash code is not).</summary>
        public static string ShareOf(string user) => "users-" + SHA256.HashData(Encoding.UTF8.GetBytes(user))[0];
    }

    // Kept while idle: what it holds is not stored anywhere else, and there are only a few of them.
    [CollectionAgeLimit(AlwaysActive = true)]
    public sealed class RoomUserGrain : Grain, IRoomUserGrain
    {
        sealed class Holder
        {
            public string Account;
            public readonly HashSet<Guid> Connections = new HashSet<Guid>();
        }

        readonly Dictionary<string, Holder> _users = new Dictionary<string, Holder>(StringComparer.Ordinal);

        public Task<bool> Claim(string user, string account, Guid connection)
        {
            if (!_users.TryGetValue(user, out var holder)) _users[user] = holder = new Holder { Account = account };
            // The same account may hold it more than once (a reconnection before the old one dropped).
            else if (holder.Account != account) return Task.FromResult(false);
            holder.Connections.Add(connection);
            return Task.FromResult(true);
        }

        public Task Release(string user, Guid connection)
        {
            if (_users.TryGetValue(user, out var holder) && holder.Connections.Remove(connection) && holder.Connections.Count == 0)
                _users.Remove(user);
            return Task.CompletedTask;
        }
    }
}
