using System.Collections;

namespace Kavlo.Presentation.Game.Services
{
    /// <summary>No backend: never logged in, so a grant answers none at once.</summary>
    public sealed class OfflineRewardGrants : IRewardGrants
    {
        public string BackendId => null;

        public IEnumerator GrantItemToUser(Action<object> callback, string userId, string[] itemIds)
        {
            callback?.Invoke(null);
            yield break;
        }
    }
}
