/*
 * Repeats each property call on the listed members within the caller's own call, so an exception
 * from one member ends the loop before the later ones get the value.
 */
using Kavlo.Runtime;

namespace Vesk.Core.Generic
{
    /// <summary>Passes each user property on to several analytics users, in order.</summary>
    public sealed class PluralRemoteUser : IRemoteUser
    {
        public List<IRemoteUser> RemoteUsers { get; }

        public PluralRemoteUser(params IRemoteUser[] members)
        {
            // The array is copied, so changing it later doesn't alter the list; a null array gives
            // an empty list.
            RemoteUsers = new List<IRemoteUser>(members ?? Array.Empty<IRemoteUser>());
        }

        public void SetRemoteUserProperty(string key, int value) { foreach (var u in RemoteUsers) u.SetRemoteUserProperty(key, value); }
        public void SetRemoteUserProperty(string key, float value) { foreach (var u in RemoteUsers) u.SetRemoteUserProperty(key, value); }
        public void SetRemoteUserProperty(string key, string value) { foreach (var u in RemoteUsers) u.SetRemoteUserProperty(key, value); }
    }
}
