/*
 * Grants reward items through the backend connector and answers null itself when the connector is
 * not alive, so that a caller waiting for the callback still gets one.
 */
using System.Collections;
using Kavlo.Runtime;
using Vesk.Connect;

namespace Kavlo.Presentation.Game.Services
{
    /// <summary>Reward items granted through the game-backend connector.</summary>
    public sealed class BackendConnectRewardGrants : IRewardGrants
    {
        readonly BackendConnect _backend;

        public BackendConnectRewardGrants(BackendConnect backend) { _backend = backend; }

        public string BackendId => _backend.Alive() ? _backend.BackendId : null;

        public IEnumerator GrantItemToUser(Action<object> callback, string userId, string[] itemIds)
        {
            // There is no yield in this method, so the null answer arrives during the call itself,
            // before the returned empty enumerator is run.
            if (!_backend.Alive())
            {
                callback?.Invoke(null);
                return Enumerable.Empty<object>().GetEnumerator();
            }
            return _backend.GrantItemToUser(callback, userId, itemIds);
        }
    }
}
